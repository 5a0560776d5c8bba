using System.Text;
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Rules;

/// <summary>What a user may write in their own documents: everything but the fields that the back end keeps.</summary>
internal static class UserRules
{
    private const int HeldUsernameLength = 128;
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
        var held = write.Before.Value("Username") as string;
        if (value is null or "" || Equals(value, held)) return;
        if (value is not string sent) throw Refusal.Malformed("A username is a text.");
        var name = UsernameCharacters.Canonical(sent);
        // The account's own name, sent in another spelling, keeps the looser bound of the names given before the limit.
        var isHeld = held is not null && UsernameCharacters.Canonical(held) == name;
        var limit = isHeld ? HeldUsernameLength : TextLimits.Username;
        if (name.Length > limit) throw Refusal.Malformed($"A username is a text of at most {limit} characters.");
        if (!isHeld && !UsernameCharacters.AreShown(name))
            throw new Refusal(400, ErrorCodes.InvalidUsername, "A username holds no blank, control or format characters.");
        write.After!["Username"] = name;

        // Nothing is stored there; its lock makes two claims of one name take turns.
        await write.Transaction.GetAsync($"_usernames/{Secrets.Hash(name)}");
        // Names given before these rules are stored as they were sent, and an older one may end in a zero-width space,
        // which the app counts as the same name.
        var spellings = new[] { name, sent, name.Normalize(NormalizationForm.FormD) }.Distinct();
        foreach (var spelling in spellings.SelectMany(stem => new[] { stem, stem + ZeroWidthSpace }))
        {
            if ((await write.Transaction.FindAsync(Paths.Users, "Username", spelling)).Exists(user => user.Id != write.Uid))
                throw Refusal.Conflict(ErrorCodes.UsernameInUse, "The username is already in use by another account.");
        }
    }

    private static Refusal KeptByBackend(string field) => Refusal.Forbidden($"{field} is kept by the back end.");
}
