namespace Quillnest.Shell;

/// <summary>The boot scene: readies the host system and hands over to the start-up scene.</summary>
public sealed class AppInitializer : Component
{
    public static void InitializeAndroidBridge()
    {
        try
        {
            Services.Device.WarmUp();
        }
        catch (Exception error)
        {
            Log.Error($"Failed to initialize the platform bridge: {error.Message}");
        }
    }

    protected override void OnCreated() => InitializeAndroidBridge();

    protected override void OnStarted() => Scenes.Load(1);
}
