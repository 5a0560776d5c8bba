/*
 * Plays episodes through the progress manager's own calls and checks what remains in memory, in
 * the back end and after a restart. Begin opens an episode, Play adds a gain of ten and completes
 * it, and Reset turns the reset's two callbacks into a task. The manager is one shared instance
 * with one current story, so the order of calls decides which episode a gain counts for.
 */
using Quillnest.Core;
using Quillnest.StorySystem;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.CoreData;

public sealed class StoryProgressTests : AppTest
{
    private static UserStoryDataManager Progress => UserStoryDataManager.Instance;

    private static string StoryPath => $"{UserDataManager.Instance.UserPath}/StoryData/ay";

    [Fact]
    public Task Choices_reputations_and_a_finished_episode_are_there_after_a_restart() => Run(async app =>
    {
        await app.Start();
        await Begin(episode: 1);
        Progress.SaveReputationGain("ay", 4, 5);
        Progress.SaveReputationGain("ay", 4, -3);
        Progress.SaveDialogueSelection("B12", 2);
        Progress.MarkEpisodeCompleted();

        await app.Restart();
        var story = await Progress.GetUserStoryData("ay");

        // Completing episode 1 moves LastPlayedEpisode on to 2. The choice saved for B12 is read
        // back with the episode number in front, as 1B12.
        Assert.Equal((2, true, 2), (story.LastPlayedEpisode, story.IsStarted, Progress.UserChoiceForLine("1B12")));
        // The gains of 5 and -3 leave 2, which episode 2 keeps as its starting value.
        Assert.Equal(2, story.FindEpisode(2)?.StartingReputations["4"]);
        Assert.Equal(true, await app.Backend.FieldAsync($"{StoryPath}/EpisodeData/1", "IsCompleted"));
        // With 2 points a need of 1 is met but a need of 2 is not, so the comparison is strict.
        // Character 9 has no points recorded and fails even a need of -5.
        Assert.True(Progress.UserHasEnoughReputationForChar(4, 1));
        Assert.False(Progress.UserHasEnoughReputationForChar(4, 2) || Progress.UserHasEnoughReputationForChar(9, -5));
    });

    [Fact]
    public Task A_reset_takes_back_later_reputation_and_keeps_what_was_bought() => Run(async app =>
    {
        await app.Start();
        await Play(episode: 1, character: 2);
        await Play(episode: 2, character: 3);
        await app.Settle();
        // The purchase goes straight to the back end, behind the app's loaded copy, so the check
        // after the resets passes only if the app has picked it up from there.
        var bought = new Fields { ["PurchasedOptions"] = new Fields { ["B12"] = new[] { 1 } } };
        await app.Backend.MergeAsync($"{StoryPath}/EpisodeData/1", bought);

        await AssertResetLeaves(episode: 2, "2", "FirstChar");
        await AssertResetLeaves(episode: 1, "FirstChar");
        Assert.True(Progress.CurrentStoryUserData.FindEpisode(1)?.IsOptionPurchased("B12", 1));

        // Replaying episode 1 with another character must replace the starting values of episode
        // 2: the later reset finds 5 there and no longer 2.
        await Play(episode: 1, character: 5);
        await AssertResetLeaves(episode: 2, "5", "FirstChar");

        async Task AssertResetLeaves(int episode, params string[] characters)
        {
            // Memory and store are compared separately, since a reset that corrected just one of
            // them would bring the old keys back at the next load.
            Assert.True(await Reset(episode));
            Assert.Equal(characters, Progress.CurrentStoryUserData.Reputations.Keys.Order());
            var stored = Assert.IsType<Fields>(await app.Backend.FieldAsync(StoryPath, "UserReputations"));
            Assert.Equal(characters, stored.Keys.Order());
        }
    });

    [Fact]
    public Task A_failed_reset_changes_nothing_and_a_failed_reputation_write_is_reported() => Run(async app =>
    {
        await app.Start();
        await Play(episode: 1, character: 2);
        await app.Settle();
        Assert.False(await Reset(episode: 5));

        using var offline = app.Network.Fail("/db/write");
        Assert.False(await Reset(episode: 1));
        Progress.SaveReputationGain("ay", 2, 1);

        await app.UntilSeen("İnternet bağlantısı sağlanamadı.");
        // The failed write is reported but the gain stays in memory, 10 + 1 = 11, while the failed
        // reset leaves episode 2 as the last played.
        Assert.Equal((2, 11), (Progress.CurrentStoryUserData.LastPlayedEpisode, Progress.CurrentStoryUserData.Reputations["2"]));
    });

    private static async Task Begin(int episode)
    {
        var story = await Progress.GetUserStoryData("ay");
        Progress.LoadEpisodeData("ay", episode);
        // A story is added just once; a later Begin on a started story skips this and moves the
        // last played episode alone.
        if (!story.IsStarted) await Progress.AddStoryToUserStoryData("ay", episode);
        Progress.UpdateLastPlayedEpisode("ay", episode);
    }

    private static async Task Play(int episode, int character)
    {
        await Begin(episode);
        Progress.SaveReputationGain("ay", character, 10);
        Progress.MarkEpisodeCompleted();
    }

    /// <summary>
    /// SetResult throws when called twice, so a reset that ran both callbacks would not pass
    /// unnoticed.
    /// </summary>
    private static Task<bool> Reset(int episode)
    {
        var outcome = new TaskCompletionSource<bool>();
        Progress.ResetStoryProgressToEpisode("ay", episode, () => outcome.SetResult(true), () => outcome.SetResult(false));
        return outcome.Task;
    }
}
