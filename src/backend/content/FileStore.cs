using System.Security.Cryptography;

namespace Quillnest.Backend.Content;

/// <summary>The files that readers download: those of the content folder, and those added to the data folder.</summary>
internal sealed class FileStore(string dataDirectory, string? contentDirectory)
{
    private readonly string added = Path.Combine(dataDirectory, "files");

    /// <summary>Whether the name stays inside a folder on every platform, and out of hidden files.</summary>
    public static bool IsName(string name) =>
        name.Length <= 400 && name.Split('/').All(part => DocumentPath.IsSegment(part) && part[0] != '.' && !part.Contains(':'));

    /// <summary>Relative to the back end, and different for every version of the file.</summary>
    public static string AddressOf(string name, FileInfo file)
    {
        using var stream = file.OpenRead();
        var hash = Convert.ToHexStringLower(SHA256.HashData(stream), 0, 8);
        return $"{Routes.Files}{string.Join('/', name.Split('/').Select(Uri.EscapeDataString))}?v={hash}";
    }

    public FileInfo? Find(string name)
    {
        if (!IsName(name)) return null;
        string[] roots = contentDirectory is null ? [added] : [added, Path.Combine(contentDirectory, "files")];
        return roots.Select(root => new FileInfo(Path.Combine(root, name))).FirstOrDefault(file => file.Exists);
    }

    public FileInfo? FindByAddress(string address) => address.StartsWith(Routes.Files, StringComparison.Ordinal)
        ? Find(Uri.UnescapeDataString(address[Routes.Files.Length..].Split('?')[0]))
        : null;

    public string Add(string name, byte[] bytes)
    {
        if (!IsName(name)) throw Refusal.Malformed("That is not the name of a file.");
        var file = new FileInfo(Path.Combine(added, name));
        file.Directory?.Create();
        File.WriteAllBytes(file.FullName, bytes);
        return AddressOf(name, file);
    }
}
