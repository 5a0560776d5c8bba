using Avalonia;
using Avalonia.Headless;
using Avalonia.Threading;
using Quillnest.Platform.Engine;

namespace Quillnest.Tests.Support;

/// <summary>The one UI thread on which tests and benchmarks run the real app, drawing in software into no window.</summary>
public static class HeadlessApp
{
    private static readonly Lazy<HeadlessUnitTestSession> Session =
        new(() => HeadlessUnitTestSession.StartNew(typeof(HeadlessApp), AvaloniaTestIsolationLevel.PerAssembly));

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

    public static Task Run(Func<TestApp, Task> work, string? content = null, CancellationToken cancel = default) =>
        Session.Value.Dispatch(async () =>
        {
            await using var app = await TestApp.Create(content);
            await work(app);
            await app.Settle();
            return true;
        }, cancel).ContinueWith(run => run, TaskScheduler.Default).Unwrap();
}
