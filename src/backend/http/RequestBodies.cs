using System.Buffers;
using Microsoft.AspNetCore.Http.Features;

namespace Quillnest.Backend.Http;

/// <summary>
/// The bytes that request bodies hold in memory at once on this instance, over all routes and accounts; see
/// <see cref="LimitOptions.BodyMegabytes"/>. A body is read once, before its handler, into memory of its own, a step of
/// <see cref="StepBytes"/> at a time, and each step is one of the instance's places, shared among the accounts and
/// addresses that want them: one that frees goes to the one that holds the fewest, so that a newcomer's small body comes
/// before a crowd's, and among an account's bodies to its oldest, so that it finishes rather than each holding a part.
/// Bodies that each hold a part and wait for more would hold the budget until their waits end, so a body that has to wait
/// makes room: it ends the newest body that its own account is still sending, or else, when another account or address
/// holds more than it and is sending more than one, that one's newest, which is answered busy. A step that is not had
/// within the wait is answered busy too. What a body holds is given back when its request ends. Without a limit the body
/// is still read so, uncounted, since the server keeps little of it unread.
/// </summary>
internal sealed class RequestBodies
{
    /// <summary>What a body takes at a time, and so what it holds at most beyond what has come.</summary>
    public const int StepBytes = 16 * 1024;

    /// <summary>What the server holds of a connection's input that nobody has read.</summary>
    public const int UnreadBytes = 64 * 1024;

    // As long as a request waits for any other place.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    // Bodies come in well under a second once they have their steps.
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(1);

    private readonly FairShares? steps;
    private readonly Lock gate = new();
    private readonly Dictionary<string, Sender> senders = [];

    public RequestBodies(LimitOptions? options, TimeProvider time)
    {
        if (options is not { BodyMegabytes: > 0 and var megabytes }) return;
        var places = (int)Math.Max(1, megabytes * (1L << 20) / StepBytes);
        steps = new FairShares(places, places, time);
    }

    /// <summary>
    /// Reads the whole body, if the request has one, taking a step for <paramref name="who"/> before each piece, and puts
    /// it in the request's place, where the handler finds it. The steps are held until the result is disposed.
    /// </summary>
    public async Task<IDisposable?> ReadAsync(HttpContext http, string who)
    {
        if (http.Request.Body is HeldBody || http.Request.ContentLength is 0
            || http.Features.Get<IHttpRequestBodyDetectionFeature>() is { CanHaveBody: false }) return null;
        var body = Begin(who);
        using var ended = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, body.MakesRoom.Token);
        try
        {
            var length = http.Request.ContentLength;
            var source = http.Request.Body;
            var pieces = new List<ReadOnlyMemory<byte>>();
            long total = 0;
            while (length is not { } whole || total < whole)
            {
                if (steps is not null)
                {
                    var step = await steps.TakeAsync(who, Patience, ended.Token, body.Order, () => MakeRoomFor(body))
                        ?? throw Refuse(http, Refusal.Busy(RetryAfter));
                    Took(body, step);
                }
                var piece = new byte[length is { } known ? (int)Math.Min(StepBytes, known - total) : StepBytes];
                var filled = 0;
                while (filled < piece.Length && await source.ReadAsync(piece.AsMemory(filled), ended.Token) is > 0 and var read)
                    filled += read;
                if (filled > 0) pieces.Add(piece.AsMemory(0, filled));
                total += filled;
                if (filled < piece.Length) break;
            }
            http.Request.Body = new HeldBody(Sequence(pieces));
            Read(body);
            return body;
        }
        catch (OperationCanceledException) when (body.MakesRoom.IsCancellationRequested
            && !http.RequestAborted.IsCancellationRequested)
        {
            body.Dispose();
            throw Refuse(http, Refusal.Busy(RetryAfter));
        }
        catch
        {
            body.Dispose();
            throw;
        }
    }

    /// <summary>The body that <see cref="ReadAsync"/> read, which the server no longer holds.</summary>
    public static ReadOnlySequence<byte>? Of(HttpContext http) => http.Request.Body is HeldBody held ? held.Whole : null;

    // The body of a refused request is never read, so its connection ends with the refusal.
    private static Refusal Refuse(HttpContext http, Refusal refusal)
    {
        http.Response.Headers.Connection = "close";
        return refusal;
    }

    private static ReadOnlySequence<byte> Sequence(List<ReadOnlyMemory<byte>> pieces)
    {
        if (pieces.Count == 0) return ReadOnlySequence<byte>.Empty;
        if (pieces.Count == 1) return new ReadOnlySequence<byte>(pieces[0]);
        var first = new Piece(pieces[0], 0);
        var last = first;
        foreach (var piece in pieces.Skip(1)) last = last.Append(piece);
        return new ReadOnlySequence<byte>(first, 0, last, last.Memory.Length);
    }

    private sealed class Piece : ReadOnlySequenceSegment<byte>
    {
        public Piece(ReadOnlyMemory<byte> memory, long runningIndex) => (Memory, RunningIndex) = (memory, runningIndex);

        public Piece Append(ReadOnlyMemory<byte> memory)
        {
            var next = new Piece(memory, RunningIndex + Memory.Length);
            Next = next;
            return next;
        }
    }

    private Body Begin(string who)
    {
        lock (gate)
        {
            if (!senders.TryGetValue(who, out var sender)) senders[who] = sender = new Sender(who);
            var body = new Body(this, sender, steps?.NextOrder() ?? 0);
            sender.Sending.AddLast(body);
            return body;
        }
    }

    private void Took(Body body, IDisposable step)
    {
        lock (gate) body.Steps.Add(step);
    }

    // Once a body is read, or its request has ended, it no longer comes.
    private void Read(Body body)
    {
        lock (gate)
        {
            body.Sender.Sending.Remove(body);
            if (body.Sender.Sending.Count == 0) senders.Remove(body.Sender.Who);
        }
    }

    private void Release(Body body)
    {
        Read(body);
        foreach (var step in body.Steps) step.Dispose();
        body.Steps.Clear();
    }

    // A body that waits for a step while every step is held: its own account's newest body that is still coming gives way
    // to it, as its oldest should finish first; or else the newest of the sender that holds the most, if that is more than
    // its own would then and the sender is sending more than one.
    private void MakeRoomFor(Body waiting)
    {
        Body? ending;
        lock (gate)
        {
            ending = Newest(waiting.Sender, newerThan: waiting.Order);
            if (ending is null && steps!.MostHeldBesides(waiting.Sender.Who) is (string who, int held)
                && held > steps.HeldBy(waiting.Sender.Who) + 1 && senders.GetValueOrDefault(who) is { } crowded
                && crowded.Sending.Count(body => !body.MakesRoom.IsCancellationRequested) > 1)
                ending = Newest(crowded, newerThan: -1);
        }
        ending?.MakesRoom.Cancel();
    }

    private static Body? Newest(Sender sender, long newerThan)
    {
        for (var node = sender.Sending.Last; node is not null && node.Value.Order > newerThan; node = node.Previous)
            if (node.Value is { Steps.Count: > 0, MakesRoom.IsCancellationRequested: false } found) return found;
        return null;
    }

    /// <summary>An account or address with bodies still coming, oldest first; what they hold is counted by the steps.</summary>
    private sealed class Sender(string who)
    {
        public string Who { get; } = who;

        public LinkedList<Body> Sending { get; } = [];
    }

    /// <summary>One request's body: the steps that it holds, until its request ends.</summary>
    private sealed class Body(RequestBodies bodies, Sender sender, long order) : IDisposable
    {
        private int released;

        public Sender Sender { get; } = sender;
        public long Order { get; } = order;
        public List<IDisposable> Steps { get; } = [];

        /// <summary>Ends the body, as another that waits needs its steps. Without a timer, so it needs no disposing.</summary>
        public CancellationTokenSource MakesRoom { get; } = new();

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0) bodies.Release(this);
        }
    }

    /// <summary>A read-only stream over a body held in memory; the request's pipe reader follows it.</summary>
    private sealed class HeldBody(ReadOnlySequence<byte> whole) : Stream
    {
        private ReadOnlySequence<byte> rest = whole;

        public ReadOnlySequence<byte> Whole { get; } = whole;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => Whole.Length;

        public override long Position
        {
            get => Whole.Length - rest.Length;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var count = (int)Math.Min(buffer.Length, rest.Length);
            rest.Slice(0, count).CopyTo(buffer);
            rest = rest.Slice(count);
            return count;
        }

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            Task.FromResult(Read(buffer.AsSpan(offset, count)));

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            ValueTask.FromResult(Read(buffer.Span));

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
