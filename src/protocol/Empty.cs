namespace Quillnest.Protocol;

/// <summary>The body <c>{}</c>.</summary>
public sealed record Empty;
