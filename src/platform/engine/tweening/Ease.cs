namespace Quillnest.Platform.Engine;

/// <summary>How a tween's progress is spread over its time. The flashes are single ones: one pass from start to end.</summary>
public enum Ease
{
    OutQuad,
    Linear,
    InQuad,
    InCubic,
    OutCubic,
    OutSine,
    OutBack,
    Flash,
    OutFlash,
    InOutFlash,
}
