using Quillnest.Backend.Http;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>How the instance's heavy places are shared among the accounts that want them.</summary>
public sealed class FairSharesTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    // On the wall clock, for a fault that would leave a wait unanswered.
    private static readonly TimeSpan Ending = TimeSpan.FromSeconds(30);

    private readonly ManualTime time = new();

    [Fact]
    public async Task A_freed_place_goes_to_the_account_that_holds_fewest_and_then_to_the_one_that_waited_longest()
    {
        var shares = new FairShares(places: 3, waiting: 8, time);
        var held = new List<IDisposable?> { await Take(shares, "a"), await Take(shares, "a"), await Take(shares, "b") };
        var (a1, a2, b1, c1) = (Take(shares, "a"), Take(shares, "a"), Take(shares, "b"), Take(shares, "c"));

        // c holds none; then b and a hold one each, and b has waited longer than a's second.
        var order = new List<Task<IDisposable?>>();
        foreach (var freed in new[] { 0, 1, 2, 3 })
        {
            held[freed]!.Dispose();
            var next = await Task.WhenAny(new[] { a1, a2, b1, c1 }.Except(order)).WaitAsync(Ending);
            order.Add(next);
            held.Add(await next);
        }

        Assert.Equal([c1, a1, b1, a2], order);
        Assert.All(order, taken => Assert.NotNull(taken.Result));
    }

    [Fact]
    public async Task A_full_waiting_room_makes_room_for_a_newcomer_by_refusing_the_crowds_newest()
    {
        var shares = new FairShares(places: 1, waiting: 2, time);
        using var holding = await Take(shares, "a");
        var (a1, a2) = (Take(shares, "a"), Take(shares, "a"));

        var b1 = Take(shares, "b");
        Assert.Null(await a2.WaitAsync(Ending));
        Assert.Null(await Take(shares, "a"));
        Assert.Null(await Take(shares, "b"));

        // Both then hold none, and a's waited longer.
        holding!.Dispose();
        var next = await a1;
        Assert.NotNull(next);
        Assert.False(b1.IsCompleted);
        next.Dispose();
        using var last = await b1;
        Assert.NotNull(last);
    }

    [Fact]
    public async Task A_newcomer_makes_room_from_the_account_that_holds_the_most_and_never_from_one_waiting_for_its_first()
    {
        var shares = new FairShares(places: 2, waiting: 2, time);
        var b1 = await Take(shares, "b");
        using var a1 = await Take(shares, "a");
        var a2 = Take(shares, "a");
        b1!.Dispose();
        using var a2Held = await a2.WaitAsync(Ending);

        // Each waits for one now, but a holds both places and b none.
        var (b2, a3) = (Take(shares, "b"), Take(shares, "a"));
        var c1 = Take(shares, "c");
        Assert.Null(await a3.WaitAsync(Ending));
        Assert.False(b2.IsCompleted);
        Assert.False(c1.IsCompleted);

        a2Held!.Dispose();
        using var next = await b2.WaitAsync(Ending);
        Assert.NotNull(next);
    }

    [Fact]
    public async Task A_wait_ends_after_its_patience_or_with_its_request_and_leaves_no_place_taken()
    {
        var shares = new FairShares(places: 1, waiting: 2, time);
        var holding = await Take(shares, "a");
        using var aborting = new CancellationTokenSource();
        var (timed, aborted) = (Take(shares, "b"), shares.TakeAsync("c", Patience, aborting.Token));

        await aborting.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => aborted);
        time.Advance(Patience);
        Assert.Null(await timed);

        holding!.Dispose();
        using var again = await Take(shares, "d");
        Assert.NotNull(again);
    }

    [Fact]
    public async Task One_account_holds_at_most_its_part_and_waits_for_more_while_places_are_free_for_others()
    {
        var shares = new FairShares(places: 4, waiting: 4, time, mostForOne: 2);
        var held = new List<IDisposable?> { await Take(shares, "a"), await Take(shares, "a") };
        var third = Take(shares, "a");
        Assert.False(third.IsCompleted);

        // The places that a's part leaves are another's at once, and one that another gives back stays free; a's third
        // comes when one of its own frees.
        held.Add(await Take(shares, "b").WaitAsync(Ending));
        held.Add(await Take(shares, "b").WaitAsync(Ending));
        held[3]!.Dispose();
        var newcomer = Take(shares, "c");
        Assert.True(newcomer.IsCompletedSuccessfully);
        held.Add(await newcomer);
        Assert.False(third.IsCompleted);
        held[0]!.Dispose();
        Assert.NotNull(await third.WaitAsync(Ending));
    }

    private Task<IDisposable?> Take(FairShares shares, string who) => shares.TakeAsync(who, Patience, default);
}
