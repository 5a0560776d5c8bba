namespace Quillnest.LibrarySystem;

/// <summary>
/// The reading position, kept on the device with every paragraph and sent to the database only now and then, so that it
/// survives a killed run without a request for each scroll.
/// </summary>
public static class ReadingJournal
{
    private static readonly PlaceJournal<TextPlace, UserTextStoryData> Journal = new("JournalOwner", "CurrentStory");

    private static string Uid => UserDataManager.Instance.CurrentUser.Uid;

    public static string ProgressPath(string storyId) => $"{Paths.TextStoryProgress(Uid)}/{storyId}";

    public static void UpdateTextStoryProgressLocal(UserTextStoryData record, int paragraph, int chapterIndex)
    {
        Journal.Keep(Uid, record.TextStoryId, new(paragraph, chapterIndex, record.MayHold(chapterIndex)));
        record.UpdateTextStoryProgress(paragraph, chapterIndex);
    }

    /// <summary>
    /// Empties the journal and, unless it was empty, stores the place, while the database holds what it was reached from. A
    /// reader who only looked, and left the positions as the database holds them, writes nothing.
    /// </summary>
    public static void RetrieveAndUpdateTextStoryProgress(UserTextStoryData record)
    {
        if (!Journal.HasCurrent) return;
        Journal.SetAside();
        var (uid, storyId) = (Uid, record.TextStoryId);
        if (record.IsStored) Journal.Drop(uid, storyId);
        else Stored(uid, record, Journal.Store(uid, storyId, () => Fetch(storyId), Write(record))).Forget();
    }

    /// <summary>
    /// Applies the position that a killed run, or a write that did not go through, left for this account in the record's story,
    /// unless the record, fresh from the database, has moved on since from where that position was reached: the reader read on
    /// on another device.
    /// </summary>
    public static void Recover(UserTextStoryData record) => Bring(record).Forget();

    /// <summary>
    /// Brings to the database each position that a killed run, or a write that did not go through, left on the device for this
    /// account, as <see cref="Recover"/> does when the story is opened.
    /// </summary>
    /// <returns>Whether none is left.</returns>
    public static async Task<bool> SendLeftPlaces()
    {
        var uid = Uid;
        foreach (var storyId in Journal.Left(uid))
        {
            var record = await Fetch(storyId);
            if (uid != Uid || !await Bring(record)) return false;
        }

        return true;
    }

    public static bool HasLeftPlaces() => Journal.Left(Uid).Count > 0;

    private static Task<bool> Bring(UserTextStoryData record)
    {
        var uid = Uid;
        if (Journal.Recover(uid, record.TextStoryId, record) is not { } place) return Task.FromResult(true);
        record.UpdateTextStoryProgress(Math.Max(0, place.Paragraph), Math.Max(0, place.Chapter));
        return Stored(uid, record, Journal.Store(uid, record.TextStoryId, () => Fetch(record.TextStoryId), Write(record)));
    }

    private static async Task<UserTextStoryData> Fetch(string storyId) =>
        new((await CloudServicesManager.Db.Get(ProgressPath(storyId))).Fields, storyId);

    private static Func<TextPlace, UserTextStoryData, Task<bool>> Write(UserTextStoryData record) =>
        (place, stored) => UpdateTextStoryProgressAsync(record, place, stored);

    /// <summary>
    /// Writes the place in its chapter, and the other chapters as the database holds them: another device may have read on in
    /// them since the record was read.
    /// </summary>
    private static Task<bool> UpdateTextStoryProgressAsync(UserTextStoryData record, TextPlace place, UserTextStoryData stored)
    {
        var (chapter, paragraph) = (Math.Max(0, place.Chapter), Math.Max(0, place.Paragraph));
        var positions = stored.TextStoryChapterProgress.ToList();
        while (positions.Count <= chapter) positions.Add(0);
        positions[chapter] = paragraph;
        record.ChapterProgressSent(chapter, paragraph);
        var write = CloudServicesManager.Db.Merge(ProgressPath(record.TextStoryId), new() { ["TextStoryChapterProgress"] = positions });
        return Answered(record, chapter, paragraph, write.Succeeds());
    }

    private static async Task<bool> Answered(UserTextStoryData record, int chapter, int paragraph, Task<bool> write)
    {
        if (!await write) return false;
        record.ChapterProgressStored(chapter, paragraph);
        return true;
    }

    private static async Task<bool> Stored(string uid, UserTextStoryData record, Task<bool> storing)
    {
        if (!await storing) return false;

        // A paragraph reached while the write was on its way would otherwise look, after a killed run, older than the database.
        if (Journal.Current(uid, record.TextStoryId) is { } place)
        {
            Journal.Keep(uid, record.TextStoryId, place with { Stored = record.MayHold(place.Chapter) });
        }

        return true;
    }
}
