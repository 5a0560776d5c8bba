/*
 * Plays sign-in, registration and password reset through the app's own screens, against a test
 * back end that can be made to fail. The UI tests pass a lambda to Run, start the app as a guest
 * or a stored account, tap labels and type into fields, then compare app.Uid and the stored user
 * fields with what was noted before. The order of those notes matters, because app.Uid changes as
 * soon as an account is switched. Failures set up through app.Network last only for their using
 * scope, so a step after the scope meets a working server. One theory calls AccountErrors directly
 * and needs no app.
 */
using System.Net;
using Avalonia.Controls;
using Avalonia.Input;
using Quillnest.Accounts;
using Quillnest.Core;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Account;

public sealed class SignInTests : AppTest
{
    /// <summary>
    /// Label of the identity tapped after a provider has been chosen; tapping "Vazgeç" instead
    /// cancels.
    /// </summary>
    private const string Deniz = "Deniz Aksoy";

    /// <summary>
    /// Read afresh at each use, so it follows an account switch. Comparing it with app.Uid shows
    /// that the session and the user data moved together, or that neither did.
    /// </summary>
    private static Models.User Shown => UserDataManager.Instance.CurrentUser;

    [Fact]
    public Task A_failed_sign_in_leaves_the_reader_with_the_account_they_had() => Run(async app =>
    {
        var ece = await app.Backend.NewWriterAsync("ece");
        await app.Start();
        var guest = app.Uid;
        await app.OpenFromProfile("Giriş Yap");

        await app.SubmitSignIn("ece", "yanlış-şifre");
        // The key is pressed while the failure message is still open. The password box must keep
        // its full text, so the key may not reach the form behind the message.
        await app.Press(PhysicalKey.Backspace);
        await app.Acknowledge("Giriş başarısız.");
        Assert.Equal("yanlış-şifre", app.Control<TextBox>("Şifren").Text);
        // The password is accepted here, but the read that names ece's uid fails. The reader must
        // still end as the guest in both the session and the user data, not halfway into ece's
        // account.
        using (app.Network.Fail(Routes.Get, ece.Uid)) await app.SubmitSignIn("ece");
        await app.Acknowledge("Giriş başarısız.");
        Assert.Equal((guest, guest), (app.Uid, Shown.Uid));

        await app.DoubleTap("Giriş Yap");
        await app.UntilSeen("@ece");
        // Three sign-in requests in all: the wrong password, the one whose read failed, and a
        // single one for the double tap. A fourth would mean that the second tap was sent too.
        Assert.Equal((ece.Uid, ece.Uid, 3), (app.Uid, Shown.Uid, app.Network.Count(Routes.SignIn)));
    });

    [Fact]
    public Task A_reader_whose_sign_ins_are_held_back_is_told_on_the_panel_how_long_to_wait() => Run(async app =>
    {
        await app.Backend.NewWriterAsync("ece");
        await app.Start();
        var guest = app.Uid;
        await app.OpenFromProfile("Giriş Yap");
        // 2341 seconds are a little over 39 minutes, so the panel has to say 40: rounding down
        // would send the reader back too early.
        const string held = """{"error":"Too many requests.","code":"too-many-requests","retryAfter":2341}""";

        using (app.Network.Answer(HttpStatusCode.TooManyRequests, held, Routes.SignIn))
        {
            await app.SubmitSignIn("ece");
            await app.UntilSeen("Çok fazla giriş denemesi oldu. Güvenliğin için 40 dakika sonra tekrar dene.");
        }
        // The wait is told on the panel in place of the general failure message, not in addition
        // to it.
        Assert.False(app.SeesPartOf("Giriş başarısız."));
        Assert.Equal(guest, app.Uid);

        await app.SubmitSignIn("ece", "yanlış-şifre");
        await app.Acknowledge("Giriş başarısız.");
        // An ordinary failure afterwards must clear the earlier wait text, or the reader would go
        // on waiting for nothing.
        Assert.False(app.SeesPartOf("tekrar dene"));
        await app.SubmitSignIn("ece");
        await app.UntilSeen("@ece");
    });

    /// <summary>
    /// Rounding comes before the choice of unit. 60.5 seconds are more than one minute and become 2
    /// minutes; 3540 are exactly 59 minutes; 3541 round up to 60 minutes and are therefore told as
    /// 1 hour; 3601 pass the hour and become 2 hours. Even 0.2 seconds give 1, so a wait of zero is
    /// not shown.
    /// </summary>
    [Theory]
    [InlineData(0.2, "1 saniye")]
    [InlineData(59, "59 saniye")]
    [InlineData(60.5, "2 dakika")]
    [InlineData(3540, "59 dakika")]
    [InlineData(3541, "1 saat")]
    [InlineData(3601, "2 saat")]
    public void The_wait_is_told_rounded_up_in_its_largest_unit(double seconds, string told) =>
        Assert.Contains($" {told} sonra", AccountErrors.SignInWait(TimeSpan.FromSeconds(seconds)), StringComparison.Ordinal);

    [Fact]
    public Task A_password_is_reset_through_the_mail_and_a_failed_request_is_not_taken_for_one() => Run(async app =>
    {
        await app.Backend.NewWriterAsync("ece");
        await app.Start();
        await app.OpenFromProfile("Giriş Yap");
        await app.Tap("Şifremi unuttum");
        // No account has this address. The form has to stay open after the message, since the next
        // address is typed into the same field.
        await app.Type("E-posta adresin", "kimse@example.com");
        await app.Tap("Gönder");
        await app.Acknowledge("kayıtlı bir hesap yok");

        await app.Type("E-posta adresin", "ece@example.com");
        await app.Tap("Gönder");
        await app.Acknowledge("bir ileti gönderdik");
        await app.AnswerMail("Şifreyi Kaydet");
        // Nothing has been typed into the new password fields yet, so the length rule must show
        // and the form must remain for the two entries below.
        Assert.True(app.Sees("Şifreniz 6 karakterden uzun olmalıdır"));
        await app.Type("Yeni şifren", "yepyeni-şifre");
        await app.Type("Yeni şifren (tekrar)", "yepyeni-şifre");
        await app.Tap("Şifreyi Kaydet");
        await app.Acknowledge("Yeni şifrenle");

        // Signing in with the new password proves that the reset reached the back end, which the
        // message alone would not.
        await app.Tap("Giriş Yap");
        await app.SubmitSignIn("ece", "yepyeni-şifre");
        await app.UntilSeen("@ece");
    });

    [Fact]
    public Task A_reset_made_elsewhere_says_so_and_leaves_nothing_of_the_account_on_screen() => Run(async app =>
    {
        // The second client makes the reset by plain requests, so the app under test has no part
        // in it.
        var (ece, elsewhere) = (await app.Backend.NewWriterAsync("ece"), await app.Backend.NewReaderAsync());
        await app.StartAs(ece);
        await app.OpenFromProfile("Ayarlar");

        await elsewhere.PostAsync<Empty>(Routes.SendResetMail, new EmailRequest("ece@example.com"));
        var code = Assert.Single(await elsewhere.MailboxAsync()).Code;
        await elsewhere.PostAsync<Empty>(Routes.ResetPassword, new ResetPasswordRequest(code, "yepyeni-şifre"));
        // Nothing is tapped between the reset and this message: the app has to learn by itself
        // that its session has ended.
        await app.Acknowledge("Oturumun kapandı");

        // app.Uid is read after the sign-out, so the settings page must already show the uid of
        // the new guest.
        Assert.True(app.Sees("E-posta ile giriş yap") && app.Sees(app.Uid));
        Assert.NotEqual(ece.Uid, Shown.Uid);
    });

    [Theory]
    [InlineData("Google")]
    [InlineData("Facebook")]
    [InlineData("Apple")]
    public Task A_provider_registers_the_same_account_and_signs_in_to_it_again(string provider) => Run(async app =>
    {
        await app.Start();
        // Taken while still a guest. Registration must keep this uid, so that what the guest had
        // stays with the account.
        var uid = app.Uid;
        await app.OpenFromProfile("Kayıt Ol");
        await app.Tap(provider);
        await app.Tap(Deniz);
        await app.FillWizard("deniz");
        // The wizard is filled in but not completed, so the stored name must still be the default
        // one made from the uid.
        Assert.Equal($"User{uid}", await app.UserField("Username"));
        foreach (var label in new[] { "Kaydı Tamamla", "Şimdilik geç", "Bitir" }) await app.Tap(label);
        await app.UntilSeen("@deniz");
        Assert.Equal((uid, true), (app.Uid, await app.UserField("PrivacyPolicy")));
        // Neither the offer to send the mail again nor the reminder to finish registering may
        // remain after a completed provider registration.
        Assert.False(app.Sees("Tekrar gönder") || app.Sees("Profile git"));

        await app.SignOut();
        await app.Tap("Giriş Yap");
        await app.Tap(provider);
        await app.Tap(Deniz);
        await app.UntilSeen("@deniz");
        Assert.Equal(uid, app.Uid);
    });

    /// <summary>
    /// A null route means that the reader cancels at the provider; otherwise an identity is chosen
    /// and the named request fails. The rows cover failures at different steps, such as linking,
    /// signing in and writing.
    /// </summary>
    [Theory]
    [InlineData("Kayıt Ol", "Google", null, "Giriş işlemin iptal edildi.")]
    [InlineData("Kayıt Ol", "Facebook", null, "Giriş işlemin iptal edildi.")]
    [InlineData("Giriş Yap", "Apple", null, "Giriş işlemin iptal edildi.")]
    [InlineData("Kayıt Ol", "Google", Routes.Link, "bir hata oluştu")]
    [InlineData("Giriş Yap", "Google", Routes.StandInToken, "bir hata oluştu")]
    [InlineData("Giriş Yap", "Apple", Routes.SignIn, "bir hata oluştu")]
    [InlineData("Giriş Yap", "Facebook", Routes.Write, "bir hata oluştu")]
    public Task A_cancelled_or_failed_provider_keeps_the_guest(string form, string provider, string? failing, string message) =>
        Run(async app =>
        {
            await app.Start();
            var guest = app.Uid;
            await app.OpenFromProfile(form);
            await app.Tap(provider);
            // A using over null is allowed and disposes nothing, so the cancelling rows run with
            // the network untouched.
            using (failing is null ? null : app.Network.Fail(failing)) await app.Tap(failing is null ? "Vazgeç" : Deniz);
            await app.Acknowledge(message);

            await app.UntilSeen("Hikâyelerin seninle gelsin");
            Assert.Equal((guest, guest, true), (app.Uid, Shown.Uid, await app.UserField("Anonymous")));
        });

    [Fact]
    public Task A_first_sign_in_with_a_provider_is_registered_and_reminded_until_the_wizard_is_done() => Run(async app =>
    {
        await app.Start();
        await app.OpenFromProfile("Giriş Yap");
        await app.Tap("Facebook");
        await app.Tap(Deniz);
        // Leaves the wizard unfinished, which is what makes the reminder on the home page appear.
        await app.Tap("Ana Sayfa");
        await app.Tap("Profile git");
        await app.Tap("Kaydını Tamamla");
        await app.FillWizard("deniz");
        await app.Tap("Kaydı Tamamla");
        await app.Tap("Geri");

        await app.UntilSeen("@deniz");
        Assert.False(app.Sees("Profile git") || app.Sees("Kaydını Tamamla"));
        // Coming from the sign-in form, the provider account is signed in to and not linked to the
        // guest, so no link request may be sent.
        Assert.Equal(0, app.Network.Count(Routes.Link));
    });

    [Fact]
    public Task Registering_with_an_Apple_account_that_has_signed_in_before_completes_that_account() => Run(async app =>
    {
        await app.Start();
        foreach (var label in new[] { "Profil", "Giriş Yap", "Apple", Deniz }) await app.Tap(label);
        // Noted after the Apple sign-in, with the wizard left undone. The later registration has
        // to end in this same account.
        var uid = app.Uid;
        await app.SignOut();

        foreach (var label in new[] { "Kayıt Ol", "Apple", Deniz }) await app.Tap(label);
        await app.FillWizard("deniz");
        // Only the write that carries the birth date fails. The wizard must keep its entries, as
        // the second tap completes it without typing again.
        using (app.Network.Fail("BirthDate")) await app.Tap("Kaydı Tamamla");
        await app.Acknowledge("bir hata oluştu");
        await app.Tap("Kaydı Tamamla");
        Assert.Equal((uid, "deniz"), (app.Uid, await app.UserField("Username")));
    });

    [Fact]
    public Task A_Facebook_address_that_another_account_uses_is_refused_without_a_sign_in() => Run(async app =>
    {
        // Stored first so that the address which the Facebook identity brings is already taken.
        await app.Backend.NewWriterAsync("deniz.facebook");
        await app.Start();
        var guest = app.Uid;
        foreach (var label in new[] { "Profil", "Kayıt Ol", "Facebook", Deniz }) await app.Tap(label);
        await app.Acknowledge("başka bir giriş yöntemiyle kayıtlı");

        await app.UntilSeen("Hikâyelerin seninle gelsin");
        Assert.Equal((guest, 0), (app.Uid, app.Network.Count(Routes.SignIn)));
    });

    [Fact]
    public Task What_one_reader_declared_reaches_neither_the_next_account_nor_its_wizard() => Run(async app =>
    {
        await app.Start();
        await app.BeginRegistration("ayse");
        await app.Tap("Kaydı Tamamla");
        // The mail is put off, which leaves a reminder to send it again; that reminder must be
        // gone once the account is signed out.
        await app.AnswerMail("Sonra");
        await app.Tap("Geri");
        await app.SignOut();
        Assert.False(app.Sees("Tekrar gönder"));

        await app.Tap("Kayıt Ol");
        await app.Tap("Google");
        await app.Tap(Deniz);
        await app.UntilSeen("Sana ne diyelim?");
        Assert.False(app.Sees("ayse"));
        // Null in both fields shows that the first reader's birth date and consent were not
        // written to the new account.
        Assert.Equal((null, null), (await app.UserField("BirthDate"), await app.UserField("PrivacyPolicy")));
    });
}
