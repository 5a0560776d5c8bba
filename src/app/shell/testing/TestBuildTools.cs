namespace Quillnest.Shell;

/// <summary>Holds the developer tools that run for as long as the app does. It is empty outside a test build.</summary>
public sealed class TestBuildTools : Manager<TestBuildTools>
{
    public TestBuildTools()
    {
        if (Services.Settings.TestBuild) Content = new Panel { Children = { new ScreenShotter(), new PostmanTest() } };
    }
}
