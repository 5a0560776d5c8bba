using Quillnest.Platform.Engine;

namespace Quillnest.Platform.Cloud;

/// <summary>For callers that only need to know whether a request went through.</summary>
public static class CloudTasks
{
    /// <summary>False, with a log line, when the request was refused or got no answer.</summary>
    public static async Task<bool> Succeeds(this Task request)
    {
        try
        {
            await request;
            return true;
        }
        catch (CloudException error)
        {
            Log.Warning($"A request failed ({error.Code}): {error.Message}");
            return false;
        }
    }
}
