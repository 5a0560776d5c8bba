using System.Diagnostics.CodeAnalysis;
using Quillnest.Platform.Device;

namespace Quillnest.Core;

/// <summary>
/// A reader's place in a story, kept on the device with every step and sent to the database only now and then, so that it
/// survives a killed run without a request for each step. The place being written has keys of its own; once the reader
/// leaves it, it is set aside under its account and story until the database has it.
/// </summary>
public sealed class PlaceJournal<TPlace, TRecord>(string ownerKey, string storyKey)
    where TPlace : class, IJournalledPlace<TPlace, TRecord>
{
    /// <summary>The preferences of the run that wrote the place being written, while a reader of its story may be open.</summary>
    private IPreferences? keptIn;

    private Task<bool> storing = Task.FromResult(true);

    private static IPreferences Preferences => Services.Preferences;

    private bool KeptInThisRun => keptIn == Preferences;

    /// <summary>Whether a place was kept since it was last set aside.</summary>
    public bool HasCurrent => Preferences.HasKey(storyKey);

    public void Keep(string uid, string storyId, TPlace place)
    {
        Preferences.SetString(ownerKey, uid);
        Preferences.SetString(storyKey, storyId);
        place.Write(Preferences, key => key);
        Preferences.Save();
        keptIn = Preferences;
    }

    /// <summary>The place being written, when it is the account's in the story.</summary>
    public TPlace? Current(string uid, string storyId) =>
        HasCurrent && Preferences.GetString(ownerKey) == uid && Preferences.GetString(storyKey) == storyId
            ? TPlace.Read(Preferences, key => key)
            : null;

    /// <summary>Moves the place being written aside, since another story, or another account, would write over it.</summary>
    public void SetAside()
    {
        keptIn = null;
        if (!HasCurrent) return;
        var place = TPlace.Read(Preferences, key => key);
        place.Write(Preferences, AsideKeys(Preferences.GetString(ownerKey), Preferences.GetString(storyKey)));
        Delete([ownerKey, storyKey, .. TPlace.Keys]);
    }

    /// <summary>
    /// The stories in which a killed run, or a write that did not go through, left a place for the account, but for one that
    /// a reader open in this run is writing, which that reader stores when it is left.
    /// </summary>
    public IReadOnlyList<string> Left(string uid)
    {
        var prefix = AsideKeys(uid, "")(TPlace.Keys[0]);
        var aside = Preferences.Keys.Where(key => key.StartsWith(prefix, StringComparison.Ordinal)).Select(key => key[prefix.Length..]);
        var current = HasCurrent && Preferences.GetString(ownerKey) == uid ? Preferences.GetString(storyKey) : null;
        return [.. aside.Append(current).OfType<string>().Distinct().Where(storyId => !KeptInThisRun || storyId != current)];
    }

    /// <summary>
    /// The place that a killed run, or a write that did not go through, left for the account in the story, to be applied to
    /// <paramref name="stored"/>, which is fresh from the database. When the database no longer holds what the place was
    /// reached from, nor anything that this device sent since, the reader went on elsewhere: the place is dropped and the
    /// database's stays.
    /// </summary>
    public TPlace? Recover(string uid, string storyId, TRecord stored)
    {
        if (!KeptInThisRun) SetAside();
        if (!TryReadAside(uid, storyId, out var place) || place.IsBasedOn(stored)) return place;
        Drop(uid, storyId);
        return null;
    }

    /// <summary>
    /// Writes the place set aside with <paramref name="write"/>, while the database, as <paramref name="fetch"/> reads it just
    /// before, still holds what the place was reached from or one that this device sent since. Otherwise the reader went on
    /// elsewhere: the place is dropped and the database's stays, for the next opening to take. A place written stays until the
    /// database has it, so that a lost connection and then the end of the run do not lose it; one set aside meanwhile is
    /// newer, and stays for the write that follows it.
    /// </summary>
    /// <param name="write">Writes the place that it is given over the record that was read.</param>
    /// <returns>Whether nothing is left to send.</returns>
    public Task<bool> Store(string uid, string storyId, Func<Task<TRecord>> fetch, Func<TPlace, TRecord, Task<bool>> write) =>
        storing = StoreInTurn(storing, uid, storyId, fetch, write);

    /// <summary>Forgets the place set aside for the account in the story: the database holds it already.</summary>
    public void Drop(string uid, string storyId) => Delete([.. TPlace.Keys.Select(AsideKeys(uid, storyId))]);

    // One store at a time, so that each reads what the one before it wrote, and a place is never on its way twice.
    private async Task<bool> StoreInTurn(
        Task earlier, string uid, string storyId, Func<Task<TRecord>> fetch, Func<TPlace, TRecord, Task<bool>> write)
    {
        await earlier.ConfigureAwait(ConfigureAwaitOptions.ContinueOnCapturedContext | ConfigureAwaitOptions.SuppressThrowing);
        if (!IsSignedIn(uid)) return false;
        if (!TryReadAside(uid, storyId, out _)) return true;
        TRecord stored;
        try
        {
            stored = await fetch();
        }
        catch (Exception error) when (error is CloudException or FormatException)
        {
            Log.Warning($"Could not read the place in {storyId} before storing it: {error.Message}");
            Resender.Live?.KeepSending();
            return false;
        }

        // Read again: one set aside while the record was on its way is newer.
        if (!IsSignedIn(uid)) return false;
        if (!TryReadAside(uid, storyId, out var place)) return true;
        if (!place.IsBasedOn(stored))
        {
            Drop(uid, storyId);
            return true;
        }

        if (!await write(place, stored))
        {
            Resender.Live?.KeepSending();
            return false;
        }

        if (TryReadAside(uid, storyId, out var left) && left.Equals(place)) Drop(uid, storyId);
        return true;
    }

    // Reads and writes go to the account signed in; one that signed in meanwhile would get another's place. The place stays
    // set aside for the next sign-in of its own account.
    private static bool IsSignedIn(string uid) => UserDataManager.Live is { HasUser: true } users && users.CurrentUser.Uid == uid;

    private static bool TryReadAside(string uid, string storyId, [NotNullWhen(true)] out TPlace? place)
    {
        var key = AsideKeys(uid, storyId);
        place = Preferences.HasKey(key(TPlace.Keys[0])) ? TPlace.Read(Preferences, key) : null;
        return place is not null;
    }

    /// <summary>Gives, for each key of a place, the one under which it is set aside for the account in the story.</summary>
    private static Func<string, string> AsideKeys(string uid, string storyId) => key => $"{key}/{uid}/{storyId}";

    private static void Delete(IEnumerable<string> keys)
    {
        foreach (var key in keys) Preferences.DeleteKey(key);
        Preferences.Save();
    }
}
