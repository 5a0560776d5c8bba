using System.Xml.Linq;

namespace Quillnest.Tests.Support;

/// <summary>A small interactive story, and a short way to write its lines.</summary>
public static class Scenarios
{
    public const string StoryId = "sahne";
    public const string Title = "Sahne";
    public const string EndText = "Perde indi.";

    private static readonly string[] Cast = ["Anlatıcı", "Defne", "Aras", "Filiz"];

    private static readonly byte[] Pixel = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    /// <param name="elements">Further elements as "name=value", separated by spaces.</param>
    /// <param name="options">Each a text, a bar, and the option's own elements, as in "Git|next_line=B02 cost=G10".</param>
    public static XElement Line(string id, string text, string? next, string elements = "", params string[] options) => new(
        "dialogue",
        new XAttribute("line_id", id),
        new XElement("text", text),
        next is null ? null : new XElement("next_line_id", next),
        Elements("", elements),
        options.Length == 0 ? null : new XElement("op_count", options.Length),
        options.Select(option => option.Split('|'))
            .Select((parts, i) => Elements($"op_{i + 1}_", parts[1]).Prepend(new XElement($"op_{i + 1}", parts[0]))));

    /// <summary>The file of an episode with these lines and an end line.</summary>
    public static string Episode(params XElement[] lines) =>
        new XElement("scenario", lines, Line("99999", EndText, null)).ToString();

    /// <summary>
    /// Adds the story with characters 0 to 3 and backgrounds 1 to 4. Its first episode is free and the others cost 10 gems.
    /// Pictures are named after what they show: "figure2", "event2", "happy2", "place1".
    /// </summary>
    public static async Task AddInteractiveStory(this TestBackend backend, params string[] episodes)
    {
        var everyEpisode = episodes.Select((_, index) => $"{index + 1}").ToArray();
        await backend.AddStory(StoryId, Title, "interactive", new() { ["mainCharacterIndex"] = 1 });
        for (var n = 1; n <= episodes.Length; n++) await backend.AddChapter(StoryId, n, free: n == 1, episodes[n - 1]);
        for (var id = 0; id < Cast.Length; id++)
        {
            await backend.PutAsync($"Stories/{StoryId}/Characters/{id}", new()
            {
                ["name"] = Cast[id],
                ["episodes"] = everyEpisode,
                ["fullBodyUrl"] = Picture($"figure{id}"),
                ["fullBodyAlternativeUrl"] = Picture($"event{id}"),
                ["portraitDefaultUrl"] = Picture($"calm{id}"),
                ["portraitPositiveUrl"] = Picture($"happy{id}"),
            });
            await backend.PutAsync(
                $"Stories/{StoryId}/Backgrounds/{id + 1}",
                new() { ["episodes"] = everyEpisode, ["imageUrl"] = Picture($"place{id + 1}") });
        }

        string Picture(string name) => backend.AddFile(name + ".png", Pixel);
    }

    private static IEnumerable<XElement> Elements(string prefix, string pairs) => pairs
        .Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(pair => pair.Split('='))
        .Select(pair => new XElement(prefix + pair[0], pair[1]));
}
