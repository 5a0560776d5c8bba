/*
 * Follows one reader's account from guest to second device. The guest gets gems and stops in the
 * middle of an episode, registers, confirms the address by mail and signs out, then signs in on a
 * fresh data directory. The user id, the balance of 25 and the place at line B02 must all carry
 * over, so each stage builds on the one before and the order can't change.
 */
using Quillnest.Core;
using Quillnest.Tests.Support;
using static Quillnest.Tests.Support.Scenarios;

namespace Quillnest.Tests.Journeys;

public sealed class AccountJourneyTests : AppTest
{
    [Fact]
    public Task A_guest_registers_in_the_middle_of_an_episode_and_resumes_it_on_another_device() => Run(async app =>
    {
        await app.Backend.AddInteractiveStory(Episode(
            Line("B01", "Vapur kalktı.", "B02"), Line("B02", "Ada göründü.", "B03"), Line("B03", "İskele boştu.", "99999")));
        await app.Start();
        var uid = app.Uid;
        await app.GiveGems(25);
        foreach (var label in new[] { Title, "İndir", "Oyna" }) await app.Tap(label);
        await app.UntilLineWaits();
        await app.NextLine();
        await app.Tap("Duraklat");
        await app.Tap("Ana Menüye Dön");
        await app.UntilMainMenu();

        await app.BeginRegistration("ayse");
        await app.Tap("Kaydı Tamamla");
        await app.AnswerMail("Adresimi Doğrula");
        await app.Acknowledge("doğrulandı");
        foreach (var label in new[] { "Devam Et", "Şimdilik geç", "Bitir" }) await app.Tap(label);
        await app.SignOut();
        // Signing out puts the app under another user id with no gems, so the checks after the
        // later sign-in can't pass on leftovers.
        Assert.NotEqual(uid, app.Uid);
        Assert.Equal(0, UserDataManager.Instance.ZentraGems.Count);

        await app.Quit();
        // Changed between Quit and Start so that the next run begins in a new directory, as
        // another device would.
        app.DataDirectory = app.NewDataDirectory();
        await app.Start();
        await app.OpenFromProfile("Giriş Yap");
        await app.SubmitSignIn("ayse");
        await app.UntilSeen("@ayse");
        Assert.Equal(uid, app.Uid);
        Assert.False(app.Sees("Tekrar gönder"));

        await app.Tap("Ana Sayfa");
        await app.UntilSeen("25");
        foreach (var label in new[] { Title, "İndir", "Oyna" }) await app.Tap(label);
        await app.UntilLineWaits();
        Assert.Equal(("B02", "Ada göründü."), (PlayerSteps.LineId, PlayerSteps.Typed));
    });
}
