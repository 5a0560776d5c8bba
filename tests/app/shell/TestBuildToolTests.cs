using Avalonia.Controls;
using Avalonia.Input;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Shell;

public sealed class TestBuildToolTests : AppTest
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public Task The_tools_run_only_in_a_test_build_and_typing_takes_no_screenshot(bool testBuild, int expected) =>
        Run(async app =>
    {
        app.TestBuild = testBuild;
        await File.WriteAllTextAsync(
            Path.Combine(app.DataDirectory, "api-collection.json"),
            """{"token": "gizli", "requests": [{"name": "Sağlık", "request": {"url": "/health", "method": "GET"}}]}""");
        await app.Start();
        var folder = Directory.CreateDirectory(Services.Settings.ScreenshotDirectory);

        await app.Press(PhysicalKey.S);
        (await app.Show(new TextBox())).Focus();
        await app.Press(PhysicalKey.S);

        Assert.Equal(expected, folder.GetFiles("screenshot-*.png").Length);
        Assert.Equal(expected, app.Log.Lines.Count(line => line.EndsWith("Request Url: /health", StringComparison.Ordinal)));
        Assert.DoesNotContain(app.Log.Lines, line => line.Contains("gizli"));
    });
}
