/*
 * Checks how the content folder becomes documents: JSON files below "documents" are imported by
 * path, and their $file values point to files below "files". InitializeAsync writes a small folder
 * before the back end starts, and the tests then edit it through Write, import again and compare
 * what is stored. They cover live counts, faulty and removed files, and the announcement of new
 * chapters to followers, including one that a stop interrupts. The last tests cover the limits on
 * following stories and the move of a device between accounts. The nested classes run the same
 * tests on each store.
 */
using Quillnest.Backend;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>Importing the content folder, and importing it again.</summary>
public abstract class ContentTests(Store store) : BackendTest(store)
{
    /// <summary>
    /// The import replaces the $file object with an address as a string. Its path is relative to
    /// the "files" folder, and the space in the name makes the address need escaping.
    /// </summary>
    private const string Story = "{'title':'Ay','isPublished':true,'viewCount':100,'coverUrl':{'$file':'ay/kapak 1.png'}}";

    /// <summary>
    /// The files must be written before the base class starts the back end, because that start does
    /// the first import and the tests rely on its result.
    /// </summary>
    public override async ValueTask InitializeAsync()
    {
        Write("files/ay/kapak 1.png", "first");
        Write("documents/Stories/ay.json", Story);
        Write("documents/Stories/ay/Chapters/1.json", "{'isPublished':true}");
        Write("documents/Posts/welcome.json", "{'ContentId':'ay','Text':'Hoş geldin','IsPinned':true}");
        Write("documents/RemoteConfigs/Settings.json", "{'dailyAds':5}");
        await base.InitializeAsync();
    }

    [Fact]
    public async Task A_start_publishes_documents_files_settings_and_forums_and_does_not_read_unchanged_content_again()
    {
        var cover = Assert.IsType<string>(await Backend.FieldAsync("Stories/ay", "coverUrl"));
        using var download = await Stranger.SendAsync(cover);

        Assert.Equal("first", await download.Content.ReadAsStringAsync());
        Assert.Equal(cover, await Backend.FieldAsync("StoryForums/ay", "ThumbnailURL"));
        // The one post counted is welcome, whose ContentId names this story.
        Assert.Equal(1L, await Backend.FieldAsync("StoryForums/ay", "TotalPostCount"));
        AssertJson("{'dailyAds':5}", (await Stranger.PostAsync<ConfigReply>(Routes.RemoteConfig, new Empty())).Values);
        await Backend.RestartAsync();
        // Nothing was edited since the start, so the import has no file to read, even though the
        // back end has been restarted in between.
        Assert.Equal(0, (await Backend.ImportContentAsync()).Read);
    }

    [Fact]
    public async Task Importing_edits_keeps_live_counts_and_gives_an_edited_file_a_new_address()
    {
        var ece = await Backend.NewWriterAsync("ece");
        // The file says 100 and this makes the stored count 101. The import below reads 100 again
        // and must leave 101.
        await ece.MergeAsync("Stories/ay", new() { ["viewCount"] = new Increment(1) });
        await ece.CallAsync("likeStory", Json("{'storyId':'ay'}"));
        await ece.LikeAsync("welcome");
        await ece.SendPostAsync("ay", "Hoş buldum", "welcome");
        var cover = await Backend.FieldAsync("Stories/ay", "coverUrl");

        // The name stays the same and only the bytes differ, which must be enough to change the
        // address.
        Write("files/ay/kapak 1.png", "second");
        Write("documents/Stories/ay.json", Story.Replace("'Ay'", "'Dolunay'"));
        Write("documents/Posts/welcome.json", "{'ContentId':'ay','Text':'Merhaba','LikeCount':0,'ReplyCount':0}");
        // Three files were rewritten, but the count is 2, the number of documents among them.
        Assert.Equal(2, (await Backend.ImportContentAsync()).Changed);

        var (story, post, forum) =
            (await StoredFields("Stories/ay"), await StoredFields("Posts/welcome"), await StoredFields("StoryForums/ay"));
        Assert.Equal(("Dolunay", 101L, 1L), (story["title"], story["viewCount"], story["favCount"]));
        Assert.NotEqual(cover, story["coverUrl"]);
        // The file gives 0 for both counts, yet the live like and reply stay at 1, while the text
        // is taken from the file.
        Assert.Equal(("Merhaba", 1L, 1L), (post["Text"], post["LikeCount"], post["ReplyCount"]));
        // The forum takes the story's new title, and its total of 2 is the welcome post and the
        // reply to it.
        Assert.Equal(("Dolunay", 2L), (forum["StoryName"], forum["TotalPostCount"]));
    }

    [Fact]
    public async Task A_faulty_file_is_reported_with_its_line_and_skipped_while_the_rest_imports()
    {
        (string Name, string Text, int Line)[] faulty =
        [
            ("News/comma.json", "{\n'a':1\n'b':2}", 3),
            ("News/escape.json", "{\n'a':{'$file':'../documents/Stories/ay.json'}}", 2),
            ("News/list.json", "[]", 1),
            ("News/time.json", "{\n\n\n'a':{'$time':'dün'}}", 4),
            ("Posts/unknown.json", "{'IsPinned':true}", 1),
            ("Stories/ay.json", "{'title':'Ay',\n\n'coverUrl':{'$file':'ay/missing.png'}}", 3),
            ("Users/someone.json", "{'Karma':9}", 1),
        ];
        foreach (var (name, text, _) in faulty) Write($"documents/{name}", text);
        // The text starts with a byte order mark, which the import must accept.
        Write("documents/News/good.json", "\uFEFF{'Title':'Haber'}");

        var faults = (await Backend.ImportContentAsync()).Faults;

        // The faults are sorted by path before they are compared, so the entries of the list above
        // must stay in that order.
        Assert.Equal(
            faulty.Select(file => (Path.GetFullPath(Path.Combine(ContentDirectory, "documents", file.Name)), file.Line)),
            faults.Select(fault => (fault.File, fault.Line)).Order());
        Assert.Contains("comma.json:3:", Log.Text);
        Assert.Equal("good", Assert.Single(await Backend.ListAsync("News")).Id);
        // The faulty edit of the story leaves the version imported at the start in place.
        Assert.Equal(true, await Backend.FieldAsync("Stories/ay", "isPublished"));
        // A faulty file is not remembered as done: the next import reports each one again although
        // none has changed.
        Assert.Equal(faulty.Length, (await Backend.ImportContentAsync()).Faults.Count);
    }

    [Fact]
    public async Task A_file_pins_a_readers_post_and_removing_files_takes_back_only_what_they_gave()
    {
        // The file has the id of a post that a reader wrote and gives only the pin. The same
        // content for a post that does not exist is a fault, as Posts/unknown.json shows above.
        var post = $"Posts/{await (await Backend.NewWriterAsync("ece")).SendPostAsync("ay", "Selam")}";
        Write($"documents/{post}.json", "{'IsPinned':true}");
        await Backend.ImportContentAsync();
        Assert.Equal(true, await Backend.FieldAsync(post, "IsPinned"));

        foreach (var path in new[] { post, "Posts/welcome", "Stories/ay" })
            File.Delete(Path.Combine(ContentDirectory, $"documents/{path}.json"));
        await Backend.ImportContentAsync();

        // Welcome came from its file alone and is gone, whereas the reader's post keeps its text
        // and loses only the pin.
        var left = Assert.Single(await Backend.ListAsync("Posts")).Fields;
        Assert.Equal(("Selam", false), (left["Text"], left["IsPinned"]));
        // The story itself stays stored but is no longer published, and its forum goes away.
        Assert.Equal(false, await Backend.FieldAsync("Stories/ay", "isPublished"));
        Assert.Empty(await Backend.ListAsync("StoryForums"));

        Write("documents/Stories/ay.json", Story);
        await Backend.ImportContentAsync();
        // The forum is counted afresh from the posts that remain: the reader's is the only one, as
        // the file of welcome is still deleted.
        Assert.Equal(1L, await Backend.FieldAsync("StoryForums/ay", "TotalPostCount"));
    }

    [Fact]
    public async Task A_newly_published_chapter_is_announced_once_to_each_follower_of_its_story()
    {
        var (follower, other) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        // More devices than one step of the delivery takes.
        await Task.WhenAll(Enumerable.Range(0, 105).Select(i => Follow(follower, $"device{i}", "ay")));
        await Follow(other, "another", "su");
        using var listener = await TestListener.OpenAsync(follower);

        // Each step gives the chapter's state and the notifications expected so far: none while
        // unpublished, one once published, and still one after a further edit. The third value
        // closes the quote early to add a second field. The count stays at one although 105
        // devices follow.
        foreach (var (published, told) in new[] { ("false", 0), ("true", 1), ("true,'isFree':true", 1) })
        {
            Write("documents/Stories/ay/Chapters/2.json", $"{{'isPublished':{published}}}");
            // Two imports run at once, and between them they must announce the chapter only once.
            await Task.WhenAll(Backend.ImportContentAsync(), Backend.ImportContentAsync());
            Assert.Equal(told, (await NotificationsOf(follower)).Count);
        }
        Assert.Equal("Yeni bölüm: Ay", await listener.NextPushAsync());
        Assert.Empty(await NotificationsOf(other));

        // With the notifications deleted, publishing the chapter a second time must not bring one
        // back, so the record of what was announced cannot rest on that document.
        await Backend.DeleteAsync($"{follower.UserPath}/Notifications/NotificationData");
        foreach (var published in new[] { false, true })
            await Backend.PublishAsync("Stories/ay/Chapters/2", new() { ["isPublished"] = published });
        Assert.Empty(await NotificationsOf(follower));
    }

    [Fact]
    public async Task A_start_answers_before_its_new_chapters_are_announced()
    {
        var (follower, address) = await FollowerOfAChapterPublishedWhileStoppedAsync();
        using var announcing = new SemaphoreSlim(0);
        using var release = new ManualResetEventSlim();
        // The hook blocks the thread that logs the line, which holds the announcement at its
        // beginning until the test sets release.
        Log.Written = line =>
        {
            if (!line.Contains("Announcing", StringComparison.Ordinal)) return;
            announcing.Release();
            release.Wait();
        };

        // Not awaited until the hold is released, so that the checks run while the announcement is
        // still pending.
        var restarting = Backend.RestartAsync();
        await announcing.WaitAsync(TestContext.Current.CancellationToken);
        try
        {
            Assert.Equal(200, await StatusOf(new TestReader(address).SendAsync(Routes.Health)));
            var notifications = $"{follower.UserPath}/Notifications/NotificationData";
            Assert.False((await follower.At(address).GetAsync(notifications)).Exists);
        }
        finally
        {
            // Set even when a check fails, since otherwise the thread in the hook would wait
            // without end.
            release.Set();
        }
        await restarting;
        await Backend.ImportContentAsync();
        Assert.Single(await NotificationsOf(follower));
    }

    [Fact]
    public async Task Stopping_leaves_the_announcement_that_it_interrupts_to_the_next_start()
    {
        var (follower, address) = await FollowerOfAChapterPublishedWhileStoppedAsync();
        var notifications = $"{follower.UserPath}/Notifications/NotificationData";
        using var reached = new SemaphoreSlim(0);
        using ManualResetEventSlim announcing = new(), starting = new();
        // The hook reads both variables at each line, so assigning them anew below moves the hold
        // from the announcement to the next start. Each hold releases reached once, and each wait
        // on it takes one.
        var (holdAt, release) = ("Announcing", announcing);
        Log.Written = line =>
        {
            // The delivery goes on only once the stop has asked it to end, which the stop does on a thread of its own.
            if (line.Contains("The back end stops", StringComparison.Ordinal)) announcing.Set();
            if (!line.Contains(holdAt, StringComparison.Ordinal)) return;
            reached.Release();
            release.Wait();
        };

        await Backend.RestartAsync();
        await reached.WaitAsync(TestContext.Current.CancellationToken);
        await Backend.StopAsync();

        // Held before it starts announcing, the next start shows what the stop left undone.
        (holdAt, release) = ("listens on", starting);
        var restarting = Backend.RestartAsync();
        await reached.WaitAsync(TestContext.Current.CancellationToken);
        try
        {
            Assert.False((await follower.At(address).GetAsync(notifications)).Exists);
        }
        finally
        {
            starting.Set();
        }
        await restarting;
        await Backend.ImportContentAsync();
        Assert.Single(await NotificationsOf(follower));
    }

    [Fact]
    public async Task An_account_follows_a_limited_number_of_stories_from_any_number_of_its_devices()
    {
        await using var limited = await Limited(2);
        var (reader, other) = (await limited.NewReaderAsync(), await limited.NewReaderAsync());

        // The limit counts stories and not devices or repeats: ay on two devices and su on a third
        // make two, so gece would be the third and is refused.
        foreach (var (device, story) in new[] { ("phone", "ay"), ("tablet", "ay"), ("phone", "ay"), ("laptop", "su") })
            await Follow(reader, device, story);
        var refusal = await Assert.ThrowsAsync<Refusal>(() => Follow(reader, "phone", "gece"));
        Assert.Equal((409, ErrorCodes.LimitReached), (refusal.Status, refusal.Code));
        await Follow(other, "laptop", "gece");
        // The phone still follows ay, so the account stays at two stories. Only when the phone
        // drops it too does gece fit.
        await Unfollow(reader, "tablet", "ay");
        Assert.Equal(409, await StatusOf(Follow(reader, "tablet", "gece")));
        await Unfollow(reader, "phone", "ay");
        await Follow(reader, "phone", "gece");

        // One account's devices are bounded too: the oldest gives way to a new one.
        foreach (var device in Enumerable.Range(0, 7)) await Follow(other, $"device{device}", "yildiz");
        // Eight devices of this account have followed something, counting the laptop, and five
        // remain on this topic.
        Assert.Equal(5, (await limited.ListAsync("_topics/yildiz/devices")).Count);
    }

    [Fact]
    public async Task Subscriptions_sent_at_once_do_not_pass_the_limit()
    {
        await using var limited = await Limited(3);
        var reader = await limited.NewReaderAsync();

        // Twelve different stories compete for three places. Dropping only the 409s leaves exactly
        // three successes, and lets an unexpected status fail the comparison.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 12).Select(n => StatusOf(Follow(reader, $"device{n}", $"s{n}"))));

        Assert.Equal([200, 200, 200], outcomes.Where(status => status != 409));
    }

    [Fact]
    public async Task A_devices_topics_follow_the_account_that_is_signed_in_on_it()
    {
        var (before, after) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        await Follow(before, "device", "ay");
        // An account may not register a device under another account's id. With its own id, the
        // next call takes the device over together with the topics followed on it.
        Assert.Equal(403, await StatusOf(after.PostAsync<Empty>(Routes.RegisterDevice, new DeviceRequest("device", before.Uid))));
        await after.PostAsync<Empty>(Routes.RegisterDevice, new DeviceRequest("device", after.Uid));

        await Backend.PublishAsync("Stories/ay/Chapters/2", Json("{'isPublished':true}"));

        Assert.Empty(await NotificationsOf(before));
        Assert.Equal(2L, Assert.Single(await NotificationsOf(after))["NotificationType"]);
    }

    private static Task<Empty> Follow(TestReader reader, string device, string story) =>
        reader.PostAsync<Empty>(Routes.SubscribeToTopic, new TopicRequest(device, story));

    /// <summary>A follower of a story whose new chapter the content holds while the back end is stopped, and its address.</summary>
    private async Task<(TestReader Follower, Uri Address)> FollowerOfAChapterPublishedWhileStoppedAsync()
    {
        // The reader must follow before the stop, and the file must be written after it, so that
        // the next start is what finds the chapter. The address is kept because the tests call the
        // back end there before RestartAsync has been awaited.
        var follower = await Backend.NewReaderAsync();
        await Follow(follower, "device", "ay");
        var address = Backend.BaseAddress;
        await Backend.StopAsync();
        Write("documents/Stories/ay/Chapters/2.json", "{'isPublished':true}");
        return (follower, address);
    }

    private static Task<Empty> Unfollow(TestReader reader, string device, string story) =>
        reader.PostAsync<Empty>(Routes.UnsubscribeFromTopic, new TopicRequest(device, story));

    /// <summary>
    /// A second back end on the same content folder and log, differing in its limit on stories. The
    /// caller disposes it.
    /// </summary>
    private Task<TestBackend> Limited(int stories) => TestBackend.StartAsync(
        ContentDirectory, Time, Log,
        options => options with { Postgres = Postgres, Embedded = false, Limits = new() { SubscriptionsPerAccount = stories } });

    /// <summary>
    /// A document that does not exist gives an empty set of fields instead of null.
    /// </summary>
    private async Task<Fields> StoredFields(string path) => await Backend.GetAsync(path) ?? [];

    /// <summary>
    /// Creates missing folders and overwrites an existing file. Each single quote becomes a double
    /// one, which keeps JSON readable in the tests but means that no text written here can hold an
    /// apostrophe.
    /// </summary>
    private void Write(string name, string text)
    {
        var file = new FileInfo(Path.Combine(ContentDirectory, name));
        file.Directory?.Create();
        File.WriteAllText(file.FullName, text.Replace('\'', '"'));
    }

    public sealed class OnSqlite() : ContentTests(Store.Sqlite);

    public sealed class OnPostgres() : ContentTests(Store.Postgres);
}
