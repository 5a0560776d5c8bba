using Material.Icons;

namespace Quillnest.UIComponents;

/// <summary>A button that unfolds a column of further buttons: upwards in the bottom bar, downwards in the forum.</summary>
public sealed partial class FoldingButton : Component
{
    private const double MoveSeconds = 0.3;
    private const double ButtonFadeSeconds = 0.15;
    private const double RevealDuration = 0.08;
    private const Ease RevealEase = Ease.OutCubic;
    private const Ease HideEase = Ease.InCubic;

    private MaterialIconKind? defaultButtonIcon;

    public FoldingButton() => InitializeComponent();

    /// <summary>
    /// The buttons of the menu, set in the scene. The first lies over the folding button; hidden ones take no place.
    /// </summary>
    public Controls MenuButtons => buttons.Children;

    /// <summary>A forum menu unfolds downwards and is opened by its owner rather than by <see cref="Trigger"/> itself.</summary>
    public bool IsForumButton { get; set; }

    private int DownOrUp => IsForumButton ? -1 : 1;

    private Control[] PresentButtons => [.. MenuButtons.Where(button => button.IsVisible)];

    public void OpenMenu() => Restart(async routine =>
    {
        var menu = PresentButtons;
        await Tweens.FadeIn(foldingMenu, RevealDuration);
        routine.ThrowIfCancellationRequested();
        await Spread(menu, Height, RevealEase);
        routine.ThrowIfCancellationRequested();
        foreach (var button in menu)
        {
            button.IsHitTestVisible = true;
            _ = Tweens.Fade(button, 1, ButtonFadeSeconds);
        }
    });

    public void CloseMenu() => Restart(async routine =>
    {
        var menu = PresentButtons;
        foreach (var button in menu) button.IsHitTestVisible = false;
        if (!foldingMenu.IsVisible) return;
        await Tween.Join([.. menu.Skip(1).Select(button => Tweens.Fade(button, 0, ButtonFadeSeconds))]);
        routine.ThrowIfCancellationRequested();
        await Spread(menu, 0, HideEase);
        routine.ThrowIfCancellationRequested();
        await Tweens.FadeOut(foldingMenu, RevealDuration);
    });

    public void Activate() => Colour(PaletteRole.AccentText);

    /// <summary>Takes the icon of the entry that was chosen, and lights up.</summary>
    public void Activate(MaterialIconKind? chosen)
    {
        ChangeImage(chosen);
        Activate();
    }

    public void Deactivate()
    {
        ChangeImage(defaultButtonIcon);
        Colour(PaletteRole.Muted);
    }

    /// <summary>Folds without motion and looks as it did at first, for a cell that is given another row.</summary>
    public void Reset()
    {
        StopAllRoutines();
        foreach (var part in MenuButtons.Concat([foldingMenu, buttonBackground, backgroundFiller]))
        {
            Tweener.KillAll(part);
            (part.LocalY, part.ScaleY) = (0, 1);
        }

        foreach (var button in MenuButtons.Skip(1)) button.Opacity = 0;
        (foldingMenu.Opacity, foldingMenu.IsVisible) = (0, false);
        Deactivate();
    }

    public void ChangeImage(MaterialIconKind? buttonImage) => Glyph.SetKind(Trigger, buttonImage);

    protected override void OnCreated()
    {
        defaultButtonIcon = Glyph.GetKind(Trigger);
        backgroundFiller.RenderTransformOrigin = new RelativePoint(0.5, IsForumButton ? 0 : 1, RelativeUnit.Relative);
        foreach (var button in MenuButtons.OfType<IFoldingMenuButton>()) button.IsFoldingMenuButton = true;
        foreach (var button in MenuButtons.Skip(1)) button.Opacity = 0;
        if (!IsForumButton) Trigger.OnTap(OpenMenu);
    }

    // Opening and closing move the same elements, so the later call ends the earlier one.
    private void Restart(Func<CancellationToken, Task> motion)
    {
        StopAllRoutines();
        StartRoutine(motion);
    }

    private Task<bool> Spread(Control[] menu, double step, Ease ease)
    {
        var length = step * (menu.Length - 1);
        return Tween.Join(
        [
            Tweens.MoveY(buttonBackground, length * DownOrUp, MoveSeconds).Eased(ease),
            Tweens.Property(backgroundFiller, Pose.ScaleYProperty, Math.Max(1, length), MoveSeconds).Eased(ease),
            .. menu.Select((button, i) =>
                Tweens.MoveY(button, step == 0 ? -DownOrUp : step * i * DownOrUp, MoveSeconds).Eased(ease)),
        ]);
    }

    private void Colour(PaletteRole role)
    {
        Trigger.Foreground = ThemeManager.Instance.Brush(role);
        CloseMenu();
    }
}
