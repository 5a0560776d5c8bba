using Quillnest.Platform.Device;

namespace Quillnest;

/// <summary>What the running app was given at its start: its settings and its ways to the world outside.</summary>
public static class Services
{
    public static AppSettings Settings { get; internal set; } = null!;

    public static CloudClient Cloud { get; internal set; } = null!;

    public static IPreferences Preferences { get; internal set; } = null!;

    public static IAudio Audio { get; internal set; } = null!;

    public static IDevice Device { get; internal set; } = null!;
}
