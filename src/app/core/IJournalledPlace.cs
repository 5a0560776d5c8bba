using Quillnest.Platform.Device;

namespace Quillnest.Core;

/// <summary>
/// One kind of place in a <see cref="PlaceJournal{TPlace, TRecord}"/>, with what the database held when the reader reached it
/// from there, so that a place left behind never undoes reading done since on another device.
/// </summary>
/// <typeparam name="TRecord">The reader's record in the story, as the database gives it.</typeparam>
public interface IJournalledPlace<TPlace, in TRecord> where TPlace : IJournalledPlace<TPlace, TRecord>
{
    /// <summary>The keys of its values; the first is always written, so that it tells whether a place is kept at all.</summary>
    static abstract IReadOnlyList<string> Keys { get; }

    /// <param name="key">Gives the key under which each of <see cref="Keys"/> is kept.</param>
    static abstract TPlace Read(IPreferences preferences, Func<string, string> key);

    void Write(IPreferences preferences, Func<string, string> key);

    /// <summary>Whether the record still holds the place that this one was reached from, or one that this device sent since.</summary>
    bool IsBasedOn(TRecord stored);
}
