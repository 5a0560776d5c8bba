namespace Quillnest.Backend.Rules;

/// <summary>Who may do what. The first row that matches a path decides; a path that matches none is refused.</summary>
internal static class AccessRules
{
    private static readonly Rule[] Table =
    [
        // * is one name or id, ** any number of them, and {owner} must be the caller's id for a write.
        new("Stories/*", Readers.Anyone, CatalogueRules.RaiseViewCount),
        new("Stories/*/Chapters/*", Readers.Anyone, CatalogueRules.CorrectParagraphCount),
        new("Stories/*/**", Readers.Anyone),
        new("News/*", Readers.Anyone),
        new("Avatars/*", Readers.Anyone),
        // Start-up reads the settings and the oldest supported version before it signs in; those two need no token.
        new("RemoteConfigs/*", Readers.Anyone),
        new("StoryForums/*", Readers.Anyone),

        new("Users/{owner}", Readers.Profile, UserRules.WriteUserAsync),
        new("Users/{owner}/StoryData/*", Readers.Owner, UserRules.Keep(("IsLiked", false), ("LastPurchasedEpisode", 1L))),
        new("Users/{owner}/StoryData/*/EpisodeData/*", Readers.Owner, UserRules.KeepPurchasedOptions),
        new("Users/{owner}/TextStoryData/*", Readers.Owner, UserRules.Keep(("IsLiked", false), ("LastPurchasedChapter", 1L))),
        new("Users/{owner}/ProfileUnlockables/*", Readers.Owner),
        new("Users/{owner}/**", Readers.Owner, UserRules.Keep()),

        new("Posts/*", Readers.Anyone, PostRules.WritePostAsync),
        new("Posts/*/Likes/{owner}", Readers.NamedUser, PostRules.WriteLikeAsync, [WriteOps.Set, WriteOps.Merge, WriteOps.Update]),

        new("Reports/*", Readers.Nobody, InboxRules.AddToReport, [WriteOps.Merge]),
        new("Feedbacks/*", Readers.Nobody, InboxRules.AddFeedback, [WriteOps.Add]),
        new("Transactions/*", Readers.Nobody, InboxRules.AddOwnRecord, [WriteOps.Add]),
    ];

    public static Rule? For(string[] segments) => Array.Find(Table, rule => rule.Matches(segments));
}
