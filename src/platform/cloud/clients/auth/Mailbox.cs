using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>The mails that an embedded back end, having no mail server, hands to the window; and their actions.</summary>
public sealed class Mailbox
{
    private readonly Transport transport;

    internal Mailbox(Transport transport) => this.transport = transport;

    public event Action<ShownMail>? Received;

    /// <summary>The mails that can still be acted on, oldest first.</summary>
    public async Task<IReadOnlyList<ShownMail>> Waiting() =>
        (await transport.Post<MailboxReply>(Routes.Mailbox, new Empty())).Mails;

    public Task Verify(ShownMail mail) => transport.Post<Empty>(Routes.VerifyEmail, new VerifyEmailRequest(mail.Code));

    public Task ResetPassword(ShownMail mail, string newPassword) =>
        transport.Post<Empty>(Routes.ResetPassword, new ResetPasswordRequest(mail.Code, newPassword));

    internal void Deliver(ShownMail mail) => Received?.Invoke(mail);
}
