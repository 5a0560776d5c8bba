namespace Quillnest.Bench.App;

/// <summary>What the measurements use of the sample catalogue, and made-up text of a realistic length.</summary>
internal static class Sample
{
    public const string StoryId = "fener";
    public const string Title = "On Bir Dakika";
    public const string CloseNews = "Kapat";

    private const string Sentence = "Rüzgâr dindiğinde fenerin ışığı adanın çatılarını birer birer yokladı, kimse uyanmadı. ";

    /// <summary>One to four sentences, different for every number.</summary>
    public static string Prose(int number) =>
        FormattableString.Invariant($"{string.Concat(Enumerable.Repeat(Sentence, 1 + (number % 4)))}{number}");
}
