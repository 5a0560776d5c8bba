/*
 * Drives the author's test panel, which jumps between lines, steps back, redoes choices and
 * changes reputations and gems. Both tests play the same short script and begin with OpenPanel,
 * which leaves the panel open on B01. Jump relies on that open panel.
 */
using System.Xml.Linq;
using Avalonia.Controls;
using Quillnest.Shell;
using Quillnest.Tests.Support;
using static Quillnest.Tests.Support.PlayerSteps;
using static Quillnest.Tests.Support.Scenarios;

namespace Quillnest.Tests.StoryPlayer;

public sealed class TestPanelTests : AppTest
{
    /// <summary>
    /// B05 is the only line with a figure and with background 2, so arriving there cannot be
    /// confused with staying on another line.
    /// </summary>
    private static XElement[] Lines =>
    [
        Line("B01", "Bir", "B02", "background=1"),
        Line("B02", "İki", null, "background=1", "Git|next_line=B03"),
        Line("B03", "Not", "B04", "line_type=not background=1"),
        Line("B04", "Mesaj", "B05", "line_type=sms focus=3"),
        Line("B05", "Beş", "B07", "talker=2 focus=2 background=2"),
        Line("B07", "Yedi", null, "", "Bitir|next_line=99999"),
    ];

    /// <summary>
    /// The name of the case picks the line to start from: B02 for choices, B03 for the note, B04
    /// for the curtain.
    /// </summary>
    [Theory]
    [InlineData("open choices")]
    [InlineData("a picked choice")]
    [InlineData("a note")]
    [InlineData("a falling curtain")]
    [InlineData("a rising curtain")]
    public Task A_jump_ends_whatever_was_running(string running) => Run(async app =>
    {
        await OpenPanel(app);
        await Jump(app, running.Contains("choice") ? "B02" : running == "a note" ? "B03" : "B04");
        if (running.Contains("choice")) await app.TapUntilChoices();
        if (running == "a picked choice") await app.Tap("GİT");
        else await app.Advance(running == "a rising curtain" ? 1.4 : 0.4);

        await Jump(app, "B05");
        await app.Tap("Test araçları");
        // Six seconds give a leftover timer or animation time to show itself before the checks.
        await app.Advance(6);

        Assert.Equal(("B05", "Beş", "figure2", "place2"), (LineId, Typed, Figure, Place));
        Assert.True(Player.TakesTaps && app.Sees("Beş") && app.Sees("Duraklat"));
        Assert.False(app.Sees("GİT") || app.Sees("Not") || app.Sees("Filiz"));
        // The choice picked just before the jump must not reach the reader's stored choices.
        Assert.Null(await app.Stored("UserChoices", "1B02"));
    });

    [Fact]
    public Task An_author_steps_back_redoes_a_choice_edits_reputations_and_adds_gems() => Run(async app =>
    {
        await OpenPanel(app);
        // B01 has nothing before it, so this step must change nothing. After the jump, the
        // previous line is B01, where the author came from, and not B04, which precedes B05 in the
        // script.
        await app.Tap("Önceki Satır");
        await Jump(app, "B05");
        await app.Tap("Önceki Satır");
        Assert.Equal("B01", LineId);

        await Jump(app, "B05");
        await app.Tap("Seçimi Değiştir");
        // B07 has an option too, but only the choice before the current line is offered.
        Assert.Equal(["Select an option...", "B02"], app.Control<ComboBox>("Satır").Items.Cast<string>());
        await app.Choose("Satır", "B02");
        Assert.Equal("B02", LineId);

        await app.UntilLineWaits();
        await app.Tap("İtibarlar");
        await app.Type("Karakter no", "2");
        await app.Type("Değişim", "7");
        await app.Tap("Uygula");
        await app.Tap("İtibarlar");
        await app.UntilSeen("2: 7");
        await app.Tap("Sıfırla");
        await app.UntilSeen("2: 0");
        await app.Tap("Add 50 Elmas");
        Assert.Equal(50, await app.StoredGems());
    });

    private static async Task OpenPanel(TestApp app)
    {
        await app.Backend.AddInteractiveStory(Episode(Lines));
        await app.Start();
        // Test mode is set once the app has started and before the episode opens.
        GameManager.Instance.TestMode = true;
        await app.OpenEpisode();
        await app.UntilLineWaits();
        await app.Tap("Test araçları");
    }

    private static async Task Jump(TestApp app, string lineId)
    {
        await app.Tap("Satıra Atla");
        await app.Choose("Satır", lineId);
    }
}
