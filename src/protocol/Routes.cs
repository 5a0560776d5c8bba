namespace Quillnest.Protocol;

/// <summary>
/// Every route of the back end. Bodies are camel-cased JSON (<see cref="ProtocolJson"/>). A route is a POST and needs
/// <c>Authorization: Bearer TOKEN</c> unless it says otherwise. A refusal is a 4xx status with an <see cref="ErrorReply"/>.
/// </summary>
public static class Routes
{
    /// <summary>GET, no token. 200 while the service and its database work, otherwise 503.</summary>
    public const string Health = "/health";

    /// <summary>No token. <see cref="Empty"/> to <see cref="SessionReply"/> for a new anonymous account.</summary>
    public const string SignInAnonymously = "/auth/anonymous";

    /// <summary>No token. <see cref="Credential"/> to <see cref="SessionReply"/>. A provider credential that no account
    /// owns yet gets a new account, which has no user document until the client writes one.</summary>
    public const string SignIn = "/auth/sign-in";

    /// <summary><see cref="Credential"/> to <see cref="AccountInfo"/>: registers the caller, whose id and token stay.
    /// 409 with <see cref="ErrorCodes.EmailInUse"/>, <see cref="ErrorCodes.CredentialInUse"/> (sign in with the same
    /// credential instead) or <see cref="ErrorCodes.ProviderAlreadyLinked"/>.</summary>
    public const string Link = "/auth/link";

    /// <summary><see cref="Empty"/> to the caller's <see cref="AccountInfo"/>.</summary>
    public const string Reload = "/auth/reload";

    /// <summary><see cref="Empty"/> to <see cref="Empty"/>: ends the caller's token.</summary>
    public const string SignOut = "/auth/sign-out";

    /// <summary>No token. <see cref="EmailRequest"/> to <see cref="ProvidersReply"/>, empty for an unknown address.</summary>
    public const string LookUpProviders = "/auth/providers";

    /// <summary><see cref="Empty"/> to <see cref="Empty"/>: mails the caller a link that lasts a day and works once.</summary>
    public const string SendVerificationMail = "/auth/send-verification";

    /// <summary>Token optional. <see cref="EmailRequest"/> to <see cref="Empty"/>: mails a link that lasts 30 minutes and
    /// works once; 404 for an unknown address. Only a caller with a token gets the mail as a <see cref="ShownMail"/>.</summary>
    public const string SendResetMail = "/auth/send-reset";

    /// <summary>No token. <see cref="VerifyEmailRequest"/> to <see cref="Empty"/>.</summary>
    public const string VerifyEmail = "/auth/verify-email";

    /// <summary>No token. <see cref="ResetPasswordRequest"/> to <see cref="Empty"/>; ends all tokens of the account.</summary>
    public const string ResetPassword = "/auth/reset-password";

    /// <summary><see cref="Empty"/> to <see cref="MailboxReply"/>: the still usable mails that the caller asked for since
    /// the back end started, oldest first. Always empty unless the back end is embedded.</summary>
    public const string Mailbox = "/auth/mailbox";

    /// <summary>No token. <see cref="StandInAccountsRequest"/> to <see cref="StandInAccountsReply"/>.
    /// 403 with <see cref="ErrorCodes.ProviderDisabled"/> where the stand-in providers are off.</summary>
    public const string StandInAccounts = "/auth/stand-in/accounts";

    /// <summary>No token. <see cref="StandInTokenRequest"/> to <see cref="StandInTokenReply"/>; refused like the list.</summary>
    public const string StandInToken = "/auth/stand-in/token";

    /// <summary><see cref="GetRequest"/> to <see cref="GetReply"/>. The oldest supported version needs no token.</summary>
    public const string Get = "/db/get";

    /// <summary><see cref="WriteRequest"/> to <see cref="WriteReply"/>, sent once the write is durable. Requests in flight
    /// together may apply in any order, so a client sends its next write after the reply to the last.</summary>
    public const string Write = "/db/write";

    /// <summary><see cref="QueryRequest"/> to <see cref="QueryReply"/>.</summary>
    public const string Query = "/db/query";

    /// <summary>Followed by the function's name. The body is the argument map and the reply the reply map, both
    /// <see cref="ProtocolJson.Fields"/>.</summary>
    public const string Functions = "/functions/" + FunctionsRegion + "/";

    public const string FunctionsRegion = "europe-west1";

    /// <summary>Token optional: start-up reads it before signing in. <see cref="Empty"/> to <see cref="ConfigReply"/>.</summary>
    public const string RemoteConfig = "/config/fetch";

    /// <summary><see cref="DeviceRequest"/> to <see cref="Empty"/>: binds the device to the caller, who is the only external
    /// user id it can have (403 for another).</summary>
    public const string RegisterDevice = "/push/device";

    /// <summary><see cref="TopicRequest"/> to <see cref="Empty"/>: subscribes the device; repeatable.</summary>
    public const string SubscribeToTopic = "/push/subscribe";

    /// <summary><see cref="TopicRequest"/> to <see cref="Empty"/>: ends the subscription, if there is one.</summary>
    public const string UnsubscribeFromTopic = "/push/unsubscribe";

    /// <summary>GET, server-sent events; see <see cref="EventStream"/>.</summary>
    public const string Events = "/events";

    /// <summary>
    /// GET, no token. Documents hold addresses such as <c>/files/ay/1.xml?v=HASH</c>, relative to the back end.
    /// </summary>
    public const string Files = "/files/";

    /// <summary>The web API's base path. POST <c>user</c> below it takes a multipart form with the optional text parts
    /// avatarId, genderId and favouriteTagId (comma-separated) and replies <see cref="Empty"/>.</summary>
    public const string WebApi = "/api/";

    /// <summary>GET, no token: a web page.</summary>
    public const string UserAgreementPage = "/legal/user-agreement";

    /// <summary>GET, no token: a web page.</summary>
    public const string PrivacyPolicyPage = "/legal/privacy-policy";

    /// <summary>GET: what a build that comes from no store shows in place of its store page.</summary>
    public const string StorePage = "/store";
}
