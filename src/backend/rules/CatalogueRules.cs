using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Rules;

/// <summary>The two things a reader's app may change in the catalogue.</summary>
internal static class CatalogueRules
{
    public static Task RaiseViewCount(ClientWrite write) =>
        write.TouchesOnly("viewCount") && write.Sent.Value("viewCount") is Increment { Amount: 1 }
            ? Task.CompletedTask
            : throw Refusal.Forbidden("A story's viewCount may be raised by one, and nothing else.");

    // Every reader sees the count, so it may only be set to what the chapter's own file holds.
    public static async Task CorrectParagraphCount(ClientWrite write)
    {
        if (!write.TouchesOnly("paragraphCount") || write.Sent.Value("paragraphCount") is not long count)
            throw Refusal.Forbidden("A chapter's paragraphCount may be corrected, and nothing else.");
        if (write.Files.FindByAddress(write.Before.Text("scenarioUrl")) is not { } file
            || count != ChapterText.Paragraphs(await File.ReadAllBytesAsync(file.FullName)).Count)
            throw Refusal.Forbidden("A chapter's paragraphCount is corrected to the number of paragraphs in its file.");
    }
}
