using Quillnest.Backend.Documents;
using Quillnest.Backend.Rules;

namespace Quillnest.Backend.Migrations;

/// <summary>
/// Each account becomes an owner of its name's key; accounts whose names share one all keep them. First when names were claimed
/// by looking up a few of their spellings, and again when keys came to read compatibility forms as the letters they stand for.
/// </summary>
internal sealed class UsernameKeys(string name) : IMigration
{
    private const int UsersPerStep = 100;

    public string Name => name;

    public async Task<FieldMap?> StepAsync(Transaction transaction, FieldMap? progress)
    {
        var users = await transaction.ListIdsAsync(Paths.Users, progress.Text("user"), UsersPerStep);
        foreach (var uid in users)
        {
            if ((await transaction.PeekAsync(Paths.User(uid))).Value("Username") is string { Length: > 0 } username)
                await Usernames.RecordAsync(transaction, uid, username);
        }
        return users.Count < UsersPerStep ? null : new() { ["user"] = users[^1] };
    }
}
