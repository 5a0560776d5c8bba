namespace Quillnest.Protocol;

/// <summary>The remote settings by key.</summary>
public sealed record ConfigReply(Dictionary<string, object?> Values);
