/*
 * Maps a tween's progress to eased progress in one stateless switch, where Linear and Flash reach
 * the default arm and stay unchanged.
 */
namespace Quillnest.Platform.Engine;

/// <summary>The curve of each ease, from (0, 0) to (1, 1).</summary>
internal static class EaseCurves
{
    /// <summary>
    /// Carries OutBack past its end before it settles: t = 0.5 already gives about 1.09.
    /// </summary>
    private const double Overshoot = 1.70158;

    public static double At(this Ease ease, double t) => ease switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad or Ease.OutFlash => t * (2 - t),
        Ease.InOutFlash => t < 0.5 ? 2 * t * t : 1 - (2 * (1 - t) * (1 - t)),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1 - Math.Pow(1 - t, 3),
        Ease.OutSine => Math.Sin(Math.PI * t / 2),
        Ease.OutBack => 1 + ((Overshoot + 1) * Math.Pow(t - 1, 3)) + (Overshoot * Math.Pow(t - 1, 2)),
        _ => t,
    };
}
