/*
 * Checks how stories, episodes, download lists and avatars are read from the backend, and what is
 * kept when a read fails. The tests store documents and ask a manager for them; three of them add
 * a network fault, to tell a kept result from a fresh read or to make a load fail that is then
 * repeated.
 */
using Quillnest.Core;
using Quillnest.LibrarySystem;
using Quillnest.Shell;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.CoreData;

public sealed class CatalogueTests : AppTest
{
    [Fact]
    public Task Featured_stories_leave_out_the_hidden_and_the_faulty_and_outlast_a_failed_read() => Run(async app =>
    {
        await app.Start();
        // Only one story can be shown: the draft is featured but not published, and the faulty one
        // has text where a date belongs, which drops that story without failing the rest.
        await app.Backend.PutManyAsync([
            ("Stories/shown", new() { ["isPublished"] = true, ["isFeatured"] = true }),
            ("Stories/draft", new() { ["isPublished"] = false, ["isFeatured"] = true }),
            ("Stories/faulty", new() { ["isPublished"] = true, ["isFeatured"] = true, ["updatedAt"] = "yesterday" })]);
        var (stories, reports) = (new List<LibraryItemBaseData>(), new List<string>());
        Task Ask()
        {
            BackendManager.Instance.GetFeaturedStories(stories, () => reports.Add("shown"), () => reports.Add("failed"));
            return app.Settle();
        }

        await Ask();
        using (app.Network.Fail("isFeatured")) await Ask();

        Assert.Equal("shown", Assert.Single(stories).Id);
        Assert.Equal(["shown", "shown", "failed"], reports);
    });

    /// <summary>
    /// Chapter 10 tells number order from text order, in which it would come before 2. Chapter 3 is
    /// the draft.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 2, 10 })]
    [InlineData(true, new[] { 1, 2, 3, 10 })]
    public Task Episodes_come_in_number_order_and_drafts_only_in_test_mode(bool testMode, int[] expected) => Run(async app =>
    {
        foreach (var n in new[] { 10, 3, 2, 1 })
        {
            await app.Backend.PutAsync($"Stories/ay/Chapters/{n}", new() { ["isPublished"] = n != 3 });
        }

        await app.Start();
        GameManager.Instance.TestMode = testMode;

        Assert.Equal(expected, (await BackendManager.Instance.GetStoryChapterList("ay")).Select(chapter => chapter.ChapterId));
    });

    [Fact]
    public Task An_episodes_download_list_is_kept_only_when_it_is_complete() => Run(async app =>
    {
        string[] first = ["1"], second = ["2"];
        // Character 1 and the background belong to episode 1. Both of that character's addresses
        // are /a, so the complete list holds /a once and then /b.
        await app.Backend.PutManyAsync([
            ("Stories/ay", new() { ["title"] = "Ay" }),
            ("Stories/ay/Chapters/1", new() { ["isPublished"] = true }),
            ("Stories/ay/Characters/1", new() { ["episodes"] = first, ["fullBodyUrl"] = "/a", ["portraitDefaultUrl"] = "/a" }),
            ("Stories/ay/Characters/2", new() { ["episodes"] = second, ["fullBodyUrl"] = "/later" }),
            ("Stories/ay/Backgrounds/1", new() { ["episodes"] = first, ["imageUrl"] = "/b" })]);
        await app.Start();
        var story = await BackendManager.Instance.GetStoryData("ay");
        var episode = Assert.Single(await BackendManager.Instance.GetStoryChapterList("ay"));
        Assert.NotNull(story);

        using (app.Network.Fail("Characters")) Assert.Null(await episode.GetDownloadList(story));
        Assert.Equal(["/a", "/b"], await episode.GetDownloadList(story));
        // Answers under the same fault that gave null before, so the complete list was kept while
        // the earlier failure was not.
        using (app.Network.Fail("Characters")) Assert.Equal(["/a", "/b"], await episode.GetDownloadList(story));
        // Character 2 belongs to episode 2 alone and was not added to the story.
        Assert.Equal(["1"], story.Characters.Keys);
    });

    [Fact]
    public Task The_avatars_are_asked_for_again_after_a_failed_load() => Run(async app =>
    {
        await app.Backend.PutAsync("Avatars/AV1", new() { ["group"] = "user", ["price"] = "150" });
        await app.Backend.PutAsync("Avatars/AV2", new() { ["group"] = "writer" });
        // The fault covers the load made at the start, so the avatars are missing until they are
        // asked for again.
        using (app.Network.Fail("Avatars")) await app.Start();
        Assert.Null(InventoryManager.Instance.GetAvatar("AV1"));

        InventoryManager.Instance.GetAvatarDataList();
        await app.Settle();

        // The price was stored as text and is read as a number.
        Assert.Equal(150, InventoryManager.Instance.GetAvatar("AV1")?.Price);
        Assert.Null(InventoryManager.Instance.GetAvatar("AV2"));
    });
}
