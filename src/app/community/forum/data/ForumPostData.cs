namespace Quillnest.Models;

/// <summary>One forum post or reply. Every screen that shows it shares the one record, and follows its counts.</summary>
public sealed class ForumPostData(IReadOnlyDictionary<string, object?> fields, string postId)
{
    public const string DefaultAvatarId = "AV1001";

    private const string AppAuthorId = "quillnest";

    public event Action? OnReply;

    public event Action? OnLike;

    public string? ContentId { get; set; } = fields.Text("ContentId");
    public string PostId { get; set; } = postId;
    public string? OwnerUserId { get; set; } = fields.Text("OwnerUserId");
    public string? OwnerUsername { get; set; } = fields.Text("OwnerUsername");

    /// <summary>Empty until <see cref="SetPostOwnerAvatar"/> has read it from the author's document.</summary>
    public string OwnerAvatar { get; set; } = "";

    public string? RepliedUserId { get; set; } = fields.Text("RepliedUserId");
    public string? RepliedPostUserName { get; set; } = fields.Text("RepliedPostUserName");

    /// <summary>Empty for a thread post; for a reply the thread's first post, also when it answers another reply.</summary>
    public string? RepliedPostId { get; set; } = fields.Text("RepliedPostId");

    public string? Text { get; set; } = fields.Text("Text");
    public DateTime Date { get; set; } = fields.Date("Date");
    public DateTime DateEdited { get; set; } = fields.Date("DateEdited");

    public int LikeCount
    {
        get;
        set
        {
            field = value;
            OnLike?.Invoke();
        }
    } = fields.Int("LikeCount");

    public int ReplyCount
    {
        get;
        set
        {
            field = value;
            OnReply?.Invoke();
        }
    } = fields.Int("ReplyCount");

    public bool IsPinned { get; set; } = fields.FlagOrFalse("IsPinned");

    /// <summary>Whether the post was published with the content, like a forum's welcome, and not by a user.</summary>
    public bool IsFromApp => OwnerUserId == AppAuthorId;

    /// <exception cref="CloudException">The author's document could not be read.</exception>
    public async Task SetPostOwnerAvatar()
    {
        if (OwnerAvatar != "") return;
        var owner = string.IsNullOrEmpty(OwnerUserId) ? null : await CloudServicesManager.Db.Get(Paths.User(OwnerUserId));
        OwnerAvatar = owner is { Exists: true } ? owner.Fields.Text("Avatar") ?? "" : DefaultAvatarId;
    }
}
