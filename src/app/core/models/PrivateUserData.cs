namespace Quillnest.Models;

/// <summary>The posts that a user has liked, by post id.</summary>
public sealed class PrivateUserData(IReadOnlyDictionary<string, object?> fields)
{
    public Dictionary<string, bool> LikedPosts { get; } = fields.MapOf("LikedPosts", FieldValue.ToFlag);

    public void LikePost(IReadOnlyDictionary<string, object?> posts)
    {
        foreach (var (postId, liked) in posts) LikedPosts[postId] = FieldValue.ToFlag(liked);
    }
}
