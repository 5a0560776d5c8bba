using Quillnest.Platform.Engine;
using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>
/// Appends dated records, in order and off the caller's thread. A full file replaces the one full file before it.
/// </summary>
internal sealed class JsonLinesFile(string path, TimeProvider time, PendingWork pending)
{
    private const int MaxBytes = 512 * 1024;

    private Task<bool> lastAppend = Task.FromResult(true);

    public void Append(Dictionary<string, object?> record)
    {
        record["time"] = Timestamp.FromDateTimeOffset(time.GetUtcNow()).ToString();
        byte[] line = [.. ValueCodec.Encode(record), (byte)'\n'];
        lastAppend = lastAppend.ContinueWith(_ => TryWrite(line), TaskScheduler.Default);
        pending.Track(lastAppend).Forget();
    }

    private bool TryWrite(byte[] line)
    {
        try
        {
            var file = new FileInfo(path);
            file.Directory?.Create();
            if (file.Exists && file.Length + line.Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
            File.AppendAllBytes(path, line);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not write to {path}: {error.Message}");
            return false;
        }
    }
}
