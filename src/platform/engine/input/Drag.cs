using Avalonia;

namespace Quillnest.Platform.Engine;

/// <summary>One movement of a drag, in stage units with y growing upwards.</summary>
/// <param name="Velocity">Units a second over the last moments of the drag.</param>
public readonly record struct Drag(Vector Delta, Vector Velocity)
{
    public bool IsVertical => Math.Abs(Delta.Y) > Math.Abs(Delta.X);
}
