using Avalonia.Automation;
using Material.Icons;

namespace Quillnest.UIComponents;

/// <summary>The sign of waiting. It turns while it is visible, in the colour of the text around it.</summary>
public sealed class LoadingSpinner : Component
{
    private readonly Glyph icon = new() { Kind = MaterialIconKind.Loading };

    public LoadingSpinner()
    {
        (Content, IsHitTestVisible) = (icon, false);
        AutomationProperties.SetName(this, "Yükleniyor");
    }

    public double Size { get => icon.Size; set => icon.Size = value; }

    public double SecondsPerTurn { get; set; } = 1;

    protected override void OnEnabled() => Tweens.RotateBy(icon, -360, SecondsPerTurn).Eased(Ease.Linear).Looped();

    protected override void OnDisabled() => Tweener.KillAll(icon);
}
