/*
 * Reads the configuration once, when the object is built, and turns it into logging and back-end
 * options. CreateLogging comes first, since CreateOptions takes its factory. For the address, data
 * folder and content folder an argument wins over the configuration, which wins over the default.
 */
using System.Net;

namespace Quillnest.Backend.Cli;

/// <summary>The settings of a back end that runs alone: appsettings.json, then QUILLNEST_ environment variables.</summary>
internal sealed class Settings
{
    /// <summary>
    /// Later sources override earlier ones. The prefix is cut off and a double underscore opens a
    /// section: QUILLNEST_Logging__LogLevel__Default sets Logging:LogLevel:Default.
    /// </summary>
    private readonly IConfiguration configuration = new ConfigurationBuilder()
        .SetBasePath(Environment.CurrentDirectory)
        .AddJsonFile("appsettings.json", optional: true)
        .AddEnvironmentVariables("QUILLNEST_")
        .Build();

    /// <summary>One JSON object a line, on standard error so that a command's own output stays clean.</summary>
    public ILoggerFactory CreateLogging() => LoggerFactory.Create(logging => logging
        .AddConfiguration(configuration.GetSection("Logging"))
        .AddJsonConsole(json => (json.TimestampFormat, json.UseUtcTimestamp) = ("O", true))
        .AddConsole(console => console.LogToStandardErrorThreshold = LogLevel.Trace));

    /// <summary>
    /// Relative folders are resolved against the working directory. TrustedProxies is a
    /// comma-separated list of networks with prefix lengths; blank entries are dropped, and one
    /// that does not parse throws here, before the back end starts.
    /// </summary>
    public BackendOptions CreateOptions(string? urls, string? data, string? content, ILoggerFactory logging) => new()
    {
        Urls = urls ?? configuration["Urls"] ?? "http://127.0.0.1:5080",
        DataDirectory = Path.GetFullPath(data ?? configuration["Data"] ?? DefaultDataDirectory()),
        ContentDirectory = (content ?? configuration["Content"] ?? FindContent()) is { } folder ? Path.GetFullPath(folder) : null,
        Logging = logging,
        Postgres = configuration["Postgres"],
        SqliteReaders = configuration.GetValue<int?>("SqliteReaders"),
        PublicAddress = configuration["PublicAddress"] is { Length: > 0 } address ? new Uri(address, UriKind.Absolute) : null,
        StandInProviders = configuration.GetValue<bool>("StandInProviders"),
        TrustedProxies = [.. (configuration["TrustedProxies"] ?? "")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(network => IPNetwork.Parse(network))],
        Smtp = configuration.GetSection("Smtp").Get<Mail.SmtpOptions>() ?? new(),
        Limits = configuration.GetSection("Limits").Get<Http.LimitOptions>() ?? new(),
    };

    /// <summary>
    /// DoNotVerify returns the folder's path even if it does not exist yet; without it the result
    /// would be empty and the data would land in a relative folder.
    /// </summary>
    private static string DefaultDataDirectory() => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "quillnest-backend");

    // Beside a published program, or at the root of the checkout that it was built in.
    private static string? FindContent()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var content = Path.Combine(folder.FullName, "content");
            // The "documents" subfolder is required so that an unrelated folder named "content" is
            // passed over and the climb goes on.
            if (Directory.Exists(Path.Combine(content, "documents"))) return content;
        }
        return null;
    }
}
