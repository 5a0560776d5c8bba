/*
 * Speaks the back end's HTTP protocol as one reader, identified by a uid and a bearer token. A
 * reader normally comes from joining, which signs in anonymously and writes the user document;
 * registering, verifying and linking then build on that session. Nearly every operation serializes
 * a request, posts it and deserializes the typed reply, and all traffic passes through one send
 * method that adds the token and turns error replies into exceptions. The username is also kept
 * locally, because posts and likes carry it in their fields.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Quillnest.Backend;
using Quillnest.Protocol;

namespace Quillnest.Tests.Support;

/// <summary>A reader without an app, speaking the protocol directly. A refused request throws <see cref="Refusal"/>.</summary>
public sealed class TestReader(Uri server, string uid = "", string? token = null)
{
    public const string Password = "Gizli-parola-1";

    /// <summary>
    /// Shared by all readers, so the token is set on each request and never in the client's default
    /// headers.
    /// </summary>
    public static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false });

    public Uri Server { get; } = server;
    public string Uid { get; } = uid;
    public string? Token { get; } = token;
    public string Username { get; private set; } = $"User{uid}";
    public string UserPath => $"Users/{Uid}";

    /// <summary>What the app writes at a first start.</summary>
    public Fields NewUserFields => new()
    {
        ["Uid"] = Uid,
        ["Username"] = $"User{Uid}",
        ["Avatar"] = "",
        ["Karma"] = 0,
        ["AccountType"] = 0,
        ["AccountStatus"] = true,
        ["Anonymous"] = true,
    };

    public static async Task<TestReader> JoinAsync(Uri server)
    {
        // The first reader has no token and serves only to sign in; uid and token cannot change
        // later, so a second one is built from the reply.
        var session = await new TestReader(server).PostAsync<SessionReply>(Routes.SignInAnonymously, new Empty());
        var reader = new TestReader(server, session.Uid, session.Token);
        await reader.WriteAsync(WriteOps.Set, reader.UserPath, reader.NewUserFields);
        return reader;
    }

    /// <summary>The same reader at another instance.</summary>
    public TestReader At(Uri other) => new(other, Uid, Token) { Username = Username };

    /// <summary>
    /// Needs a reader that has joined. The local name changes only after both requests succeed, so
    /// a refusal leaves the old one in use.
    /// </summary>
    public async Task RegisterAsync(string username)
    {
        await PostAsync<AccountInfo>(Routes.Link, new Credential(ProviderIds.Password, $"{username}@example.com", Password));
        await MergeAsync(UserPath, new() { ["Username"] = username, ["Anonymous"] = false, ["PrivacyPolicy"] = true });
        Username = username;
    }

    public async Task VerifyAsync()
    {
        await PostAsync<Empty>(Routes.SendVerificationMail, new Empty());
        // Takes the last mail in the box as the one just sent, so the code is wrong if another
        // mail arrives in between.
        await PostAsync<Empty>(Routes.VerifyEmail, new VerifyEmailRequest((await MailboxAsync())[^1].Code));
    }

    /// <summary>Links the stand-in identity with that position in the provider's list.</summary>
    public async Task<AccountInfo> LinkAsync(string provider, int identity = 0)
    {
        // Three requests in order: the offered accounts give an id, the id gives a token, and the
        // token is linked. A position outside the offered list throws before any token is
        // requested.
        var offered = await PostAsync<StandInAccountsReply>(Routes.StandInAccounts, new StandInAccountsRequest(provider));
        var issued = await PostAsync<StandInTokenReply>(
            Routes.StandInToken, new StandInTokenRequest(provider, offered.Accounts[identity].Id));
        return await PostAsync<AccountInfo>(Routes.Link, new Credential(provider, Token: issued.Token));
    }

    public async Task<IReadOnlyList<ShownMail>> MailboxAsync() =>
        (await PostAsync<MailboxReply>(Routes.Mailbox, new Empty())).Mails;

    public Task<GetReply> GetAsync(string path) => PostAsync<GetReply>(Routes.Get, new GetRequest(path));

    public async Task<IReadOnlyList<Document>> QueryAsync(QueryRequest query) =>
        (await PostAsync<QueryReply>(Routes.Query, query)).Documents;

    /// <summary>Gives the written document's id.</summary>
    public async Task<string> WriteAsync(string op, string path, Fields? fields = null) =>
        DocumentPath.IdOf((await PostAsync<WriteReply>(Routes.Write, new WriteRequest(op, path, fields))).Path);

    public Task MergeAsync(string path, Fields fields) => WriteAsync(WriteOps.Merge, path, fields);

    public Task<Fields> CallAsync(string function, Fields arguments) =>
        PostAsync<Fields>(Routes.Functions + function, arguments);

    /// <summary>
    /// Sends an increment instead of a total, so the caller need not read the balance first.
    /// </summary>
    public Task AddGemsAsync(long gems) =>
        MergeAsync(
            UserPath, new() { ["UserCurrencies"] = new Fields { ["ZentraGems"] = new Increment(gems) } });

    /// <summary>The fields of a post by this reader, or of a reply when it names a thread and whom it answers.</summary>
    public Fields PostFields(
        string storyId, string text, string threadId = "", TestReader? answered = null) => new()
        {
            ["ContentId"] = storyId,
            ["OwnerUserId"] = Uid,
            ["OwnerUsername"] = Username,
            ["Text"] = text,
            ["Date"] = DateTimeOffset.UtcNow,
            ["LikeCount"] = 0,
            ["ReplyCount"] = 0,
            ["RepliedPostId"] = threadId,
            ["RepliedPostUserName"] = answered?.Username ?? "",
            ["RepliedUserId"] = answered?.Uid ?? "",
            ["IsPinned"] = false,
        };

    /// <summary>Gives the new post's id.</summary>
    public Task<string> SendPostAsync(string storyId, string text, string threadId = "", TestReader? answered = null) =>
        WriteAsync(WriteOps.Add, "Posts", PostFields(storyId, text, threadId, answered));

    /// <summary>
    /// The path ends in the reader's uid, so liking the same post twice writes to the same
    /// document: reader 7 on post p1 writes Posts/p1/Likes/7 both times.
    /// </summary>
    public Task LikeAsync(string postId) =>
        WriteAsync(
            WriteOps.Set,
            $"Posts/{postId}/Likes/{Uid}",
            new() { ["Date"] = DateTimeOffset.UtcNow, ["LikeOwnerUsername"] = Username });

    public async Task<TReply> PostAsync<TReply>(string route, object body)
    {
        var json = ProtocolJson.Default.Options;
        // Serializes by the runtime type, because the parameter is declared only as object. A
        // reply whose JSON is null becomes an exception, so callers never receive null.
        using var response = await SendAsync(
            route, new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body, body.GetType(), json)));
        return await response.Content.ReadFromJsonAsync<TReply>(json) ?? throw new JsonException("The reply is null.");
    }

    /// <summary>A POST of the content, or a GET without any.</summary>
    public async Task<HttpResponseMessage> SendAsync(string route, HttpContent? content = null)
    {
        var method = content is null ? HttpMethod.Get : HttpMethod.Post;
        // The route is resolved against the server address, so one that begins with a slash
        // replaces any path that the address has.
        using var request = new HttpRequestMessage(method, new Uri(Server, route)) { Content = content };
        if (Token is not null) request.Headers.Authorization = new("Bearer", Token);
        // Returns once the headers are in, leaving the body unread; event streams depend on this.
        // On success the caller owns the response and must dispose it.
        var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        if (response.IsSuccessStatusCode) return response;
        // A refused response is disposed here, after its error has been read. A JSON null body
        // still gives a Refusal, with empty code and message, but a body that is not JSON fails in
        // parsing instead.
        using (response)
        {
            var error = await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorReply);
            throw new Refusal((int)response.StatusCode, error?.Code ?? "", error?.Error ?? "");
        }
    }
}
