namespace Quillnest.Shell;

/// <summary>Marks the place of a promotion for the creator area. It has no behaviour.</summary>
public sealed class CreatorPromoterController : Component;
