/*
 * Gathers the settings for one run and passes them to the caller's function, whose result becomes
 * the exit code. Run parses the arguments and stops at the first error; otherwise the library
 * invokes the action, which calls Read. For the folders, Read prefers the option, then the
 * configuration, then a default. Bad input surfaces as a StartException, which leaves Run for its
 * caller to report.
 */
using System.CommandLine;
using Microsoft.Extensions.Configuration;

namespace Quillnest;

/// <summary>Reads the settings: appsettings.json, then QUILLNEST_ variables, then the options.</summary>
internal static class CommandLine
{
    private static readonly Option<string> Data =
        new("--data") { Description = "Keep everything in this folder.", HelpName = "DIR" };
    private static readonly Option<string> Content =
        new("--content") { Description = "Import this content folder.", HelpName = "DIR" };
    private static readonly Option<string> Server = new("--server") { Description = "Use a shared back end.", HelpName = "URL" };
    private static readonly Option<bool> TestBuild = new("--test-build") { Description = "Offer test mode in the settings." };

    /// <summary>
    /// DoNotVerify gives the path even when the folder does not exist yet; otherwise the result
    /// would be empty and the default data folder would become relative to the working directory.
    /// </summary>
    private static string UserDataFolder =>
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

    public static int Run(string[] args, Func<AppSettings, int> run)
    {
        var command = new RootCommand("Quillnest, a reading app for stories. Other settings are described in appsettings.json.")
        {
            Data, Content, Server, TestBuild,
        };
        // Runs only inside Invoke, so --help prints its text without reading a setting or starting
        // the app.
        command.SetAction(options => run(Read(options)));
        var parsed = command.Parse(args);
        if (parsed.Errors is [var error, ..]) throw new StartException($"{error.Message} See --help.");
        // With the library's handler off, a StartException from Read or from the app reaches the
        // caller instead of being printed here.
        return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
    }

    private static AppSettings Read(ParseResult options)
    {
        var configuration = ReadConfiguration();
        var defaults = new AppSettings { DataDirectory = Path.Combine(UserDataFolder, "quillnest") };
        // Only null falls through to the next source, so an empty --content stays empty and
        // FullPath refuses it.
        var content = FullPath(options.GetValue(Content) ?? configuration["Content"] ?? defaults.ContentDirectory);
        var server = ReadServer(options.GetValue(Server) ?? configuration["Server"]);
        // A shared back end needs no local content folder, so a missing one matters only without a
        // server.
        if (server is null && !Directory.Exists(content)) throw new StartException($"There is no content folder at {content}.");
        return new AppSettings
        {
            DataDirectory = FullPath(options.GetValue(Data) ?? configuration["Data"] ?? defaults.DataDirectory),
            ContentDirectory = content,
            Server = server,
            TestBuild = options.GetValue(TestBuild),
            ConnectionCheckAddress = configuration[nameof(defaults.ConnectionCheckAddress)] ?? defaults.ConnectionCheckAddress,
            StorePageAddress = configuration[nameof(defaults.StorePageAddress)] ?? defaults.StorePageAddress,
            PrivacyPolicyAddress = configuration[nameof(defaults.PrivacyPolicyAddress)] ?? defaults.PrivacyPolicyAddress,
            TermsOfUseAddress = configuration[nameof(defaults.TermsOfUseAddress)] ?? defaults.TermsOfUseAddress,
            DefaultAvatarAddress = configuration[nameof(defaults.DefaultAvatarAddress)] ?? defaults.DefaultAvatarAddress,
            AnalyticsAppKey = configuration[nameof(defaults.AnalyticsAppKey)] ?? defaults.AnalyticsAppKey,
            ApiCollectionFile = configuration[nameof(defaults.ApiCollectionFile)] ?? defaults.ApiCollectionFile,
        };
    }

    private static IConfiguration ReadConfiguration()
    {
        try
        {
            // The later source wins: QUILLNEST_Data replaces Data from the file, which is sought
            // beside the program and may be absent.
            return new ConfigurationBuilder()
                .SetBasePath(AppContext.BaseDirectory).AddJsonFile("appsettings.json", optional: true)
                .AddEnvironmentVariables("QUILLNEST_").Build();
        }
        catch (Exception error) when (error is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new StartException($"appsettings.json cannot be read: {error.GetBaseException().Message}");
        }
    }

    private static string FullPath(string folder) =>
        folder.Length > 0 ? Path.GetFullPath(folder) : throw new StartException("A folder's name cannot be empty.");

    private static Uri? ReadServer(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        // The text localhost:5000 parses as an absolute address whose scheme is localhost, so the
        // scheme is checked too.
        return Uri.TryCreate(text, UriKind.Absolute, out var server) && server.Scheme is "http" or "https"
            ? server
            : throw new StartException($"'{text}' is not an http or https address.");
    }
}
