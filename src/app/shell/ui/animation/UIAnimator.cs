/*
 * Runs one looping motion on itself, chosen by animationType: a tween for most kinds, a routine
 * that sweeps an opacity mask for the glare. Being shown records the resting place and may start
 * the loop; being hidden stops it and puts everything back. The single moves up and down are
 * measured from that same resting place.
 */
using Avalonia.Media;

namespace Quillnest.UIComponents;

/// <summary>Gives the element inside it a looping motion that draws the eye, and a few single moves.</summary>
public sealed class UIAnimator : Component
{
    private const double ShineStep = 0.05;

    private static readonly Color Shine = Color.FromArgb(110, 255, 255, 255);

    private Tween? looping;
    /// <summary>
    /// Recorded anew at each showing, before any motion starts, so it must be read as the state at
    /// that moment.
    /// </summary>
    private (double X, double Y, double Rotation, double Scale) rest;

    public enum AnimationType
    {
        Bounce,
        EnlargeShrink,
        Glare,
        RotateClockwise,
        RotateCounterClockwise,
        Swing,
    }

    public AnimationType animationType { get; set; }

    /// <summary>Whether the motion starts by itself each time the element is shown.</summary>
    public bool OnLoop { get; set; }

    /// <summary>
    /// Where the glare is, from 0 at the left edge to 1 at the right. It is a band through which the ground shines.
    /// </summary>
    public double ShineLocation
    {
        get;
        private set
        {
            field = value;
            // At either end the mask is dropped and the element is drawn whole. At 0.5 the band
            // runs from 0.35 to 0.65 and is faintest in the middle.
            OpacityMask = value is <= 0 or >= 1 ? null : new LinearGradientBrush
            {
                EndPoint = new RelativePoint(1, 0.3, RelativeUnit.Relative),
                GradientStops = [new(Colors.White, value - 0.15), new(Shine, value), new(Colors.White, value + 0.15)],
            };
        }
    }

    public void Animate()
    {
        // Ends the earlier motion first, so that a second call does not stack two loops.
        looping?.Kill();
        StopAllRoutines();
        if (animationType == AnimationType.Glare) StartRoutine(Glare);
        looping = animationType switch
        {
            AnimationType.Bounce => Tweens.MoveY(this, this.LocalY + 15, 0.5).Eased(Ease.OutFlash).Looped(yoyo: true),
            AnimationType.EnlargeShrink => Tweens.Scale(this, 1.1, 0.8).Eased(Ease.Flash).Looped(yoyo: true),
            AnimationType.RotateClockwise => Tweens.RotateBy(this, -360, 7).Eased(Ease.Linear).Looped(),
            AnimationType.RotateCounterClockwise => Tweens.RotateBy(this, 360, 7).Eased(Ease.Linear).Looped(),
            AnimationType.Swing => Tweens.RotateBy(this, 10, 1).Eased(Ease.InOutFlash).Looped(yoyo: true),
            _ => null,
        };
    }

    /// <summary>
    /// The motions end before the resting values are restored, or a running tween could overwrite
    /// them.
    /// </summary>
    public void StopAnimation()
    {
        looping?.Kill();
        StopAllRoutines();
        ShineLocation = 0;
        (this.LocalX, this.LocalY, this.Rotation, this.LocalScale) = rest;
    }

    public void PlayShakeAnimation() =>
        Tweens.MoveX(this, this.LocalX + 15, 0.05).Eased(Ease.Flash).Looped(6, yoyo: true)
            .Then(() => this.FindChild<Button>()?.IsEnabled = true);

    public void PlayButtonClickAnimation(Action onComplete) =>
        Tweens.Scale(this, 0.9, 0.15).Then(() => Tweens.Scale(this, 1, 0.15).Then(onComplete));

    /// <summary>
    /// Counts from the resting place, not the present one, so repeated calls do not add up: 10
    /// twice still ends 10 away.
    /// </summary>
    public void MoveUp(double moveDuration, double measure) => Tweens.MoveY(this, rest.Y + measure, moveDuration);

    public void MoveDown(double moveDuration, double measure) => MoveUp(moveDuration, -measure);

    public void MoveToOriginalPosition(double moveDuration) => MoveUp(moveDuration, 0);

    public void Scale(double scaleDuration, double scaleAmount) => Tweens.Scale(this, scaleAmount, scaleDuration);

    protected override void OnEnabled()
    {
        rest = (this.LocalX, this.LocalY, this.Rotation, this.LocalScale);
        if (OnLoop) Animate();
    }

    protected override void OnDisabled() => StopAnimation();

    /// <summary>
    /// A sweep takes about 20 steps of 0.02 seconds, then pauses for 5 seconds. The end is tested
    /// before the step, so one more step passes beyond 1, where no mask shows. The loop has no exit
    /// of its own and relies on the token.
    /// </summary>
    private async Task Glare(CancellationToken routine)
    {
        while (true)
        {
            var swept = ShineLocation >= 1;
            ShineLocation += ShineStep;
            await Wait(0.02, routine);
            if (!swept) continue;
            ShineLocation = 0;
            await Wait(5, routine);
        }
    }
}
