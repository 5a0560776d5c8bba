namespace Quillnest.Protocol;

/// <summary>
/// One write; <paramref name="Op"/> is one of <see cref="WriteOps"/>. A field name is taken literally (a dot is no path),
/// is not empty and does not start with <c>$</c>.
/// </summary>
public sealed record WriteRequest(string Op, string Path, Dictionary<string, object?>? Fields = null);

/// <summary>The written document's path, which for an add ends in its new id.</summary>
public sealed record WriteReply(string Path);
