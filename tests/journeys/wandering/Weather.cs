using System.Net;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Journeys;

/// <summary>
/// Spells of trouble on the wire. A spell hits every request of one kind for some steps, because a die thrown for each
/// request would depend on the order in which threads send them.
/// </summary>
internal sealed class Weather(TestNetwork network, Random dice)
{
    private static readonly string[] Kinds =
    [
        "/", "/", "/", "/db/", "/db/write", "/db/write", "/db/get", "/db/query", "/functions/", "/functions/", "/files/",
        "/auth/", "/events", "Users/", "StoryData", "Posts",
    ];

    private IDisposable? spell;
    private int stepsLeft;

    /// <summary>On average.</summary>
    public int StepsBetweenSpells { get; set; } = 14;

    /// <returns>What changed, if anything.</returns>
    public string? Step()
    {
        if (spell is null) return dice.Next(StepsBetweenSpells) == 0 ? Worsen() : null;
        if (--stepsLeft > 0) return null;
        Clear();
        return "the network recovers";
    }

    private string Worsen()
    {
        Clear();
        var kind = dice.Pick(Kinds);
        stepsLeft = dice.Next(1, 10);
        (spell, var trouble) = dice.Next(8) switch
        {
            < 3 => (network.Fail(kind), "fail"),
            < 6 => (network.Hold(kind), "lag"),
            6 => (network.LoseReplies(kind), "lose their replies"),
            _ => (network.Answer(HttpStatusCode.BadGateway, "<html></html>", kind), "meet a broken proxy"),
        };
        return $"requests with {kind} {trouble}";
    }

    public void Clear()
    {
        spell?.Dispose();
        spell = null;
    }
}
