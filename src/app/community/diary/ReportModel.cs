namespace Quillnest.Community;

/// <summary>Marks an element that can be reported. It has no behaviour.</summary>
public sealed class ReportModel : Component;
