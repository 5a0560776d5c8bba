/*
 * Checks the text reader: where a chapter opens, when its end unlocks and offers the next one, and
 * how the place being read survives closing, quitting, a kill, lost connections, other devices and
 * other accounts. A typical test seeds a story, opens it with Read, scrolls, notes the topmost
 * paragraph as the place, ends the run in some way, and compares what the next opening shows. The
 * place lives twice: in the database field TextStoryChapterProgress, read back with
 * StoredPositions, and in the device's preferences.json, which is what a killed run leaves behind.
 * Tests that change devices therefore keep hold of app.DataDirectory, and checks of the database
 * follow a wait for pending writes.
 */
using System.Text.Json.Nodes;
using Avalonia.Input;
using Avalonia.Styling;
using Quillnest.Accounts;
using Quillnest.Core;
using Quillnest.LibrarySystem;
using Quillnest.Platform.Cloud;
using Quillnest.Platform.Engine;
using Quillnest.Platform.Ui;
using Quillnest.Protocol;
using Quillnest.Tests.Support;
using static Quillnest.Tests.Support.Chapters;

namespace Quillnest.Tests.Library;

public sealed class TextReaderTests : StoryPageTest
{
    /// <summary>
    /// The label at a chapter's end when the next chapter can be read at once; one still to be
    /// bought gets a label with its number instead.
    /// </summary>
    private const string NextChapter = "Sonraki Bölüm";

    /// <summary>
    /// The start at 9,960 of 10,000 is near the end but not at it, so nothing may be unlocked until
    /// the last paragraph comes into view.
    /// </summary>
    [Fact]
    public Task A_long_chapter_opens_at_its_stored_place_and_ends_only_at_its_last_paragraph() => Run(async app =>
    {
        await StartWithTextStory(app, "ff", 10_000, new() { ["TextStoryChapterProgress"] = new[] { 9_960 } });
        await Read(app);
        Assert.Equal(Paragraph(1, 9_960), ParagraphsInView(app)[0]);
        // Few cells exist although the chapter has 10,000 paragraphs, which shows that the list
        // makes rows just for what is near the view.
        Assert.InRange(Stage.Current.FindChildren<TextStoryViewCell>().Count(), 10, 20);

        var text = Scenes.Find<TextStoryViewController>()!.FindChild<RecyclingList>()!;
        await app.Advance(0.5);
        foreach (var (key, direction) in new[] { (PhysicalKey.ArrowDown, 1), (PhysicalKey.ArrowUp, -1), (PhysicalKey.PageDown, 1) })
        {
            // Taken anew for every key, so that the sign of that key's own move is checked,
            // whatever the height of the rows.
            var offset = text.Offset;
            await app.Press(key);
            await app.Advance(0.5);
            Assert.Equal(direction, Math.Sign(text.Offset - offset));
        }

        // The seeded progress leaves this field out, so null proves that opening and paging wrote
        // no unlock.
        Assert.Null(await app.Backend.FieldAsync(TextProgress(app), "LastUnlockedChapter"));

        await app.Wheel(30);
        await app.Advance(1);
        // Pausing makes the reader store its place, which the next checks read from the database.
        await app.PauseAndResume();
        Assert.True(app.Sees(NextChapter));
        // At the end the last paragraph's index is stored, 10,000 - 1 = 9,999, and not that of the
        // topmost one in view.
        Assert.Equal([9_999L], await StoredPositions(app));
        Assert.Equal(10_000L, await app.Backend.FieldAsync("Stories/ay/Chapters/1", "paragraphCount"));

        await app.Press(PhysicalKey.PageUp);
        await app.UntilGone(NextChapter);
    });

    /// <summary>
    /// Chapters here have three paragraphs and fit the view, so opening one reaches its end without
    /// scrolling. Reading chapter 1 of "ff" with 1 unlocked moves the unlocked number to 2. It
    /// stays as it was when the chapter read is ahead of it ("ffp", chapter 2 read with 1
    /// unlocked), when the next paid chapter is already bought ("fp" with 2 bought), or after the
    /// last chapter, where no button is offered either.
    /// </summary>
    [Theory]
    [InlineData("ff", 1, 1, 1, NextChapter, 2)]
    [InlineData("fp", 1, 1, 1, "2. Bölümü Satın Al", 2)]
    [InlineData("ffp", 1, 1, 2, "3. Bölümü Satın Al:", 1)]
    [InlineData("fp", 1, 2, 1, NextChapter, 1)]
    [InlineData("ff", 2, 1, 2, null, 2)]
    public Task The_end_of_a_short_chapter_unlocks_and_offers_the_next(
        string chapters, int unlocked, int bought, int read, string? offer, long unlockedAfter) => Run(async app =>
    {
        await OpenChapters(app, chapters, unlocked, bought);
        await app.Tap(app.Control<ChapterRow>(Name(read)).FindChild<ChapterRowView>()!.ReadButton);
        await app.UntilSeen(Paragraph(read, 0));
        Assert.Equal(offer, LargeButton(app));
        // Progress is asked for by an index from zero, hence read - 1; the expected 2 is the index
        // of the last of three paragraphs.
        Assert.Equal(2, Scenes.Find<TextStoryManager>()!.UserTextStoryData.GetTextStoryChapterProgress(read - 1));
        Assert.Equal(unlockedAfter, await app.Backend.FieldAsync(TextProgress(app), "LastUnlockedChapter"));
    });

    [Fact]
    public Task A_failed_unlock_offers_nothing_until_the_end_is_reached_again_and_a_slow_one_counts_once() => Run(async app =>
    {
        await StartWithTextStory(app, "fff", 20);
        await Read(app);
        // The failure covers this one scroll to the end, so the next arrival there can try the
        // unlock again.
        using (app.Network.Fail("LastUnlockedChapter")) await app.Wheel(20);
        Assert.False(app.Sees(NextChapter));

        using (app.Network.Hold("LastUnlockedChapter"))
        {
            // Reaches the end twice while the first unlock is unanswered. Were both counted, the
            // page would later continue at chapter 3, which exists for that purpose, and not at 2.
            foreach (var notches in new[] { -10, 10, -10, 10 }) await app.Wheel(notches);
        }

        await app.UntilSeen(NextChapter);
        await app.Tap("Okumayı kapat");
        await app.UntilSeen("Okumaya Devam Et: 2. Bölüm");
    });

    // Each way of leaving is taken three times, since a place that moved on a little with every opening would show only
    // after a few.
    [Theory]
    [InlineData("", "close")]
    [InlineData("PageDown", "close")]
    [InlineData("PageDown PageDown PageUp", "close")]
    [InlineData("PageDown PageDown ArrowUp", "quit")]
    [InlineData("PageDown", "kill")]
    [InlineData("PageDown PageDown PageUp", "another device")]
    public Task A_chapter_opens_again_at_the_paragraph_that_was_at_the_top(string keys, string leaving) => Run(async app =>
    {
        await AddTextStory(app, "ff", 200);
        var reader = await app.StartAsWriter("ayse");
        // Merged before the story is opened, so that the reader starts from paragraph 50 and not
        // from the top.
        await app.Backend.MergeAsync(TextProgress(app), new() { ["TextStoryChapterProgress"] = new[] { 50 } });
        await Read(app);
        await app.Advance(0.5);
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            await app.Press(Enum.Parse<PhysicalKey>(key));
            await app.Advance(0.5);
        }

        var place = ParagraphsInView(app)[0];
        // Without keys the place must be the stored one, and with keys it must differ; otherwise
        // the comparisons below could pass though nothing had moved.
        Assert.Equal(keys.Length == 0, place == Paragraph(1, 50));
        for (var opening = 0; opening < 3; opening++)
        {
            await Leave();
            // Compared with the first place, not with that of the previous opening, so that small
            // shifts add up and are noticed.
            Assert.Equal(place, ParagraphsInView(app)[0]);
        }

        // Leaves the reader in the way the row names and opens the chapter again. Closing returns
        // to the story's page, so that case taps the offer there and returns early; the others
        // begin a new run and need the full path of Read.
        async Task Leave()
        {
            switch (leaving)
            {
                case "close":
                    await app.Tap("Okumayı kapat");
                    await app.Tap(Scenes.Find<ChapterOffer>()!);
                    await app.Until(() => Scenes.Find<StoryPage>() is null);
                    return;
                case "quit":
                    await app.Restart();
                    break;
                case "kill":
                    await app.Kill();
                    await app.Start();
                    break;
                // Signs the same reader in on a different device, where the place can come from
                // the database alone.
                default:
                    await app.StartAs(reader);
                    break;
            }

            await Read(app);
        }
    });

    [Fact]
    public Task The_place_of_a_killed_run_comes_back_even_after_another_story_was_read() => Run(async app =>
    {
        await app.Backend.AddStory("gun", "Gün Doğumu");
        // The text is numbered 7, so its paragraphs cannot be mistaken for those of chapter 1 of
        // the other story.
        await app.Backend.AddChapter("gun", 1, free: true, Text(7, 40));
        await StartWithTextStory(app, "f", 200);
        await Read(app);
        await app.Wheel(20);
        await app.Advance(1);
        var place = ParagraphsInView(app)[0];
        await app.Kill();

        await app.Start();
        await Read(app, "Gün Doğumu");
        // The place left by the killed run belongs to the other story and must not move this one
        // from its first paragraph.
        Assert.Equal(Paragraph(7, 0), ParagraphsInView(app)[0]);
        // A second run lies between, so the first story's place must have outlasted both the
        // reading of another story and a restart.
        await app.Restart();
        await Read(app);
        Assert.Equal(place, ParagraphsInView(app)[0]);
    });

    // The second device only opens the chapter and closes it in the first row, which stores again the place that the killed
    // device started from: that is no reading on. The last row's place was kept by a build that did not note what it started
    // from, so it is applied as that build did.
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(3, false, true)]
    [InlineData(3, true, false)]
    public Task A_killed_device_keeps_its_place_only_while_nobody_read_on_elsewhere(
        int pagesElsewhere, bool keptByEarlierBuild, bool elsewhereWins) => Run(async app =>
    {
        await AddTextStory(app, "f", 200);
        var reader = await app.StartAsWriter("ayse");
        await app.Backend.MergeAsync(TextProgress(app), new() { ["TextStoryChapterProgress"] = new[] { 50 } });
        // StartAs moves the app to another data directory, so this one is noted now to return to
        // the killed device later.
        var killed = app.DataDirectory;
        await Read(app);
        await ReadOn(1);
        var placeOnKilled = ParagraphsInView(app)[0];
        Assert.NotEqual(Paragraph(1, 50), placeOnKilled);
        await app.Kill();
        // Done between runs, while no app has the preferences open, by removing the one key that
        // tells where the place was reached from.
        if (keptByEarlierBuild) ForgetWhereThePlaceStartedFrom(killed);

        await app.StartAs(reader);
        await Read(app);
        await ReadOn(pagesElsewhere);
        var placeElsewhere = ParagraphsInView(app)[0];
        // With no pages turned the second device shows paragraph 50, and otherwise another one, so
        // the rows really differ in whether someone read on.
        Assert.Equal(pagesElsewhere == 0, placeElsewhere == Paragraph(1, 50));
        // Quitting, unlike a kill, lets the second device store its place before the first one
        // starts again.
        await app.Quit();

        app.DataDirectory = killed;
        await app.Start();
        await Read(app);
        var place = elsewhereWins ? placeElsewhere : placeOnKilled;
        Assert.Equal(place, ParagraphsInView(app)[0]);
        await app.Settle();
        // The winner must also end up in the database, so that both copies of the place agree.
        Assert.Equal([IndexOf(place)], await StoredPositions(app));

        async Task ReadOn(int pages)
        {
            await app.Advance(0.5);
            for (var page = 0; page < pages; page++)
            {
                await app.Press(PhysicalKey.PageDown);
                await app.Advance(0.5);
            }
        }
    });

    [Fact]
    public Task A_paragraph_reached_while_the_place_is_on_its_way_is_the_one_that_a_killed_run_keeps() => Run(async app =>
    {
        await StartWithTextStory(app, "f", 200);
        await Read(app);
        await app.Advance(0.5);
        await app.Press(PhysicalKey.PageDown);
        await app.Advance(0.5);
        var sent = ParagraphsInView(app)[0];
        using (app.Network.Hold("TextStoryChapterProgress"))
        {
            // Pausing sends the first place, whose write is held; the page turned next gives a
            // newer place while the older one is still under way.
            await app.PauseAndResume();
            await app.Press(PhysicalKey.PageDown);
            await app.Advance(0.5);
        }

        // Waits for the released write to finish, so that the database surely holds the older
        // place before the run is killed.
        await app.Hear(() => Services.Cloud.InFlight == 0);
        Assert.Equal([IndexOf(sent)], await StoredPositions(app));
        var place = ParagraphsInView(app)[0];
        // If both were equal, the reopening below could not tell the device's newer place from the
        // stored one.
        Assert.NotEqual(sent, place);
        await app.Kill();

        await app.Start();
        await Read(app);
        Assert.Equal(place, ParagraphsInView(app)[0]);
    });

    // The database stores the first place, but its answer never comes: the place read on to from there is still this device's.
    [Fact]
    public Task A_place_read_on_to_after_a_write_whose_answer_was_lost_outlives_a_killed_run() => Run(async app =>
    {
        await StartWithTextStory(app, "f", 200);
        await Read(app);
        await PageDown(app, 1);
        var sent = ParagraphsInView(app)[0];
        // From here the database holds a place that the app has no confirmation of. The next start
        // must not take it for another device's reading, or the two pages turned below would be
        // lost.
        using (app.Network.LoseReplies("TextStoryChapterProgress")) await app.PauseAndResume();
        Assert.Equal([IndexOf(sent)], await StoredPositions(app));
        await PageDown(app, 2);
        var place = ParagraphsInView(app)[0];
        await app.Kill();

        await app.Start();
        await Read(app);
        Assert.Equal(place, ParagraphsInView(app)[0]);
        // Recovery also has to write the place back; the wait lets that write finish before the
        // database is read.
        await app.Settle();
        Assert.Equal([IndexOf(place)], await StoredPositions(app));
    });

    // The page was opened before another device read on; the reader that it opens takes the place as stored now, and leaving
    // it without reading on writes nothing over the other device's place.
    [Fact]
    public Task A_reader_opened_from_a_page_left_open_starts_at_the_place_stored_since_and_leaving_it_writes_nothing() =>
        Run(async app =>
        {
            await StartWithTextStory(app, "f", 200, new() { ["TextStoryChapterProgress"] = new[] { 8 } });
            await OpenPage(app);
            await app.Backend.MergeAsync(TextProgress(app), new() { ["TextStoryChapterProgress"] = new[] { 110 } });
            // Counted after the test's own merge, so that a later difference can come from the
            // reader alone.
            var writes = app.Network.Count("/db/write", "TextStoryChapterProgress");

            // Taps the offer on the page already open; Read would open the page first, and the
            // case depends on the page being older than the stored place.
            await app.Tap(Scenes.Find<ChapterOffer>()!);
            await app.Until(() => Scenes.Find<StoryPage>() is null);
            Assert.Equal(Paragraph(1, 110), ParagraphsInView(app)[0]);
            await app.Advance(0.5);
            await app.Tap("Okumayı kapat");
            await app.Settle();
            Assert.Equal([110L], await StoredPositions(app));
            Assert.Equal(writes, app.Network.Count("/db/write", "TextStoryChapterProgress"));
        });

    // A second device of the reader reads on while this one stays open after reading on from where the database stood. Leaving
    // here, however it happens, keeps the other device's place; a chapter that only the other device read on in stays too.
    [Theory]
    [InlineData("close", new[] { 150 }, new[] { 150 })]
    [InlineData("pause", new[] { 150 }, new[] { 150 })]
    [InlineData("quit", new[] { 150 }, new[] { 150 })]
    [InlineData("close", new[] { 8, 90 }, new[] { -1, 90 })]
    public Task A_reader_left_open_writes_nothing_over_a_place_that_another_device_read_on_to(
        string leaving, int[] storedElsewhere, int[] stays) => Run(async app =>
    {
        await AddTextStory(app, "ff", 200);
        var reader = await app.StartAsWriter("ayse");
        await app.Backend.MergeAsync(TextProgress(app), new() { ["TextStoryChapterProgress"] = new[] { 8 } });
        await Read(app);
        await PageDown(app, 4);
        var place = IndexOf(ParagraphsInView(app)[0]);
        // Makes sure that this device has read on and so has a place of its own that it could
        // write over the other one.
        Assert.True(place > 8);
        using (var other = await app.SecondDevice(reader))
        {
            // Goes through a client of its own, so the change reaches the database without passing
            // through the app under test.
            await other.Db.Merge(TextProgress(app), new() { ["TextStoryChapterProgress"] = storedElsewhere });
        }

        switch (leaving)
        {
            case "close":
                await app.Tap("Okumayı kapat");
                break;
            case "pause":
                await app.PauseAndResume();
                break;
            default:
                await app.Quit();
                break;
        }

        await app.Settle();
        // Turns { -1, 90 } into { place, 90 }; the other rows hold no negative number and pass
        // through unchanged.
        var expected = stays.Select(index => index < 0 ? place : index);
        Assert.Equal(expected, (await StoredPositions(app))!.Cast<long>());
    });

    // The other device opens the story at the place left behind, without this device ever opening it again.
    [Theory]
    [InlineData("kill")]
    [InlineData("back end away")]
    public Task A_place_left_by_a_killed_or_offline_run_is_stored_when_the_app_starts_or_the_back_end_answers_again(
        string leaving) => Run(async app =>
    {
        await AddTextStory(app, "f", 200);
        var reader = await app.StartAsWriter("ayse");
        await Read(app);
        await PageDown(app, 2);
        var place = ParagraphsInView(app)[0];
        if (leaving == "kill")
        {
            await app.Kill();
            // The story is not opened in this run, so the start itself must bring the kept place
            // to the database.
            await app.Start();
        }
        else
        {
            // All database requests fail while the reader and the page are closed and for 120
            // simulated seconds after, so no screen of the story is left to store the place.
            using (app.Network.Fail("/db/"))
            {
                await app.Tap("Okumayı kapat");
                await app.Tap("Geri");
                await app.Until(() => Scenes.Find<StoryPage>() is null);
                await app.Advance(120);
            }

            Assert.Null(await StoredPositions(app));
            // Six seconds with the back end answering and no tap: the app must try again by
            // itself.
            await app.Advance(6);
        }

        await app.Settle();
        Assert.Equal([IndexOf(place)], await StoredPositions(app));
        // Opening on another device shows that the place comes from the database and not from what
        // this device kept.
        await app.StartAs(reader);
        await Read(app);
        Assert.Equal(place, ParagraphsInView(app)[0]);
    });

    // An older build recovers the place that this one left, and then keeps a place of its own in the keys that it knows,
    // leaving beside it what this build wrote: that must not pass for what its place was reached from.
    [Fact]
    public Task A_place_kept_by_an_older_build_over_one_of_this_build_is_applied_as_that_build_would() => Run(async app =>
    {
        await AddTextStory(app, "f", 200);
        var reader = await app.StartAsWriter("ayse");
        await app.Backend.MergeAsync(TextProgress(app), new() { ["TextStoryChapterProgress"] = new[] { 50 } });
        var device = app.DataDirectory;
        await Read(app);
        await PageDown(app, 1);
        var recovered = IndexOf(ParagraphsInView(app)[0]);
        await app.Kill();

        // What the older build does: it stores the place, reads on from there, and is killed in its turn.
        await app.Backend.MergeAsync(TextProgress(app), new() { ["TextStoryChapterProgress"] = new[] { recovered } });
        // Changes the paragraph alone and leaves the ReadingPlace key as this build wrote it, so
        // the two no longer match. If the recovered index were 60, the kept paragraph would be 90
        // beside a record made for 60.
        KeepAsAnOlderBuild(device, paragraph: (int)recovered + 30);

        await app.Start();
        await Read(app);
        Assert.Equal(Paragraph(1, (int)recovered + 30), ParagraphsInView(app)[0]);
        await app.Settle();
        Assert.Equal([recovered + 30], await StoredPositions(app));
        // A device without the kept preferences must open at the same paragraph, which proves the
        // stored copy.
        await app.StartAs(reader);
        await Read(app);
        Assert.Equal(Paragraph(1, (int)recovered + 30), ParagraphsInView(app)[0]);
    });

    // The build before kept what its place was reached from in a key of its own, and left this build's whole place beside it.
    // It stored this build's place, read on and stored that, and went back to the first paragraph before it was killed.
    [Fact]
    public Task A_place_kept_by_the_build_before_at_the_paragraph_of_this_build_is_reached_from_what_that_build_kept() =>
        Run(async app =>
        {
            await AddTextStory(app, "f", 200);
            await app.StartAsWriter("ayse");
            await app.Backend.MergeAsync(TextProgress(app), new() { ["TextStoryChapterProgress"] = new[] { 50 } });
            var device = app.DataDirectory;
            await Read(app);
            await PageDown(app, 1);
            var place = ParagraphsInView(app)[0];
            await app.Kill();

            var readOn = IndexOf(place) + 30;
            await app.Backend.MergeAsync(TextProgress(app), new() { ["TextStoryChapterProgress"] = new[] { readOn } });
            // ParagraphStored now equals the database's value, while the kept paragraph is still
            // the earlier place. As nobody else has moved the stored value since, the device's
            // place wins although it lies 30 paragraphs before it.
            EditPreferences(device, preferences => preferences["ParagraphStored"] = readOn);

            await app.Start();
            await Read(app);
            Assert.Equal(place, ParagraphsInView(app)[0]);
            await app.Settle();
            Assert.Equal([IndexOf(place)], await StoredPositions(app));
        });

    [Fact]
    public Task A_place_that_could_not_be_stored_stays_on_the_device_until_it_can_be() => Run(async app =>
    {
        await StartWithTextStory(app, "f", 200);
        await Read(app);
        await app.Wheel(20);
        await app.Advance(1);
        var place = ParagraphsInView(app)[0];
        using (app.Network.Fail("TextStoryChapterProgress"))
        {
            await app.Tap("Okumayı kapat");
            // Waits inside the block, so that the attempt has failed before the network works
            // again; otherwise it might succeed after all.
            await app.Hear(() => Services.Cloud.InFlight == 0);
        }

        Assert.Null(await StoredPositions(app));
        await app.Restart();
        await Read(app);
        Assert.Equal(place, ParagraphsInView(app)[0]);
        // Opening the chapter in the new run must also have brought the kept place to the
        // database.
        Assert.NotNull(await StoredPositions(app));
    });

    [Fact]
    public Task The_place_of_a_killed_run_is_not_given_to_another_account() => Run(async app =>
    {
        await StartWithTextStory(app, "f", 200);
        await Read(app);
        await app.Wheel(20);
        await app.Kill();

        await app.Start();
        // The account changes within the same data directory, so the kept place is there to be
        // found and must be told apart by its account.
        Assert.True(await AuthenticationManager.Instance.SignInAnonymously());
        await app.Settle();
        await Read(app);
        Assert.Equal(Paragraph(1, 0), ParagraphsInView(app)[0]);
    });

    // The read that comes before the write of the place is answered only once another account has signed in. The place waits
    // on the device for its own account.
    [Fact]
    public Task A_place_whose_account_signed_out_while_it_was_on_its_way_is_not_given_to_the_next_account() => Run(async app =>
    {
        await AddTextStory(app, "f", 200);
        var reader = await app.StartAsWriter("ayse");
        await Read(app);
        await PageDown(app, 2);
        var place = ParagraphsInView(app)[0];
        // Closing the reader first reads the stored progress. Holding that read keeps the write of
        // the place from starting until the account has changed.
        using (app.Network.Hold("/db/get", "TextStoryData"))
        {
            await app.Tap("Okumayı kapat");
            Assert.True(await AuthenticationManager.Instance.SignInAnonymously());
            // Without a real change of account the checks below would prove nothing.
            Assert.NotEqual(reader.Uid, UserDataManager.Instance.CurrentUser.Uid);
        }

        await app.Settle();
        Assert.Null(await StoredPositions(app));

        // It stays on the device for its own account.
        await app.Quit();
        // Signs the first reader in again through a bare client on the same data directory, so
        // that the next start finds that account there. The app has quit before this, and the
        // client is disposed before the app starts, so the two do not share the directory at one
        // time.
        using (var device = new CloudClient(Task.FromResult(app.Backend.BaseAddress), app.DataDirectory, time: app.Time))
        {
            await device.Auth.SignIn(new Credential(ProviderIds.Password, $"{reader.Username}@example.com", TestReader.Password));
            await device.WhenIdle();
        }

        await app.Start();
        await app.Settle();
        // No story was opened in this run: the start alone stores the place once its own account
        // is back.
        Assert.Equal([IndexOf(place)], await StoredPositions(app));
    });

    [Fact]
    public Task The_chapter_list_buys_and_switches_chapters_and_stays_when_a_file_is_missing() => Run(async app =>
    {
        await StartWithTextStory(app, "fpp", 40);
        await app.GiveGems(25);
        await Read(app);
        await app.Tap("Bölüm listesi");
        await app.Tap("Satın al");
        Assert.Equal("Oku | Oku | Satın al", Offers());
        // Chapter 2 cost 10 of the 25 gems, and chapter 3 has gone from locked to for sale.
        Assert.True(app.Sees("15"));

        // Index 1 picks the second "Oku", which is chapter 2's. Its file fails to load, so chapter
        // 1 has to stay current.
        using (app.Network.Fail("ay-2.txt")) await app.Tap("Oku", 1);
        await app.Tap("Tamam");
        Assert.Equal(1, Scenes.Find<TextStoryManager>()!.CurrentChapter);

        // Works without opening the list again, which shows that the failed switch left it in
        // place.
        await app.Tap("Oku", 1);
        await app.Until(() => Scenes.Find<TextStoryChapterList>() is null);
        Assert.Equal(Paragraph(2, 0), ParagraphsInView(app)[0]);
    });

    [Fact]
    public Task The_mode_switch_changes_the_reader_alone_and_lasts_until_it_is_opened_again() => Run(async app =>
    {
        await StartWithTextStory(app, "f");
        await Read(app);
        await app.Tap("Açık görünüm");
        // The cell turns light while the window stays dark, so the switch must not reach beyond
        // the reader.
        Assert.Equal(ThemeVariant.Light, Scenes.Find<TextStoryViewCell>()!.ActualThemeVariant);
        Assert.Equal(ThemeVariant.Dark, app.Window.ActualThemeVariant);

        await app.Tap("Okumayı kapat");
        await app.Tap("Okumaya Devam Et: 1. Bölüm");
        // The button names the mode it would switch to, so seeing the light one offered again
        // means that the reader opened dark.
        await app.UntilSeen("Açık görünüm");
    });

    /// <summary>
    /// 0 gives an empty text, and 50,000 gives one paragraph of 10,000 words. The end must be
    /// reachable in both, or the next chapter could not be opened.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(50_000)]
    public Task An_empty_chapter_or_an_endless_paragraph_under_a_long_title_can_be_read_to_its_end(int length) => Run(async app =>
    {
        var longName = Words(300);
        // The cover file holds plain text, so the page must also open when the picture cannot be
        // decoded.
        await app.Backend.AddStory("ay", longName, with: new() { ["coverUrl"] = app.Backend.AddFile("cover.png", "no picture") });
        await app.Backend.AddChapter("ay", 1, free: true, Words(length), new() { ["chapterName"] = longName });
        await app.Backend.AddChapter("ay", 2, free: true, Text(2, 3));
        await app.Start();
        await Read(app, longName);
        await app.Wheel(1000);
        await app.Tap(NextChapter);
        await app.UntilSeen(Paragraph(2, 0));

        // Repeats a five-character piece, so 300 gives 60 words, or 299 characters once the last
        // space is trimmed.
        static string Words(int letters) => string.Concat(Enumerable.Repeat("uzun ", letters / 5)).Trim();
    });

    /// <summary>
    /// Opens a story from the library and enters the reader by tapping the offer itself, whatever
    /// its label says. It returns once the page is gone; the library must be showing when it is
    /// called.
    /// </summary>
    private static async Task Read(TestApp app, string title = Title)
    {
        await OpenPage(app, title);
        await app.Tap(Scenes.Find<ChapterOffer>()!);
        await app.Until(() => Scenes.Find<StoryPage>() is null);
    }

    /// <summary>
    /// Lets half a second pass before the first key and after each one, so the topmost paragraph
    /// can be read as soon as it returns. With zero pages it just waits.
    /// </summary>
    private static async Task PageDown(TestApp app, int pages)
    {
        await app.Advance(0.5);
        for (var page = 0; page < pages; page++)
        {
            await app.Press(PhysicalKey.PageDown);
            await app.Advance(0.5);
        }
    }

    /// <summary>
    /// Asserts that the key was there, so a renamed key fails the test instead of leaving the
    /// preferences unchanged.
    /// </summary>
    private static void ForgetWhereThePlaceStartedFrom(string dataDirectory) =>
        EditPreferences(dataDirectory, preferences => Assert.True(preferences.Remove("ReadingPlace")));

    /// <summary>Writes the place being read as a build that knew only the paragraph and chapter keys did.</summary>
    private static void KeepAsAnOlderBuild(string dataDirectory, int paragraph) =>
        EditPreferences(dataDirectory, preferences =>
        {
            // Setting a missing key would add it without complaint, so its presence is checked
            // first.
            Assert.True(preferences.ContainsKey("ParagraphIndex"));
            preferences["ParagraphIndex"] = paragraph;
        });

    /// <summary>
    /// Rewrites the whole preferences file after the edit. The callers do this after a kill and
    /// before the next start, since a running app could work from older values or overwrite the
    /// change.
    /// </summary>
    private static void EditPreferences(string dataDirectory, Action<JsonObject> edit)
    {
        var path = Path.Combine(dataDirectory, "preferences.json");
        var preferences = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(preferences);
        File.WriteAllText(path, preferences.ToJsonString());
    }

    /// <summary>
    /// Takes the number between the first and second dot of a paragraph's text, so one that begins
    /// "1.50." gives 50. This is the index from zero that the database stores; a text without a dot
    /// throws.
    /// </summary>
    private static long IndexOf(string paragraph) => long.Parse(paragraph.Split('.')[1]);

    /// <summary>
    /// Gives the stored paragraph index of each chapter, or null when the field is missing or is no
    /// sequence of objects. The numbers come as boxed longs, which is why the expected values are
    /// longs too.
    /// </summary>
    private static async Task<IEnumerable<object?>?> StoredPositions(TestApp app) =>
        await app.Backend.FieldAsync(TextProgress(app), "TextStoryChapterProgress") as IEnumerable<object?>;
}
