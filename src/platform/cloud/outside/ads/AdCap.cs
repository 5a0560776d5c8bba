/*
 * Holds a count and the time its window opened, loaded from the file on first use and written back
 * by Count. Expiry is worked out at each reading from the clock and the current settings, so no
 * timer resets the count.
 */
using System.Text.Json;
using Quillnest.Platform.Device;
using Quillnest.Platform.Engine;
using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>Counts the device's rewarded ads within a window that opens with the first of them, across restarts.</summary>
internal sealed class AdCap(string path, RemoteConfig config, TimeProvider time)
{
    /// <summary>
    /// An unset dailyAds reads as 0, so the cap is then reached with no ad watched.
    /// </summary>
    public bool IsReached => Watched >= config.WholeNumber("dailyAds");

    /// <summary>
    /// Zero or negative once the window is over; a negative setting counts as 0 seconds.
    /// </summary>
    public TimeSpan WindowLeft =>
        Current.OpenedAt.AddSeconds(Math.Clamp(config.WholeNumber("cooldownBetweenRefresh"), 0, int.MaxValue)) - time.GetUtcNow();

    private long Watched => WindowLeft > TimeSpan.Zero ? Current.Watched : 0;

    private Window Current { get => field ??= Load(); set; }

    public void Count()
    {
        // With 2 watched in an open window, this keeps OpenedAt and holds 3; after expiry it holds
        // the present time and 1. It is set before the write, so a failed write still counts in
        // memory.
        Current = new Window(Watched == 0 ? time.GetUtcNow() : Current.OpenedAt, Watched + 1);
        var fields = new Dictionary<string, object?> { ["openedAt"] = Current.OpenedAt, ["watched"] = Current.Watched };
        try
        {
            AtomicFile.Replace(path, ValueCodec.Encode(fields), ownerOnly: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The ad has been watched, and its reward must not hang on this file.
            Log.Warning($"The ad count could not be kept: {error.Message}");
        }
    }

    private Window Load()
    {
        try
        {
            var fields = File.Exists(path) ? ValueCodec.DecodeFields(File.ReadAllBytes(path)) : [];
            if (fields.GetValueOrDefault("openedAt") is Timestamp openedAt && fields.GetValueOrDefault("watched") is long watched)
            {
                return new Window(openedAt.ToDateTimeOffset(), watched);
            }
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} cannot be read; the ad count starts again.");
        }

        // With 0 watched, the next Count opens a new window whatever time stands here.
        return new Window(DateTimeOffset.UnixEpoch, 0);
    }

    private sealed record Window(DateTimeOffset OpenedAt, long Watched);
}
