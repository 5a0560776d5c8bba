/*
 * Checks the stories that ship as content, as opposed to scenarios made up for a test. The first
 * test opens each interactive episode, lets Walk collect the lines its paths reach, and passes
 * these to the checks of options, pictures and letters. Those helpers read the chapter and story
 * that are loaded at the moment, so they must run while their episode is open. The second test
 * plays the example story from the docs by hand.
 */
using Quillnest.Models;
using Quillnest.Platform.Engine;
using Quillnest.Shell;
using Quillnest.StorySystem;
using Quillnest.Tests.Support;
using Quillnest.Utilities;
using static Quillnest.Tests.Support.PlayerSteps;

namespace Quillnest.Tests.StoryPlayer;

public sealed class SampleStoryTests : AppTest
{
    [Fact]
    public Task Every_path_of_every_sample_episode_reaches_the_end_with_all_its_pictures() => Run(async app =>
    {
        await app.Start();
        GameManager.Instance.TestMode = true;
        var stories = (await app.Backend.ListAsync("Stories")).FindAll(story => Equals(story.Fields["type"], "interactive"));
        Assert.NotEmpty(stories);
        foreach (var story in stories)
        {
            // Kept for the whole story, because a reaction may refer to a choice of an earlier
            // episode. The key is the episode number followed by the line id, as in 1B01.
            var choices = new Dictionary<string, int>();
            for (var episode = 1; episode <= (await app.Backend.ListAsync($"Stories/{story.Id}/Chapters")).Count; episode++)
            {
                await app.OpenEpisode(story.Id, episode);
                await app.UntilLineWaits();
                var chapter = ScenarioManager.Instance.CurrentChapterData!;
                var reached = new Dictionary<string, LineData>();
                Walk(chapter.FirstLineId, [], reached);
                // Walk fails on a line that is missing, and this comparison fails on a line that
                // no path leads to.
                Assert.Equal(Player.LineList().Order(), reached.Keys.Order());

                // The choices are entered before any line is checked, so the order in which Walk
                // found a choice and its reaction does not matter.
                foreach (var line in reached.Values.Where(line => line.OffersChoices))
                {
                    choices[episode + line.LineId] = line.OptionCount;
                }

                Assert.All(reached.Values, line => AssertOptionsLeaveAWayOn(line, choices));
                await AssertPicturesLoad(reached.Values);
                await AssertLettersTakeOnePage(app, reached.Values);
            }
        }
    }, TestBackend.SampleContent);

    [Fact]
    public Task The_example_story_plays_to_its_end() => Run(async app =>
    {
        await app.Start();
        await app.OpenEpisode("ornek");
        await app.UntilLineWaits();
        Assert.Equal(("umut", "office"), (Figure, Place));
        await app.TapUntilChoices();
        await app.Pick("Gel pisi pisi");
        await app.UntilSeen("Bunu duymadım. Dilekçe lazım.");
        await app.TapUntilChoices();
        Assert.True(app.Sees("10") && !app.Button("BİR KOLAYLIK RİCA ET").IsEnabled);
        await app.Pick("Dilekçeyi yaz");
        await app.UntilSeen("Islanıyorum. Gereğini arz ederim.");
        await app.TapUntilChoices();
        Assert.True(app.Sees("Şemsiyeyi dönüş vapurunda yine unutuyorsun."));
        Assert.Contains("sms", app.Audio.Effects);
    }, Path.Combine(TestBackend.SampleContent, "..", "docs", "example-story"));

    /// <summary>
    /// Goes depth first, with path holding the ids from the first line to the current one. The loop
    /// check must come before TryAdd: a line met again on its own path is already in reached, and
    /// returning early would hide the loop. Lines where branches meet again are followed just once.
    /// </summary>
    private static void Walk(string? lineId, string[] path, Dictionary<string, LineData> reached)
    {
        var line = Player.GetDialogue(lineId);
        Assert.True(line is not null && !path.Contains(lineId), $"A dead end or a loop: {string.Join(' ', path)} {lineId}");
        if (!reached.TryAdd(line.LineId, line) || line.LineId == LineData.EndLineId) return;
        // A reaction that is no joint chooses only its text, so its way on is the line's own next
        // line.
        var branches = line.OffersChoices || line.DialogueType == DialogueType.ReactionJoint;
        foreach (var next in branches ? line.Options.Select(option => option.NextLineId) : [line.NextLineId])
        {
            Walk(next, [.. path, line.LineId], reached);
        }
    }

    private static void AssertOptionsLeaveAWayOn(LineData line, Dictionary<string, int> choices)
    {
        if (line.OffersChoices)
        {
            Assert.InRange(line.OptionCount, 1, LineController.MostOptions);
            // One option must be both free and unlocked, or a reader without gems and reputation
            // could not go on.
            Assert.Contains(line.Options, option => option is { CostAmount: 0, UnlockReputationChar: 0 });
        }
        else if (line.ReactionReference is { } key)
        {
            // Asks for exactly one reaction to each option: a choice of 3 needs the references 1,
            // 2 and 3. A key that names no known choice throws here.
            Assert.Equal(Enumerable.Range(1, choices[key]), line.Options.Select(option => option.ReferenceChoice).Order());
        }
    }

    // A signature alone on a second sheet looks like a fault.
    private static async Task AssertLettersTakeOnePage(TestApp app, IEnumerable<LineData> lines)
    {
        foreach (var letter in lines.Where(line => line.LineType is LineType.LetterFemale or LineType.LetterMale))
        {
            // Jumps straight to the letter without playing up to it. Typed holds what the sheet
            // shows, with line breaks from wrapping, so the whole text must be there once these
            // are turned into spaces.
            Player.PlayLineAsync(letter.LineId).Forget();
            await app.UntilLineWaits();
            Assert.Equal(letter.Text, Typed.Replace('\n', ' '));
        }
    }

    private static async Task AssertPicturesLoad(IEnumerable<LineData> lines)
    {
        foreach (var url in lines.SelectMany(PicturesOf).Distinct())
        {
            using var picture = await GeneralUtilities.LoadSprite(url);
            Assert.True(picture is not null, $"No picture at '{url}'");
        }
    }

    /// <summary>
    /// An id of 0 means that the line has no such picture. A focused character appears as a
    /// portrait on any special line type, and otherwise as a full figure, in its alternative form
    /// for an event.
    /// </summary>
    private static IEnumerable<string?> PicturesOf(LineData line)
    {
        var story = ScenarioManager.Instance.CurrentStoryData;
        if (line.Background != 0) yield return story.Backgrounds[$"{line.Background}"].ImageUrl;
        if (line.Talker != 0) yield return Cast(line.Talker).GetPortraitUrl(line.Emotion);
        foreach (var option in line.Options.Where(option => option.ReputationCharacter != 0))
        {
            yield return Cast(option.ReputationCharacter).PortraitDefaultUrl;
        }

        if (line.Focus == 0) yield break;
        var focus = Cast(line.Focus);
        yield return line.LineType != LineType.Default ? focus.PortraitDefaultUrl
            : line.IsEvent ? focus.FullBodyAlternativeUrl : focus.FullBodyUrl;

        Character Cast(int id) => story.Characters[$"{id}"];
    }
}
