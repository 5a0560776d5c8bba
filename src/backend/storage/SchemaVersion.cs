namespace Quillnest.Backend.Storage;

/// <summary>Decides which upgrade scripts a database still needs. Its version is the number of scripts it has had.</summary>
internal static class SchemaVersion
{
    public static string[] Pending(string[] upgrades, int version) => version <= upgrades.Length
        ? upgrades[version..]
        : throw new InvalidDataException(
            $"The database has schema version {version}, but this program knows only up to {upgrades.Length}. Use a newer one.");
}
