/*
 * Serves the two pages, one confirming an address and one setting a new password, each as a GET
 * and a POST on the same path. The GET only checks the code from the query and shows a form, or
 * the expired page. The POST passes the code to AccountMails, which does the work, and ShowAsync
 * turns a refused code or password into a page the reader can understand.
 */
using Quillnest.Backend.Auth;

namespace Quillnest.Backend.Http;

/// <summary>The pages that the links in mails lead to.</summary>
internal static class AccountPages
{
    public const string Verify = "/account/verify";
    public const string Reset = "/account/reset";

    // A form without an action posts to the page's own address, code included.
    private const string PasswordForm = """
        <form method="post">
        <label>Yeni şifre <input type="password" name="password" minlength="7" autocomplete="new-password" required></label>
        <button>Kaydet</button>
        </form>
        """;

    /// <summary>
    /// Posts to its own address too, which is how the code reaches the POST handler.
    /// </summary>
    private const string VerifyForm = """
        <form method="post">
        <button>Adresimi doğrula</button>
        </form>
        """;

    // Opening a link acts on nothing: mail scanners and chat previews fetch links too, and only the reader presses the button.
    public static void Map(IEndpointRouteBuilder routes, AccountMails mails)
    {
        routes.MapGet(Verify, async http => await (await mails.IsUsableAsync(ShownMail.VerifyAction, CodeOf(http))
            ? WebPage.WriteAsync(
                http, "Adresini doğrula", WebPage.Paragraph("Bu adres senin mi? Doğrulamak için düğmeye bas.") + VerifyForm)
            : ExpiredAsync(http)));
        // The success page is written only after VerifyAsync returns, so a refused code can still
        // be answered with the expired page.
        routes.MapPost(Verify, http => ShowAsync(http, async () =>
        {
            await mails.VerifyAsync(CodeOf(http));
            await WebPage.WriteAsync(
                http, "Adresin doğrulandı", WebPage.Paragraph("Uygulamaya dönüp kaldığın yerden devam edebilirsin."));
        }));
        // The same form serves a first visit with status 200 and a rejected password with status
        // 400.
        routes.MapGet(Reset, async http => await (await mails.IsUsableAsync(ShownMail.ResetAction, CodeOf(http))
            ? AskForPasswordAsync(http, "Yeni şifren en az 7 karakter olmalı.", 200)
            : ExpiredAsync(http)));
        routes.MapPost(Reset, http => ShowAsync(http, async () =>
        {
            // The password is read before ResetAsync is called, so a malformed form is refused
            // without the code being handed over.
            await mails.ResetAsync(CodeOf(http), await ReadPasswordAsync(http));
            await WebPage.WriteAsync(http, "Şifren değişti", WebPage.Paragraph("Uygulamada yeni şifrenle giriş yapabilirsin."));
        }));
    }

    /// <summary>
    /// A missing code becomes an empty string, never null.
    /// </summary>
    private static string CodeOf(HttpContext http) => http.Request.Query["code"].ToString();

    private static async Task<string> ReadPasswordAsync(HttpContext http)
    {
        try
        {
            // A body that is not a form, or a form without the field, gives an empty password and
            // leaves the decision to ResetAsync.
            return http.Request.HasFormContentType ? (await http.Request.ReadFormAsync())["password"].ToString() : "";
        }
        catch (Exception error) when (error.IsMalformedForm())
        {
            throw Refusal.Malformed("The form is malformed.");
        }
    }

    /// <summary>
    /// Only an invalid code and a weak password become pages here; other refusals, such as that of
    /// a malformed form, pass on to whatever called the route.
    /// </summary>
    private static async Task ShowAsync(HttpContext http, Func<Task> act)
    {
        try
        {
            await act();
        }
        catch (Refusal refusal) when (refusal.Code == ErrorCodes.InvalidCode)
        {
            await ExpiredAsync(http);
        }
        catch (Refusal refusal) when (refusal.Code == ErrorCodes.WeakPassword)
        {
            // The form is shown again at the same address, code included, so the reader can try
            // another password without reopening the mail.
            await AskForPasswordAsync(http, "Şifren 7 ile 256 karakter arasında olmalı.", 400);
        }
    }

    private static Task AskForPasswordAsync(HttpContext http, string hint, int status) =>
        WebPage.WriteAsync(http, "Yeni şifreni belirle", WebPage.Paragraph(hint) + PasswordForm, status);

    /// <summary>
    /// Reached from a GET whose code is not usable and from a POST whose code is refused, for
    /// instance when it stopped being valid while the form was open.
    /// </summary>
    private static Task ExpiredAsync(HttpContext http) => WebPage.WriteAsync(
        http,
        "Bu bağlantı artık geçerli değil",
        WebPage.Paragraph("Süresi dolmuş ya da kullanılmış. Uygulamadan yenisini isteyebilirsin."),
        400);
}
