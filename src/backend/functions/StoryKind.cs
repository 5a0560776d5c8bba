using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Functions;

/// <summary>Where a reader's record of an interactive or a text story lies, and what it calls its two numbers.</summary>
internal sealed record StoryKind(string ProgressCollection, string LastPurchasedField, string ReachedField)
{
    public static readonly StoryKind Interactive = new("StoryData", "LastPurchasedEpisode", "LastPlayedEpisode");
    public static readonly StoryKind Text = new("TextStoryData", "LastPurchasedChapter", "LastUnlockedChapter");

    public string ProgressPath(string uid, string storyId) => $"{Paths.User(uid)}/{ProgressCollection}/{storyId}";

    /// <summary>Refuses a story of the other kind, which could otherwise be liked twice or bought to no effect.</summary>
    public async Task<FieldMap> RequireStoryAsync(Transaction transaction, string storyId) =>
        Require(await transaction.PeekAsync(Paths.Story(storyId)));

    /// <inheritdoc cref="RequireStoryAsync"/>
    public FieldMap Require(FieldMap? story) =>
        story is null || (story.Value("type") is string type && (type == "text") != (this == Text))
            ? throw Refusal.NotFound("There is no such story of that kind.")
            : story;
}
