using Material.Icons;

namespace Quillnest.Accounts;

/// <summary>Asks a reader who registered by e-mail to verify the address, and sends the mail again.</summary>
public sealed class EmailVerificationReminder : ReminderBanner
{
    private const string Request = "E-posta adresini doğrula.";

    public EmailVerificationReminder()
    {
        (Icon, Message.Text, Action.Content) = (MaterialIconKind.EmailAlertOutline, Request, "Tekrar gönder");
        Action.OnTap(SendEmailVerificationAgain);
    }

    protected override void OnStarted()
    {
        var accounts = Accounts;
        Listen(
            () => accounts.OnVerificationStatusChanged += HandleVerificationStatusChanged,
            () => accounts.OnVerificationStatusChanged -= HandleVerificationStatusChanged);
        IsVisible = accounts.verificationReminderOn;
    }

    private async Task SendEmailVerificationAgain()
    {
        Action.IsEnabled = false;
        if (await WhileAlive(Accounts.SendEmailVerificationAgain())) Message.Text = "Doğrulama iletisi gönderildi.";
        Action.IsEnabled = true;
    }

    private void HandleVerificationStatusChanged(bool status) =>
        (IsVisible, Message.Text) = (!status && Accounts.NeedsVerification, Request);
}
