/*
 * Drives the app with random actions drawn from a seed, against a network that Weather disturbs.
 * Walk sets up the accounts; then each step may change the network, takes one action and lets some
 * time pass, and each outing ends at home with a check. Actions pass through Do, which notes them
 * in Trail, then has the ledger observe the app or launches it again if it has stopped. Weather
 * shares the one Random, so an added, removed or moved draw changes what a seed plays from there
 * on.
 */
using Avalonia.Input;
using Avalonia.LogicalTree;
using Quillnest.Platform.Engine;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Journeys;

/// <summary>A reader who does whatever the dice say. The seed also decides who the reader is at the start.</summary>
internal sealed partial class Wanderer
{
    /// <summary>
    /// The last step ends an outing too: a walk of 150 steps goes home after steps 70, 140 and 150.
    /// </summary>
    private const int StepsPerOuting = 70;

    /// <summary>
    /// Tab is listed twice to take 2 of the 11 places.
    /// </summary>
    private static readonly PhysicalKey[] Keys =
    [
        PhysicalKey.Tab, PhysicalKey.Tab, PhysicalKey.Enter, PhysicalKey.Space, PhysicalKey.Escape, PhysicalKey.ArrowLeft,
        PhysicalKey.ArrowRight, PhysicalKey.ArrowUp, PhysicalKey.ArrowDown, PhysicalKey.PageDown, PhysicalKey.End,
    ];

    private readonly TestApp app;
    private readonly int seed;
    private readonly Random dice;
    private readonly Weather weather;
    private readonly Ledger ledger;
    private readonly SortedSet<string> reached = [];
    /// <summary>
    /// Both accounts are null until Arrive has run, which Walk awaits before anything else.
    /// </summary>
    private TestReader neighbour = null!;
    private TestReader writer = null!;
    /// <summary>
    /// Still 0 during Arrive and the first GoHome, so what is noted before the first step carries
    /// the label 0.
    /// </summary>
    private int step;
    private bool hasty;

    /// <summary>
    /// The dice must be set before the second assignment, which hands them to Weather.
    /// </summary>
    public Wanderer(TestApp app, int seed)
    {
        (this.app, this.seed, dice) = (app, seed, new Random(seed));
        (weather, ledger) = (new Weather(app.Network, dice), new Ledger(app));
    }

    public List<string> Trail { get; } = [];

    public string Summary =>
        $"{Trail.Count} actions, {ledger.Endings} endings, {ledger.Purchases} purchases, reached {string.Join(' ', reached)}";

    public async Task Walk(int steps)
    {
        await Arrive();
        await GoHome();
        BeginErrand();
        for (step = 1; step <= steps; step++)
        {
            // While sheltered the weather is not stepped at all, so the count of a running spell
            // stands still.
            if (!IsSheltered && weather.Step() is { } change) await Do(change, app.Settle);
            await Act();
            await Linger(hasty ? dice.Pick(0, 0, 0.1, 0.2, 0.4) : dice.Pick(0, 0.1, 0.3, 0.6, 0.6, 1.2, 1.2));
            if (step % StepsPerOuting != 0 && step != steps) continue;
            await GoHomeAndCheck();
            (hasty, weather.StepsBetweenSpells) = (dice.Next(3) == 0, dice.Pick(3, 14));
            BeginErrand();
        }
    }

    /// <summary>
    /// The seed's remainder by 4 picks the start: 0 and 2 start as the writer, 1 starts without an
    /// account being given, and 3 does the same in a test build.
    /// </summary>
    private async Task Arrive()
    {
        (neighbour, writer) = (await app.Backend.NewWriterAsync("deniz"), await app.Backend.NewWriterAsync("ayse"));
        await writer.AddGemsAsync(300);
        app.TestBuild = seed % 4 == 3;

        // Drawing is most of a walk's time.
        app.WindowSize = new(270, dice.Pick(480, 520, 585));
        await (seed % 2 == 0 ? app.StartAs(writer) : app.Start());
    }

    /// <summary>
    /// A waiting errand goes first, in 7 of 8 cases or without a throw when sheltered; then
    /// reading, in 3 of 4. Short-circuiting means the number of draws depends on the state.
    /// </summary>
    private Task Act() =>
        errand.Count > 0 && (sheltered || dice.Next(8) > 0) ? RunErrand()
        : IsReading && dice.Next(4) > 0 ? ReadOn()
        : ActAtRandom();

    /// <summary>
    /// Bounds are cumulative out of 200: killing and quitting get 2 each, while UseSomething gets
    /// the remaining 147.
    /// </summary>
    private Task ActAtRandom() => dice.Next(200) switch
    {
        < 2 => Relaunch("kill", app.Kill),
        < 4 => Relaunch("quit", app.Quit),
        < 7 => Do("pause", app.PauseAndResume),
        < 12 => Wait(dice.Pick(3, 6, 6, 12, 40, 90_000)),
        < 15 => Do("the neighbour answers", NeighbourAnswers),
        < 25 => Press(dice.Pick(Keys)),
        < 35 => Drag(dice.Next(1080), dice.Next(1920), dice.Pick(0, 0, -700, 700), dice.Pick(0, -900, -400, 600)),
        < 47 => Wheel(dice.Pick(-20, -4, 4, 8, 20)),
        < 53 => TapAnywhere(dice.Next(1080), dice.Next(1920)),
        _ => UseSomething(),
    };

    private Task Wait(int seconds) => Do($"wait {seconds} s", () => app.Skip(TimeSpan.FromSeconds(seconds)));

    private Task Press(PhysicalKey key) => Do($"press {key}", () => app.Press(key));

    /// <summary>
    /// The fling is drawn inside the action, after the note is written, so Trail does not show it.
    /// </summary>
    private Task Drag(int x, int y, int byX, int byY) =>
        Do($"drag from {x},{y} by {byX},{byY}", () => app.Drag(x, y, byX, byY, fling: dice.Next(2) == 0));

    private Task Wheel(int notches) => Do($"wheel {notches}", () => app.Wheel(notches));

    private Task TapAnywhere(int x, int y) => Do($"tap at {x},{y}", () => app.TapAt(x, y));

    /// <summary>
    /// Do launches the app again once it finds it stopped; the second that follows gives the new
    /// run time to come up.
    /// </summary>
    private async Task Relaunch(string how, Func<Task> end)
    {
        await Do(how, end);
        await Linger(1);
    }

    private async Task NeighbourAnswers()
    {
        var posts = await app.Backend.ListAsync("Posts");
        var threads = posts.Where(post => post.Fields["RepliedPostId"] is "").ToList();
        // False sorts before true, so Last prefers the writer's own threads and takes the latest
        // of them. It throws if there is no thread.
        var thread = threads.OrderBy(post => post.Fields["OwnerUserId"] as string == writer.Uid)
            .ThenBy(post => (post.Fields["Date"] as Timestamp?)?.ToString(), StringComparer.Ordinal).Last();
        var reply = neighbour.PostFields((string)thread.Fields["ContentId"]!, "Bence de öyle.", thread.Id, writer);
        reply["Date"] = app.Time.GetUtcNow();
        await neighbour.WriteAsync(WriteOps.Add, "Posts", reply);
    }

    /// <summary>
    /// The note comes before the action, so an action that throws is the last entry in Trail.
    /// </summary>
    private async Task Do(string what, Func<Task> action)
    {
        Note(what);
        await action();
        if (app.IsRunning) await ledger.Observe();
        else app.Launch();
    }

    /// <summary>Lets time pass in long frames, which are cheap.</summary>
    private async Task Linger(double seconds)
    {
        const double frame = 0.3;
        // The 0.01 threshold keeps a rounding remainder from costing another frame. For 0.4 s the
        // frames are 0.3 and 0.1; for 0 there are none, but the ledger still observes.
        for (var left = seconds; left > 0.01; left -= frame) await app.Skip(TimeSpan.FromSeconds(Math.Min(left, frame)));
        if (!app.IsRunning) app.Launch();
        await ledger.Observe();
        reached.UnionWith(Stage.Current.GetLogicalDescendants().OfType<Component>()
            .Where(component => component.IsShown).Select(component => component.GetType().Name));
    }

    private void Note(string what) => Trail.Add($"{step}: {what}");
}
