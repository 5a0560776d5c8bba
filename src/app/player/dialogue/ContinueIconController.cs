using Avalonia.Layout;
using Material.Icons;

namespace Quillnest.StorySystem;

/// <summary>The diamond that bounces while a finished batch waits for a tap.</summary>
public sealed class ContinueIconController : Component
{
    private const double BounceHeight = 30;
    private const double BounceSeconds = 0.5;
    private const double StepSeconds = 0.05;

    private readonly Glyph diamond = new() { Kind = MaterialIconKind.Rhombus, Size = 32 };

    public ContinueIconController()
    {
        (Content, IsVisible) = (diamond, false);
        (HorizontalAlignment, VerticalAlignment) = (HorizontalAlignment.Right, VerticalAlignment.Bottom);
    }

    protected override void OnEnabled() => StartRoutine(Bounce);

    protected override void OnDisabled()
    {
        StopAllRoutines();
        diamond.LocalY = 0;
    }

    // Not a tween: a reader spends most of an episode here, and drawing every frame for a small diamond would keep a core warm.
    private async Task Bounce(CancellationToken routine)
    {
        var start = Clock.Time;
        while (true)
        {
            await Wait(StepSeconds, routine);
            var fromTop = ((Clock.Time - start) / BounceSeconds % 2) - 1;
            diamond.LocalY = BounceHeight * (1 - (fromTop * fromTop));
        }
    }
}
