using Quillnest.Backend.Auth;

namespace Quillnest.Backend.Http;

/// <summary>Finds the account behind a request's token once, for the admission and for the handler.</summary>
internal static class CallerLookup
{
    private static readonly object Key = new();

    /// <summary>Null without a token, or for one that is unknown or ended.</summary>
    public static async Task<Caller?> FindCallerAsync(this HttpContext http, Services services)
    {
        if (http.Items.TryGetValue(Key, out var found)) return (Caller?)found;
        var caller = http.BearerToken() is { } token
            ? await Sessions.FindAsync(services.Database, token, services.Providers.Enabled)
            : null;
        http.Items[Key] = caller;
        return caller;
    }
}
