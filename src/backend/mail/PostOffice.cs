/*
 * Turns a ShownMail into a MIME message with its link, then saves it as a file when no SMTP host
 * is set, or else transmits it. Only after that succeeds does an embedded back end queue the mail
 * under the account that asked and tell the hub. ShownTo reads that queue under the same lock, as
 * requests may overlap.
 */
using System.Globalization;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using Quillnest.Backend.Events;
using Quillnest.Backend.Http;

namespace Quillnest.Backend.Mail;

/// <summary>
/// Sends mails by SMTP or, without a server, leaves them in the data folder; an embedded back end also shows them.
/// </summary>
internal sealed class PostOffice(BackendOptions options, Func<Uri> listeningAddress, EventHub hub, ILogger log)
{
    /// <summary>
    /// Counts the mails of all accounts together: the 51st pushes out the oldest, whoever asked for
    /// it.
    /// </summary>
    private const int MaxShown = 50;

    // The app gives up on a request after ten seconds.
    private static readonly TimeSpan SendLimit = TimeSpan.FromSeconds(8);

    private readonly Queue<(string Uid, ShownMail Mail)> shown = [];

    /// <summary>
    /// Returns a copy made under the lock, oldest first, so the caller can go through it while
    /// other mails are added.
    /// </summary>
    public List<ShownMail> ShownTo(string uid)
    {
        lock (shown) return [.. shown.Where(entry => entry.Uid == uid).Select(entry => entry.Mail)];
    }

    public async Task SendAsync(ShownMail mail, string? askedBy)
    {
        using var message = Write(mail);
        if (options.Smtp.Host == "") await SaveAsync(message, mail.Id);
        else await TransmitAsync(message);
        log.LogInformation("Sent {Action} mail {MailId}", mail.Action, mail.Id);

        if (!options.Embedded || askedBy is null) return;
        lock (shown)
        {
            shown.Enqueue((askedBy, mail));
            if (shown.Count > MaxShown) shown.Dequeue();
        }
        // Comes after the mail is queued, so a listener that responds by calling ShownTo can find
        // it, and outside the lock, which is then not held during the hub's work.
        hub.Show(askedBy, mail);
    }

    private MimeMessage Write(ShownMail mail)
    {
        var page = mail.Action == ShownMail.VerifyAction ? AccountPages.Verify : AccountPages.Reset;
        // The code is not escaped here, so it must hold only characters that a query takes as they
        // are. The listening address is asked for only when no public one is set.
        var link = $"{(options.PublicAddress ?? listeningAddress()).AbsoluteUri.TrimEnd('/')}{page}?code={mail.Code}";
        if (!MailboxAddress.TryParse(mail.To, out var recipient))
            throw new Refusal(400, ErrorCodes.InvalidEmail, "The address cannot be mailed.");
        var sender = MailboxAddress.Parse(options.Smtp.From);
        return new MimeMessage
        {
            From = { sender },
            To = { recipient },
            Subject = mail.Subject,
            Date = options.Time.GetUtcNow(),
            MessageId = $"{mail.Id}@{sender.Domain}",
            Body = new TextPart("plain") { Text = $"{mail.Body}\n\n{link}\n" },
        };
    }

    private async Task SaveAsync(MimeMessage message, string id)
    {
        // The date leads, so names sort by time, and the id tells apart mails of the same second;
        // CreateNew fails rather than overwrite a file.
        var name = $"{message.Date.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{id}.eml";
        await using var file = PrivateFiles.Open(Path.Combine(options.DataDirectory, "mail", name), FileMode.CreateNew);
        await message.WriteToAsync(file);
    }

    private async Task TransmitAsync(MimeMessage message)
    {
        var smtp = options.Smtp;
        // StartTls fails when the server does not offer it, instead of going on unencrypted.
        var security = smtp.Security switch
        {
            SmtpSecurity.None => SecureSocketOptions.None,
            SmtpSecurity.Tls => SecureSocketOptions.SslOnConnect,
            _ => SecureSocketOptions.StartTls,
        };
        // One limit spans all the steps: if connecting takes five seconds, three are left for the
        // rest.
        using var limit = new CancellationTokenSource(SendLimit);
        using var client = new SmtpClient();
        try
        {
            await client.ConnectAsync(smtp.Host, smtp.Port, security, limit.Token);
            if (!string.IsNullOrEmpty(smtp.User)) await client.AuthenticateAsync(smtp.User, smtp.Password ?? "", limit.Token);
            await client.SendAsync(message, limit.Token);
            await client.DisconnectAsync(quit: true, limit.Token);
        }
        catch (Exception error)
        {
            // A limit that runs out lands here too, as a cancellation, so the caller sees the same
            // 503 as for a refused login.
            log.LogError("A mail could not be sent through {Host}: {Reason}", smtp.Host, error.Message);
            throw new Refusal(503, ErrorCodes.Unavailable, "The mail could not be sent.");
        }
    }
}
