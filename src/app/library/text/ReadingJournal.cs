using Quillnest.Platform.Device;

namespace Quillnest.LibrarySystem;

/// <summary>
/// The reading position, kept on the device with every paragraph and sent to the database only now and then, so that it
/// survives a killed run without a request for each scroll.
/// </summary>
public static class ReadingJournal
{
    private const string OwnerKey = "JournalOwner";
    private const string StoryKey = "CurrentStory";
    private const string ParagraphKey = "ParagraphIndex";
    private const string ChapterKey = "ChapterIndex";

    private static IPreferences Store => Services.Preferences;

    private static string Uid => UserDataManager.Instance.CurrentUser.Uid;

    public static string ProgressPath(string storyId) => $"{Paths.TextStoryProgress(Uid)}/{storyId}";

    public static void UpdateTextStoryProgressLocal(UserTextStoryData record, int paragraph, int chapterIndex)
    {
        Store.SetString(OwnerKey, Uid);
        Store.SetString(StoryKey, record.TextStoryId);
        Store.SetInt(ParagraphKey, paragraph);
        Store.SetInt(ChapterKey, chapterIndex);
        Store.Save();
        record.UpdateTextStoryProgress(paragraph, chapterIndex);
    }

    /// <summary>Empties the journal and, unless it was empty, stores the record's positions.</summary>
    public static void RetrieveAndUpdateTextStoryProgress(UserTextStoryData record)
    {
        if (!Store.HasKey(StoryKey)) return;
        SetAsideLeftover();
        UpdateTextStoryProgressAsync(record).Forget();
    }

    /// <summary>
    /// Applies the position that a killed run, or a write that did not go through, left for this account in the record's story.
    /// </summary>
    public static void Recover(UserTextStoryData record)
    {
        SetAsideLeftover();
        var (paragraphKey, chapterKey) = KeysAside(Uid, record.TextStoryId);
        if (!Store.HasKey(paragraphKey)) return;
        record.UpdateTextStoryProgress(Math.Max(0, Store.GetInt(paragraphKey)), Math.Max(0, Store.GetInt(chapterKey)));
        UpdateTextStoryProgressAsync(record).Forget();
    }

    // Reading another story first, or under another account, would write over it.
    private static void SetAsideLeftover()
    {
        if (!Store.HasKey(StoryKey)) return;
        var (paragraphKey, chapterKey) = KeysAside(Store.GetString(OwnerKey), Store.GetString(StoryKey));
        Store.SetInt(paragraphKey, Store.GetInt(ParagraphKey));
        Store.SetInt(chapterKey, Store.GetInt(ChapterKey));
        Delete(OwnerKey, StoryKey, ParagraphKey, ChapterKey);
    }

    private static (string Paragraph, string Chapter) KeysAside(string uid, string storyId) =>
        ($"{ParagraphKey}/{uid}/{storyId}", $"{ChapterKey}/{uid}/{storyId}");

    private static void Delete(params ReadOnlySpan<string> keys)
    {
        foreach (var key in keys) Store.DeleteKey(key);
        Store.Save();
    }

    // The position stays set aside until the database has it, so that a lost connection and then the end of the run do not
    // lose it. One set aside meanwhile is newer, and stays for the write that follows it.
    private static async Task UpdateTextStoryProgressAsync(UserTextStoryData record)
    {
        var (paragraphKey, chapterKey) = KeysAside(Uid, record.TextStoryId);
        var sent = (Store.GetInt(paragraphKey), Store.GetInt(chapterKey));
        var positions = new Fields { ["TextStoryChapterProgress"] = record.TextStoryChapterProgress };
        if (!await CloudServicesManager.Db.Merge(ProgressPath(record.TextStoryId), positions).Succeeds()) return;
        if ((Store.GetInt(paragraphKey), Store.GetInt(chapterKey)) == sent) Delete(paragraphKey, chapterKey);
    }
}
