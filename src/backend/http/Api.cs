/*
 * Ties each route to the service that does its work. A handler decodes the body with ReadAsync,
 * finds the caller where one is needed, passes any rate limit and then awaits the service. Post
 * writes the service's result as JSON and Act answers an empty object, while routes mapped
 * directly write their own replies, because they stream or send stored bytes. A refusal is thrown
 * rather than returned, and ErrorReplies turns it into a status. ForCallers marks a route so that
 * admission refuses it without a valid token, and CallerAsync then gives the handler the account.
 */
using System.Text.Json.Serialization.Metadata;
using Quillnest.Backend.Auth;
using Quillnest.Backend.Documents;
using Quillnest.Backend.Events;

namespace Quillnest.Backend.Http;

/// <summary>The JSON routes. Handlers are plain delegates, so nothing is compiled by reflection at start.</summary>
internal sealed class Api(IEndpointRouteBuilder routes, Services services, RateLimits limits)
{
    private static readonly Empty Done = new();

    /// <summary>
    /// Found first, then missing, the order ReplyStoredAsync names them in. Each opens an object
    /// and stops where the fields' value belongs, so what follows has to supply that value and the
    /// closing brace.
    /// </summary>
    private static readonly (byte[], byte[]) GotPrefix =
        ("{\"exists\":true,\"fields\":"u8.ToArray(), "{\"exists\":false,\"fields\":"u8.ToArray());
    /// <summary>
    /// Both halves are the same: a missing configuration reads as one without values,
    /// {"values":{}}.
    /// </summary>
    private static readonly (byte[], byte[]) ValuesPrefix = ("{\"values\":"u8.ToArray(), "{\"values\":"u8.ToArray());
    /// <summary>
    /// The first brace pair is the empty fields and the last brace closes the reply, so End must
    /// not follow it.
    /// </summary>
    private static readonly byte[] EmptyFields = "{}}"u8.ToArray();
    private static readonly byte[] End = "}"u8.ToArray();

    private static ProtocolJson Json => ProtocolJson.Default;

    /// <summary>
    /// The token goes to the event streams alone; the other handlers end with their request.
    /// </summary>
    public void Map(CancellationToken stopping)
    {
        MapSignIn();
        MapMails();
        MapData();
        routes.MapGet(Routes.Events, async http =>
            await new EventStreamer(
                    http, await CallerAsync(http), services.Database, services.Hub, services.Streams, services.StreamReplies)
                .RunAsync(stopping)).ForCallers();
        // Answered by the process alone, so that a full pool or queue does not make a live instance look dead.
        routes.MapGet(Routes.Health, http => http.ReplyAsync(Done, Json.Empty, uncounted: true));
    }

    private void MapSignIn()
    {
        var (auth, providers) = (services.Auth, services.Providers);
        Post(Routes.SignInAnonymously, async http =>
        {
            limits.NewAccount(http);
            // The result is dropped, but the body must still decode: a null or malformed one is
            // refused before an account is made.
            await http.ReadAsync(Json.Empty);
            return await auth.SignInAnonymouslyAsync();
        });
        Post(Routes.SignIn, async http => await auth.SignInAsync(await ReadAttemptAsync(http, Json.Credential)));
        Post(Routes.LookUpProviders, async http =>
            await auth.LookUpAsync((await ReadAttemptAsync(http, Json.EmailRequest)).Email));
        Post(Routes.StandInToken, async http =>
            await providers.IssueAsync(await ReadAttemptAsync(http, Json.StandInTokenRequest)));
        Post(Routes.StandInAccounts, async http =>
            new StandInAccountsReply(providers.AccountsOf((await http.ReadAsync(Json.StandInAccountsRequest)).Provider)));
        Post(Routes.Link, async (http, caller) =>
            await auth.LinkAsync(caller, await ReadAttemptAsync(http, Json.Credential)));
        Post(Routes.Reload, async (_, caller) => (await auth.GetAsync(caller.Uid)).Info);
        Act(Routes.SignOut, async http => await auth.SignOutAsync(await CallerAsync(http))).ForCallers();
    }

    private void MapMails()
    {
        var mails = services.Mails;
        Act(Routes.SendVerificationMail, async http =>
        {
            var account = await services.Auth.GetAsync((await CallerAsync(http)).Uid);
            // The account is loaded first because its address is the limit's key, or its uid when
            // it has none.
            limits.Mail(http, account.Email ?? account.Uid);
            await mails.SendVerificationAsync(account);
        }).ForCallers();
        Act(Routes.SendResetMail, async http =>
        {
            var email = EmailAddresses.Normalize((await http.ReadAsync(Json.EmailRequest)).Email);
            // The limit and the mail both use the normalized address, so the two cannot disagree
            // about whom they mean.
            limits.Mail(http, email);
            // A token is optional here, so the route has no ForCallers mark: without a valid one
            // the uid passed on is null.
            await mails.SendResetAsync(email, (await FindCallerAsync(http))?.Uid);
        });
        Act(Routes.VerifyEmail, async http => await mails.VerifyAsync((await http.ReadAsync(Json.VerifyEmailRequest)).Code));
        Act(Routes.ResetPassword, async http =>
        {
            var (code, password) = await http.ReadAsync(Json.ResetPasswordRequest);
            await mails.ResetAsync(code, password);
        });
        Post(Routes.Mailbox, (_, caller) => mails.MailboxAsync(caller.Uid));
    }

    private void MapData()
    {
        var (documents, topics) = (services.Documents, services.Topics);
        routes.MapPost(Routes.Get, async http =>
        {
            // A build learns whether it may still start before it has signed in.
            var request = await http.ReadAsync(Json.GetRequest);
            // For any other path CallerAsync throws without a valid token. That check stands in
            // for the ForCallers mark, which would close the one open path as well.
            var uid = request.Path == Paths.OldestVersion ? "" : (await CallerAsync(http)).Uid;
            var (stored, view) = await documents.GetAsync(uid, request, () => HoldDocumentAsync(http));
            await ReplyStoredAsync(http, GotPrefix, stored, view);
        });
        routes.MapPost(Routes.Query, async http =>
        {
            // A request waits for admission before its body is read, and the handler decodes the body before all else, so that
            // one beyond its budget is refused before it holds anything.
            var query = await http.ReadAsync(Json.QueryRequest);
            var caller = await CallerAsync(http);
            // The query runs while its reply is written, so a failure in the first 64 kB still
            // gets an ordinary error, and a later one breaks the connection off. Post would need
            // the whole result first.
            await http.ReplyAsync(documents.QueryAsync(caller.Uid, query, http.RequestAborted));
        }).ForCallers();
        Post(Routes.Write, async http =>
        {
            var request = await http.ReadAsync(Json.WriteRequest);
            var caller = await CallerAsync(http);
            // Adding to exactly Posts or Feedbacks counts, and so does any operation below
            // Reports/. Another operation on Posts does not.
            if (request is { Op: WriteOps.Add, Path: Paths.Posts or "Feedbacks" }
                || request.Path.StartsWith("Reports/", StringComparison.Ordinal))
                limits.Post(caller.Uid);
            return await documents.WriteAsync(caller.Uid, request);
        }).ForCallers();
        Post(Routes.Functions + "{name}", async http =>
        {
            var name = http.GetRouteValue("name") as string ?? "";
            var arguments = await http.ReadAsync(Json.Fields);
            var caller = await CallerAsync(http);
            // This function shares the limit that WriteRequest's posts and reports pass, under the
            // same uid.
            if (name == "reportUserCreatedContent") limits.Post(caller.Uid);
            return await services.Functions.CallAsync(caller.Uid, name, arguments);
        }).ForCallers();
        routes.MapPost(Routes.RemoteConfig, async http =>
        {
            // Held before the read, so that the document is accounted for by the time it is in
            // memory.
            await HoldDocumentAsync(http);
            var stored = await services.Database.GetStoredAsync(Paths.RemoteSettings);
            await ReplyStoredAsync(http, ValuesPrefix, stored, DocumentView.Whole);
        });
        Act(Routes.RegisterDevice, async http =>
            await topics.RegisterAsync((await CallerAsync(http)).Uid, await http.ReadAsync(Json.DeviceRequest))).ForCallers();
        Act(Routes.SubscribeToTopic, async http =>
            await topics.SubscribeAsync((await CallerAsync(http)).Uid, await http.ReadAsync(Json.TopicRequest))).ForCallers();
        Act(Routes.UnsubscribeFromTopic, async http =>
            await topics.UnsubscribeAsync((await CallerAsync(http)).Uid, await http.ReadAsync(Json.TopicRequest))).ForCallers();
        Act(Routes.WebApi + "user", async http =>
            await ProfileForm.SaveAsync(http, (await CallerAsync(http)).Uid, services.Database)).ForCallers();
    }

    // A document's reply holds the document as read, and one piece of it in the connection's buffer.
    private static Task HoldDocumentAsync(HttpContext http) =>
        ReplyMemory.ShareOf(http).HoldForDocumentAsync(http.RequestAborted);

    /// <summary>
    /// Answers with what the reader sees of a stored document, as <see cref="GetReply"/> or <see cref="ConfigReply"/> would be
    /// written, straight from its stored bytes.
    /// </summary>
    private static async Task ReplyStoredAsync(
        HttpContext http, (byte[] Found, byte[] Missing) prefix, byte[]? stored, DocumentView view)
    {
        // The earlier hold could not know the document's size; this one is given the bytes
        // themselves, or null, before any go out.
        await ReplyMemory.ShareOf(http).HoldDocumentAsync(stored, http.RequestAborted);
        // The pieces must add up to one complete JSON value, as their summed length becomes the
        // Content-Length. A missing document gives {"exists":false,"fields":{}}.
        await http.ReplyAsync(stored is null ? [prefix.Missing, EmptyFields] : [prefix.Found, .. view.Of(stored), End]);
    }

    private Task<T> ReadAttemptAsync<T>(HttpContext http, JsonTypeInfo<T> type)
    {
        // Comes before decoding, so an attempt with a malformed body passes the limit too.
        limits.SignIn(http);
        return http.ReadAsync(type);
    }

    /// <summary>
    /// The lookup is kept in the request's items, null included, so asking again costs no second
    /// search.
    /// </summary>
    private Task<Caller?> FindCallerAsync(HttpContext http) => http.FindCallerAsync(services);

    private async Task<Caller> CallerAsync(HttpContext http) => await FindCallerAsync(http) ?? throw Refusal.Unauthenticated();

    /// <summary>
    /// The metadata is looked up by the handler's declared type on each request, so a reply type
    /// that ProtocolJson lacks fails when the route is called, not when it is mapped.
    /// </summary>
    private IEndpointConventionBuilder Post<TReply>(string route, Func<HttpContext, Task<TReply>> handle) => routes.MapPost(
        route, async http =>
            await http.ReplyAsync(await handle(http), (JsonTypeInfo<TReply>)Json.Options.GetTypeInfo(typeof(TReply))));

    /// <summary>
    /// Finds the caller before the handler decodes anything, and adds the ForCallers mark itself,
    /// which is why it returns nothing to chain on.
    /// </summary>
    private void Post<TReply>(string route, Func<HttpContext, Caller, Task<TReply>> handle) =>
        Post(route, async http => await handle(http, await CallerAsync(http))).ForCallers();

    /// <summary>
    /// Done goes out only once the action has finished; if it throws, the caller gets the error
    /// instead. The builder is returned so that routes can add ForCallers.
    /// </summary>
    private IEndpointConventionBuilder Act(string route, Func<HttpContext, Task> act) => Post(route, async http =>
    {
        await act(http);
        return Done;
    });
}
