namespace Quillnest.UIComponents;

/// <summary>Marks a folding button that holds options. It has no behaviour.</summary>
public sealed class FoldingOptionsButton : Component;
