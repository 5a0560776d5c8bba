namespace Quillnest.StorySystem;

/// <summary>An interactive story with its episodes, and the characters and backgrounds gathered for them so far.</summary>
public sealed class StoryData
{
    public StoryData(IReadOnlyDictionary<string, object?> fields, string storyId)
    {
        fields.RejectNulls("title", "writerName", "writerId", "episodeCost");
        StoryId = storyId;
        Title = fields.Text("title");
        WriterName = fields.Text("writerName");
        WriterId = fields.Text("writerId");
        MainCharacterIndex = FieldValue.ToRoundedInt(fields.GetValueOrDefault("mainCharacterIndex"));
        EpisodeCost = fields.IntOrZero("episodeCost");
        Tags = fields.ContainsKey("tags") ? fields.Texts("tags") : null;
    }

    public string StoryId { get; }
    public string? Title { get; }
    public string? WriterName { get; }
    public string? WriterId { get; }
    public int MainCharacterIndex { get; }
    public int EpisodeCost { get; }
    public List<string>? Tags { get; }
    public List<ChapterData> Chapters { get; set; } = [];
    public Dictionary<string, Character> Characters { get; } = [];
    public Dictionary<string, Background> Backgrounds { get; } = [];

    /// <summary>Looks an episode up by its id: an unpublished one leaves a gap in <see cref="Chapters"/>.</summary>
    public ChapterData? FindChapter(int episodeId) => Chapters.Find(chapter => chapter.ChapterId == episodeId);

    public void AddCharacter(Character character) => Characters.TryAdd(character.Id, character);

    public void AddBackground(Background background) => Backgrounds.TryAdd(background.Id, background);

    public bool IsMainCharacter(int characterIndex) => characterIndex == MainCharacterIndex;
}
