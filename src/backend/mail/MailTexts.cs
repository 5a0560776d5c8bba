/*
 * Turns an action, a recipient and a code into a mail with a new id and Turkish wording;
 * PostOffice adds the link later.
 */
namespace Quillnest.Backend.Mail;

/// <summary>What the two mails say.</summary>
internal static class MailTexts
{
    public static ShownMail Compose(string action, string to, string code)
    {
        // Any action but VerifyAction gets the reset wording; PostOffice.Write picks the page by
        // the same test, so change both together.
        var (subject, body) = action == ShownMail.VerifyAction
            ? ("E-posta adresini doğrula",
                "Quillnest'e hoş geldin! Kaydını tamamlamak için e-posta adresini bir gün içinde doğrula. "
                + "Bu kaydı sen başlatmadıysan bu iletiyi yok sayabilirsin.")
            : ("Yeni şifreni belirle",
                "Quillnest hesabının şifresini yenilemek istedin. Yeni şifreni 30 dakika içinde belirleyebilirsin. "
                + "Bunu sen istemediysen bu iletiyi yok say; şifren değişmez.");
        return new ShownMail(Secrets.NewId(), to, subject, body, action, code);
    }
}
