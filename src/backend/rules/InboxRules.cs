using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Rules;

/// <summary>The collections that readers write to and only the operator reads.</summary>
internal static class InboxRules
{
    private const int MaxReasonLength = 40;

    public static Task AddFeedback(ClientWrite write) =>
        write.Sent.Value("FeedbackText") is string { Length: > TextLimits.Feedback }
            ? throw Refusal.TooLong("A feedback text", TextLimits.Feedback)
            : AddOwnRecord(write);

    public static Task AddOwnRecord(ClientWrite write) =>
        write.Op == WriteOps.Add && (!write.Sent.ContainsKey("UserId") || write.Sent.Text("UserId") == write.Uid)
            ? Task.CompletedTask
            : throw Refusal.Forbidden("Records can only be added, and only under your own id.");

    // A post's reports share one document, so nobody may take back or forge what others said, or fill it up at a stroke.
    public static Task AddToReport(ClientWrite write)
    {
        var onlyAdds = write.Op == WriteOps.Merge && write.Sent.All(field => field switch
        {
            { Key: "ReportedReasons", Value: FieldMap { Count: 1 } reasons } =>
                reasons.Single() is { Key.Length: <= MaxReasonLength, Value: true },
            { Key: "UsersReported", Value: FieldMap users } => users.All(entry =>
                entry is { Key: "TotalReports", Value: Increment { Amount: 1 } }
                || (entry.Key == write.Uid && entry.Value is Timestamp)),
            _ => false,
        });
        return onlyAdds
            ? Task.CompletedTask
            : throw Refusal.Forbidden("A report only adds a reason, your own id and one to the total.");
    }
}
