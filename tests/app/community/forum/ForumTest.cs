/*
 * Stores a forum in the test backend before the test body runs, and lets a test find a post's cell
 * by its text, then the like button or options menu inside that cell. RunWithForum leaves starting
 * the app to the body, so a test can store its posts first.
 */
using Quillnest.ForumSystem;
using Quillnest.Platform.Engine;
using Quillnest.Platform.Ui;
using Quillnest.Tests.Support;
using Quillnest.UIComponents;

namespace Quillnest.Tests.Community;

/// <summary>The base of tests that work in one forum.</summary>
public abstract class ForumTest : AppTest
{
    protected static ForumManager Forum => ForumManager.Instance;

    protected static RecyclingList FeedRows => Scenes.Find<PostFeedViewController>()!.FindChild<RecyclingList>()!;

    protected static Task RunWithForum(Func<TestApp, Task> test) => Run(async app =>
    {
        await app.Backend.AddForum();
        await test(app);
    });

    protected static ForumPostController Cell(TestApp app, string text) => app.Control<ForumPostController>(text);

    protected static LikeButton Heart(TestApp app, string text) => Cell(app, text).FindChild<LikeButton>()!;

    protected static async Task OpenOptions(TestApp app, string text)
    {
        await app.UntilSeen(text);
        await app.Tap(Cell(app, text).FindChild<FoldingButton>()!.Trigger);
        // Gives the menu time to unfold, as callers tap its entries next.
        await app.Advance(0.8);
    }

    protected static Task PullDown(TestApp app) => app.Drag(540, 800, 0, 600);
}
