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
}
