namespace Quillnest.Shell;

/// <summary>Marks an element that shows a number of gems. It has no behaviour.</summary>
public sealed class ZentraGemCount : Component;
