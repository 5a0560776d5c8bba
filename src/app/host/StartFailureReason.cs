using Microsoft.Data.Sqlite;

namespace Quillnest;

/// <summary>
/// Puts in a reader's words why the back end in this process did not start, as far as a reader can act on it. The
/// exception itself, with its paths, belongs in the log.
/// </summary>
public static class StartFailureReason
{
    public const string DataFolder = "Veri klasörü okunamıyor ya da yazılamıyor.";
    public const string DamagedDatabase = "Veri klasöründeki veritabanı bozuk.";

    // The embedded back end keeps its database in SQLite, whose primary result codes these are. Like EmbeddedBackend, this
    // is the app's only knowledge of how the back end stores things.
    private const int Perm = 3;
    private const int ReadOnly = 8;
    private const int IoError = 10;
    private const int Corrupt = 11;
    private const int Full = 13;
    private const int CantOpen = 14;
    private const int NotADatabase = 26;

    /// <summary>Null when the cause is none of those that a reader could recognise.</summary>
    public static string? Of(Exception? failure)
    {
        for (var cause = failure; cause is not null; cause = cause.InnerException)
        {
            switch (cause)
            {
                case SqliteException { SqliteErrorCode: Corrupt or NotADatabase }:
                    return DamagedDatabase;
                case SqliteException { SqliteErrorCode: Perm or ReadOnly or IoError or Full or CantOpen }:
                case IOException or UnauthorizedAccessException:
                    return DataFolder;
            }
        }

        return null;
    }
}
