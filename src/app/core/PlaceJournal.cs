using Quillnest.Platform.Device;

namespace Quillnest.Core;

/// <summary>
/// A reader's place in a story, kept on the device with every step and sent to the database only now and then, so that it
/// survives a killed run without a request for each step. The place being written has keys of its own; once the reader
/// leaves it, it is set aside under its account and story until the database has it.
/// </summary>
public sealed class PlaceJournal(string ownerKey, string storyKey, params JournalField[] fields)
{
    private static IPreferences Preferences => Services.Preferences;

    /// <summary>Whether a place was kept since it was last set aside.</summary>
    public bool HasCurrent => Preferences.HasKey(storyKey);

    /// <param name="place">One value for each field, in their order: an int, or a string for a text field.</param>
    public void Keep(string uid, string storyId, params object[] place)
    {
        Preferences.SetString(ownerKey, uid);
        Preferences.SetString(storyKey, storyId);
        Write([.. fields.Select(field => field.Key)], place);
        Preferences.Save();
    }

    /// <summary>Moves the place being written aside, since another story, or another account, would write over it.</summary>
    public void SetAside()
    {
        if (!HasCurrent) return;
        var place = Read([.. fields.Select(field => field.Key)]);
        Write(KeysAside(Preferences.GetString(ownerKey), Preferences.GetString(storyKey)), place);
        Delete([ownerKey, storyKey, .. fields.Select(field => field.Key)]);
    }

    /// <summary>The place set aside for the account in the story; null when the database has it.</summary>
    public object[]? Aside(string uid, string storyId) =>
        KeysAside(uid, storyId) is var keys && Preferences.HasKey(keys[0]) ? Read(keys) : null;

    public void Drop(string uid, string storyId) => Delete(KeysAside(uid, storyId));

    /// <summary>
    /// Writes the place set aside with <paramref name="write"/>. It stays until the database has it, so that a lost connection
    /// and then the end of the run do not lose it. One set aside meanwhile is newer, and stays for the write that follows it.
    /// </summary>
    /// <returns>Whether the write went through.</returns>
    public async Task<bool> Store(string uid, string storyId, Func<Task<bool>> write)
    {
        var sent = Aside(uid, storyId);
        if (!await write()) return false;
        if (sent is not null && Aside(uid, storyId) is { } left && left.SequenceEqual(sent)) Drop(uid, storyId);
        return true;
    }

    private string[] KeysAside(string uid, string storyId) => [.. fields.Select(field => $"{field.Key}/{uid}/{storyId}")];

    private object[] Read(string[] keys) =>
        [.. fields.Select((field, at) => field.IsText ? Preferences.GetString(keys[at]) : (object)Preferences.GetInt(keys[at]))];

    private void Write(string[] keys, object[] place)
    {
        for (var at = 0; at < fields.Length; at++)
        {
            if (fields[at].IsText) Preferences.SetString(keys[at], (string)place[at]);
            else Preferences.SetInt(keys[at], (int)place[at]);
        }
    }

    private static void Delete(string[] keys)
    {
        foreach (var key in keys) Preferences.DeleteKey(key);
        Preferences.Save();
    }
}
