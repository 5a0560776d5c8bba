using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Auth;

/// <summary>Sign-in tokens. Only a token's hash is stored, as the id of its session.</summary>
internal static class Sessions
{
    public static async Task<SessionReply> OpenAsync(Transaction transaction, Account account)
    {
        var token = Secrets.NewToken();
        await transaction.PutAsync(PathOf(token), new() { ["uid"] = account.Uid });
        return new SessionReply(account.Uid, token, account.Info);
    }

    public static async Task<Caller?> FindAsync(Database database, string token)
    {
        var path = PathOf(token);
        return await database.GetAsync(path) is { } session ? new Caller(session.Text("uid"), path) : null;
    }

    public static async Task EndAllAsync(Transaction transaction, string uid)
    {
        foreach (var session in await transaction.FindAsync(Paths.Sessions, "uid", uid))
            await transaction.PutAsync($"{Paths.Sessions}/{session.Id}", null);
    }

    private static string PathOf(string token) => $"{Paths.Sessions}/{Secrets.Hash(token)}";
}

/// <summary>The account behind a request's token, and the document that keeps that token valid.</summary>
internal sealed record Caller(string Uid, string SessionPath);
