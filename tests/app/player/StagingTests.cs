/*
 * Plays short scripted episodes in a running test app and checks what the reader sees: pictures,
 * names, typed text, phone messages, choices and toasts. A test builds its script from Line
 * elements, hands it to PlayScenario, and then moves on with taps or simulated time. PlayerSteps
 * supplies the state that is compared, such as Figure, Place, Typed and LineId. What is on the
 * stage depends on the steps before, so the order of taps and waits inside a test matters.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Media.Imaging;
using Avalonia.VisualTree;
using Quillnest.Platform.Engine;
using Quillnest.StorySystem;
using Quillnest.Tests.Support;
using static Quillnest.Tests.Support.PlayerSteps;
using static Quillnest.Tests.Support.Scenarios;

namespace Quillnest.Tests.StoryPlayer;

public sealed class StagingTests : AppTest
{
    /// <summary>
    /// The rows are played in one run, so a picture left over from the row before fails the next
    /// one. Row 5 drops talker and focus and must lose the figure, and row 6 is a phone line, which
    /// shows no figure although it has a focus. In the last row the unmatched focus and background
    /// give no picture, yet the talker's name still appears.
    /// </summary>
    [Fact]
    public Task Every_line_shows_its_own_figure_place_and_talker_whatever_came_before() => Run(async app =>
    {
        (string Elements, string? Figure, string? Place, string Name)[] script =
        [
            ("", null, null, "Anlatıcı"),
            ("talker=2 focus=2 background=1", "figure2", "place1", "Aras"),
            ("talker=2 focus=2 background=2", "figure2", "place2", "Aras"),
            ("talker=2 focus=2 background=2 is_event=1", "event2", "place2", "Aras"),
            ("background=2", null, "place2", "Anlatıcı"),
            ("line_type=sms talker=3 focus=3 background=3", null, "place2", "Filiz"),
            ("talker=3 focus=3 background=3", "figure3", "place3", "Filiz"),
            ("talker=1 focus=9 background=9 emotion=7", null, null, "Defne"),
        ];
        // Ids and links come from the position: row 0 is B01 and leads to B02. The eighth row,
        // B08, points to B09, which is not in the script, so the loop must stop on the last row
        // and not move past it.
        await app.PlayScenario([.. script.Select((line, i) => Line($"B0{i + 1}", $"Söz {i}", $"B0{i + 2}", line.Elements))]);

        foreach (var (index, line) in script.Index())
        {
            // PlayScenario already leaves the first line on the stage, so only the later rows need
            // a step.
            if (index > 0) await app.NextLine();
            await app.UntilSeen($"Söz {index}");
            // The index stands on both sides only to make a failure name its row.
            Assert.Equal((index, line.Figure, line.Place), (index, Figure, Place));
            Assert.True(app.Sees(line.Name), line.Elements);
        }
    });

    [Fact]
    public Task The_portrait_follows_the_emotion_and_pictures_are_freed_as_they_leave() => Run(async app =>
    {
        // Focus, background and emotion all change between the two lines, so no picture of the
        // first may live on in the second. The second line keeps talker 2 but has focus 3, and the
        // portrait is still calm2: it follows the talker, and a line without an emotion is calm.
        await app.PlayScenario(
            Line("B01", "Bir", "B02", "talker=2 focus=2 background=1 emotion=1"),
            Line("B02", "İki", "99999", "talker=2 focus=3 background=2"));
        var portrait = Scenes.Find<DialoguePortrait>()!;
        // The bitmaps are collected before the step, because afterwards the pictures hold other
        // sources and the old ones could no longer be reached.
        var first = Bitmaps();
        Assert.Equal("happy2", NameOf(portrait));

        await app.NextLine();
        var second = Bitmaps();
        Assert.Equal("calm2", NameOf(portrait));
        AssertFreed(first);

        await app.Tap("Duraklat");
        await app.Tap("Ana Menüye Dön");
        await app.UntilMainMenu();
        AssertFreed(second);

        static Bitmap[] Bitmaps() => [.. Player.FindChildren<StagePicture>().Select(picture => picture.Source).OfType<Bitmap>()];

        // A disposed bitmap throws when its size is read, which is how freeing is seen here. The
        // count is checked first because Assert.All passes on an empty array.
        static void AssertFreed(Bitmap[] bitmaps)
        {
            Assert.Equal(3, bitmaps.Length);
            Assert.All(bitmaps, bitmap => Assert.ThrowsAny<Exception>(() => bitmap.PixelSize));
        }
    });

    [Fact]
    public Task A_tap_completes_the_page_being_typed_and_the_next_taps_turn_pages_and_lines() => Run(async app =>
    {
        // Counting from 10 to 33 gives 24 words of eight characters each, 215 characters with the
        // spaces, which is enough to need a second page.
        var words = string.Join(' ', Enumerable.Range(10, 24).Select(number => $"sözcük{number}"));
        await app.PlayScenario(
            Line("B01", "Başla", "B02", "background=1"),
            Line("B02", words, "B03", "background=1"),
            Line("B03", words, "99999", "background=4"));

        await app.TapStage();
        await app.Advance(0.2);
        // The range shows that typing is under way after 0.2 seconds, so the next tap lands in
        // mid-page and must complete it, not turn it.
        Assert.InRange(Typed.Length, 8, 11);
        await app.TapStage();
        var firstPage = Typed;
        Assert.Equal(3, firstPage.Split('\n').Length);
        await app.NextLine();
        // Both pages joined, with line breaks read as spaces, must give the script's text again,
        // so no word is lost or repeated at the page break.
        Assert.Equal(words, $"{firstPage}\n{Typed}".Replace('\n', ' '));

        await app.Advance(5);
        Assert.True(app.Sees("Devam etmek için dokun"));
        await app.NextLine();
        Assert.False(app.Sees("Devam etmek için dokun"));

        // Background 4 has no pages: the box grows around the whole text.
        var label = Player.DialogueBox.CurrentDialogueBoxTextComponent;
        Assert.True(app.Sees(words));
        // At least four line heights proves that the text is longer than the three lines of a
        // page, and the upper bound proves that the label is tall enough not to cut it.
        Assert.InRange(label.TextLayout.Height, 4 * label.LineHeight, label.Bounds.Height);
    });

    /// <summary>
    /// The line type "not" marks a note. It has no next line of its own: the third argument is null
    /// and the option leads on to B03. Opening the pause menu, closing it and tapping must all
    /// leave the note running.
    /// </summary>
    [Fact]
    public Task Neither_taps_nor_closing_the_pause_menu_cut_a_note_short_or_skip_its_choices() => Run(async app =>
    {
        await app.PlayScenario(
            Line("B01", "Önce", "B02"),
            Line("B02", "Ertesi gün", null, "line_type=not", "Uyan|next_line=B03"),
            Line("B03", "Sonra", "99999"));
        await app.TapStage();
        await app.Tap("Duraklat");
        await app.Advance(0.6);
        await app.Tap("Devam Et");
        await app.Advance(0.6);
        await app.TapStage();
        Assert.True(app.Sees("Ertesi gün"));
        Assert.False(Player.ChoicesOpen);

        await app.UntilSeen("UYAN");
        await app.TapStage();
        // A single price request shows that the choices were opened once, in spite of the pause
        // and the taps.
        Assert.Equal(1, app.Network.Count("optionPrices"));
        await app.Pick("Uyan");
        await app.UntilSeen("Sonra");
    });

    /// <summary>
    /// Focus names the partner of a phone line. B02 and B04 share partner 3, so the message from
    /// B02 must still be there at B04 although a mail came between them. B06 has partner 2 and
    /// starts an empty conversation.
    /// </summary>
    [Fact]
    public Task The_phone_keeps_a_conversation_until_another_is_opened_and_has_its_own_way_out() => Run(async app =>
    {
        await app.PlayScenario(
            Line("B01", "", "B02", "line_type=splash focus=3"),
            Line("B02", "Vardın mı?", "B03", "line_type=sms talker=3 focus=3"),
            Line("B03", "Sevgili kızım", "B04", "line_type=mail talker=female"),
            Line("B04", "Vardım.", "B05", "line_type=sms talker=1 focus=3"),
            Line("B05", "Ara", "B06"),
            Line("B06", "Neredesin?", "99999", "line_type=mail talker=phone focus=2"));
        Assert.True(app.Sees("Filiz") && !app.Sees("Duraklat"));
        await app.NextLine();
        await app.NextLine();
        Assert.True(app.Sees("Sevgili kızım") && app.Sees("Duraklat") && !app.Sees("Vardın mı?"));

        await app.NextLine();
        await app.UntilSeen("Vardım.");
        // The side of a message follows its talker: 3 is the partner, 1 is the reader.
        Assert.False(app.Control<PhoneMessage>("Vardın mı?").IsOwn);
        Assert.True(app.Control<PhoneMessage>("Vardım.").IsOwn);

        await app.NextLine();
        await app.NextLine();
        await app.UntilSeen("Neredesin?");
        Assert.True(app.Sees("Aras") && !app.Sees("Vardım."));
        await app.Tap("Ana Menüye Dön");
        await app.UntilMainMenu();
        Assert.Equal("B06", await app.Stored("LastCheckpoint"));
    });

    /// <summary>
    /// The story is added by hand instead of through PlayScenario, because the broken background
    /// has to be in the back end before the app starts.
    /// </summary>
    [Fact]
    public Task What_the_episode_lacks_is_played_past_and_logged_once_with_the_file_and_the_line() => Run(async app =>
    {
        await app.Backend.AddInteractiveStory(Episode(
            Line("B01", "Bir", "B02", "talker=7 focus=8 background=9"),
            Line("B02", "İki", "B03", "line_type=sms talker=1 focus=6"),
            Line("B03", "Üç", "B04", "background=5"),
            Line("B04", "Seç", null, "", "Git|next_line=B01 unlock_rep_char=2", "Öde|next_line=B01 cost=G15 unlock_rep_char=3")));
        var broken = app.Backend.AddFile("bozuk.png", "resim değil");
        // Background 5 is registered for the episode, so it is found and fails only when decoded.
        // Background 9 has no such entry and is reported as missing.
        await app.Backend.PutAsync($"Stories/{StoryId}/Backgrounds/5", new() { ["episodes"] = new[] { "1" }, ["imageUrl"] = broken });
        await app.Start();
        await app.OpenEpisode();
        await app.UntilLineWaits();
        await app.NextLine();
        await app.NextLine();
        await app.UntilSeen("Üç");
        await app.TapUntilChoices();

        string[] faults =
        [
            "files/sahne-1.txt:B01: talker 7 is not a character of this episode",
            "files/sahne-1.txt:B01: focus 8 is not a character of this episode",
            "files/sahne-1.txt:B01: background 9 is not a background of this episode",
            "files/sahne-1.txt:B02: phone partner 6 is not a character of this episode",
            "files/sahne-1.txt:B04: no option is open to the reader",
            $"{broken}: the picture cannot be decoded",
        ];
        // Assert.Single with a filter fails on none and on two, so each fault must be logged
        // exactly once.
        Assert.All(faults, fault => Assert.Single(app.Log.Lines, line => line.Contains(fault, StringComparison.Ordinal)));
        Assert.True(app.Sees("Seç") && app.Sees("Duraklat") && !app.Button("GİT").IsEnabled);
        Assert.Equal(("B04", null), (LineId, Place));
    });

    /// <summary>
    /// The choice is made once on the phone and once on the ordinary stage, but the answer is
    /// always a phone line, so toast and header are up together. A window of 540 by 960 gives a
    /// stage 1920 high, and 1170 gives 2340.
    /// </summary>
    [Theory]
    [InlineData(960, "line_type=sms talker=2 focus=2")]
    [InlineData(1170, "line_type=sms talker=2 focus=2")]
    [InlineData(960, "talker=2 focus=2 background=1")]
    [InlineData(1170, "talker=2 focus=2 background=1")]
    public Task The_reputation_toast_keeps_clear_of_the_phones_header_at_every_stage_height(int windowHeight, string asked) =>
        Run(async app =>
        {
            app.WindowSize = new(540, windowHeight);
            await app.PlayScenario(
                Line("B01", "Geliyor musun?", null, asked, "Evet|next_line=B02 rep_char_name=2 rep=5"),
                Line("B02", "Sevindim.", "99999", "line_type=sms talker=2 focus=2"));
            await app.TapUntilChoices();
            await app.Pick("Evet");
            await app.UntilSeen("Sevindim.");
            await app.Advance(1.2);

            var (toast, header) = (AreaOf<StoryFeedbackController>("card"), AreaOf<PhoneViewController>("header"));
            Assert.Equal(windowHeight * 2, Stage.Current.Height);
            // Both texts must be visible first, since areas that do not meet prove nothing if one
            // of the two is not showing.
            Assert.True(app.Sees("Aras, sana daha yakın hissediyor.") && app.Sees("Sevindim."));
            Assert.False(toast.Intersects(header), $"{toast} {header}");

            // Single throws unless exactly one drawn element has that name inside a T, so renaming
            // "card" or "header" breaks this lookup.
            Rect AreaOf<T>(string name) where T : Control => app.Screen.Drawing
                .Single(drawn => drawn.Element.Name == name && drawn.Element.FindAncestorOfType<T>() is not null).Area;
        });
}
