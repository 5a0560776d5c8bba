/*
 * Tests the device side of the app: preferences on disk and the opening of addresses.
 */
using Quillnest.Platform.Device;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Platform;

public sealed class DeviceTests : AppTest
{
    [Fact]
    public Task Preferences_are_flushed_on_quit_and_a_damaged_file_is_kept_aside() => Run(async app =>
    {
        var path = Path.Combine(app.DataDirectory, "preferences.json");
        // Cut-off JSON, put in place before Start so that the app finds it when loading.
        await File.WriteAllTextAsync(path, "{\"DarkMode\":");
        await app.Start();
        Services.Preferences.SetString("name", "Işıl Ğ");
        await app.Quit();

        // A new instance reads the file itself, so the value must have been written by the time
        // Quit ended.
        Assert.Equal("Işıl Ğ", new FilePreferences(path).GetString("name"));
        Assert.Equal("{\"DarkMode\":",
            await File.ReadAllTextAsync(Directory.GetFiles(app.DataDirectory, "preferences.json.damaged-*").Single()));
        Assert.Contains(app.Log.Lines, line => line.Contains("preferences could not be read"));
    });

    [Fact]
    public Task Only_web_addresses_are_opened() => Run(async app =>
    {
        await app.Start();
        // Only the last is a web address; its semicolon must come through unchanged.
        foreach (var url in new[] { "file:///etc/passwd", "javascript:alert(1)", "--help", "/bin/sh", "https://example.com/a;b" })
            Services.Device.OpenUrl(url);

        Assert.Equal([new Uri("https://example.com/a;b")], app.OpenedUrls);
    });
}
