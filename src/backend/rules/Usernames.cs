using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Rules;

/// <summary>
/// Who holds each name: one document for each key (<see cref="UsernameCharacters.Key"/>) lists its owners. A claim locks it,
/// so two claims of one name take turns. Names given before keys were kept may share one; each of their owners keeps it,
/// and nobody else takes it until none of them holds it. An owner counts only while its name has the key, so that a name
/// changed by an older build, which keeps no keys, is free again; and a name that an older build gave, which has no key, is
/// found by its spelling, as that build found names.
/// </summary>
internal static class Usernames
{
    private const string Owners = "owners";
    private const string Username = "Username";

    public static string PathOf(string key) => $"_usernames/{Secrets.Hash(key)}";

    /// <summary>
    /// The accounts that hold the name in any spelling that draws as it, read with any reader of committed documents.
    /// </summary>
    /// <param name="find">The users whose name is stored exactly as given.</param>
    public static async Task<List<Document>> HoldersAsync(
        Func<string, Task<FieldMap?>> get, Func<string, Task<List<Document>>> find, string name)
    {
        var key = UsernameCharacters.Key(name);
        var holders = new List<Document>();
        foreach (var owner in (await get(PathOf(key))).List(Owners).OfType<string>())
        {
            if (await get(Paths.User(owner)) is { } user && Holds(user, key)) holders.Add(new(owner, user));
        }
        foreach (var spelling in SpellingsOf(name))
        {
            foreach (var user in await find(spelling))
            {
                if (Holds(user.Fields, key) && !holders.Exists(holder => holder.Id == user.Id)) holders.Add(user);
            }
        }
        return holders;
    }

    /// <summary>The users whose name is stored in exactly that spelling.</summary>
    public static QueryRequest Spelled(string spelling) => new(Paths.Users, [new Filter(Username, Filter.EqualTo, spelling)]);

    /// <summary>
    /// Gives the account the name after, whose key the name before may share. The key of a name given up is left as it is.
    /// </summary>
    public static async Task ClaimAsync(Transaction transaction, string uid, string? before, string after)
    {
        var key = UsernameCharacters.Key(after);
        var owners = new List<object?>();
        foreach (var owner in (await transaction.GetAsync(PathOf(key))).List(Owners).OfType<string>())
        {
            if (owner != uid && Holds(await transaction.PeekAsync(Paths.User(owner)), key)) owners.Add(owner);
        }
        // A new spelling of the account's own name is still its own, beside any that shared it before.
        if (KeyOf(before) != key && (owners.Count > 0 || await HeldUnkeyedAsync(transaction, uid, after, key)))
            throw Refusal.Conflict(ErrorCodes.UsernameInUse, "The username is already in use by another account.");
        // Written anew, so that owners who hold another name since leave the list.
        await transaction.PutAsync(PathOf(key), new() { [Owners] = owners.Append(uid).ToList() });
    }

    /// <summary>Lists the account as an owner of its name's key, beside any that it shares the key with.</summary>
    public static async Task RecordAsync(Transaction transaction, string uid, string name)
    {
        var path = PathOf(UsernameCharacters.Key(name));
        var owners = (await transaction.GetAsync(path)).List(Owners);
        if (!owners.Contains(uid)) await transaction.PutAsync(path, new() { [Owners] = owners.Append(uid).ToList() });
    }

    // Claimed through an older build, which kept no key. Its own claims of that spelling lock the same document as this one's
    // when the spelling is its key, as most are.
    private static async Task<bool> HeldUnkeyedAsync(Transaction transaction, string uid, string name, string key)
    {
        foreach (var spelling in SpellingsOf(name))
        {
            if ((await transaction.QueryAsync(Spelled(spelling))).Exists(user => user.Id != uid && Holds(user.Fields, key)))
                return true;
        }
        return false;
    }

    // The name as given, as it is stored, and as it draws.
    private static IEnumerable<string> SpellingsOf(string name) =>
        new[] { name, UsernameCharacters.Canonical(name), UsernameCharacters.Key(name) }.Distinct(StringComparer.Ordinal);

    private static string? KeyOf(string? name) => string.IsNullOrEmpty(name) ? null : UsernameCharacters.Key(name);

    private static bool Holds(FieldMap? user, string key) =>
        user.Value(Username) is string name && KeyOf(name) == key;
}
