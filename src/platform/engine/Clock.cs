namespace Quillnest.Platform.Engine;

/// <summary>The app's one source of time. Durations are seconds.</summary>
public static class Clock
{
    private static long origin;
    private static double scaledAtChange;
    private static double realAtChange;
    private static double scale = 1;

    public static TimeProvider Provider { get; private set; } = TimeProvider.System;

    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Seconds since the stage was made.</summary>
    public static double RealTime => Provider.GetElapsedTime(origin).TotalSeconds;

    /// <summary>Like <see cref="RealTime"/>, but running at <see cref="TimeScale"/>.</summary>
    public static double Time => scaledAtChange + ((RealTime - realAtChange) * scale);

    public static double TimeScale
    {
        get => scale;
        set
        {
            (scaledAtChange, realAtChange, scale) = (Time, RealTime, value);
            Stage.Current.Loop.RequestFrame();
        }
    }

    internal static void Restart(TimeProvider provider) =>
        (Provider, origin, scaledAtChange, realAtChange, scale) = (provider, provider.GetTimestamp(), 0, 0, 1);
}
