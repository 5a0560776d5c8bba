using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Functions;

/// <summary>A function's argument map. Reading an argument that is missing or malformed refuses the call.</summary>
internal sealed class Arguments(FieldMap map)
{
    public string StoryId => DocumentPath.IsSegment(map.Text("storyId")) ? map.Text("storyId") : throw Bad("storyId");

    public string LineId => FieldValues.IsName(map.Text("lineId")) ? map.Text("lineId") : throw Bad("lineId");

    public long Chapter => Number("chapterId", atLeast: 1);

    public long OptionIndex => Number("optionIndex", atLeast: 0);

    public string Text(string name, int maxLength) =>
        map.Value(name) is string text && text.Length <= maxLength ? text : throw Bad(name);

    /// <summary>A text that the reader wrote, whose length is refused as too large rather than as malformed.</summary>
    public string Text(string name, int limit, string what) => map.Value(name) is string text
        ? text.Length <= limit ? text : throw Refusal.TooLong(what, limit)
        : throw Bad(name);

    private static Refusal Bad(string name) => Refusal.Malformed($"The argument {name} is missing or malformed.");

    private long Number(string name, long atLeast) =>
        map.Number(name) is { } n && n >= atLeast && n <= int.MaxValue ? n : throw Bad(name);
}
