namespace Quillnest.LibrarySystem;

/// <summary>
/// The reading position, kept on the device with every paragraph and sent to the database only now and then, so that it
/// survives a killed run without a request for each scroll.
/// </summary>
public static class ReadingJournal
{
    private static readonly PlaceJournal Journal =
        new("JournalOwner", "CurrentStory", new JournalField("ParagraphIndex"), new JournalField("ChapterIndex"));

    private static string Uid => UserDataManager.Instance.CurrentUser.Uid;

    public static string ProgressPath(string storyId) => $"{Paths.TextStoryProgress(Uid)}/{storyId}";

    public static void UpdateTextStoryProgressLocal(UserTextStoryData record, int paragraph, int chapterIndex)
    {
        Journal.Keep(Uid, record.TextStoryId, paragraph, chapterIndex);
        record.UpdateTextStoryProgress(paragraph, chapterIndex);
    }

    /// <summary>Empties the journal and, unless it was empty, stores the record's positions.</summary>
    public static void RetrieveAndUpdateTextStoryProgress(UserTextStoryData record)
    {
        if (!Journal.HasCurrent) return;
        Journal.SetAside();
        UpdateTextStoryProgressAsync(record).Forget();
    }

    /// <summary>
    /// Applies the position that a killed run, or a write that did not go through, left for this account in the record's story.
    /// </summary>
    public static void Recover(UserTextStoryData record)
    {
        Journal.SetAside();
        if (Journal.Aside(Uid, record.TextStoryId) is not [int paragraph, int chapter]) return;
        record.UpdateTextStoryProgress(Math.Max(0, paragraph), Math.Max(0, chapter));
        UpdateTextStoryProgressAsync(record).Forget();
    }

    private static Task<bool> UpdateTextStoryProgressAsync(UserTextStoryData record)
    {
        var positions = new Fields { ["TextStoryChapterProgress"] = record.TextStoryChapterProgress };
        return Journal.Store(
            Uid, record.TextStoryId, () => CloudServicesManager.Db.Merge(ProgressPath(record.TextStoryId), positions).Succeeds());
    }
}
