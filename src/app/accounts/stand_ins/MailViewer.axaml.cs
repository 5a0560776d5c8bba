using Quillnest.Protocol;

namespace Quillnest.Accounts;

/// <summary>Stands in for the reader's mail program: one mail, with what its link would have done.</summary>
public sealed partial class MailViewer : Component
{
    public MailViewer()
    {
        InitializeComponent();
        actionButton.SubmitsOnEnter(password, confirmation);
        laterButton.OnTap(Close);
    }

    public void Show(ShownMail mail)
    {
        var isReset = mail.Action == ShownMail.ResetAction;
        (subject.Text, recipient.Text, body.Text) = (mail.Subject, "Kime: " + mail.To, mail.Body);
        (passwordForm.IsVisible, actionButton.Content) = (isReset, isReset ? "Şifreyi Kaydet" : "Adresimi Doğrula");
        actionButton.OnTap(() => busy.Run(() => isReset ? ResetPassword(mail) : Verify(mail)));
    }

    private async Task Verify(ShownMail mail)
    {
        if (!await Act(Services.Cloud.Mail.Verify(mail), "E-posta adresin doğrulandı.")) return;

        // The back end announces the change too, but only to a client whose connection is up.
        await Services.Cloud.Auth.Reload().Succeeds();
    }

    private async Task ResetPassword(ShownMail mail)
    {
        var chosen = password.Text ?? "";
        var fault = PasswordRules.FaultOf(chosen, confirmation.Text ?? "");
        warning.Show(fault);
        if (fault is null) await Act(Services.Cloud.Mail.ResetPassword(mail, chosen), "Yeni şifrenle giriş yapabilirsin.");
    }

    private async Task<bool> Act(Task request, string confirmationText)
    {
        try
        {
            await request;
        }
        catch (CloudException error)
        {
            warning.Show(AccountErrors.Explain(error));
            return false;
        }

        Close();
        Prompts.Success(confirmationText, "İşlem Tamam");
        return true;
    }

    private void Close()
    {
        Destroy();
        Scenes.Find<WaitingMailList>()?.Refresh();
    }
}
