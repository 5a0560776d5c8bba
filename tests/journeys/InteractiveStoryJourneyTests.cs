/*
 * Plays one long visit to an interactive story: choices, a restart, a paid option, buying the next
 * episode and replaying the first. The episode script gives each of its lines a different form or
 * rule, and the test walks through them in order. Gems and reputation carry over from step to
 * step, so a change to a price or a choice in the script shifts the later checks.
 */
using Quillnest.Tests.Support;
using static Quillnest.Tests.Support.Scenarios;

namespace Quillnest.Tests.Journeys;

public sealed class InteractiveStoryJourneyTests : AppTest
{
    /// <summary>
    /// B02's options both lead to B03, but only the first gives reputation. At B05 one option ends
    /// the episode, one costs 10 gems and one is locked behind reputation, and the last two both
    /// lead to B06. B07 looks back at the choice made in B02: its first text belongs to option 1,
    /// its second to option 2.
    /// </summary>
    private static readonly string FirstEpisode = Episode(
        Line("B01", "Birinci gece", "B02", "line_type=not background=1"),
        Line("B02", "Hoş geldin.", null, "talker=2 focus=2 background=1",
            "Gülümse|next_line=B03 rep_char_name=2 rep=2", "Sus|next_line=B03"),
        Line("B03", "", "B04", "line_type=splash focus=3"),
        Line("B04", "Vardın mı?", "B05", "line_type=sms talker=3 focus=3"),
        Line("B05", "Kapı kilitli.", null, "background=2",
            "Dön|next_line=99999", "Zorla|next_line=B06 cost=G10", "Anahtarı iste|next_line=B06 unlock_rep_char=2 unlock_rep=2"),
        Line("B06", "Sevgili torunum", "B07", "line_type=mail talker=male"),
        Line("B07", "", "99999", "talker=2 focus=2 is_event=1 background=2 react_ref=1B02",
            "Gülüşün güzeldi.|react_ref_choice=1", "Çok sessizdin.|react_ref_choice=2"));

    [Fact]
    public Task A_reader_plays_an_episode_across_a_restart_buys_the_next_and_goes_back() => Run(async app =>
    {
        // No pause between ads, since the test watches one in the store and another on the ending
        // screen.
        await app.AllowAds(daily: 5, secondsBetween: 0);
        await app.Backend.AddInteractiveStory(FirstEpisode, Episode(Line("B01", "İkinci gün", "99999")));
        await app.Start();
        await app.Tap(Title);
        await app.Tap("İndir");
        await app.Tap("Oyna");
        await app.UntilSeen("Birinci gece");
        await app.TapUntilChoices();
        await app.Pick("Gülümse");
        await app.UntilSeen("Aras, sana daha yakın hissediyor.");
        await app.UntilLineWaits();
        await app.NextLine();

        await app.Restart();
        await app.Tap(Title);
        await app.Tap("Oyna");
        // The place was kept across the restart: the episode goes on at B04 and does not begin
        // again at B01.
        await app.UntilSeen("Vardın mı?");
        await app.TapUntilChoices();
        Assert.False(app.Button("ANAHTARI İSTE").IsEnabled);
        // With no gems yet, this tap leads to the store instead of B06. The ad there earns the ten
        // that the option costs.
        await app.Tap("ZORLA");
        await app.Tap("Mağazaya Git");
        await app.EarnTenGems(GemSteps.StoreAdButton);
        await app.Tap("Kapat");
        await app.Pick("Zorla", paid: true);
        await app.UntilSeen("Sevgili torunum");
        await app.UntilLineWaits();
        await app.NextLine();
        // Gülümse was option 1 of B02, so the reaction to option 1 must be the one shown.
        Assert.True(app.Sees("Gülüşün güzeldi."));
        await app.TapUntilChoices();
        Assert.True(app.Sees(EndText));
        await app.WatchAd(GemSteps.StoreAdButton);
        await app.UntilMainMenu();
        await app.Tap("Tamam");

        await app.Tap(Title);
        await app.Tap("Satın al");
        await app.Tap("Oyna");
        await app.UntilSeen("İkinci gün");
        await app.Tap("Duraklat");
        await app.Tap("Ana Menüye Dön");
        await app.UntilMainMenu();
        // Nothing is left over: the first ad paid for Zorla and the second for the next episode.
        Assert.Equal(0, await app.StoredGems());

        await app.Tap(Title);
        await app.Tap("Baştan oyna");
        await app.Tap("Evet");
        await app.Tap("Oyna");
        await app.UntilSeen("Birinci gece");
        await app.TapUntilChoices();
        await app.Pick("Gülümse");
        await app.TapUntilChoices();

        // The reputation was not earned twice, and the choice that was bought is still the reader's.
        Assert.False(app.Button("ANAHTARI İSTE").IsEnabled);
        await app.Pick("Zorla");
        await app.UntilSeen("Sevgili torunum");
    });
}
