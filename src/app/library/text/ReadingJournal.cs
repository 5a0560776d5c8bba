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
    /// Empties the journal and, unless it was empty, stores the record's positions. A reader who only looked, and left the
    /// positions as the database holds them, writes nothing: another device may have read on since the reader opened.
    /// </summary>
    public static void RetrieveAndUpdateTextStoryProgress(UserTextStoryData record)
    {
        if (!Journal.HasCurrent) return;
        Journal.SetAside();
        if (record.IsStored) Journal.Drop(Uid, record.TextStoryId);
        else UpdateTextStoryProgressAsync(record).Forget();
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
            var document = await CloudServicesManager.Db.Get(ProgressPath(storyId));
            if (uid != Uid || !await Bring(new UserTextStoryData(document.Fields, storyId))) return false;
        }

        return true;
    }

    public static bool HasLeftPlaces() => Journal.Left(Uid).Count > 0;

    private static Task<bool> Bring(UserTextStoryData record)
    {
        if (Journal.Recover(Uid, record.TextStoryId, record) is not { } place) return Task.FromResult(true);
        record.UpdateTextStoryProgress(Math.Max(0, place.Paragraph), Math.Max(0, place.Chapter));
        return UpdateTextStoryProgressAsync(record);
    }

    private static async Task<bool> UpdateTextStoryProgressAsync(UserTextStoryData record)
    {
        var (uid, storyId, sent) = (Uid, record.TextStoryId, record.TextStoryChapterProgress.ToList());
        var positions = new Fields { ["TextStoryChapterProgress"] = sent };
        record.ChapterProgressSent(sent);
        if (!await Journal.Store(uid, storyId, () => CloudServicesManager.Db.Merge(ProgressPath(storyId), positions).Succeeds()))
        {
            return false;
        }

        record.ChapterProgressStored(sent);

        // A paragraph reached while the write was on its way would otherwise look, after a killed run, older than the database.
        if (Journal.Current(uid, storyId) is { } place)
        {
            Journal.Keep(uid, storyId, place with { Stored = record.MayHold(place.Chapter) });
        }

        return true;
    }
}
