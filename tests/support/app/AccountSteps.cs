namespace Quillnest.Tests.Support;

/// <summary>The roads through the account screens, by taps.</summary>
public static class AccountSteps
{
    public static Task<object?> UserField(this TestApp app, params string[] names) =>
        app.Backend.FieldAsync(app.UserPath, names);

    /// <summary>Goes to the profile page and taps one of its buttons.</summary>
    public static async Task OpenFromProfile(this TestApp app, string button)
    {
        await app.Tap("Profil");
        await app.Tap(button);
    }

    public static async Task SubmitRegistrationForm(
        this TestApp app, string email, string password = TestReader.Password, string? repeated = null)
    {
        await app.Type("E-posta adresin", email);
        await app.Type("Şifren", password);
        await app.Type("Şifren (tekrar)", repeated ?? password);
        await app.Tap("Devam Et");
    }

    public static async Task SubmitUsername(this TestApp app, string username)
    {
        await app.Type("Kullanıcı adın", username);
        await app.Tap("Devam Et");
    }

    /// <summary>Fills in what the wizard needs, up to its submit, with 5 March 1990 as the birth date.</summary>
    public static async Task FillWizard(this TestApp app, string username)
    {
        await app.SubmitUsername(username);
        await app.Choose("Gün", "5");
        await app.Choose("Ay", "3");
        await app.Choose("Yıl", "1990");
        await app.Tap("Kullanım koşullarını kabul ediyorum");
        await app.Tap("Gizlilik politikasını kabul ediyorum");
        await app.Tap("Aydınlatma metnini okudum");
    }

    /// <summary>From the main menu to the filled wizard of a registration as USERNAME@example.com.</summary>
    public static async Task BeginRegistration(this TestApp app, string username)
    {
        await app.OpenFromProfile("Kayıt Ol");
        await app.SubmitRegistrationForm($"{username}@example.com");
        await app.FillWizard(username);
    }

    /// <summary>Waits for the stand-in mail to open and taps one of its buttons.</summary>
    public static async Task AnswerMail(this TestApp app, string button)
    {
        await app.Hear(() => app.SeesPartOf("Kime: "));
        await app.Tap(button);
    }

    public static async Task SubmitSignIn(this TestApp app, string username, string password = TestReader.Password)
    {
        await app.Type("E-posta adresin", $"{username}@example.com");
        await app.Type("Şifren", password);
        await app.Press(Avalonia.Input.PhysicalKey.Enter);
    }

    public static async Task SignOut(this TestApp app)
    {
        await app.OpenFromProfile("Ayarlar");
        await app.Tap("Çıkış yap");
        await app.Until(() => !Accounts.SettingsController.SettingsOpen);
    }

    /// <summary>Expects a prompt with the message, and closes it.</summary>
    public static async Task Acknowledge(this TestApp app, string fragment)
    {
        await app.Until(() => app.SeesPartOf(fragment), $"a prompt with \"{fragment}\"");
        await app.Tap("Tamam");
    }

    /// <summary>Adds the avatars "A" and "B" to the catalogue.</summary>
    public static Task AddAvatars(this TestBackend backend) => backend.PutManyAsync(new[] { "A", "B" }.Select(id =>
    {
        var picture = File.ReadAllBytes(Path.Combine(TestBackend.SampleContent, "files", "avatars", "AV1001.webp"));
        var address = backend.AddFile($"{id}.webp", picture);
        return ($"Avatars/{id}", new Fields { ["group"] = "user", ["imageUrl"] = address });
    }));
}
