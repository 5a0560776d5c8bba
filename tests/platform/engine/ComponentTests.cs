/*
 * Tests the life cycle of components and what hangs on it: managers, routines, waits, tweens and
 * the frame loop. Each test starts the app, puts a probe or manager into it and advances time by
 * set amounts, so positions and opacities can be compared with exact values. Scenes, Clock and
 * Stage are static, so a test's changes there reach beyond the probe.
 */
using Avalonia.Controls;
using Quillnest.Platform.Engine;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Platform;

public sealed class ComponentTests : AppTest
{
    [Fact]
    public Task A_component_follows_its_parents_through_one_life_cycle() => Run(async app =>
    {
        await app.Start();
        var probe = new Probe();
        var parent = await app.Show(new Border { Child = probe });
        // Hiding and showing the parent accounts for the middle "disabled enabled"; started
        // appears once only, and loading a scene brings the final disabled and destroyed.
        parent.IsVisible = false;
        parent.IsVisible = true;
        await app.PauseAndResume();
        Scenes.Load(4);

        Assert.Equal("created enabled started disabled enabled paused resumed disabled destroyed", string.Join(' ', probe.Calls));
    });

    [Fact]
    public Task A_second_copy_of_a_manager_removes_itself_and_the_first_outlives_its_scene() => Run(async app =>
    {
        await app.Start();
        var (first, second) = (new OnlyOne(), new OnlyOne());
        Scenes.Add(first, 0);
        Scenes.Add(second, 0);
        await app.Advance(0.1);
        Assert.Null(second.Parent);

        Scenes.Load(4);
        Assert.Same(first, OnlyOne.Live);
        Assert.Same(first, Scenes.Find<OnlyOne>());
    });

    [Fact]
    public Task Nothing_goes_on_after_its_component_is_destroyed() => Run(async app =>
    {
        await app.Start();
        var probe = await app.Show(new Probe());
        var request = new TaskCompletionSource();
        var reached = 0;
        // Three ways to wait: on the clock, on a tween and on an outside task. None is finished at
        // 0.5 s, when the probe is destroyed.
        Func<Task>[] waits =
            [() => probe.Wait(1), () => probe.Tweens.Fade(probe, 0, 1).Completion(), () => probe.WhileAlive(request.Task)];
        foreach (var wait in waits)
        {
            probe.StartRoutine(async _ =>
            {
                await wait();
                reached++;
            });
        }

        await app.Advance(0.5);
        probe.Destroy();
        // The task completes after the destruction, and its routine must still not go on.
        request.SetResult();
        await app.Advance(1);

        Assert.Equal(0, reached);
        // Halfway through the fade the default easing gives 0.5 squared, 0.25; the value stays
        // there because the tween ended with its probe.
        Assert.Equal(0.25, probe.Opacity, 3);
    });

    [Fact]
    public Task Only_real_time_passes_at_time_scale_zero() => Run(async app =>
    {
        await app.Start();
        var probe = await app.Show(new Probe());
        Clock.TimeScale = 0;
        // Both waits begin at scale zero, so the second that passes counts for the real one only.
        var (scaled, real) = (probe.Wait(1), probe.WaitRealtime(1));
        await app.Advance(1);
        Assert.Equal((false, true), (scaled.IsCompleted, real.IsCompleted));

        Clock.TimeScale = 1;
        await app.Advance(1);
        Assert.True(scaled.IsCompleted);
    });

    [Fact]
    public Task Tweens_wait_loop_and_give_way_to_a_later_one() => Run(async app =>
    {
        await app.Start();
        var probe = await app.Show(new Probe());
        var bounce = probe.Tweens.MoveY(probe, 100, 1).Eased(Ease.Linear).Delayed(0.5).Looped(2, yoyo: true);
        // After the 0.5 s delay, 1.25 s have been played: one leg up to 100 and a quarter of the
        // way back, so 75. The transform has the opposite sign because Avalonia's y axis points
        // down.
        await app.Advance(1.75);
        Assert.Equal(75, probe.LocalY, 3);
        Assert.Equal(-75, probe.RenderTransform!.Value.M32, 3);

        // A second tween of the same property ends the first, whose await yields false, while its
        // own yields true.
        var later = probe.Tweens.MoveY(probe, 10, 0.1);
        await app.Advance(1);
        Assert.Equal((false, true, 10), (await bounce, await later, probe.LocalY));
    });

    [Fact]
    public Task A_failing_callback_is_logged_and_the_frame_goes_on() => Run(async app =>
    {
        await app.Start();
        var ran = false;
        var tween = new Tweener(default).Value(() => 0, _ => throw new InvalidOperationException("broken"), 1, 1);
        // Registered after the failing tween, so it shows that the exception did not cut the frame
        // short.
        Stage.Current.Loop.EachFrame(() => !(ran = true));
        Stage.Current.Loop.Tick();

        Assert.Equal((true, false), (ran, tween.IsRunning));
        Assert.True(app.Log.Unhandled.TryDequeue(out var fault));
        Assert.Equal("broken", fault.Message);
    });

    private sealed class OnlyOne : Manager<OnlyOne>;

    /// <summary>
    /// Records the callbacks in the order they come, so that one comparison of strings checks both
    /// which ran and when.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = [];

        protected override void OnCreated() => Calls.Add("created");

        protected override void OnEnabled() => Calls.Add("enabled");

        protected override void OnStarted() => Calls.Add("started");

        protected override void OnDisabled() => Calls.Add("disabled");

        protected override void OnDestroyed() => Calls.Add("destroyed");

        protected override void OnPaused() => Calls.Add("paused");

        protected override void OnResumed() => Calls.Add("resumed");
    }
}
