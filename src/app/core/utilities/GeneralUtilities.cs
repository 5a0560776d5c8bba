/*
 * Collects stateless helpers for connection checks, catalogue timestamps, scenario XML and display
 * text. The two that fetch something report an expected failure as false or null and log it, so
 * callers test the result. Numbers are shortened in the device's culture with at most one decimal:
 * 950 stays as it is, and 1,540 becomes 1.5b where the decimal sign is a point.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using static Quillnest.LibrarySystem.StoryListController;

namespace Quillnest.Utilities;

/// <summary>Small operations that every area shares.</summary>
public static partial class GeneralUtilities
{
    /// <summary>
    /// Keys are matched exactly, which is why both spellings of the update time are listed. A new
    /// timestamp field must be added here to be converted.
    /// </summary>
    private static readonly string[] TimestampKeys =
        ["createdAt", "updatedAt", "UpdatedAt", "publishedAt", "lastSyncedAt", "entryDate"];

    // A scenario comes from outside: it may neither define entities nor name other files.
    private static readonly XmlReaderSettings XmlSettings =
        new() { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreWhitespace = true };

    /// <summary>
    /// Any answer that counts as a success gives true, whatever it contains. The ping is started
    /// before the status text is shown and awaited after it.
    /// </summary>
    public static async Task<bool> CheckInternetConnection(Action<string> onStatusChange, string connectionCheckAddress)
    {
        var ping = Services.Cloud.Web.Ping(connectionCheckAddress);
        onStatusChange("Bağlantı kontrol ediliyor");
        if (await ping.Succeeds()) return true;
        Log.Error("CONNECTION FAILED!");
        return false;
    }

    /// <summary>Turns the catalogue's timestamps into local date-times, in place.</summary>
    public static Fields CastTimestampsFromCloudResult(Fields dictToCastFrom)
    {
        // Absent keys are skipped, not added. The loop runs over the key array, so replacing
        // values in the map does not disturb it. The caller's own map is changed and returned.
        foreach (var key in TimestampKeys.Where(dictToCastFrom.ContainsKey))
        {
            dictToCastFrom[key] = FieldValue.ToLocalTime(dictToCastFrom[key]);
        }

        return dictToCastFrom;
    }

    /// <returns>Null when the file cannot be had or is not well-formed.</returns>
    public static Task<XDocument?> LoadXmlFromUrl(string? url) => FileCacheManager.GetDecoded(url, bytes =>
    {
        // Only malformed XML becomes null here; other exceptions pass through to GetDecoded. The
        // reader works on bytes already in memory.
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes), XmlSettings);
            return XDocument.Load(reader);
        }
        catch (XmlException error)
        {
            Log.Warning($"{url} is not well-formed: {error.Message}");
            return null;
        }
    });

    /// <summary>"b" stands for thousands and "M" for millions.</summary>
    public static string ConvertNumberToShortenedString(int count) => count switch
    {
        >= 1_000_000 => (count / 1_000_000m).ToString("0.#M", CultureInfo.CurrentCulture),
        >= 1_000 => (count / 1_000m).ToString("0.#b", CultureInfo.CurrentCulture),
        _ => count.ToString("#,0", CultureInfo.CurrentCulture),
    };

    /// <summary>
    /// Gives the Turkish heading of a story list. Interactive text stories and visual stories share
    /// one heading, and a type without a case of its own gets the general "Kitaplar", so a new type
    /// shows that until it is added.
    /// </summary>
    public static string GetContentTypeName(ListContentType listContentType) => listContentType switch
    {
        ListContentType.InteractiveTextStory or ListContentType.VisualStory => "Hikayeler",
        ListContentType.InteractiveVisualStory => "İnteraktif Hikayeler",
        ListContentType.RecentlyUpdated => "Son Eklenenler",
        ListContentType.RecentlyAdded => "Güncel Kitaplar",
        ListContentType.ContinueReading => "Okumaya Devam Et",
        ListContentType.PopularStories => "Popüler Kitaplar",
        ListContentType.MyBooks => "Kitaplığım",
        _ => "Kitaplar",
    };
}
