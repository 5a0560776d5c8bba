/*
 * Puts news into the back end, starts the app and pages through the news it opens with. Publish
 * writes one item, with one field free for each test to set, and the tests then tap through the
 * items and read titles, page numbers and opened links.
 */
using Quillnest.LibrarySystem;
using Quillnest.Platform.Engine;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Library;

public sealed class NewsTests : AppTest
{
    [Fact]
    public Task The_news_for_this_reader_page_round_in_order_once_a_run() => Run(async app =>
    {
        // The flag is the text "true" here, not a boolean, and this anonymous reader still sees
        // the item, while Üyelere with a real true is left out.
        await Publish(app, "Üçüncü", 1, "ForLoggedInUser", "true");
        await Publish(app, "Birinci", 5, "ForAnonUser", true);
        await Publish(app, "İkinci", 3, "Text", string.Concat(Enumerable.Repeat("Uzun bir haber. ", 300)));
        await Publish(app, "Üyelere", 9, "ForLoggedInUser", true);
        await Publish(app, "Taslak", 8, "IsPublished", false);
        await app.Start();

        // Higher sort indexes come first: 5, 3, 1. A tap on the item itself moves on as the next
        // button does, and both ends wrap, from 3 / 3 to 1 / 3 and back.
        foreach (var (tap, title, page) in new[]
        {
            ("Birinci", "İkinci", "2 / 3"), ("Sonraki haber", "Üçüncü", "3 / 3"),
            ("Sonraki haber", "Birinci", "1 / 3"), ("Önceki haber", "Üçüncü", "3 / 3"),
        })
        {
            await app.Tap(tap);
            Assert.True(app.Sees(title) && app.Sees(page), $"{title}, {page}");
        }

        Assert.False(app.Sees("Bağlantıyı Aç"));
        await app.Tap("Kapat");
        await app.Tap("Mağaza");
        await app.Tap("Ana Sayfa");
        await app.UntilSeen("Keşfet");
        // Coming back to the home within the same run must not open the news again.
        Assert.Null(Scenes.Find<NewsController>());
    });

    [Fact]
    public Task Only_web_links_are_opened() => Run(async app =>
    {
        await Publish(app, "Dosya", 2, "ExternalUrl", "file:///etc/passwd");
        await Publish(app, "Site", 1, "ExternalUrl", "https://example.com/haber");
        await app.Start();

        await app.Tap("Bağlantıyı Aç");
        await app.Tap("Sonraki haber");
        await app.Tap("Bağlantıyı Aç");

        // The first item offers its button as well, but its file address is not passed on; the web
        // address alone is opened.
        Assert.Equal([new Uri("https://example.com/haber")], app.OpenedUrls);
    });

    /// <summary>
    /// The sort index is also the document id, so two items with the same index in one test would
    /// overwrite each other. The free field is set last and can therefore replace a default, as
    /// IsPublished does for the draft.
    /// </summary>
    private static Task Publish(TestApp app, string title, int sortIndex, string field, object value) =>
        app.Backend.PutAsync(
            $"News/n{sortIndex}",
            new() { ["Title"] = title, ["SortIndex"] = sortIndex, ["IsPublished"] = true, [field] = value });
}
