namespace Quillnest.Shell;

/// <summary>The flags of the build, and test mode.</summary>
public sealed class GameManager : Manager<GameManager>
{
    public bool debugMode { get; set; }

    public bool testBuild => Services.Settings.TestBuild;

    /// <summary>Shows unpublished content and the player's test panel. It is off at every launch.</summary>
    public bool TestMode { get; set; }

    protected override void OnCreated() => (Stage.Current.TargetFrameRate, Log.Enabled) = (60, true);
}
