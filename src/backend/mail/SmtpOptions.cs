namespace Quillnest.Backend.Mail;

/// <summary>The server that mails are sent through.</summary>
public sealed record SmtpOptions
{
    public string Host { get; init; } = "";
    public int Port { get; init; } = 587;
    public SmtpSecurity Security { get; init; } = SmtpSecurity.StartTls;
    public string? User { get; init; }
    public string? Password { get; init; }
    public string From { get; init; } = "Quillnest <quillnest@localhost>";

    // A record would print the password.
    public override string ToString() => $"{Host}:{Port}";
}

/// <summary>How the connection is encrypted. There is no "if available", which anyone on the line could turn off.</summary>
public enum SmtpSecurity
{
    StartTls,
    Tls,
    None,
}
