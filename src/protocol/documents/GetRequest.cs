namespace Quillnest.Protocol;

/// <summary>Reads the document at a path.</summary>
public sealed record GetRequest(string Path);

/// <summary>A missing document has no fields.</summary>
public sealed record GetReply(bool Exists, Dictionary<string, object?> Fields);
