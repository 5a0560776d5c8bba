using System.Threading.Channels;

namespace Quillnest.Backend.Events;

/// <summary>
/// What one stream has yet to send. It holds which documents changed, not how, and only the latest notices, so a listener
/// that does not keep up costs no more than one that does.
/// </summary>
internal sealed class Subscription(IReadOnlyList<string> paths, string? noticesFor)
{
    private const int MaxNotices = 32;

    private readonly Lock gate = new();
    private readonly HashSet<string> changed = [.. paths];
    private readonly Queue<Notice> notices = [];
    private readonly Channel<bool> wake = Channel.CreateBounded<bool>(1);

    public IEnumerable<string> Subjects => noticesFor is null ? paths : paths.Append(noticesFor);

    public void MarkChanged(string path) => Change(() => changed.Add(path));

    public void MarkAllChanged() => Change(() => changed.UnionWith(paths));

    public void Enqueue(Notice notice) => Change(() =>
    {
        notices.Enqueue(notice);
        if (notices.Count > MaxNotices) notices.Dequeue();
    });

    public void Wake() => wake.Writer.TryWrite(true);

    public ValueTask<bool> WaitAsync(CancellationToken cancellation) => wake.Reader.ReadAsync(cancellation);

    /// <summary>At first every path counts as changed. Paths come in the order they were given.</summary>
    public (string[] Changed, Notice[] Notices) Take()
    {
        lock (gate)
        {
            var taken = (paths.Where(changed.Contains).ToArray(), notices.ToArray());
            changed.Clear();
            notices.Clear();
            return taken;
        }
    }

    private void Change(Action change)
    {
        lock (gate) change();
        Wake();
    }
}

/// <summary>One event of a stream: its name and its data as JSON.</summary>
internal sealed record Notice(string Name, string Json);
