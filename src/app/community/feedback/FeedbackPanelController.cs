/*
 * Keeps the panel hidden from construction until Open makes it visible.
 */
namespace Quillnest.Community;

// PLACEHOLDER
public sealed partial class FeedbackPanelController : Component
{
    public FeedbackPanelController() => IsVisible = false;
    public bool IsInGame { get; set; }
    public void Open() => IsVisible = true;
}
