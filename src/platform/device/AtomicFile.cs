using Quillnest.Platform.Engine;

namespace Quillnest.Platform.Device;

/// <summary>Writes a file beside its place and renames it, so that a kill leaves the old file or the whole new one.</summary>
public static class AtomicFile
{
    public static void Replace(string path, byte[] content, bool ownerOnly = false)
    {
        new FileInfo(path).Directory?.Create();
        var draft = $"{path}.{Path.GetRandomFileName()}";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var file = new FileStream(draft, options))
            {
                file.Write(content);
                file.Flush(flushToDisk: true);
            }

            File.Move(draft, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(draft)) File.Delete(draft);
        }
    }

    /// <summary>
    /// Deletes the drafts that killed writes left in the folder. Only for a moment when nothing writes there, since a write
    /// in progress has a draft too.
    /// </summary>
    /// <returns>How many it deleted.</returns>
    public static int SweepDrafts(string folder)
    {
        var swept = 0;
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            if (!IsDraft(Path.GetFileName(file))) continue;
            try
            {
                File.Delete(file);
                swept++;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not delete a draft that a killed write left: {error.Message}");
            }
        }

        return swept;
    }

    // A draft is named after its file, with a random file name after a dot: "name.abcdefgh.ijk".
    private static bool IsDraft(string name) =>
        name.Split('.') is [.. var file, var random, var extension] && file.Length > 0 && random.Length == 8 && extension.Length == 3;
}
