using Quillnest.Backend.Http;
using Quillnest.Backend.Mail;

namespace Quillnest.Backend;

/// <summary>How a back end is set up.</summary>
public sealed record BackendOptions
{
    /// <summary>Holds the SQLite database and unsent mails. Created when missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Imported at start, and where files are served from.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Running inside the app: mails are shown, the stand-in providers are on, and no limits or signals apply.</summary>
    public bool Embedded { get; init; }

    /// <summary>The addresses to listen on, separated by semicolons. By default a free loopback port.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    /// <summary>
    /// Asked for the current time, for how long a request waits for a busy instance and for how long a reply waits for its
    /// reader; never for other timers.
    /// </summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Stays its owner's to dispose.</summary>
    public ILoggerFactory? Logging { get; init; }

    /// <summary>A connection string. With it everything is stored in PostgreSQL instead of SQLite.</summary>
    public string? Postgres { get; init; }

    /// <summary>
    /// The connections that read SQLite at once, each on a thread of its own while it reads; further reads wait for one. A long
    /// answer holds one while it is written. By default a few for each core, as a read mostly waits for nothing but the
    /// processor, and one more for each query that admission lets in at once.
    /// </summary>
    public int? SqliteReaders { get; init; }

    /// <summary>Where readers reach the service; the base of the links in mails. Required with an SMTP server.</summary>
    public Uri? PublicAddress { get; init; }

    /// <summary>Offers the stand-in social providers on a back end that is not embedded.</summary>
    public bool StandInProviders { get; init; }

    /// <summary>The proxies' networks, whose X-Forwarded-For header names the client. By default no header is believed.</summary>
    public IReadOnlyList<System.Net.IPNetwork> TrustedProxies { get; init; } = [];

    public SmtpOptions Smtp { get; init; } = new();

    public LimitOptions Limits { get; init; } = new();

    // A record would print the connection string.
    public override string ToString() => $"Back end at {Urls}";
}
