/*
 * Starts the app in a harness and checks what the S key does with the test-build flag on and off,
 * and that the advertiser id outlives a restart. The flag and the files in the data folder are in
 * place before Start.
 */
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

        // Only this press may run the tools. The next one goes to a focused text box, so a test
        // build ends with one screenshot, not two.
        await app.Press(PhysicalKey.S);
        (await app.Show(new TextBox())).Focus();
        await app.Press(PhysicalKey.S);

        Assert.Equal(expected, folder.GetFiles("screenshot-*.png").Length);
        // One press both saves the picture and sends the collection's request, so the counts
        // match.
        Assert.Equal(expected, app.Log.Lines.Count(line => line.EndsWith("Request Url: /health", StringComparison.Ordinal)));
        Assert.DoesNotContain(app.Log.Lines, line => line.Contains("gizli"));
    });

    [Fact]
    public Task A_test_builds_store_shows_the_advertiser_id_that_the_data_folder_keeps_across_runs() => Run(async app =>
    {
        app.TestBuild = true;
        await app.Start();
        await app.Settle();
        var id = Assert.IsType<string>(await app.UserField("AdvertiserId"));

        await app.Restart();
        await app.Tap("Mağaza");
        await app.UntilSeen(id);

        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, await app.UserField("AdvertiserId"));
        // One line for each of the two starts, as this data folder has no collection.
        Assert.Equal(2, app.Log.Lines.Count(line => line.Contains("No API collection was read", StringComparison.Ordinal)));
    });
}
