using System.Net;

namespace Quillnest.Tests.Support;

/// <summary>
/// The wire between the app and the back end, where tests make requests fail or wait. A rule applies to the requests whose
/// address and body together contain all of its fragments, until it is disposed.
/// </summary>
public sealed class TestNetwork() : DelegatingHandler(new SocketsHttpHandler())
{
    private readonly List<Rule> rules = [];
    private readonly List<string> requests = [];
    private readonly List<(Task Released, CancellationToken Cancel)> held = [];
    private int travelling;

    /// <summary>Whether some request is waiting at a <see cref="Hold"/>.</summary>
    public bool IsHolding
    {
        get
        {
            lock (held) return held.Exists(request => !request.Released.IsCompleted && !request.Cancel.IsCancellationRequested);
        }
    }

    /// <summary>Whether some request is on its way to the back end or back.</summary>
    public bool IsBusy => Volatile.Read(ref travelling) > 0;

    public int Sent
    {
        get
        {
            lock (requests) return requests.Count;
        }
    }

    /// <summary>How many requests so far contained all the fragments.</summary>
    public int Count(params string[] fragments)
    {
        lock (requests) return requests.Count(request => fragments.All(request.Contains));
    }

    /// <summary>The connection fails.</summary>
    public IDisposable Fail(params string[] fragments) => FailWhen(request => fragments.All(request.Contains));

    public IDisposable FailWhen(Func<string, bool> matches) =>
        Add(matches, (_, _) => throw new HttpRequestException("The test cut the connection."));

    /// <summary>The back end does what it is asked, but the connection fails before its reply.</summary>
    public IDisposable LoseReplies(params string[] fragments) =>
        Add(request => fragments.All(request.Contains), (_, _) => Task.FromResult<HttpResponseMessage?>(null), losesReply: true);

    /// <summary>The back end seems to answer this.</summary>
    public IDisposable Answer(HttpStatusCode status, string body, params string[] fragments) =>
        Add(request => fragments.All(request.Contains), (_, _) =>
            Task.FromResult<HttpResponseMessage?>(new(status) { Content = new StringContent(body) }));

    /// <summary>The back end seems to answer the first few of these, and then the requests go through.</summary>
    public IDisposable Answer(int times, HttpStatusCode status, string body, params string[] fragments)
    {
        var left = times;
        return Add(request => fragments.All(request.Contains), (_, _) => Task.FromResult<HttpResponseMessage?>(
            Interlocked.Decrement(ref left) >= 0 ? new(status) { Content = new StringContent(body) } : null));
    }

    /// <summary>The requests wait until the rule is disposed, and then go through.</summary>
    public IDisposable Hold(params string[] fragments) => HoldWhen(request => fragments.All(request.Contains));

    public IDisposable HoldWhen(Func<string, bool> matches) => Add(matches, async (released, cancel) =>
    {
        lock (held) held.Add((released, cancel));
        try
        {
            await released.WaitAsync(cancel).ConfigureAwait(false);
            return null;
        }
        finally
        {
            lock (held) held.Remove((released, cancel));
        }
    });

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        var text = $"{request.RequestUri?.PathAndQuery} {body}";
        lock (requests) requests.Add(text);
        Rule? rule;
        lock (rules) rule = rules.Find(candidate => candidate.Matches(text));
        if (rule is not null && await rule.Apply(rule.Released.Task, cancel).ConfigureAwait(false) is { } answer) return answer;

        Interlocked.Increment(ref travelling);
        try
        {
            var reply = await base.SendAsync(request, cancel).ConfigureAwait(false);
            if (rule is not { LosesReply: true }) return reply;
            reply.Dispose();
            throw new HttpRequestException("The test lost the reply.");
        }
        finally
        {
            Interlocked.Decrement(ref travelling);
        }
    }

    private Rule Add(
        Func<string, bool> matches, Func<Task, CancellationToken, Task<HttpResponseMessage?>> apply, bool losesReply = false)
    {
        var rule = new Rule(rules, matches, apply) { LosesReply = losesReply };
        lock (rules) rules.Add(rule);
        return rule;
    }

    private sealed record Rule(
        List<Rule> Rules, Func<string, bool> Matches, Func<Task, CancellationToken, Task<HttpResponseMessage?>> Apply)
        : IDisposable
    {
        public bool LosesReply { get; init; }

        public TaskCompletionSource Released { get; } = new();

        public void Dispose()
        {
            lock (Rules) Rules.Remove(this);
            Released.TrySetResult();
        }
    }
}
