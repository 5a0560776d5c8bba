using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Auth;

/// <summary>Sign-in tokens. Only a token's hash is stored, as the id of its session.</summary>
internal static class Sessions
{
    /// <param name="standIn">Whether a stand-in provider vouched for the reader, so that the session ends with them.</param>
    public static async Task<SessionReply> OpenAsync(Transaction transaction, Account account, bool standIn = false)
    {
        var token = Secrets.NewToken();
        await transaction.PutAsync(PathOf(token), new() { ["uid"] = account.Uid, ["standIn"] = standIn });
        return new SessionReply(account.Uid, token, account.Info);
    }

    /// <summary>Null for a token that is unknown, ended, or vouched for by the stand-ins when they are not offered.</summary>
    public static async Task<Caller?> FindAsync(Database database, string token, bool standInsOffered)
    {
        var path = PathOf(token);
        if (await database.GetAsync(path) is not { } session) return null;
        var caller = new Caller(session.Text("uid"), path);
        return standInsOffered || !await CameThroughStandInAsync(database, caller, session) ? caller : null;
    }

    /// <summary>A session that links a stand-in identity comes to rely on it as much as one opened with it.</summary>
    public static async Task MarkStandInAsync(Transaction transaction, Caller caller)
    {
        if (await transaction.GetAsync(caller.SessionPath) is { } session)
            await transaction.PutAsync(caller.SessionPath, new(session) { ["standIn"] = true });
    }

    public static async Task EndAllAsync(Transaction transaction, string uid)
    {
        foreach (var session in await transaction.FindAsync(Paths.Sessions, "uid", uid))
            await transaction.PutAsync($"{Paths.Sessions}/{session.Id}", null);
    }

    // A session from before the mark was kept is judged by its account: any stand-in identity on it ends the session.
    private static async Task<bool> CameThroughStandInAsync(Database database, Caller caller, FieldMap session) =>
        session.Value("standIn") is bool standIn
            ? standIn
            : (await database.GetAsync(Paths.Account(caller.Uid))).List("providers").OfType<string>()
                .Any(StandInProviders.Plays);

    private static string PathOf(string token) => $"{Paths.Sessions}/{Secrets.Hash(token)}";
}

/// <summary>The account behind a request's token, and the document that keeps that token valid.</summary>
internal sealed record Caller(string Uid, string SessionPath);
