using Quillnest.Backend.Documents;
using Quillnest.Backend.Rules;

namespace Quillnest.Backend.Migrations;

/// <summary>
/// Names were claimed by looking up a few of their spellings. Each account becomes an owner of its name's key; accounts whose
/// names share one all keep them.
/// </summary>
internal sealed class UsernameKeys : IMigration
{
    private const int UsersPerStep = 100;

    public string Name => "username-keys";

    public async Task<FieldMap?> StepAsync(Transaction transaction, FieldMap? progress)
    {
        var users = await transaction.ListIdsAsync(Paths.Users, progress.Text("user"), UsersPerStep);
        foreach (var uid in users)
        {
            if ((await transaction.PeekAsync(Paths.User(uid))).Value("Username") is string { Length: > 0 } name)
                await Usernames.RecordAsync(transaction, uid, name);
        }
        return users.Count < UsersPerStep ? null : new() { ["user"] = users[^1] };
    }
}
