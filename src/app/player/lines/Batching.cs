namespace Quillnest.StorySystem;

/// <summary>Cuts a line's text into the pages of the dialogue box.</summary>
public static class Batching
{
    private const int RowsPerBatch = 3;

    /// <summary>Fills rows word by word, breaking only at spaces. Every word is followed by one.</summary>
    /// <param name="fits">Whether a row is narrow enough for the box.</param>
    public static List<string[]> SplitTextToBatches(string text, Func<string, bool> fits)
    {
        var rows = new List<string> { "" };
        foreach (var word in text.Trim().Split(' ', StringSplitOptions.TrimEntries))
        {
            if (!fits(rows[^1] + word)) rows.Add("");
            rows[^1] += word + " ";
        }

        return [.. rows.Chunk(RowsPerBatch)];
    }
}
