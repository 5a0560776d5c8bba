using System.Text;

namespace Quillnest.Protocol;

/// <summary>
/// How a text chapter's file is parted into paragraphs. The app shows them and the back end checks a chapter's count by
/// them, so both must count alike.
/// </summary>
public static class ChapterText
{
    /// <summary>UTF-8, perhaps with a byte order mark; paragraphs are parted by backslashes, and blank ones are dropped.</summary>
    public static List<string> Paragraphs(byte[] file)
    {
        var text = Encoding.UTF8.GetString(file).TrimStart('\uFEFF');
        return [.. text.Split('\\', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)];
    }
}
