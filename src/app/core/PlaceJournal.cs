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
    private static IPreferences Preferences => Services.Preferences;

    /// <summary>Whether a place was kept since it was last set aside.</summary>
    public bool HasCurrent => Preferences.HasKey(storyKey);

    public void Keep(string uid, string storyId, TPlace place)
    {
        Preferences.SetString(ownerKey, uid);
        Preferences.SetString(storyKey, storyId);
        place.Write(Preferences, key => key);
        Preferences.Save();
    }

    /// <summary>The place being written, when it is the account's in the story.</summary>
    public TPlace? Current(string uid, string storyId) =>
        HasCurrent && Preferences.GetString(ownerKey) == uid && Preferences.GetString(storyKey) == storyId
            ? TPlace.Read(Preferences, key => key)
            : null;

    /// <summary>Moves the place being written aside, since another story, or another account, would write over it.</summary>
    public void SetAside()
    {
        if (!HasCurrent) return;
        var place = TPlace.Read(Preferences, key => key);
        place.Write(Preferences, Aside(Preferences.GetString(ownerKey), Preferences.GetString(storyKey)));
        Delete([ownerKey, storyKey, .. TPlace.Keys]);
    }

    /// <summary>
    /// The place that a killed run, or a write that did not go through, left for the account in the story, to be applied to
    /// <paramref name="stored"/>, which is fresh from the database. When the database no longer holds what the place was
    /// reached from, the reader went on elsewhere: the place is dropped and the database's stays.
    /// </summary>
    public TPlace? Recover(string uid, string storyId, TRecord stored)
    {
        SetAside();
        if (!Aside(uid, storyId, out var place) || place.IsBasedOn(stored)) return place;
        Drop(uid, storyId);
        return null;
    }

    /// <summary>
    /// Writes the place set aside with <paramref name="write"/>. It stays until the database has it, so that a lost connection
    /// and then the end of the run do not lose it. One set aside meanwhile is newer, and stays for the write that follows it.
    /// </summary>
    /// <returns>Whether the write went through.</returns>
    public async Task<bool> Store(string uid, string storyId, Func<Task<bool>> write)
    {
        Aside(uid, storyId, out var sent);
        if (!await write()) return false;
        if (sent is not null && Aside(uid, storyId, out var left) && left.Equals(sent)) Drop(uid, storyId);
        return true;
    }

    private bool Aside(string uid, string storyId, [NotNullWhen(true)] out TPlace? place)
    {
        var key = Aside(uid, storyId);
        place = Preferences.HasKey(key(TPlace.Keys[0])) ? TPlace.Read(Preferences, key) : null;
        return place is not null;
    }

    private void Drop(string uid, string storyId) => Delete([.. TPlace.Keys.Select(Aside(uid, storyId))]);

    private static Func<string, string> Aside(string uid, string storyId) => key => $"{key}/{uid}/{storyId}";

    private static void Delete(IEnumerable<string> keys)
    {
        foreach (var key in keys) Preferences.DeleteKey(key);
        Preferences.Save();
    }
}
