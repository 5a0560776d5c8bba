/*
 * Walks through registration as a reader does: the form with address and password, the wizard with
 * name, personal data and agreements, the verification mail, and the steps for avatar and
 * categories. Helpers on the app fill in the usual answers, so a test spells out only what it is
 * about. Results are checked on the screen, in the stored user document and in the count of
 * requests. Network failures last for a using block, and what comes after it shows whether the
 * reader can carry on.
 */
using System.Text;
using Avalonia.Controls;
using Quillnest.Accounts;
using Quillnest.Platform.Engine;
using Quillnest.Platform.Ui;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Account;

public sealed class RegistrationTests : AppTest
{
    private const string Submit = "Kaydı Tamamla";
    private const string DataStep = "Seni tanıyalım";
    private const string VerifyReminder = "E-posta adresini doğrula.";

    [Fact]
    public Task Registering_keeps_the_account_and_stores_what_is_on_screen() => Run(async app =>
    {
        await app.Backend.AddAvatars();
        await app.Start();
        // The guest's id, kept to show at the end that registering linked the same account and did
        // not make a new one.
        var uid = app.Uid;
        await app.BeginRegistration("ayse");
        await app.Choose("Cinsiyet", "Kadın");
        await app.Choose("Şehir", "İzmir");
        // The double tap must send one registration; the count of Link requests below proves it.
        await app.DoubleTap(Submit);
        await app.AnswerMail("Sonra");
        await app.Tap("Devam Et");

        await app.Tap("Avatarlara Göz At");
        await app.Tap("Avatar A");
        await app.Tap("Avatar B");
        await app.Tap("Tamam");
        Assert.Contains("B.webp", app.Button("Avatar seç").FindChild<Picture>()?.RequestedUrl);
        // Korku is tapped twice and so ends up unselected, which leaves Scifi and Drama in the
        // order they were chosen.
        foreach (var label in new[] { "Devam Et", "Korku", "Bilim Kurgu", "Dram", "Korku", "Bitir" }) await app.Tap(label);
        await app.UntilSeen("@ayse");

        var user = (await app.Backend.GetAsync($"Users/{uid}"))!;
        string[] texts = ["Email", "Username", "BirthDate", "Gender", "City", "Avatar"];
        // The gender is stored as an English name, Female for the label Kadın, while the city is
        // stored as it is shown.
        Assert.Equal(["ayse@example.com", "ayse", "1990-03-05", "Female", "İzmir", "B"], texts.Select(key => user[key]));
        Assert.Equal((true, false, false), (user["PrivacyPolicy"], user["AcceptReceiveMarketingMail"], user["Anonymous"]));
        Assert.Equal(new List<object?> { "Scifi", "Drama" }, user["PreferredCategories"]);
        Assert.Equal((uid, 1), (app.Uid, app.Network.Count(Routes.Link)));
        // The password is kept in memory only while registration needs it and must be gone once
        // that is over.
        Assert.Null(AuthenticationManager.Instance.registrationInfo.Password);
        Assert.Single(app.Analytics, line => line.Contains("Registration Success"));

        // The mail that was put aside waits on the profile page.
        Assert.True(app.Sees(VerifyReminder));
        await app.Tap("E-posta adresini doğrula");
        await app.AnswerMail("Adresimi Doğrula");
        await app.Acknowledge("doğrulandı");
        Assert.False(app.Sees(VerifyReminder) || app.Sees("Deneme posta kutusu"));
    });

    [Fact]
    public Task The_form_stays_until_the_address_is_known_to_be_free_and_the_password_will_do() => Run(async app =>
    {
        await app.Backend.NewWriterAsync("ece");
        await app.Start();
        await app.OpenFromProfile("Kayıt Ol");

        // The first address differs from the registered one only in case, so the comparison must
        // ignore case. In the second row the passwords are also too short, which shows that the
        // mismatch is reported first. The third has exactly 6 characters, one fewer than the
        // shortest that is accepted.
        foreach (var (email, password, repeated, warning) in new[]
        {
            ("ECE@example.com", "1234567", "1234567", "zaten kayıtlı"),
            ("yeni@example.com", "123", "124", "Girdiğiniz şifreler uyuşmuyor"),
            ("yeni@example.com", "123456", "123456", "Şifreniz 6 karakterden uzun olmalıdır"),
        })
        {
            await app.SubmitRegistrationForm(email, password, repeated);
            Assert.True(app.SeesPartOf(warning), warning);
            // A warning must also empty the password box.
            Assert.Equal("", app.Control<TextBox>("Şifren").Text);
        }

        await app.SubmitRegistrationForm("yeni@", "1234567");
        await app.Acknowledge("geçerli bir e-posta adresi değil");
        // A failed lookup does not tell whether the address is free, so the form must not move on.
        using (app.Network.Fail(Routes.LookUpProviders)) await app.SubmitRegistrationForm("yeni@example.com", "1234567");
        await app.Acknowledge("kontrol edilemedi");

        // Nothing is typed again: the form must still hold its entries after the failed lookup,
        // and focus on the name box shows that the wizard has opened.
        await app.Tap("Devam Et");
        await app.Until(() => app.Control<TextBox>("Kullanıcı adın").IsFocused);
    });

    [Fact]
    public Task The_wizard_needs_a_name_known_to_be_free_a_real_date_and_every_agreement() => Run(async app =>
    {
        await (await app.Backend.NewReaderAsync()).RegisterAsync("ece");
        // Stored with composed letters here and typed decomposed below. For Gönül it is the other
        // way round, so the comparison must not depend on the Unicode form on either side.
        await (await app.Backend.NewReaderAsync()).RegisterAsync("G\u00FCl\u015Fen");
        // These names go in as existing documents, not through registration. The one ending in a
        // zero-width space must still block a plain mert.
        await app.Backend.UpgradeFromAsync(
        [
            ("Users/eski", new() { ["Username"] = "mert\u200B" }),
            ("Users/eskisi", new() { ["Username"] = "G\u00F6n\u00FCl".Normalize(NormalizationForm.FormD) }),
        ]);
        await app.Start();
        await app.OpenFromProfile("Kayıt Ol");
        await app.SubmitRegistrationForm("ayse@example.com");

        await app.Type("Kullanıcı adın", "ay");
        Assert.False(app.Button("Devam Et").IsEnabled);
        foreach (var taken in new[] { "ece", "mert", "G\u00FCl\u015Fen".Normalize(NormalizationForm.FormD), "G\u00F6n\u00FCl" })
        {
            await app.SubmitUsername(taken);
            Assert.True(app.SeesPartOf("alınmış"), taken);
        }
        // Once it is another name, it is no longer known to be taken.
        await app.Type("Kullanıcı adın", "G\u00F6n\u00FCl2");
        Assert.False(app.SeesPartOf("alınmış"));

        // Names with hidden or mixed letters must be refused in the app itself, so the number of
        // queries may not change until the comparison below.
        var queries = app.Network.Count(Routes.Query);
        // In turn a zero-width non-joiner, a no-break space, two spaces in a row and a Hangul
        // filler.
        foreach (var hidden in new[] { "ayse\u200C", "ay\u00A0se", "ay  se", "ayse\u3164" })
        {
            await app.SubmitUsername(hidden);
            Assert.True(app.SeesPartOf("görünmeyen bir karakter"), hidden);
        }
        // The first begins with a Cyrillic A, the second has a Cyrillic letter that looks like s;
        // the remaining letters are Latin.
        foreach (var mixed in new[] { "\u0410li", "Ay\u0455e" })
        {
            await app.SubmitUsername(mixed);
            Assert.True(app.SeesPartOf("farklı alfabelerin harfleri"), mixed);
        }
        Assert.Equal(queries, app.Network.Count(Routes.Query));

        using (app.Network.Fail(Routes.Query, "Username")) await app.SubmitUsername("ayse");
        await app.Acknowledge("kontrol edilemedi");

        await app.FillWizard("ayse");
        // The button follows the whole date: the 31st is accepted with the month already chosen,
        // refused for April, which has 30 days, and accepted again for May.
        await app.Choose("Gün", "31");
        Assert.True(app.Button(Submit).IsEnabled);
        await app.Choose("Ay", "4");
        Assert.False(app.Button(Submit).IsEnabled);
        // Makes the date valid again, so that the withdrawn agreement is the only reason left for
        // the button to be off.
        await app.Choose("Ay", "5");
        await app.Tap("Aydınlatma metnini okudum");
        Assert.False(app.Button(Submit).IsEnabled);
    });

    /// <summary>
    /// Each value picks the request that fails: linking the account, storing the personal data,
    /// sending the mail, or the write that ends the anonymous state. In the last three the account
    /// is already linked when the form is submitted again, and that must not stop it.
    /// </summary>
    [Theory]
    [InlineData(Routes.Link)]
    [InlineData("BirthDate")]
    [InlineData(Routes.SendVerificationMail)]
    [InlineData("\"Anonymous\":false")]
    public Task A_registration_that_fails_at_any_step_is_finished_by_submitting_again(string failing) => Run(async app =>
    {
        await app.Start();
        var uid = app.Uid;
        await app.BeginRegistration("ayse");
        using (app.Network.Fail(failing)) await app.Tap(Submit);
        await app.Acknowledge("bir hata oluştu");
        // Only in this case has the mail gone out before the failure, so its panel has to be
        // answered before the form can be seen.
        if (failing.Contains("Anonymous")) await app.AnswerMail("Sonra");
        Assert.True(app.Sees(DataStep));

        await app.Tap(Submit);
        await app.AnswerMail("Sonra");
        await app.UntilSeen("Aramıza hoş geldin!");
        // The id is still that of the first guest, so the second attempt finished the same
        // account.
        Assert.Equal((uid, "ayse", false), (app.Uid, await app.UserField("Username"), await app.UserField("Anonymous")));
    });

    [Fact]
    public Task A_name_taken_before_the_submit_can_be_changed_even_after_leaving_the_wizard() => Run(async app =>
    {
        await app.Start();
        await app.BeginRegistration("ayse");
        // The name was free when the wizard accepted it. The rival takes it before the submit,
        // which must therefore find the clash itself.
        var rival = await app.Backend.NewReaderAsync();
        await rival.MergeAsync(rival.UserPath, new() { ["Username"] = "ayse" });
        await app.Tap(Submit);
        await app.Acknowledge("az önce alındı");
        await app.Tap("Geri");
        await app.Tap("Geri");
        // Leaving by both back buttons drops the password, so the form has to be filled in again,
        // while the other answers are kept.
        Assert.Null(AuthenticationManager.Instance.registrationInfo.Password);

        await app.Tap("Kayıt Ol");
        await app.SubmitRegistrationForm("ayse@example.com");
        await app.SubmitUsername("ayse2");
        // Only the name was entered again in the wizard. The birth date checked below comes from
        // the first visit.
        await app.Tap(Submit);
        await app.AnswerMail("Sonra");
        Assert.Equal(("ayse2", "1990-03-05"), (await app.UserField("Username"), await app.UserField("BirthDate")));
    });

    [Fact]
    public Task Each_agreement_can_be_read_in_the_wizard() => Run(async app =>
    {
        await app.Start();
        await app.Tap("Kapat");
        await app.OpenFromProfile("Kayıt Ol");
        await app.SubmitRegistrationForm("ayse@example.com");
        await app.SubmitUsername("ayse");
        // Going back must return to the wizard with its buttons in place, or the next one could
        // not be tapped.
        foreach (var (button, title) in new[]
        {
            ("Kullanım koşullarını oku", "Kullanım Koşulları"),
            ("Gizlilik politikasını oku", "Gizlilik Politikası"),
            ("Aydınlatma metnini oku", "Aydınlatma Metni"),
        })
        {
            await app.Tap(button);
            await app.UntilSeen(title);
            await app.Tap("Geri");
        }
    }, TestBackend.SampleContent);

    [Fact]
    public Task An_unverified_reader_is_reminded_above_the_screen_until_a_new_mail_is_acted_on() => Run(async app =>
    {
        var reader = await app.Backend.NewReaderAsync();
        await reader.RegisterAsync("ayse");
        await app.StartAs(reader);
        await app.Tap("Profil");
        await app.UntilSeen("@ayse");
        var page = Scenes.Find<ProfileController>()!;
        var reminders = Scenes.Find<AccountReminders>()!;
        // The reminder must take up room and push the page down, not cover it. One unit of slack
        // allows for rounding in the layout.
        Assert.True(reminders.Bounds.Height > 0 && page.Bounds.Top >= reminders.Bounds.Bottom - 1);

        await app.Tap("Tekrar gönder");
        await app.AnswerMail("Adresimi Doğrula");
        await app.Acknowledge("doğrulandı");
        Assert.False(app.Sees("Tekrar gönder"));
        // With the address verified the reminder gives up its room and the page moves up to where
        // it began.
        Assert.Equal(reminders.Bounds.Top, page.Bounds.Top, 1.0);
    });
}
