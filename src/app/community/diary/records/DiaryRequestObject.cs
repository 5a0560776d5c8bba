/*
 * Gathers what is needed to create a diary, adding the current user as creator and the present UTC
 * time to the caller's choices. CreateFromJSON reads such a request back.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillnest.Community;

/// <summary>A request to create a diary. The property names are its JSON keys.</summary>
public sealed class DiaryRequestObject
{
    public DiaryRequestObject(
        string coverId, string backgroundId, string diaryId, string diaryName, bool isAnonymous, bool isPrivate)
    {
        var user = UserDataManager.Instance.CurrentUser;
        (id, this.diaryName, cover, background) = (diaryId, diaryName, coverId, backgroundId);
        (creatorId, creatorName) = (user.Uid, user.Username);
        (this.isAnonymous, this.isPrivate) = (isAnonymous, isPrivate);
        // The invariant culture keeps the text's format the same whatever the reader's locale.
        createdAt = Clock.UtcNow.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reading JSON goes through here, so the stored creator and time are kept rather than taken
    /// anew.
    /// </summary>
    [JsonConstructor]
    private DiaryRequestObject()
    {
    }

    public string? id { get; init; }

    public string? creatorId { get; init; }

    public string? diaryName { get; init; }

    public string? creatorName { get; init; }

    public string? createdAt { get; init; }

    public bool isPrivate { get; init; }

    public bool isAnonymous { get; init; }

    public string? cover { get; init; }

    public string? background { get; init; }

    /// <summary>
    /// The JSON text "null" gives null; malformed JSON throws a JsonException.
    /// </summary>
    public static DiaryRequestObject? CreateFromJSON(string json) => JsonSerializer.Deserialize<DiaryRequestObject>(json);
}
