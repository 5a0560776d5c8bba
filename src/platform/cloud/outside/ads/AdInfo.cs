namespace Quillnest.Platform.Cloud;

/// <summary>Who served an ad.</summary>
public sealed record AdInfo(string Network, string Unit);
