using Quillnest.Platform.Engine;

namespace Quillnest.Platform.Cloud;

/// <summary>For callers that treat every failure of a request alike, or look only at its code.</summary>
public static class CloudTasks
{
    /// <summary>False, with a log line, when the request was refused or got no answer.</summary>
    public static async Task<bool> Succeeds(this Task request) => await request.Failure() is null;

    /// <summary>Null when the request succeeded; else why it did not, with a log line.</summary>
    public static async Task<CloudException?> Failure(this Task request)
    {
        try
        {
            await request;
            return null;
        }
        catch (CloudException error)
        {
            Log.Warning($"A request failed ({error.Code}): {error.Message}");
            return error;
        }
    }

    /// <summary>The answer; or null, with a log line, when the request was refused or got none.</summary>
    public static async Task<T?> OrNull<T>(this Task<T> request) where T : class? =>
        await request.Succeeds() ? await request : null;
}
