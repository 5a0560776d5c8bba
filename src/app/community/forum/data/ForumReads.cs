namespace Quillnest.ForumSystem;

/// <summary>For reads whose failure must not leave a screen waiting.</summary>
internal static class ForumReads
{
    /// <summary>False, with a log line, when the request failed or brought a document that makes no sense.</summary>
    public static async Task<bool> Attempt(Func<Task> read)
    {
        try
        {
            return await read().Succeeds();
        }
        catch (FormatException error)
        {
            Log.Warning("A forum document is malformed: " + error.Message);
            return false;
        }
    }
}
