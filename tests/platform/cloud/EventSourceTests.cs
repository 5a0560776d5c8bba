/*
 * Checks that a refused event stream is logged once and retried only after a long pause.
 */
using System.Net;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Platform;

/// <summary>How the app keeps its event streams open.</summary>
public sealed class EventSourceTests : AppTest
{
    private const string Full = """{"error":"An account holds at most 32 event streams open at once on one instance.","code":"limit-reached"}""";

    [Fact]
    public Task A_stream_refused_for_the_accounts_limit_is_logged_once_and_asked_for_again_seldom() => Run(async app =>
    {
        int Asked() => app.Network.Count("/events", "device=");
        bool Logged(string line) => line.Contains("event stream was refused") && line.Contains("at most 32 event streams");
        // In place before Start, so the first stream is already refused.
        using var full = app.Network.Answer(HttpStatusCode.Conflict, Full, "/events", "device=");
        await app.Start();
        await app.Until(() => app.Log.Lines.Any(Logged));

        // Counting starts at a fresh retry, so the 7 seconds after it must bring no further
        // request, and the repeated refusal no second log line.
        var before = Asked();
        await app.Until(() => Asked() > before);
        await app.Advance(7);

        Assert.Equal(before + 1, Asked());
        Assert.Single(app.Log.Lines, Logged);
    });
}
