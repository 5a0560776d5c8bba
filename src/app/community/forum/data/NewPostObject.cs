namespace Quillnest.ForumSystem;

/// <summary>A post or reply on its way to the forum. The three reply fields are empty for a thread post.</summary>
public readonly struct NewPostObject(
    string contentId, string text, string? repliedPostId, string? repliedPostUserName, string? repliedUserId)
{
    public string ContentId { get; } = contentId;
    public string Text { get; } = text;
    public string RepliedPostId { get; } = repliedPostId ?? "";
    public string RepliedUserId { get; } = repliedUserId ?? "";
    public string RepliedPostUserName { get; } = repliedPostUserName ?? "";
}
