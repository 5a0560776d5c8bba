namespace Quillnest.Protocol;

/// <summary>The values of <see cref="ErrorReply.Code"/>, grouped by status.</summary>
public static class ErrorCodes
{
    // 400
    public const string Malformed = "malformed";
    public const string InvalidEmail = "invalid-email";
    public const string WeakPassword = "weak-password";

    /// <summary>A username that holds a character that <see cref="UsernameCharacters"/> does not allow.</summary>
    public const string InvalidUsername = "invalid-username";

    /// <summary>A new username whose letters come from more than one of Latin, Greek and Cyrillic.</summary>
    public const string MixedScriptUsername = "mixed-script-username";

    /// <summary>A mailed code that is unknown, used or expired.</summary>
    public const string InvalidCode = "invalid-code";

    // 401
    /// <summary>The token is missing, unknown or ended. The only code after which a client should forget its token.</summary>
    public const string Unauthenticated = "unauthenticated";

    /// <summary>A wrong address or password, or a provider token that is unknown, expired or for another nonce.</summary>
    public const string InvalidCredential = "invalid-credential";

    // 403
    public const string Forbidden = "forbidden";
    public const string ProviderDisabled = "provider-disabled";

    // 404
    public const string NotFound = "not-found";

    // 409
    /// <summary>Its sentence is "The email address is already in use by another account."</summary>
    public const string EmailInUse = "email-in-use";
    public const string CredentialInUse = "credential-in-use";
    public const string ProviderAlreadyLinked = "provider-already-linked";
    public const string UsernameInUse = "username-in-use";
    public const string NotEnoughGems = "not-enough-gems";

    /// <summary>
    /// The account already holds as many of something as one account may, such as open event streams or the stories it
    /// follows. Unlike <see cref="TooManyRequests"/>, waiting does not help: one must be given up first.
    /// </summary>
    public const string LimitReached = "limit-reached";

    // 408
    /// <summary>The body came more slowly than the back end's minimum rate, and the connection was ended.</summary>
    public const string TooSlow = "too-slow";

    // 413
    public const string TooLarge = "too-large";

    // 429
    public const string TooManyRequests = "too-many-requests";

    // 503
    /// <summary>The database or the mail server is out of reach. A write may or may not have been applied.</summary>
    public const string Unavailable = "unavailable";

    /// <summary>
    /// The back end is up but has as much work in hand as it takes; nothing was done. Like <see cref="TooManyRequests"/>, the
    /// same request may be sent again after the reply's wait.
    /// </summary>
    public const string Busy = "busy";
}
