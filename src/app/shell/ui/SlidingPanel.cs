namespace Quillnest.UIComponents;

/// <summary>Marks the panel of an overlay screen that slides in and out; see <see cref="Motions"/>.</summary>
public sealed class SlidingPanel : Border;
