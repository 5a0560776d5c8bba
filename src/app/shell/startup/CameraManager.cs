namespace Quillnest.Shell;

/// <summary>Goes full screen, which on a desktop means filling the window.</summary>
public sealed class CameraManager : Component
{
    protected override void OnStarted() => (TopLevel.GetTopLevel(this) as StageWindow)?.FillWithStage();
}
