namespace Quillnest.Models;

/// <summary>The reader's progress in one text story. Chapters count from 1, chapter and paragraph indexes from 0.</summary>
public sealed class UserTextStoryData(string storyId)
{
    /// <summary>For each chapter, the paragraphs that the database may hold.</summary>
    private readonly List<MayBeStored<int>> stored = [];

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

        stored.AddRange(TextStoryChapterProgress.Select(MayBeStored<int>.Held));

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

    /// <summary>The paragraphs that the database may hold for the chapter, at that index.</summary>
    public MayBeStored<int> MayHold(int index) => stored.ElementAtOrDefault(index) ?? MayBeStored<int>.Held(0);

    /// <summary>Whether the database is known to hold every position, with no write of them unanswered.</summary>
    public bool IsStored => Enumerable.Range(0, Math.Max(stored.Count, TextStoryChapterProgress.Count))
        .All(index => MayHold(index).IsSurely(TextStoryChapterProgress.ElementAtOrDefault(index)));

    /// <summary>Notes a position on its way to the database, which may store it though it never answers.</summary>
    public void ChapterProgressSent(int index, int paragraph) => Note(index, MayHold(index).Sent(paragraph));

    /// <summary>Notes a position that the database has answered that it holds.</summary>
    public void ChapterProgressStored(int index, int paragraph) => Note(index, MayBeStored<int>.Held(paragraph));

    /// <summary>Takes the positions of a record fresh from the database in place of these.</summary>
    public void TakePositions(UserTextStoryData fresh)
    {
        TextStoryChapterProgress.Clear();
        TextStoryChapterProgress.AddRange(fresh.TextStoryChapterProgress);
        stored.Clear();
        stored.AddRange(fresh.stored);
    }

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

    private void Note(int index, MayBeStored<int> now)
    {
        while (stored.Count <= index) stored.Add(MayBeStored<int>.Held(0));
        stored[index] = now;
    }

    private void LengthenTo(int index)
    {
        while (TextStoryChapterProgress.Count <= index) TextStoryChapterProgress.Add(0);
    }
}
