namespace Quillnest.Models;

/// <summary>One entry of the user's notification list.</summary>
public sealed class NotificationData(IReadOnlyDictionary<string, object?> fields)
{
    /// <summary>The other user's name, or for a new chapter the story's.</summary>
    public string? Keyword { get; } = fields.Text("Keyword");

    /// <summary>0 for a like, 1 for a reply, 2 for a new chapter.</summary>
    public int NotificationType { get; } = fields.Int("NotificationType");

    public string? NotificationId { get; } = fields.Text("NotificationId");
    public object? Timestamp { get; } = fields.GetValueOrDefault("Date");
    public DateTime Date { get; } = fields.Date("Date");
    public bool IsRead { get; set; } = fields.Flag("IsRead");
    public string? PostId { get; } = fields.Text("PostId");

    /// <summary>What the list and the banner say of it.</summary>
    public string Text => NotificationType switch
    {
        0 => Keyword + " yorumunuzu beğendi.",
        1 => Keyword + " size cevap verdi.",
        2 => "Yeni bölüm: " + Keyword,
        _ => "Yeni bir bildirimin var.",
    };

    public Fields ToDictionary() => new()
    {
        ["Keyword"] = Keyword,
        ["NotificationType"] = NotificationType.ToText(),
        ["NotificationId"] = NotificationId,
        ["Date"] = Date,
        ["IsRead"] = IsRead,
        ["PostId"] = PostId,
    };
}
