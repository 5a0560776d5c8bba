namespace Quillnest.Protocol;

/// <summary>A document within a known collection.</summary>
public sealed record Document(string Id, Dictionary<string, object?> Fields);
