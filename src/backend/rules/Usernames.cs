using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Rules;

/// <summary>
/// Who holds each name: one document for each key (<see cref="UsernameCharacters.Key"/>) lists its owners. A claim locks it,
/// so two claims of one name take turns. Names given before keys were kept may share one; each of their owners keeps it,
/// and nobody else takes it until none of them holds it.
/// </summary>
internal static class Usernames
{
    private const string Owners = "owners";

    public static string PathOf(string key) => $"_usernames/{Secrets.Hash(key)}";

    /// <summary>The accounts whose name has the key, read with any getter of committed documents.</summary>
    public static async Task<List<Document>> HoldersAsync(Func<string, Task<FieldMap?>> get, string key)
    {
        var holders = new List<Document>();
        foreach (var owner in (await get(PathOf(key))).List(Owners).OfType<string>())
        {
            if (await get(Paths.User(owner)) is { } user && Holds(user, key)) holders.Add(new(owner, user));
        }
        return holders;
    }

    /// <summary>Moves the account from the key of its name before to that of its name after, either of which may be none.</summary>
    public static async Task ClaimAsync(Transaction transaction, string uid, string? before, string? after)
    {
        var (left, taken) = (KeyOf(before), KeyOf(after));
        // In one order, so that two accounts that swap names do not wait for each other.
        foreach (var key in new[] { left, taken }.OfType<string>().Distinct().Order(StringComparer.Ordinal))
            await transaction.GetAsync(PathOf(key));
        if (taken is not null)
        {
            var others = new List<object?>();
            foreach (var owner in (await transaction.GetAsync(PathOf(taken))).List(Owners).OfType<string>())
            {
                if (owner != uid && Holds(await transaction.PeekAsync(Paths.User(owner)), taken)) others.Add(owner);
            }
            // A new spelling of the account's own name is still its own, beside any that shared it before.
            if (others.Count > 0 && taken != left)
                throw Refusal.Conflict(ErrorCodes.UsernameInUse, "The username is already in use by another account.");
            await transaction.PutAsync(PathOf(taken), new() { [Owners] = others.Append(uid).ToList() });
        }
        if (left is not null && left != taken)
        {
            List<object?> rest = [.. (await transaction.GetAsync(PathOf(left))).List(Owners).Where(owner => !Equals(owner, uid))];
            await transaction.PutAsync(PathOf(left), rest.Count > 0 ? new() { [Owners] = rest } : null);
        }
    }

    /// <summary>Lists the account as an owner of its name's key, beside any that it shares the key with.</summary>
    public static async Task RecordAsync(Transaction transaction, string uid, string name)
    {
        var path = PathOf(UsernameCharacters.Key(name));
        var owners = (await transaction.GetAsync(path)).List(Owners);
        if (!owners.Contains(uid)) await transaction.PutAsync(path, new() { [Owners] = owners.Append(uid).ToList() });
    }

    private static string? KeyOf(string? name) => string.IsNullOrEmpty(name) ? null : UsernameCharacters.Key(name);

    private static bool Holds(FieldMap? user, string key) =>
        user.Value("Username") is string name && KeyOf(name) == key;
}
