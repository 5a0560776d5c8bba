/*
 * Follows notifications from a published chapter or a stored list to the banner, the badge and the
 * list page. Entries reach the app in two ways: Store writes them straight to the account's
 * document, and PublishChapter lets the back end push them over the stream. The app does not see a
 * stored entry until it reads the list again, and several tests depend on that gap. Paths come
 * from the account signed in at the moment of the call.
 */
using Quillnest.Accounts;
using Quillnest.Community;
using Quillnest.Core;
using Quillnest.Platform.Engine;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Community;

public sealed class NotificationTests : AppTest
{
    private static IEnumerable<string?> Listed =>
        NotificationManager.Instance.Notifications.Select(entry => entry.NotificationId);

    /// <summary>
    /// The push adds one to the earlier entries: 0 gives "1", 8 gives "9", and 9 makes ten, which
    /// is shown as "9+".
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(8, "9")]
    [InlineData(9, "9+")]
    public Task A_push_shows_in_the_banner_and_the_badge_counts_its_entry_until_the_list_is_opened(int earlier, string badge) =>
        Run(async app =>
        {
            await app.Start();
            await Store(app, [.. Enumerable.Range(0, earlier).Select(id => Entry($"n{id}", 0, "ada"))]);

            await PublishFollowedChapter(app, 1);

            await app.UntilSeen("Yeni bölüm: Ay");
            await app.UntilGone("Yeni bölüm: Ay");
            Assert.True(app.Sees(badge));
            await app.Tap("Bildirimler");
            await app.Tap("Geri");
            await app.Until(() => Scenes.Find<NotificationListController>() is null);
            await app.Tap("Profil");
            await app.Advance(0.5);
            // Looks only inside the bell button. Its own label must be the sole text left there,
            // so the badge is gone and not merely set to zero.
            var inBell = app.Screen.Find(element => element.FindParent<NotificationButtonController>() is not null);
            Assert.Equal(["Bildirimler"], inBell.Select(item => Screen.LabelOf(item.Element)).OfType<string>());
        });

    [Fact]
    public Task Removing_an_entry_keeps_those_that_arrived_unseen_and_a_failed_removal_keeps_the_entry() => Run(async app =>
    {
        const string marked = "<u>ada</u> yorumunuzu beğendi.";
        await app.Start();
        // One type is a number and the other a text, and both must be read.
        await Store(app, Entry("a", 0, "<u>ada</u>"), Entry("b", "1", "can"));
        await app.Restart();
        // Stored behind the app's back after its restart, so the app still lists only "a" and "b"
        // while the document already holds "late".
        await Store(app, Entry("a", 0, "<u>ada</u>"), Entry("b", "1", "can"), Entry("late", 2, "Ay"));
        await app.Tap("Bildirimler");

        using (app.Network.Fail("/db/write", "NotificationData")) await app.Tap("Bildirimi sil");
        Assert.True(app.Sees(marked));
        Assert.Equal(["a", "b"], Listed);

        // The second tap must not hit the row that moves up into the place of the removed one.
        await app.DoubleTap("Bildirimi sil");
        Assert.Equal((false, true), (app.Sees(marked), app.Sees("can size cevap verdi.")));
        await app.Tap("Bildirimi sil");
        await app.UntilSeen("Henüz bildirimin yok");

        await app.Restart();
        // Had a removal written back the app's own list, "late" would have been lost.
        Assert.Equal(["late"], Listed);
    });

    [Fact]
    public Task A_row_whose_post_is_gone_or_unreadable_opens_nothing() => Run(async app =>
    {
        await app.Start();
        // The first entry names a post that does not exist, the second names none.
        await Store(app, Entry("a", 0, "ada", "deleted"), Entry("b", 2, "Ay"));
        await NotificationManager.Instance.GetNotifications();
        await app.Tap("Bildirimler");

        await app.Tap("ada yorumunuzu beğendi.");
        using (app.Network.Fail("Posts/")) await app.Tap("ada yorumunuzu beğendi.");
        await app.Tap("Yeni bölüm: Ay");
        await app.Advance(1);

        Assert.True(app.Sees("Yeni bölüm: Ay"));
        // The three taps are a missing post, a failed read and an entry without a post; all are
        // logged as clicks though nothing opens.
        Assert.Equal(3, app.Analytics.Count(line => line.Contains("Notification Click")));
    });

    [Fact]
    public Task The_list_and_the_pushes_follow_the_signed_in_account() => Run(async app =>
    {
        await app.Start();
        await PublishFollowedChapter(app, 1);
        // Gives the first banner time to go. PublishChapter waits for a visible banner and would
        // otherwise take the old one for the new.
        await app.Advance(3.5);
        // Must be taken before the account changes, because ListPath would then point to the new
        // one.
        var first = ListPath(app);

        Assert.True(await AuthenticationManager.Instance.SignInAnonymously());
        await app.Settle();
        Assert.Empty(Listed);

        // The new account does not subscribe here, yet it must receive the chapter, while the
        // first account's list stays at one entry.
        await PublishChapter(app, 2);
        Assert.Single(Listed);
        Assert.Single((List<object?>)(await app.Backend.FieldAsync(first, "Notifications"))!);
        Assert.Equal([Services.Cloud.Push.DeviceToken],
            (List<object?>)(await app.UserField("NotificationTokens"))!);
    });

    [Fact]
    public Task A_story_that_the_server_will_not_let_the_account_follow_is_named_in_the_log() => Run(async app =>
    {
        await app.Start();
        const string Refusal = """{"error":"An account follows at most 500 stories.","code":"limit-reached"}""";

        using (app.Network.Answer(System.Net.HttpStatusCode.Conflict, Refusal, Routes.SubscribeToTopic))
        {
            AudienceManager.Instance.SubscribeToStory("ay");
            await app.Settle();
        }

        Assert.Single(app.Log.Lines, line => line.Contains("Story ay is not followed", StringComparison.Ordinal));
    });

    /// <summary>
    /// The content lives in a folder of its own so that it can change while the back end is
    /// stopped; the folder has to outlast Run and is deleted afterwards.
    /// </summary>
    [Fact]
    public async Task A_chapter_published_while_the_back_end_was_away_is_shown_once_its_stream_is_back()
    {
        var content = Directory.CreateTempSubdirectory("quillnest-content-");
        void Write(string name, string json)
        {
            var file = new FileInfo(Path.Combine(content.FullName, "documents", name));
            file.Directory?.Create();
            File.WriteAllText(file.FullName, json);
        }

        Write("Stories/ay.json", """{"title":"Ay","isPublished":true}""");
        // Chapter 1 is there from the start and must not be announced, so the single entry checked
        // below belongs to chapter 2.
        Write("Stories/ay/Chapters/1.json", """{"isPublished":true}""");
        try
        {
            await Run(async app =>
            {
                await app.Start();
                AudienceManager.Instance.SubscribeToStory("ay");
                await app.Settle();

                await app.Backend.StopAsync();
                Write("Stories/ay/Chapters/2.json", """{"isPublished":true}""");
                await app.Backend.RestartAsync();
                await app.Backend.ImportContentAsync();
                Assert.Single((List<object?>)(await app.Backend.FieldAsync(ListPath(app), "Notifications"))!);

                // The push went out while the app's stream was still away, so only catching up can show it.
                await app.UntilSeen("Yeni bölüm: Ay");
                await app.UntilGone("Yeni bölüm: Ay");
                Assert.True(app.Sees("1"));
                await app.Tap("Bildirimler");
                await app.UntilSeen("Yeni bölüm: Ay");
            }, content.FullName);
        }
        finally
        {
            content.Delete(recursive: true);
        }
    }

    private static string ListPath(TestApp app) => $"{app.UserPath}/Notifications/NotificationData";

    /// <summary>
    /// The type is an object so that tests can store it as a number or as text.
    /// </summary>
    private static Fields Entry(string id, object type, string keyword, string postId = "") =>
        new() { ["NotificationId"] = id, ["NotificationType"] = type, ["Keyword"] = keyword, ["PostId"] = postId };

    /// <summary>
    /// Writes the list as a whole, so callers pass the earlier entries again along with a new one.
    /// </summary>
    private static Task Store(TestApp app, params Fields[] entries) =>
        app.Backend.PutAsync(ListPath(app), new() { ["Notifications"] = entries });

    /// <summary>
    /// The subscription must have settled before the chapter is published, or the push could miss
    /// this account.
    /// </summary>
    private static async Task PublishFollowedChapter(TestApp app, int number)
    {
        await app.Backend.PutAsync("Stories/ay", new() { ["title"] = "Ay", ["isPublished"] = true });
        AudienceManager.Instance.SubscribeToStory("ay");
        await app.Settle();
        await PublishChapter(app, number);
    }

    private static async Task PublishChapter(TestApp app, int number)
    {
        await app.Backend.PublishAsync($"Stories/ay/Chapters/{number}", new() { ["isPublished"] = true });
        await app.Hear(() => Scenes.Find<InAppNotification>()!.IsVisible);
    }
}
