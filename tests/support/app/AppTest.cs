using Avalonia;
using Avalonia.Headless;
using Avalonia.Threading;
using Quillnest.Platform.Engine;

namespace Quillnest.Tests.Support;

/// <summary>The base of tests that run the real app, headless. They share one UI thread and so run one after another.</summary>
[Collection("App")]
public abstract class AppTest
{
    private static readonly Lazy<HeadlessUnitTestSession> Session =
        new(() => HeadlessUnitTestSession.StartNew(typeof(AppTest), AvaloniaTestIsolationLevel.PerAssembly));

    public static AppBuilder BuildAvaloniaApp() => App.Configure().UseSkia().UseHarfBuzz()
        .UseHeadless(new AvaloniaHeadlessPlatformOptions
        {
            UseHeadlessDrawing = false,
            // A real window's pixel order. In any other, drawing takes slower paths.
            FrameBufferFormat = Avalonia.Platform.PixelFormat.Bgra8888,
        })
        .AfterSetup(_ => Dispatcher.UIThread.UnhandledException += (_, fault) =>
        {
            Log.Unhandled(fault.Exception);
            fault.Handled = true;
        });

    /// <summary>
    /// Gives the test a back end and an app that has not been started. An exception that nobody awaited fails the test.
    /// </summary>
    /// <param name="content">
    /// A content folder to import, such as <see cref="TestBackend.SampleContent"/>; by default the catalogue is empty.
    /// </param>
    protected static Task Run(Func<TestApp, Task> test, string? content = null) => Session.Value.Dispatch(async () =>
    {
        await using var app = await TestApp.Create(content);
        await test(app);
        await app.Settle();
        return true;
    }, TestContext.Current.CancellationToken).ContinueWith(run => run, TaskScheduler.Default).Unwrap();
}
