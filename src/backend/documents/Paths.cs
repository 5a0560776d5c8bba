/*
 * Builds the slash-separated strings that name collections and documents, so that whoever stores,
 * locks or watches a document uses the same key.
 */
namespace Quillnest.Backend.Documents;

/// <summary>
/// Where things are stored. Collections that start with an underscore are the service's own; no rule opens them.
/// </summary>
internal static class Paths
{
    public const string Users = "Users";
    public const string Stories = "Stories";
    public const string Posts = "Posts";
    public const string Forums = "StoryForums";
    /// <summary>
    /// A whole document's path, collection and id together, where the names above are collections
    /// only.
    /// </summary>
    public const string RemoteSettings = "RemoteConfigs/Settings";
    public const string OldestVersion = "RemoteConfigs/OldestSupportedAppVersion";
    public const string Sessions = "_sessions";
    public const string Codes = "_codes";
    public const string Accounts = "_accounts";

    public static string User(string uid) => $"{Users}/{uid}";

    public static string Story(string storyId) => $"{Stories}/{storyId}";

    /// <summary>
    /// Chapter("s1", 10) gives "Stories/s1/Chapters/10"; the number is not padded, so as text 10
    /// sorts before 2.
    /// </summary>
    public static string Chapter(string storyId, long number) => $"{Story(storyId)}/Chapters/{number}";

    public static string Post(string postId) => $"{Posts}/{postId}";

    public static string Forum(string storyId) => $"{Forums}/{storyId}";

    public static string Account(string uid) => $"{Accounts}/{uid}";
}
