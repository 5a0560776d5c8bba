using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Rules;

/// <summary>The two things a reader's app may change in the catalogue.</summary>
internal static class CatalogueRules
{
    public static Task RaiseViewCount(ClientWrite write) =>
        write.TouchesOnly("viewCount") && write.Sent.Value("viewCount") is Increment { Amount: 1 }
            ? Task.CompletedTask
            : throw Refusal.Forbidden("A story's viewCount may be raised by one, and nothing else.");

    public static Task CorrectParagraphCount(ClientWrite write) =>
        write.TouchesOnly("paragraphCount") && write.Sent.Value("paragraphCount") is long and >= 0 and <= int.MaxValue
            ? Task.CompletedTask
            : throw Refusal.Forbidden("A chapter's paragraphCount may be corrected, and nothing else.");
}
