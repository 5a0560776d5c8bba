/*
 * Holds preferences in memory as one JSON object and stores it as a whole. The constructor loads
 * the file, or starts empty when it is absent or damaged. Getters and setters touch only the
 * object in memory, so a change reaches the disk only through Save or FlushAsync. Save turns the
 * object into text on the caller's thread and hands that text to a background write chained onto
 * Written.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillnest.Platform.Engine;

namespace Quillnest.Platform.Device;

/// <summary>Preferences in one JSON file, written off the frame. Saves that come faster than the disk are merged.</summary>
public sealed class FilePreferences : IPreferences
{
    private readonly string path;
    private readonly JsonObject values;
    /// <summary>
    /// The newest text that no write has picked up yet; null when no write is waiting. Caller and
    /// background write share it, hence the Interlocked exchanges.
    /// </summary>
    private string? unwritten;
    private bool closed;

    public FilePreferences(string path)
    {
        this.path = path;
        values = Read(path);
    }

    /// <summary>Ends when every save so far has reached the disk.</summary>
    public Task Written { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// A copy, so a caller may delete keys while going through it.
    /// </summary>
    public IEnumerable<string> Keys => [.. values.Select(value => value.Key)];

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Reads one number from a file that another run owns, and leaves the file alone even when it is damaged.</summary>
    public static int PeekInt(string path, string key, int fallback = 0)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) is JsonObject values && values[key] is JsonValue v
                && v.TryGetValue(out int number) ? number : fallback;
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            return fallback;
        }
    }

    public int GetInt(string key, int fallback = 0) =>
        values[key] is JsonValue v && v.TryGetValue(out int number) ? number : fallback;

    public string GetString(string key, string fallback = "") =>
        values[key] is JsonValue v && v.TryGetValue(out string? text) ? text : fallback;

    public void SetInt(string key, int value) => values[key] = value;

    public void SetString(string key, string value) => values[key] = value;

    public void DeleteKey(string key) => values.Remove(key);

    public void Save()
    {
        if (closed) return;
        // A null here means no write is waiting, so one is queued; otherwise the waiting write
        // picks up the newer text. If B and C are saved while A is being written, B queues a
        // write, C replaces its text, and the disk sees A, then C.
        if (Interlocked.Exchange(ref unwritten, values.ToJsonString()) is null)
            Written = Written.ContinueWith(_ => Write(Interlocked.Exchange(ref unwritten, null)!), TaskScheduler.Default);
    }

    /// <summary>Later saves no longer reach the disk.</summary>
    public void Close() => closed = true;

    /// <summary>Saves and waits for the disk.</summary>
    public Task FlushAsync()
    {
        Save();
        return Written;
    }

    private static JsonObject Read(string path)
    {
        if (!File.Exists(path)) return [];
        try
        {
            // A repeated key makes Parse throw JsonException, so such a file is set aside below
            // like other damaged ones.
            var options = new JsonDocumentOptions { AllowDuplicateProperties = false };
            return JsonNode.Parse(File.ReadAllText(path), null, options) as JsonObject
                ?? throw new JsonException("Not an object.");
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = $"{path}.damaged-{Guid.NewGuid():N}";
            File.Move(path, aside);
            Log.Error($"The preferences could not be read ({error.Message}) and were kept as {aside}.");
            return [];
        }
    }

    private void Write(string json)
    {
        try
        {
            AtomicFile.Replace(path, Encoding.UTF8.GetBytes(json));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The error ends here, so Written still completes; the values stay in memory and the
            // next Save writes them all again.
            Log.Error("The preferences could not be saved.", error);
        }
    }
}
