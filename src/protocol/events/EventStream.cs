namespace Quillnest.Protocol;

/// <summary>
/// The stream at <see cref="Routes.Events"/>. What it carries is fixed by its address and its token; to change either, open
/// another. A client may hold several, such as one for the device and one for each listener. A stream opens with
/// <see cref="Account"/>, a <see cref="Document"/> for each watched path and <see cref="Ready"/>, so reconnecting catches up
/// with everything but push messages. The back end may close a stream at any time; comment lines keep an idle one alive.
/// A path that the caller may not read refuses the whole request with 403.
/// </summary>
public static class EventStream
{
    /// <summary>Query parameter, up to <see cref="MaxWatches"/> times: the path of a document to watch.</summary>
    public const string WatchParameter = "watch";

    /// <summary>
    /// Query parameter: the device token. Only streams that give it carry <see cref="Push"/> and <see cref="Mail"/>.
    /// </summary>
    public const string DeviceParameter = "device";

    public const int MaxWatches = 16;

    /// <summary>Data: <see cref="Empty"/>. The opening state has been sent.</summary>
    public const string Ready = "ready";

    /// <summary>
    /// Data: <see cref="DocumentEvent"/>. Changes in quick succession may arrive as one, with the latest state.
    /// </summary>
    public const string Document = "document";

    /// <summary>Data: <see cref="AccountInfo"/>, again after each link or verification.</summary>
    public const string Account = "account";

    /// <summary>Data: <see cref="Empty"/>. The token has been ended; the stream closes after it.</summary>
    public const string SignedOut = "signed-out";

    /// <summary>Data: <see cref="PushMessage"/>, for the caller or for a topic of the device.</summary>
    public const string Push = "push";

    /// <summary>Data: <see cref="ShownMail"/> that the caller asked for; from an embedded back end only.</summary>
    public const string Mail = "mail";

    /// <summary>An idle stream gets a comment line this often.</summary>
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);

    public static string Address(IEnumerable<string> watchedPaths, string? deviceToken = null)
    {
        var parameters = watchedPaths.Select(path => $"{WatchParameter}={Uri.EscapeDataString(path)}");
        if (deviceToken is not null) parameters = parameters.Append($"{DeviceParameter}={Uri.EscapeDataString(deviceToken)}");
        return $"{Routes.Events}?{string.Join('&', parameters)}";
    }
}
