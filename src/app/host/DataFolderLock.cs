namespace Quillnest;

/// <summary>Two copies on one folder would overwrite each other's preferences and session, so the first one claims it.</summary>
public static class DataFolderLock
{
    /// <summary>Held until the run ends.</summary>
    /// <exception cref="StartException">Another copy holds the folder, or it cannot be written.</exception>
    public static FileStream Claim(string folder)
    {
        var path = Path.Combine(folder, "quillnest.lock");
        try
        {
            Directory.CreateDirectory(folder);
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            if (error is IOException && File.Exists(path))
            {
                throw new StartException(
                    $"Another Quillnest seems to be using {folder}. Close it, or give this one its own --data folder.")
                {
                    Notice = StartNotice.FolderInUse(folder),
                };
            }

            throw new StartException($"The data folder {folder} cannot be written: {error.Message}");
        }
    }
}
