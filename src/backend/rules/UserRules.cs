using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Rules;

/// <summary>What a user may write in their own documents: everything but the fields that the back end keeps.</summary>
internal static class UserRules
{
    private const int MaxUsernameLength = 128;
    private const char ZeroWidthSpace = '\u200B';

    private static readonly object Absent = new();

    private static readonly Func<ClientWrite, Task> KeepStanding = Keep(
        ("Karma", 0L), ("AccountType", 0L), ("AccountStatus", true),
        ("BetaUser", Absent), ("SuspendedTill", Absent), ("StoriesRead", Absent));

    public static FieldMap PublicPart(FieldMap user) => new(user.Where(field => field.Key is "Username" or "Avatar" or "Karma"));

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
        if (value is null or "" || Equals(value, write.Before.Value("Username"))) return;
        if (value is not string { Length: <= MaxUsernameLength } name)
            throw Refusal.Malformed($"A username is a text of at most {MaxUsernameLength} characters.");
        if (!UsernameCharacters.AreShown(name))
            throw new Refusal(400, ErrorCodes.InvalidUsername, "A username holds no control, format or separator characters.");

        // Older names may end in a zero-width space, and the app counts such a name as the same name. A new name holds none.
        // Nothing is stored there; its lock makes two claims of one name take turns.
        await write.Transaction.GetAsync($"_usernames/{Secrets.Hash(name)}");
        foreach (var spelling in new[] { name, name + ZeroWidthSpace })
        {
            if ((await write.Transaction.FindAsync(Paths.Users, "Username", spelling)).Exists(user => user.Id != write.Uid))
                throw Refusal.Conflict(ErrorCodes.UsernameInUse, "The username is already in use by another account.");
        }
    }

    private static Refusal KeptByBackend(string field) => Refusal.Forbidden($"{field} is kept by the back end.");
}
