/*
 * Checks that the welcome text is typed letter by letter, that skipping leads to the introduction,
 * and that its button closes the canvas.
 */
using Quillnest.Platform.Engine;
using Quillnest.Shell;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Shell;

public sealed class OnBoardingTests : AppTest
{
    [Fact]
    public Task The_greeting_is_typed_in_real_time_and_can_be_skipped_to_the_introduction() => Run(async app =>
    {
        await app.Start();
        var canvas = await app.Show(new OnBoardingCanvas { HelloText = "Hoş geldin" });
        // With scaled time stopped, the greeting can only advance if its typing runs on real time.
        Clock.TimeScale = 0;

        canvas.PlayWelcomeAnimation();
        await app.Advance(0.3);
        Assert.True(app.Sees("Hoş"));

        await app.Tap("Geç");
        await app.Advance(1);
        Assert.True(app.Sees("Hoş geldin"));
        await app.Tap("Okumaya Başla");
        Assert.False(canvas.IsVisible);
    });
}
