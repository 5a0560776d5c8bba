namespace Quillnest.Models;

/// <summary>The reader's progress in one text story. Chapters count from 1, chapter and paragraph indexes from 0.</summary>
public sealed class UserTextStoryData(string storyId)
{
    private List<int> stored = [];

    public UserTextStoryData(IReadOnlyDictionary<string, object?> fields, string storyId) : this(storyId)
    {
        LastUnlockedChapter = fields.Int("LastUnlockedChapter", absent: 1);
        LastPurchasedChapter = fields.Int("LastPurchasedChapter", absent: 1);
        IsLiked = fields.FlagOrFalse("IsLiked");
        LastCheckpoint = fields.Text("LastCheckpoint") ?? "0";
        if (fields.ContainsKey("TextStoryChapterProgress"))
        {
            TextStoryChapterProgress = fields.List("TextStoryChapterProgress", FieldValue.ToIntOrZero);
        }

        stored = [.. TextStoryChapterProgress];

        LastOpenedChapter = fields.Int("LastOpenedChapter", absent: 1);
    }

    public string TextStoryId { get; } = storyId;
    public int LastUnlockedChapter { get; private set; } = 1;
    public int LastPurchasedChapter { get; private set; } = 1;
    public string LastCheckpoint { get; private set; } = "0";
    public bool IsLiked { get; }

    /// <summary>
    /// While nothing is bought, the chapter before the first paid one; 0 until a row has found it. Never stored.
    /// </summary>
    public int ActualLastPurchasedChapter { get; set; }

    /// <summary>For each chapter, the paragraph that was last placed on screen.</summary>
    public List<int> TextStoryChapterProgress { get; } = [0];

    public int LastOpenedChapter { get; } = 1;

    /// <summary>The paragraph that the database is known to hold for the chapter, at that index.</summary>
    public int StoredChapterProgress(int index) => stored.ElementAtOrDefault(index);

    /// <summary>Notes the positions that the database has been given.</summary>
    public void ChapterProgressStored(IEnumerable<int> positions) => stored = [.. positions];

    public List<int> GetTextStoryChapterProgressList() => TextStoryChapterProgress;

    public int GetTextStoryChapterProgress(int index)
    {
        LengthenTo(index);
        return TextStoryChapterProgress[index];
    }

    public void UpdateTextStoryProgress(int parIndex, int chapIndex)
    {
        LengthenTo(chapIndex);
        TextStoryChapterProgress[chapIndex] = parIndex;
    }

    public void PurchaseNextChapter(int chapterId) => LastPurchasedChapter = chapterId;

    public void UnlockNextChapter() => LastUnlockedChapter++;

    public void SaveLastCheckPoint(string lineId) => LastCheckpoint = lineId;

    public void UpdateLastPlayedEpisode(int episodeId) => LastUnlockedChapter = episodeId;

    private void LengthenTo(int index)
    {
        while (TextStoryChapterProgress.Count <= index) TextStoryChapterProgress.Add(0);
    }
}
