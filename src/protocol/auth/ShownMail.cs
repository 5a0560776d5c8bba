namespace Quillnest.Protocol;

/// <summary>
/// A mail that the embedded back end hands to the window. Its <paramref name="Action"/> is carried out by sending
/// <paramref name="Code"/> to <see cref="Routes.VerifyEmail"/> or <see cref="Routes.ResetPassword"/>. The body holds no link.
/// </summary>
public sealed record ShownMail(string Id, string To, string Subject, string Body, string Action, string Code)
{
    public const string VerifyAction = "verify";
    public const string ResetAction = "reset";

    public override string ToString() => $"{Action} mail {Id}";
}

/// <summary>The mails waiting to be acted on.</summary>
public sealed record MailboxReply(IReadOnlyList<ShownMail> Mails);

/// <summary>Acts on a verification mail.</summary>
public sealed record VerifyEmailRequest(string Code);

/// <summary>Acts on a reset mail. A refused password leaves the code usable.</summary>
public sealed record ResetPasswordRequest(string Code, string Password);
