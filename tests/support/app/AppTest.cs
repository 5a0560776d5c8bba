namespace Quillnest.Tests.Support;

/// <summary>The base of tests that run the real app, headless. They share one UI thread and so run one after another.</summary>
[Collection("App")]
public abstract class AppTest
{
    /// <summary>
    /// Gives the test a back end and an app that has not been started. An exception that nobody awaited fails the test.
    /// </summary>
    /// <param name="content">
    /// A content folder to import, such as <see cref="TestBackend.SampleContent"/>; by default the catalogue is empty.
    /// </param>
    protected static Task Run(Func<TestApp, Task> test, string? content = null) =>
        HeadlessApp.Run(test, content, TestContext.Current.CancellationToken);
}
