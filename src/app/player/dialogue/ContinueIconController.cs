using Avalonia.Layout;
using Material.Icons;

namespace Quillnest.StorySystem;

/// <summary>The diamond that bounces while a finished batch waits for a tap.</summary>
public sealed class ContinueIconController : Component
{
    private const double BounceHeight = 30;
    private const double BounceSeconds = 0.5;

    private readonly Glyph diamond = new() { Kind = MaterialIconKind.Rhombus, Size = 32 };

    public ContinueIconController()
    {
        (Content, IsVisible) = (diamond, false);
        (HorizontalAlignment, VerticalAlignment) = (HorizontalAlignment.Right, VerticalAlignment.Bottom);
    }

    protected override void OnEnabled() =>
        Tweens.MoveY(diamond, BounceHeight, BounceSeconds).Eased(Ease.OutFlash).Looped(yoyo: true);

    protected override void OnDisabled()
    {
        Tweener.KillAll(diamond);
        diamond.LocalY = 0;
    }
}
