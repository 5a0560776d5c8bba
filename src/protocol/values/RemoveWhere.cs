namespace Quillnest.Protocol;

/// <summary>
/// Written in place of an array: drops the stored array's maps whose <paramref name="Key"/> holds <paramref name="Text"/> and
/// keeps the rest, also those the writer has not seen. On the wire: <c>{"$removeWhere": ["Id", "a1"]}</c>.
/// </summary>
public sealed record RemoveWhere(string Key, string Text);
