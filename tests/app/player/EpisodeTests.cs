/*
 * Checks how an episode starts, pauses, ends and resumes, and above all which line a reader comes
 * back to after a quit, a killed run, an outage or play on another device. The tests play small
 * scenarios, disturb the network or the device's files at a chosen moment, then start again and
 * compare the line shown with the stored LastCheckpoint. Reading on does not write the checkpoint
 * to the database, but pausing, leaving and quitting do, so the two may differ until then. A
 * stored checkpoint of 0 stands for the start of an episode, and finishing episode 1 stores 2 as
 * LastPlayedEpisode.
 */
using System.Net;
using Avalonia.Input;
using Quillnest.Core;
using Quillnest.Platform.Engine;
using Quillnest.Shell;
using Quillnest.Tests.Support;
using static Quillnest.Tests.Support.PlayerSteps;
using static Quillnest.Tests.Support.Scenarios;

namespace Quillnest.Tests.StoryPlayer;

public sealed class EpisodeTests : AppTest
{
    private const string Unplayable = "Bölüm Açılamadı";
    private const string Chapter = $"Stories/{StoryId}/Chapters/1";
    private const string ScenarioFile = $"{StoryId}-1.txt";

    /// <summary>
    /// Each case breaks B02 differently: a next line that does not exist, no next line at all, and
    /// seven options where six are the most. The fault shows only when the reader tries to go on
    /// from B02, so B02 is the line kept.
    /// </summary>
    [Theory]
    [InlineData("B77", 0, "there is no line B77")]
    [InlineData(null, 0, "leads nowhere")]
    [InlineData(null, 7, "more than 6 options")]
    public Task A_line_that_cannot_go_on_is_reported_and_left_with_the_progress_kept(string? next, int options, string fault) =>
        Run(async app =>
        {
            await app.PlayScenario(
                Line("B01", "Bir", "B02"), Line("B02", "İki", next, "", [.. Enumerable.Repeat("Git|next_line=B01", options)]));
            await app.NextLine();
            await app.TapStage();
            await app.UntilMainMenu();

            Assert.True(app.Sees(Unplayable));
            Assert.Contains(app.Log.Lines, line => line.Contains("sahne-1") && line.Contains("B02") && line.Contains(fault));
            Assert.Equal("B02", await app.Stored("LastCheckpoint"));
        });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public Task An_episode_finished_without_a_connection_is_stored_once_there_is_one(bool killed) => Run(async app =>
    {
        await app.PlayScenario(Line("B01", "Seç", null, "", "Gül|next_line=99999"));
        await app.TapUntilChoices();
        using (app.Network.Fail("/db/"))
        {
            await app.Pick("Gül");
            await app.UntilSeen(EndText);
            // The kill falls inside the outage, so nothing can reach the database before the run
            // ends. The result must then come from what the device kept, sent by the next start,
            // whereas a surviving run has 6 seconds to send it by itself.
            if (killed) await app.Kill();
        }

        await (killed ? app.Start() : app.Advance(6));

        Assert.Equal((2L, "1"), (await app.Stored("LastPlayedEpisode"), await app.Stored("UserChoices", "1B01")));
    });

    /// <summary>
    /// The device keeps the line shown last, and it wins while the database still holds the
    /// checkpoint this device knew. In the third case the database has gone from 0 to B04 in the
    /// meantime, so B04 wins over the device's B06.
    /// </summary>
    [Theory]
    [InlineData(false, null, "B06")]
    [InlineData(true, null, "B06")]
    [InlineData(false, "B04", "B04")]
    public Task The_line_shown_last_outlives_a_killed_run_unless_the_database_has_moved_on(
        bool offlineQuit, string? storedElsewhere, string resumed) => Run(async app =>
    {
        await app.PlayScenario(
            Line("B01", "Bir", "B02"),
            Line("B02", "Seç", null, "", "Sol|next_line=B03", "Sağ|next_line=B03"),
            Line("B03", "Üç", "B04"),
            Line("B04", "Dört", "B05"),
            Line("B05", "Beş", "B06"),
            Line("B06", "Altı", "B07"),
            Line("B07", "", "99999", "react_ref=1B02", "Solu seçtin.|react_ref_choice=1", "Sağı seçtin.|react_ref_choice=2"));
        await app.TapUntilChoices();
        await app.Pick("Sağ");
        await app.UntilLineWaits();
        // Three steps lead from B03 to B06. The checkpoint in the database is still 0 there, so a
        // later resume at B06 can only come from the device.
        for (var line = 3; line < 6; line++) await app.NextLine();
        var story = $"{app.UserPath}/StoryData/{StoryId}";
        Assert.Equal(("B06", "0"), (LineId, await app.Stored("LastCheckpoint")));

        if (offlineQuit)
        {
            using (app.Network.Fail("LastCheckpoint")) await app.Quit();
        }
        else
        {
            await app.Kill();
        }

        if (storedElsewhere is { } other) await app.Backend.MergeAsync(story, new() { ["LastCheckpoint"] = other });
        await app.Start();
        await app.OpenEpisode();
        await app.UntilLineWaits();
        Assert.Equal((resumed, resumed), (LineId, await app.Stored("LastCheckpoint")));

        await app.NextLine();
        var next = LineId;
        // B07 reacts to the choice made in B02, so its text proves that the choice outlived the
        // run along with the line.
        if (resumed == "B06") Assert.Equal("Sağı seçtin.", Typed);
        await app.Quit();
        Assert.Equal(next, await app.Backend.FieldAsync(story, "LastCheckpoint"));
    });

    // The checkpoint stored at the end of an episode is the one stored at its start, so only the episode tells that the
    // database has moved on.
    [Fact]
    public Task The_line_of_a_killed_run_is_not_carried_into_the_episode_that_another_device_went_on_to() => Run(async app =>
    {
        await app.Backend.AddInteractiveStory(
            Episode(Line("B01", "Bir", "B02"), Line("B02", "İki", "B03"), Line("B03", "Üç", "99999")),
            Episode(Line("B01", "Yeni bir", "B02"), Line("B02", "Yeni iki", "B03"), Line("B03", "Yeni üç", "99999")));
        var reader = await app.StartAsWriter("ayse");
        // The data directory stands for the device. StartAs gives the reader another one, and
        // setting this one back later returns to the device whose run was killed at B03.
        var killed = app.DataDirectory;
        await app.OpenEpisode();
        await app.UntilLineWaits();
        for (var line = 1; line < 3; line++) await app.NextLine();
        Assert.Equal(("B03", "0"), (LineId, await app.Stored("LastCheckpoint")));
        await app.Kill();

        await app.StartAs(reader);
        await app.OpenEpisode();
        await app.UntilLineWaits();
        for (var line = 1; line < 3; line++) await app.NextLine();
        await app.TapStage();
        await app.UntilSeen(EndText);
        await app.Quit();
        Assert.Equal((2L, "0"), (await app.Stored("LastPlayedEpisode"), await app.Stored("LastCheckpoint")));

        app.DataDirectory = killed;
        await app.Start();
        // Both episodes use the same line ids, so a B03 carried over would be found in episode 2
        // and would show Yeni üç without any error.
        await app.OpenEpisode(episode: 2);
        await app.UntilLineWaits();
        Assert.Equal(("Yeni bir", "0"), (Typed, await app.Stored("LastCheckpoint")));
    });

    // A second device of the reader plays on while this one stays open at an earlier line. Leaving here then writes nothing
    // over its line, whether this device had stored its own line before, and whether it played on after the other stored.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    public Task A_device_left_open_writes_nothing_over_a_line_that_another_device_played_on_to(
        bool storedBefore, int playedAfter) => Run(async app =>
    {
        // Gives B01 to B12, each leading to the next and the last to the end. The two digits keep
        // the ids in the form of B07, which the other device stores.
        var lines = Enumerable.Range(1, 12)
            .Select(line => Line($"B{line:00}", $"Satır {line}", line < 12 ? $"B{line + 1:00}" : "99999"));
        await app.Backend.AddInteractiveStory(Episode([.. lines]));
        var reader = await app.StartAsWriter("ayse");
        await app.OpenEpisode();
        await app.UntilLineWaits();
        for (var line = 1; line < 4; line++) await app.NextLine();
        // Pausing writes B04 to the database, so the two starting points are a device that has
        // written its own line and one that has not.
        if (storedBefore) await app.PauseAndResume();
        Assert.Equal(("B04", storedBefore ? "B04" : "0"), (LineId, await app.Stored("LastCheckpoint")));

        using (var other = await app.SecondDevice(reader))
        {
            var story = $"{app.UserPath}/StoryData/{StoryId}";
            await other.Db.Merge(story, new() { ["LastPlayedEpisode"] = 1, ["IsStarted"] = true, ["LastCheckpoint"] = "B07" });
        }

        // With one more line this device stands at B05, a line it reached after the other stored
        // B07. Recency alone must not let it win, neither on pausing nor on leaving.
        for (var line = 0; line < playedAfter; line++) await app.NextLine();
        await app.PauseAndResume();
        await app.Tap("Duraklat");
        await app.DoubleTap("Ana Menüye Dön");
        await app.UntilMainMenu();
        await app.Settle();
        Assert.Equal("B07", await app.Stored("LastCheckpoint"));

        await app.OpenEpisode();
        await app.UntilLineWaits();
        Assert.Equal("B07", LineId);
    });

    [Fact]
    public Task A_line_shown_while_the_checkpoint_is_on_its_way_is_the_one_that_a_killed_run_keeps() => Run(async app =>
    {
        await app.PlayScenario(Line("B01", "Bir", "B02"), Line("B02", "İki", "B03"), Line("B03", "Üç", "99999"));
        await app.NextLine();
        // The pause sends B02, and the reader goes on to B03 before the answer arrives. That
        // answer confirms B02 alone, so it must not clear the newer line kept on the device, or
        // the next start would fall back to B02.
        using (app.Network.Hold("LastCheckpoint"))
        {
            await app.PauseAndResume();
            await app.NextLine();
        }

        await app.Hear(() => Services.Cloud.InFlight == 0);
        Assert.Equal("B02", await app.Stored("LastCheckpoint"));
        await app.Kill();

        await app.Start();
        await app.OpenEpisode();
        await app.UntilLineWaits();
        Assert.Equal("B03", LineId);
    });

    // The database stores the first line, but its answer never comes: the line played on to from there is still this device's.
    [Fact]
    public Task A_line_shown_after_a_write_whose_answer_was_lost_outlives_a_killed_run() => Run(async app =>
    {
        await app.PlayScenario(Line("B01", "Bir", "B02"), Line("B02", "İki", "B03"), Line("B03", "Üç", "99999"));
        await app.NextLine();
        // To the device this write looks failed although B02 is stored. If the next start took
        // that B02 for another device's progress, it would drop B03.
        using (app.Network.LoseReplies("LastCheckpoint")) await app.PauseAndResume();
        Assert.Equal("B02", await app.Stored("LastCheckpoint"));
        await app.NextLine();
        await app.Kill();

        await app.Start();
        await app.OpenEpisode();
        await app.UntilLineWaits();
        Assert.Equal(("B03", "B03"), (LineId, await app.Stored("LastCheckpoint")));
    });

    [Fact]
    public Task A_line_left_while_the_back_end_was_away_is_stored_once_it_answers_again() => Run(async app =>
    {
        await app.PlayScenario(Line("B01", "Bir", "B02"), Line("B02", "İki", "B03"), Line("B03", "Üç", "99999"));
        await app.NextLine();
        using (app.Network.Fail("/db/"))
        {
            await app.Tap("Duraklat");
            await app.DoubleTap("Ana Menüye Dön");
            await app.UntilMainMenu();
            // Two minutes of failed attempts must not stretch the wait between retries too far, as
            // the line has to be stored soon after the 6 seconds that follow the outage.
            await app.Advance(120);
        }

        Assert.Equal("0", await app.Stored("LastCheckpoint"));
        await app.Advance(6);
        await app.Settle();
        Assert.Equal("B02", await app.Stored("LastCheckpoint"));
    });

    [Fact]
    public Task An_unreadable_scenario_keeps_the_checkpoint_and_a_rewritten_one_starts_over() => Run(async app =>
    {
        await app.PlayScenario(Line("B01", "Bir", "B02"), Line("B02", "İki", "99999"));
        await app.NextLine();
        await app.Restart();

        // The unclosed XML cannot be parsed, which says nothing about the reader's place, so B02
        // stays stored. The second replacement is readable but has no B02, and the episode then
        // starts at its first line.
        await app.Backend.AddChapter(StoryId, 1, free: true, "<scenario><dialogue>");
        await app.OpenEpisode();
        await app.UntilSeen(Unplayable);
        await app.UntilMainMenu();
        await app.Tap("Tamam");
        Assert.Equal("B02", await app.Stored("LastCheckpoint"));

        await app.Backend.AddChapter(StoryId, 1, free: true, Episode(Line("B01", "Yeniden", "99999")));
        await app.OpenEpisode();
        await app.UntilSeen("Yeniden");
    });

    /// <summary>
    /// A file cut to half its length, one with 64 zero bytes but its full length, and one found
    /// only under a temporary name must each lead to one new download. The zeroed case cannot be
    /// noticed by size alone. In the last case the new download is broken too, and it must end in
    /// the notice and not in further attempts.
    /// </summary>
    [Theory]
    [InlineData("cut short", false)]
    [InlineData("zeroed", false)]
    [InlineData("left half-written", false)]
    [InlineData("cut short", true)]
    public Task A_damaged_scenario_on_the_device_is_fetched_once_more(string damage, bool damagedAtItsSource) =>
        Run(async app =>
        {
            await app.PlayScenario(Line("B01", "Bir", "B02"), Line("B02", "İki", "99999"));
            var kept = FileCacheManager.GetCachePath((string)(await app.Backend.FieldAsync(Chapter, "scenarioUrl"))!);
            await app.Quit();
            var whole = await File.ReadAllBytesAsync(kept);
            switch (damage)
            {
                case "cut short":
                    await File.WriteAllBytesAsync(kept, whole[..(whole.Length / 2)]);
                    break;
                case "zeroed":
                    Array.Clear(whole, whole.Length / 3, 64);
                    await File.WriteAllBytesAsync(kept, whole);
                    break;
                default:
                    File.Move(kept, $"{kept}.{Path.GetRandomFileName()}");
                    break;
            }

            // Counted after the first play has fetched the file, so that the difference covers
            // just the second start.
            var fetched = app.Network.Count("/files/", ScenarioFile);
            using (damagedAtItsSource ? app.Network.Answer(HttpStatusCode.OK, "<scenario><dia", ScenarioFile) : null)
            {
                await app.Start();
                await app.OpenEpisode();
                if (damagedAtItsSource) await app.UntilSeen(Unplayable);
                else await app.UntilLineWaits();
            }

            Assert.Equal((fetched + 1, damagedAtItsSource), (app.Network.Count("/files/", ScenarioFile), app.Sees(Unplayable)));
        });

    /// <summary>
    /// The music button names the present state: tapping Müzik Açık mutes and Müzik Kapalı turns
    /// the music on again. The stage tap behind the menu must not move on from B02, as the next
    /// step would end the episode. The double tap on leaving must still record one Story Quit.
    /// </summary>
    [Fact]
    public Task An_episode_is_counted_at_its_start_and_the_pause_menu_holds_mutes_and_leaves_it() => Run(async app =>
    {
        await app.PlayScenario(Line("B01", "Bir", "B02"), Line("B02", "İki", "99999"));
        Assert.Equal(("music", 1L), (app.Audio.Looping, await app.Backend.FieldAsync($"Stories/{StoryId}", "viewCount")));
        await app.Press(PhysicalKey.Space);
        await app.UntilLineWaits();

        await app.Tap("Duraklat");
        await app.TapStage();
        await app.Tap("Müzik Açık");
        Assert.Null(app.Audio.Looping);
        await app.Tap("Müzik Kapalı");
        await app.DoubleTap("Ana Menüye Dön");
        await app.UntilMainMenu();

        Assert.Equal((null, "B02"), (app.Audio.Looping, await app.Stored("LastCheckpoint")));
        await app.Quit();
        Assert.Contains("B02", Assert.Single(app.Analytics, record => record.Contains("Story Quit")));
    });

    [Fact]
    public Task A_reader_who_pauses_and_taps_while_the_scenario_loads_still_gets_its_first_line() => Run(async app =>
    {
        await app.Backend.AddInteractiveStory(Episode(Line("B01", "Bir", "99999")));
        await app.Start();
        // The scenario is held back through the pause, the resume and the tap, so the tap meets a
        // stage without a line. It must not cost the reader the first line once the download is
        // released.
        using (app.Network.Hold("sahne-1"))
        {
            await app.OpenEpisode();
            await app.Tap("Duraklat");
            await app.Advance(0.6);
            await app.Tap("Devam Et");
            await app.UntilSeen("Duraklat");
            await app.TapStage();
        }

        await app.UntilSeen("Bir");
    });

    // Leaving before the first line stores nothing, as the database holds the place already, so the reader is gone by the
    // time the scenario comes.
    [Fact]
    public Task A_scenario_that_arrives_after_the_reader_left_starts_no_music() => Run(async app =>
    {
        await app.Backend.AddInteractiveStory(Episode(Line("B01", "Bir", "99999")));
        await app.Start();
        var download = app.Network.Hold("sahne-1");
        await app.OpenEpisode();
        await app.Tap("Duraklat");
        await app.Advance(0.6);
        // Taken before the tap that leaves, so any checkpoint write caused by leaving would raise
        // the count.
        var writes = app.Network.Count("LastCheckpoint");
        await app.Tap("Ana Menüye Dön");
        download.Dispose();
        await app.UntilMainMenu();
        Assert.Null(app.Audio.Looping);
        Assert.Equal(writes, app.Network.Count("LastCheckpoint"));
    });

    /// <summary>
    /// The tap starts the step to 99999 and the restart follows at once, before the ending screen
    /// is waited for. The episode must count as finished all the same, with the next one due from
    /// its start.
    /// </summary>
    [Fact]
    public Task Closing_the_window_as_the_end_line_begins_still_finishes_the_episode() => Run(async app =>
    {
        await app.PlayScenario(Line("B01", "Bir", "99999", "focus=2"));
        await app.TapStage();
        await app.Restart();
        Assert.Equal((2L, "0"), (await app.Stored("LastPlayedEpisode"), await app.Stored("LastCheckpoint")));
    });

    /// <summary>
    /// The fade ends between 2 and 3.5 seconds after the tap: the text is there at 2 while the
    /// button is still disabled, and at 3.5 the buttons answer. The ten gems must be stored even
    /// though the ad leads out of the ending screen to the menu.
    /// </summary>
    [Fact]
    public Task The_ending_screen_answers_only_after_its_fade_and_its_ad_pays_in_the_menu() => Run(async app =>
    {
        await app.AllowAds(daily: 5);
        await app.PlayScenario(Line("B01", "Bir", "99999"));
        await app.TapStage();
        await app.Advance(2);
        Assert.True(app.Sees(EndText));
        Assert.False(app.Button("Ana Menüye Dön").IsEffectivelyEnabled);

        await app.Advance(1.5);
        await app.Tap("Bizi değerlendir");
        Assert.Single(app.OpenedUrls);

        await app.EarnTenGems(GemSteps.StoreAdButton);
        await app.UntilMainMenu();
        Assert.Equal((null, 10), (app.Audio.Looping, await app.StoredGems()));
    });

    [Fact]
    public Task The_key_that_reads_on_stops_at_the_ending_screen_until_the_reader_tabs_to_its_buttons() => Run(async app =>
    {
        await app.PlayScenario(Line("B01", "Bir", "99999"));
        // Twelve presses half a second apart last 6 seconds, well past the fade, so the later ones
        // meet enabled buttons. None may press a button, because the focus moves to them only with
        // Tab.
        for (var press = 0; press < 12; press++)
        {
            await app.Press(press % 2 == 0 ? PhysicalKey.Space : PhysicalKey.Enter);
            await app.Advance(0.5);
        }

        Assert.True(app.Sees(EndText) && app.Button("Ana Menüye Dön").IsEffectivelyEnabled);
        Assert.Null(Scenes.Find<MainMenuScene>());

        await app.Press(PhysicalKey.Tab);
        await app.Press(PhysicalKey.Space);
        await app.UntilMainMenu();
    });
}
