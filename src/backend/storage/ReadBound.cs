namespace Quillnest.Backend.Storage;

/// <summary>
/// Where a read of many documents ends: at its limit, or after the document with which the bytes read reach the bound. So one
/// read holds at most the bound and one document, counted as they are read, and always at least one, so that its reader gets on.
/// </summary>
internal static class ReadBound
{
    /// <summary>Whether a read goes on to the next document, after the bytes it has read so far.</summary>
    public static bool ReadsOn(long bytesBefore, long maxBytes) => bytesBefore < maxBytes;

    /// <summary><see cref="ReadsOn"/> in SQL, for a database that counts the bytes before each row itself.</summary>
    public static string ReadsOnSql(string bytesBefore, string maxBytes) => $"{bytesBefore} < {maxBytes}";

    /// <summary>Whether more may follow a read that was asked for at most the given documents and bytes.</summary>
    public static bool MayContinue(List<StoredDocument> rows, int limit, long maxBytes) =>
        rows.Count >= limit || !ReadsOn(rows.Sum(row => (long)row.Json.Length), maxBytes);
}
