namespace Quillnest.Platform.Cloud;

/// <summary>A document as it was when it was read. A missing one has no fields.</summary>
public sealed record Snapshot(string Id, Dictionary<string, object?> Fields, bool Exists = true);
