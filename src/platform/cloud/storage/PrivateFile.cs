namespace Quillnest.Platform.Cloud;

/// <summary>Writes small files that only their owner may read and that a crash cannot leave half written.</summary>
internal static class PrivateFile
{
    public static void Replace(string path, byte[] content)
    {
        new FileInfo(path).Directory?.Create();
        var draft = $"{path}.{Path.GetRandomFileName()}";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(draft, options))
        {
            file.Write(content);
            file.Flush(flushToDisk: true);
        }

        File.Move(draft, path, overwrite: true);
    }
}
