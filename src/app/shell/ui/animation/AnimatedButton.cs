/*
 * Catches the click that bubbles up from the button inside and answers with its own OnClick, at
 * once or after a shrink and a return to the resting scale, as AnimationType decides.
 */
namespace Quillnest.UIComponents;

/// <summary>Wraps a button so that it shrinks and grows back before its click is raised.</summary>
public sealed class AnimatedButton : Component, IClickable, IAnimated
{
    public AnimatedButton() => AddHandler(Button.ClickEvent, (_, _) => Click());

    public event Action? OnClick;

    public enum ButtonAnimationType
    {
        None,
        ShrinkEnlarge,
    }

    public ButtonAnimationType AnimationType { get; set; }

    public double AnimationFactor { get; set; } = 0.9;

    public double AnimationDefault { get; set; } = 1;

    public double AnimationLength { get; set; } = 0.15;

    public void Click()
    {
        if (AnimationType == ButtonAnimationType.None) OnClick?.Invoke();
        else PlayClickAnimation();
    }

    public void PlayClickAnimation() => ShrinkAndGrow(withSound: false, () => OnClick?.Invoke());

    /// <summary>
    /// Clicks audibly at the smallest point and then runs the given action in place of OnClick.
    /// </summary>
    public void PlayClickAnimation(Action onComplete) => ShrinkAndGrow(withSound: true, onComplete);

    private void ShrinkAndGrow(bool withSound, Action onComplete)
    {
        if (AnimationType != ButtonAnimationType.ShrinkEnlarge) return;
        // Each half takes half of AnimationLength, 0.075 seconds by default, and the second starts
        // when the first has ended.
        Tweens.Scale(this, AnimationFactor, AnimationLength / 2).Then(() =>
        {
            if (withSound) SoundController.Click();
            Tweens.Scale(this, AnimationDefault, AnimationLength / 2).Then(onComplete);
        });
    }
}
