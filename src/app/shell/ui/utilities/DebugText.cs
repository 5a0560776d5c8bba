namespace Quillnest.UIComponents;

/// <summary>Marks a label as a debugging aid. It has no behaviour.</summary>
public sealed class DebugText : Component;
