/*
 * Reads a character's name and picture addresses from its document and serves them in two ways:
 * PictureUrls yields what an episode has to download, and GetPortraitUrl picks the portrait for an
 * emotion. Nothing changes after construction.
 */
namespace Quillnest.StorySystem;

/// <summary>A story character and the addresses of its pictures. Character "0" is the narrator.</summary>
public sealed class Character
{
    public Character(IReadOnlyDictionary<string, object?> fields, string id)
    {
        fields.RejectNulls(
            "name", "fullBodyAlternativeUrl", "fullBodyUrl", "portraitDefaultUrl", "portraitPositiveUrl", "portraitNegativeUrl");
        Id = id;
        Name = fields.Text("name");
        FullBodyAlternativeUrl = fields.Text("fullBodyAlternativeUrl");
        FullBodyUrl = fields.Text("fullBodyUrl");
        PortraitDefaultUrl = fields.Text("portraitDefaultUrl");
        PortraitPositiveUrl = fields.Text("portraitPositiveUrl");
        PortraitNegativeUrl = fields.Text("portraitNegativeUrl");
    }

    public string Id { get; }
    public string? Name { get; }
    public string? FullBodyAlternativeUrl { get; }
    public string? FullBodyUrl { get; }
    public string? PortraitDefaultUrl { get; }
    public string? PortraitPositiveUrl { get; }
    public string? PortraitNegativeUrl { get; }

    /// <summary>
    /// OfType skips null addresses, so a character with two pictures yields two entries. Repeated
    /// addresses stay in; ChapterData removes them.
    /// </summary>
    public IEnumerable<string> PictureUrls =>
        new[] { FullBodyUrl, FullBodyAlternativeUrl, PortraitDefaultUrl, PortraitPositiveUrl, PortraitNegativeUrl }
            .OfType<string>();

    /// <summary>
    /// An index that is neither Happy nor Sad gets the default portrait. A missing positive or
    /// negative address gives null, not the default one.
    /// </summary>
    public string? GetPortraitUrl(int portraitIndex) => (DialogueBoxController.EmotionType)portraitIndex switch
    {
        DialogueBoxController.EmotionType.Happy => PortraitPositiveUrl,
        DialogueBoxController.EmotionType.Sad => PortraitNegativeUrl,
        _ => PortraitDefaultUrl,
    };
}
