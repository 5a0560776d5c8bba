using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Rules;

/// <summary>What a user may write in their own documents: everything but the fields that the back end keeps.</summary>
internal static class UserRules
{
    // Names given before the limit on length, which their accounts keep.
    private const int OlderUsernameLength = 128;

    private static readonly object Absent = new();

    private static readonly Func<ClientWrite, Task> KeepStanding = Keep(
        ("Karma", 0L), ("AccountType", 0L), ("AccountStatus", true),
        ("BetaUser", Absent), ("SuspendedTill", Absent), ("StoriesRead", Absent));

    /// <summary>What any reader sees of another's user document.</summary>
    public static readonly DocumentView Public = new(new HashSet<string> { "Username", "Avatar", "Karma" });

    public static FieldMap PublicPart(FieldMap user) => Public.Apply(user);

    /// <summary>Refuses any write that changes one of the fields; a missing field counts as holding its creation value.</summary>
    public static Func<ClientWrite, Task> Keep(params (string Field, object AtCreation)[] kept) => write =>
    {
        foreach (var (field, atCreation) in kept)
        {
            object? Of(FieldMap? fields) => fields is not null && fields.TryGetValue(field, out var value) ? value : atCreation;
            if (!FieldValues.AreEqual(Of(write.Before), Of(write.After))) throw KeptByBackend(field);
        }
        return Task.CompletedTask;
    };

    // The app starts the map with an empty placeholder entry, which buys nothing.
    public static Task KeepPurchasedOptions(ClientWrite write)
    {
        const string Field = "PurchasedOptions";
        static FieldMap Bought(FieldMap? episode) =>
            new((episode.Map(Field) ?? []).Where(line => line.Value is not List<object?> { Count: 0 }));
        return FieldValues.AreEqual(Bought(write.Before), Bought(write.After)) ? Task.CompletedTask : throw KeptByBackend(Field);
    }

    public static async Task WriteUserAsync(ClientWrite write)
    {
        await KeepStanding(write);
        var value = write.After.Value("Username");
        var current = write.Before.Value("Username") as string;
        if (Equals(value, current)) return;
        // A name given up is nobody's: its key lists only accounts whose names still have it.
        if (value is null or "") return;
        if (value is not string sent) throw Refusal.Malformed("A username is a text.");
        var name = UsernameCharacters.Canonical(sent);
        // The account's own name, sent in another spelling, keeps the looser bound of the names given before the limit.
        var isOwn = current is not null && UsernameCharacters.Canonical(current) == name;
        var limit = isOwn ? OlderUsernameLength : TextLimits.Username;
        if (name.Length > limit) throw Refusal.Malformed($"A username is a text of at most {limit} characters.");
        if (!isOwn && !UsernameCharacters.AreShown(name))
            throw new Refusal(400, ErrorCodes.InvalidUsername, "A username holds no blank, control, format or variation characters, and no marks stacked on a letter.");
        if (!isOwn && UsernameCharacters.MixesScripts(name))
        {
            throw new Refusal(
                400, ErrorCodes.MixedScriptUsername, "A username has letters of at most one of Latin, Greek and Cyrillic.");
        }
        write.After!["Username"] = name;
        await Usernames.ClaimAsync(write.Transaction, write.Uid, current, name);
    }

    private static Refusal KeptByBackend(string field) => Refusal.Forbidden($"{field} is kept by the back end.");
}
