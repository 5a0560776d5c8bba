namespace Quillnest.Core;

/// <summary>Where the documents that several areas share are stored.</summary>
public static class Paths
{
    public const string Users = "Users";
    public const string Stories = "Stories";

    public static string User(string uid) => $"{Users}/{uid}";

    public static string Story(string storyId) => $"{Stories}/{storyId}";

    public static string Chapters(string storyId) => $"{Story(storyId)}/Chapters";

    /// <summary>The collection of a user's progress in interactive stories, by story id.</summary>
    public static string StoryProgress(string uid) => $"{User(uid)}/StoryData";

    /// <summary>The collection of a user's progress in text stories, by story id.</summary>
    public static string TextStoryProgress(string uid) => $"{User(uid)}/TextStoryData";
}
