/*
 * Builds an HTML page as one UTF-8 byte array and sends it with headers that keep it out of
 * caches, referrers and frames. Callers make body markup, with Paragraph for plain text, and pass
 * it to WriteAsync, which adds the frame and title, reserves the page's bytes, then writes.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace Quillnest.Backend.Http;

/// <summary>The frame of the few plain pages that the back end serves.</summary>
internal static class WebPage
{
    private const string Style = """
        html { background: #14121c; color: #f3efe6 }
        body { margin: 0 auto; padding: 3rem 1.5rem; max-width: 38rem; font: 1.1rem/1.6 system-ui, sans-serif }
        h1 { color: #f2b45a; line-height: 1.2 }
        input, button { display: block; box-sizing: border-box; width: 100%; margin: .5rem 0 1rem }
        input, button { padding: .8rem; border-radius: .8rem; font: inherit }
        input { border: 1px solid #8a839e; background: #211d30; color: inherit }
        button { border: 0; background: #f2b45a; color: #14121c; font-weight: 600; cursor: pointer }
        """;

    /// <summary>
    /// Leaves letters such as ş and ğ readable, while characters with a meaning in HTML, such as
    /// &lt; and &amp;, are still encoded.
    /// </summary>
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    private static string Escape(string text) => Encoder.Encode(text);

    /// <summary>
    /// Joins wrapped text into one line before encoding it: "a\nb\n" gives &lt;p&gt;a b&lt;/p&gt;.
    /// </summary>
    public static string Paragraph(string text) => $"<p>{Escape(text.Trim().ReplaceLineEndings(" "))}</p>\n";

    /// <summary>Writes the page, which holds its bytes of <see cref="ReplyMemory"/> until they have gone out.</summary>
    public static async Task WriteAsync(HttpContext http, string title, string html, int status = 200)
    {
        var response = http.Response;
        response.StatusCode = status;
        response.ContentType = "text/html; charset=utf-8";
        // A page's address can hold a mailed code.
        response.Headers.CacheControl = "no-store";
        response.Headers["Referrer-Policy"] = "no-referrer";
        // Style needs 'unsafe-inline', as it sits in the page. Forms and framing are named because
        // default-src does not cover them.
        response.Headers.ContentSecurityPolicy =
            "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        // The title is encoded here but html goes in as it is, so any text within it must already
        // be encoded.
        var page = Encoding.UTF8.GetBytes($"""
            <!doctype html>
            <html lang="tr">
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{Escape(title)} · Quillnest</title>
            <style>{Style}</style>
            <h1>{Escape(title)}</h1>
            {html}
            </html>
            """);
        // Comes before the first byte is written, so a busy refusal thrown here leaves no
        // half-sent page.
        await ReplyMemory.ShareOf(http).HoldAsync(page.Length, http.RequestAborted);
        response.ContentLength = page.Length;
        await Exchange.WritePiecesAsync(response.BodyWriter, [page], http.RequestAborted);
    }
}
