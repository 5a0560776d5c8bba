/*
 * Builds collection and document paths by plain string joining, without touching the database.
 */
namespace Quillnest.ForumSystem;

/// <summary>Where the forums are stored.</summary>
public static class ForumPaths
{
    public const string Forums = "StoryForums";
    public const string Posts = "Posts";

    public static string Forum(string storyId) => $"{Forums}/{storyId}";

    public static string Post(string postId) => $"{Posts}/{postId}";

    /// <summary>
    /// One document per post and user, such as Posts/p1/Likes/u1, so a repeated like adds none.
    /// </summary>
    public static string Like(string postId, string uid) => $"{Post(postId)}/Likes/{uid}";

    public static string Report(string postId) => $"Reports/{postId}";
}
