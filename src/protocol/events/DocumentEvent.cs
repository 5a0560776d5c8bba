namespace Quillnest.Protocol;

/// <summary>The state of a watched document. A missing one has no fields.</summary>
public sealed record DocumentEvent(string Path, bool Exists, Dictionary<string, object?> Fields);
