namespace Quillnest.Backend.Mail;

/// <summary>The server that mails are sent through.</summary>
public sealed class SmtpOptions
{
    public string Host { get; set; } = "";
    public int Port { get; set; } = 587;
    public SmtpSecurity Security { get; set; } = SmtpSecurity.StartTls;
    public string? User { get; set; }
    public string? Password { get; set; }
    public string From { get; set; } = "Quillnest <quillnest@localhost>";
}

/// <summary>How the connection is encrypted. There is no "if available", which anyone on the line could turn off.</summary>
public enum SmtpSecurity
{
    StartTls,
    Tls,
    None,
}
