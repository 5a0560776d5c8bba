using Avalonia.Controls;
using Quillnest.Core;
using Quillnest.LibrarySystem;
using Quillnest.Platform.Engine;
using Quillnest.Platform.Ui;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Library;

/// <summary>The base of tests on the page of one story, "ay", whose paid chapters cost 10 gems.</summary>
public abstract class StoryPageTest : AppTest
{
    protected const string Title = "Ay Işığı";

    protected static int Gems => UserDataManager.Instance.ZentraGems.Count;

    protected static async Task OpenPage(TestApp app, string title = Title)
    {
        await app.Tap(title);
        await app.Advance(1.2);
    }

    /// <summary>Adds the text story, with a chapter for each letter: f a free one, p a paid one.</summary>
    protected static async Task AddTextStory(TestApp app, string chapters, int paragraphs = 3)
    {
        await app.Backend.AddStory("ay", Title);
        for (var number = 1; number <= chapters.Length; number++)
        {
            await app.Backend.AddChapter("ay", number, chapters[number - 1] == 'f', Chapters.Text(number, paragraphs));
        }
    }

    /// <summary>Adds the text story as <see cref="AddTextStory"/> does, then starts the app.</summary>
    protected static async Task StartWithTextStory(TestApp app, string chapters, int paragraphs = 3, Fields? progress = null)
    {
        await AddTextStory(app, chapters, paragraphs);
        await app.Start();
        if (progress is not null) await app.Backend.MergeAsync(TextProgress(app), progress);
    }

    protected static async Task OpenChapters(TestApp app, string chapters, int unlocked, int bought)
    {
        var progress = new Fields { ["LastUnlockedChapter"] = unlocked, ["LastPurchasedChapter"] = bought };
        await StartWithTextStory(app, chapters, progress: progress);
        await OpenPage(app);
        await app.Tap("Bölümler");
    }

    /// <summary>The label of the page's main button or of the button at a chapter's end, if one is in sight.</summary>
    protected static string? LargeButton(TestApp app) => app.Screen
        .Find(element => element is TextBlock && element.FindParent<ChapterOffer>() is not null)
        .OrderBy(label => label.Area.X).Select(label => Screen.LabelOf(label.Element)).FirstOrDefault();

    protected static string TextProgress(TestApp app) => $"{app.UserPath}/TextStoryData/ay";

    /// <summary>The paragraphs whose text is in view, from the top.</summary>
    protected static List<string> ParagraphsInView(TestApp app) => app.Screen
        .Find(element => element is RichLabel && element.Parent is TextStoryViewCell)
        .ConvertAll(label => ((TextStoryViewCell)label.Element.Parent!).Text);

    /// <summary>What each row offers, such as "Oku | Satın al | Kilitli".</summary>
    protected static string Offers()
    {
        var rows = Stage.Current.FindChildren<ChapterRow>().Where(row => row.IsShown).OrderBy(row => row.ChapterId);
        return string.Join(" | ", rows.Select(row => string.Join('+', row.FindChild<ChapterRowView>()!.Actions.Children
            .Where(action => action.IsEffectivelyVisible)
            .Select(LabelOf))));

        static string? LabelOf(Control action) =>
            Screen.LabelOf(action) ?? (action as Button)?.Content as string ?? action.FindChild<TextBlock>()?.Text;
    }
}
