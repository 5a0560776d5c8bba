namespace Quillnest.Shell;

/// <summary>Marks a cell of an achievement list. It has no behaviour.</summary>
public sealed class AchievementCellCallback : Component;
