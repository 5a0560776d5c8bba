/*
 * Checks the file cache and the loaders built on it, for text, pictures, XML and chapter files.
 * Files are put on the test backend and fetched by address; a restart then separates what is on
 * disk from what was in memory, and request counts or network faults show whether a file came from
 * the network. Several tests let two requests for one file overlap, where one download has to
 * serve both.
 */
using Avalonia;
using Avalonia.Media.Imaging;
using Quillnest.Core;
using Quillnest.LibrarySystem;
using Quillnest.Platform.Ui;
using Quillnest.Tests.Support;
using Quillnest.Utilities;

namespace Quillnest.Tests.CoreData;

public sealed class FileCacheTests : AppTest
{
    [Fact]
    public Task Files_of_one_name_stay_apart_and_are_served_from_disk_after_a_restart() => Run(async app =>
    {
        string[] urls = [app.Backend.AddFile("ay/1.txt", "ay"), app.Backend.AddFile("gun/1.txt", "gün")];
        await app.Start();
        // A failed fetch gives null and leaves nothing behind: both addresses still count as
        // missing afterwards, while the null and the empty one are passed over.
        using (app.Network.Fail("/files/")) Assert.Null(await FileCacheManager.GetFileData(urls[0]));
        Assert.Equal(urls, FileCacheManager.NeedsDownloading([urls[0], null, "", urls[1]]));
        await Task.WhenAll(urls.Select(url => FileCacheManager.GetFileData(url)));

        await app.Restart();
        using var offline = app.Network.Fail("/files/");

        Assert.Equal("ay"u8.ToArray(), await FileCacheManager.GetFileData(urls[0]));
        Assert.Equal("gün"u8.ToArray(), await FileCacheManager.GetFileData(urls[1]));
    });

    [Fact]
    public Task A_damaged_copy_is_fetched_once_whoever_finds_it_and_a_download_is_not_fetched_again() => Run(async app =>
    {
        var (good, bad) = (app.Backend.AddFile("ay/kapak.txt", "good"), app.Backend.AddFile("ay/bozuk.txt", "bad"));
        // A decoder reports damaged bytes by returning null, which is what makes GetDecoded fetch
        // the file again.
        static byte[]? Read(byte[] bytes) => bytes.AsSpan().SequenceEqual("good"u8) ? bytes : null;
        await app.Start();
        await FileCacheManager.GetFileData(good);
        await app.Restart();
        // Written after the restart, so the next lookup takes the cut bytes from disk. GetFileData
        // has no decoder and cannot tell that they are damaged.
        File.WriteAllText(FileCacheManager.GetCachePath(good), "cut");
        await FileCacheManager.GetFileData(good);
        var downloads = app.Network.Count("kapak.txt");

        // Both readers find the damaged copy; the later one must not take the first one's new download for it.
        using var late = new ManualResetEventSlim();
        // Starts first but blocks before judging its bytes, so it still holds the damaged copy
        // when the other reader has already replaced it.
        var second = FileCacheManager.GetDecoded(good, bytes =>
        {
            late.Wait(TestContext.Current.CancellationToken);
            return Read(bytes);
        });
        Assert.Equal("good"u8.ToArray(), await FileCacheManager.GetDecoded(good, Read));
        late.Set();
        Assert.Equal("good"u8.ToArray(), await second);
        // One more download for two readers who both met the damage.
        Assert.Equal(downloads + 1, app.Network.Count("kapak.txt"));
        Assert.Equal("good", await File.ReadAllTextAsync(FileCacheManager.GetCachePath(good)));

        // These bytes fail to decode straight after their download, so fetching them again would
        // bring the same result; one request is the limit.
        Assert.Null(await FileCacheManager.GetDecoded(bad, Read));
        Assert.Equal(1, app.Network.Count("bozuk.txt"));
    });

    [Fact]
    public Task Drafts_of_killed_writes_are_swept_by_the_next_run_and_kept_files_stay() => Run(async app =>
    {
        var url = app.Backend.AddFile("ay/1.txt", "ay");
        await app.Start();
        await FileCacheManager.GetFileData(url);
        var kept = FileCacheManager.GetCachePath(url);
        // Drafts are named after their cache path plus a random ending. The first belongs to a
        // kept file, the second to one that was never finished.
        var drafts = new[] { $"{kept}.{Path.GetRandomFileName()}", $"{kept}x.{Path.GetRandomFileName()}" };
        await app.Kill();
        // Written while no run is active, so only the next start can be what removes them.
        foreach (var draft in drafts) await File.WriteAllTextAsync(draft, "a");

        await app.Start();
        Assert.Equal("ay"u8.ToArray(), await FileCacheManager.GetFileData(url));
        Assert.All(drafts, draft => Assert.False(File.Exists(draft)));
        Assert.True(File.Exists(kept));
    });

    [Fact]
    public Task Progress_reaches_one_when_another_lookup_came_first_and_not_when_a_file_fails() => Run(async app =>
    {
        var urls = Enumerable.Range(0, 24).Select(n => app.Backend.AddFile($"ay/{n}.txt", $"{n}")).ToList();
        var progress = new List<float>();
        await app.Start();

        // Requests the last file ahead of the batch. The batch must still report it, or its
        // progress would stop at 23 of 24.
        var early = FileCacheManager.GetFileData(urls[^1]);
        Assert.True(await FileCacheManager.DownloadAssets(urls, progress.Add));
        Assert.Equal((24, 1f), (progress.Count, progress[^1]));
        await early;

        string[] oneMissing = ["/files/none.txt", app.Backend.AddFile("ay/x.txt", "x")];
        Assert.False(await FileCacheManager.DownloadAssets(oneMissing, progress.Add));
        // One of two files arrived, so progress ends at 1/2. The list still holds the first
        // round's reports, and its last entry would be 1 if nothing had been added.
        Assert.Equal(0.5f, progress[^1]);
    });

    [Fact]
    public Task Images_share_one_download_and_a_late_picture_is_dropped() => Run(async app =>
    {
        // The widths serve as marks: 3 for the slow image and 5 for the quick one, so the final
        // check can tell which image a picture shows.
        var (slow, quick) = (app.Backend.AddFile("slow.png", Png(width: 3)), app.Backend.AddFile("quick.png", Png(width: 5)));
        var (recycled, patient) = (new Picture(), new Picture());
        await app.Start();

        using (app.Network.Hold("slow.png"))
        {
            _ = GeneralUtilities.LoadRemoteImage(slow, recycled);
            _ = GeneralUtilities.LoadRemoteImage(slow, patient);
            // The same picture now wants another image, while its first request is still held.
            await GeneralUtilities.LoadRemoteImage(quick, recycled);
        }

        // Once the patient picture is filled, the slow image has arrived, and the recycled one had
        // its chance to be overwritten.
        await app.Hear(() => patient.Source is not null);
        Assert.Equal((5, 3), (recycled.Source?.Size.Width, patient.Source?.Size.Width));
        Assert.Equal(1, app.Network.Count("slow.png"));
    });

    [Fact]
    public Task Bad_files_give_no_picture_and_no_outside_entity() => Run(async app =>
    {
        await app.Start();
        var secret = Path.Combine(app.DataDirectory, "session.json");
        // Expanding the external entity would copy a local file's text into the document; the load
        // has to give null instead.
        var prying = app.Backend.AddFile("prying.xml", $"<!DOCTYPE s [<!ENTITY e SYSTEM 'file://{secret}'>]><s>&e;</s>");

        Assert.Null(await GeneralUtilities.LoadSprite(app.Backend.AddFile("cover.png", "not a picture")));
        Assert.Null(await GeneralUtilities.LoadXmlFromUrl("/files/none.xml"));
        Assert.Null(await GeneralUtilities.LoadXmlFromUrl(prying));
    });

    [Fact]
    public Task A_chapter_file_splits_at_backslashes_and_a_missing_one_gives_no_list() => Run(async app =>
    {
        await app.Start();
        Task<List<string>?> Paragraphs(string url) =>
            new TextStoryChapterMetaData(new Fields { ["scenarioUrl"] = url }, "1").GetParagraphList();

        // Splitting at the backslashes leaves empty and blank pieces, which are dropped, as is the
        // byte order mark. The rest is trimmed at its ends, but the line break inside a paragraph
        // stays.
        Assert.Equal(["bir", "iki\nüç"], await Paragraphs(app.Backend.AddFile("1.txt", "\uFEFF\\bir\\\\  \\\n iki\nüç \n\\")));
        // An empty file gives an empty list, unlike a missing one, which gives null.
        Assert.Equal([], await Paragraphs(app.Backend.AddFile("2.txt", "")));
        // A byte that is not valid UTF-8 becomes the replacement character instead of failing the
        // file.
        Assert.Equal(["a\uFFFD", "b"], await Paragraphs(app.Backend.AddFile("3.txt", [0x61, 0xFD, 0x5C, 0x62])));
        Assert.Null(await Paragraphs("/files/none.txt"));
    });

    /// <summary>
    /// Makes a blank image one pixel high, valid enough to be decoded and told apart by its width.
    /// </summary>
    private static byte[] Png(int width)
    {
        using var bitmap = new RenderTargetBitmap(new PixelSize(width, 1));
        using var file = new MemoryStream();
        bitmap.Save(file, PngBitmapEncoderOptions.Default);
        return file.ToArray();
    }
}
