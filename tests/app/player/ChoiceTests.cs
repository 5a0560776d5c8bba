/*
 * Plays short scenarios in the running app and checks what a choice does to reputation, locks,
 * stored answers and gems, also when a purchase or a target line fails. Each test hands Run a
 * script that loads lines with PlayScenario, taps on to the choices, and compares the screen with
 * what is stored. Pick takes an option as the scenario writes it, while Tap and Button take the
 * caption in Turkish capitals, so Git is tapped as GİT.
 */
using System.Xml.Linq;
using Quillnest.Core;
using Quillnest.StorySystem;
using Quillnest.Tests.Support;
using static Quillnest.Tests.Support.PlayerSteps;
using static Quillnest.Tests.Support.Scenarios;

namespace Quillnest.Tests.StoryPlayer;

public sealed class ChoiceTests : AppTest
{
    /// <summary>
    /// B02 and B03 both lead back to B01, so a test can meet the paid option again after buying it.
    /// </summary>
    private static XElement[] PaidChoice =>
    [
        Line("B01", "Ne yapmalı?", null, "", "Bekle|next_line=B02", "İçeri gir|next_line=B03 cost=G15"),
        Line("B02", "Bekledin.", "B01"),
        Line("B03", "Girdin.", "B01"),
    ];

    /// <summary>
    /// The lock compares strictly: a reputation of 10 against unlock_rep=10 stays shut, and 11
    /// opens it. A gain of 0 shows no toast, yet the 0 is stored.
    /// </summary>
    [Theory]
    [InlineData(10, false, "Aras, sana daha yakın hissediyor.")]
    [InlineData(11, true, "Aras, sana daha yakın hissediyor.")]
    [InlineData(-3, false, "Aras ile aran biraz kötüleşti.")]
    [InlineData(0, false, null)]
    public Task A_choice_changes_a_reputation_which_opens_a_lock_only_above_its_threshold(int gain, bool open, string? toast) =>
        Run(async app =>
        {
            await app.PlayScenario(
                Line("B01", "Selam", null, "", $"Gülümse|next_line=B02 rep_char_name=2 rep={gain}"),
                Line("B02", "Peki?", null, "",
                    "Git|next_line=99999", "Ona güven|next_line=99999 unlock_rep_char=2 unlock_rep=10"));
            await app.TapUntilChoices();
            await app.Pick("Gülümse");
            await app.TapUntilChoices();

            Assert.Equal(toast, app.Screen.Texts.FirstOrDefault(text => text.StartsWith("Aras", StringComparison.Ordinal)));
            Assert.Equal(open, app.Button("ONA GÜVEN").IsEnabled);
            Assert.Equal((long)gain, await app.Stored("UserReputations", "2"));
            Assert.Equal("1", await app.Stored("UserChoices", "1B01"));
        });

    /// <summary>
    /// Sağ is the second option, so the lines that refer to 1B01 (episode 1, line B01) take
    /// react_ref_choice=2. In B02 this picks the text, in B03 also the way on to B04. Nothing is
    /// stored under 7B77, so B04 takes its first option.
    /// </summary>
    [Fact]
    public Task Reactions_follow_the_stored_choice_or_else_take_their_first_option() => Run(async app =>
    {
        await app.PlayScenario(
            Line("B01", "Hangisi?", null, "customization_op=1", "Sol|next_line=B02", "Sağ|next_line=B02"),
            Line("B02", "", "B03", "react_ref=1B01", "Solu seçtin.|react_ref_choice=1", "Sağı seçtin.|react_ref_choice=2"),
            Line("B03", "", null, "react_ref=1B01",
                "Kuyu|react_ref_choice=1 next_line=B01", "Köprü|react_ref_choice=2 next_line=B04"),
            Line("B04", "", null, "react_ref=7B77", "İlki|react_ref_choice=1 next_line=99999", "Öteki|react_ref_choice=2"));
        await app.TapUntilChoices();
        await app.Pick("Sağ");

        foreach (var text in new[] { "Sağı seçtin.", "Köprü", "İlki" })
        {
            await app.UntilLineWaits();
            Assert.Equal(text, Typed);
            await app.TapStage();
        }

        await app.UntilSeen(EndText);
    });

    [Fact]
    public Task A_paid_choice_needs_its_whole_price_and_is_charged_once() => Run(async app =>
    {
        await app.PlayScenario(PaidChoice);
        await app.GiveGems(14);
        await app.TapUntilChoices();
        await app.Tap("İÇERİ GİR");
        Assert.True(app.Sees("Hesabında bu işlem için yeterli Elmas bulunmuyor."));
        await app.Tap("Vazgeç");

        // One more gem makes the price exactly 15. The double tap must leave both balances at 0,
        // and back at B01 the bought option shows no price and sends no second purchaseOption.
        await app.GiveGems(1);
        await app.DoubleTap("İÇERİ GİR");
        await app.Advance(1.6);
        await app.Hear(() => LineId == "B03");
        Assert.Equal((0, 0), (UserDataManager.Instance.ZentraGems.Count, await app.StoredGems()));

        await app.TapUntilChoices();
        Assert.False(app.Sees("15"));
        await app.Pick("İçeri gir");
        Assert.Equal(("B03", 1), (LineId, app.Network.Count("purchaseOption")));
    });

    [Fact]
    public Task A_failed_purchase_brings_the_choices_back_and_a_failed_price_call_makes_them_free() => Run(async app =>
    {
        await app.PlayScenario(PaidChoice);
        await app.GiveGems(20);
        await app.TapUntilChoices();
        Assert.True(app.Sees("15"));

        // The outage lasts to the end of the test. The failed purchase stores no choice, then the
        // failed price call brings the choices back without the 15, so the second pick passes with
        // all 20 gems kept.
        using var outage = app.Network.Fail("/functions/");
        await app.Tap("İÇERİ GİR");
        await app.Advance(2.5);
        Assert.Null(await app.Stored("UserChoices", "1B01"));
        Assert.True(app.Sees("BEKLE") && !app.Sees("15") && !app.Sees("Duraklat"));

        await app.Pick("İçeri gir");
        Assert.Equal(("B03", 20), (LineId, await app.StoredGems()));
    });

    /// <summary>
    /// The free case shows that the check of the target line does not depend on a price.
    /// </summary>
    [Theory]
    [InlineData("cost=G15")]
    [InlineData("")]
    public Task A_choice_whose_line_is_missing_is_reported_before_anything_is_bought(string terms) => Run(async app =>
    {
        await app.PlayScenario(Line("B01", "Seç", null, "", "Bekle|next_line=99999", $"Git|next_line=B77 {terms}"));
        await app.GiveGems(20);
        await app.TapUntilChoices();
        await app.Tap("GİT");
        await app.UntilMainMenu();

        Assert.True(app.Sees("Bölüm Açılamadı"));
        Assert.Contains(app.Log.Lines, line => line.Contains("B01") && line.Contains("there is no line B77"));
        Assert.Equal((0, 20L), (app.Network.Count("purchaseOption"), await app.StoredGems()));
        Assert.Equal((20, "B01"), (UserDataManager.Instance.ZentraGems.Count, await app.Stored("LastCheckpoint")));
    });

    /// <summary>
    /// This reader has neither 15 gems nor any reputation with character 2, so the first two cases
    /// offer nothing to pick.
    /// </summary>
    [Theory]
    [InlineData("cost=G15", true)]
    [InlineData("unlock_rep_char=2", true)]
    [InlineData("", false)]
    public Task The_pause_button_stays_only_when_no_choice_can_be_picked(string terms, bool stays) => Run(async app =>
    {
        await app.PlayScenario(Line("B01", "Seç", null, "", $"Git|next_line=99999 {terms}"));
        await app.TapUntilChoices();
        await app.Advance(0.2);
        Assert.Equal(stays, app.Sees("Duraklat"));
    });

    [Fact]
    public Task A_choice_does_not_take_effect_behind_the_checkpoint_of_a_reader_who_is_leaving() => Run(async app =>
    {
        await app.PlayScenario(
            Line("B01", "Geliyor musun?", null, "line_type=sms focus=2", "Evet|next_line=B02 rep_char_name=2 rep=5"),
            Line("B02", "Sevindim.", "99999"));
        await app.TapUntilChoices();
        await app.Tap("EVET");
        // The held write keeps the reader on the way out for 2 seconds, long enough for the tapped
        // choice to take effect. If it did, the reader would return to B01 with its reputation
        // already gained and could gain it again.
        using (app.Network.Hold("LastCheckpoint"))
        {
            await app.Tap("Ana Menüye Dön");
            await app.Advance(2);
        }

        await app.UntilMainMenu();
        Assert.Equal(("B01", null), (await app.Stored("LastCheckpoint"), await app.Stored("UserReputations", "2")));
    });

    [Fact]
    public Task Picking_while_the_others_are_still_coming_in_leaves_none_of_them_behind() => Run(async app =>
    {
        var options = Enumerable.Range(1, LineController.MostOptions).Select(n => $"Yol {n}|next_line=B02");
        await app.PlayScenario(Line("B01", "Seç", null, "", [.. options]), Line("B02", "Seçtin.", "99999"));
        // One tap starts the options coming in, and YOL 1 is tapped at once, before the rest have
        // arrived.
        await app.TapStage();
        await app.Tap("YOL 1");
        await app.Advance(1.2);
        Assert.Equal(["YOL 1"], app.Screen.Texts.Where(text => text.StartsWith("YOL", StringComparison.Ordinal)));
        await app.UntilSeen("Seçtin.");
        Assert.False(app.SeesPartOf("YOL"));
    });
}
