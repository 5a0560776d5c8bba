namespace Quillnest.Platform.Cloud;

/// <summary>A place in the app where a rewarded ad is offered, and what watching it there earns.</summary>
public sealed record AdPlacement(string Name, string RewardName, int RewardAmount);
