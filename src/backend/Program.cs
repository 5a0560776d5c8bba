/*
 * Parses the command line and carries out one action, whose result becomes the exit code. Without
 * a subcommand it serves until shutdown; import, suspend, show and migrate-again open the same
 * storage without listening and call OperatorCommands. Both ways go through RunAsync, which builds
 * the settings, logging and options first and turns expected failures into one line on standard
 * error and exit code 1.
 */
using System.CommandLine;
using System.Data.Common;
using Quillnest.Backend.Cli;
using Quillnest.Backend.Http;

namespace Quillnest.Backend;

/// <summary>The back end on its own: the service, and the operator's commands on the same database.</summary>
internal static class Program
{
    /// <summary>
    /// Not recursive, unlike the two options below, so it is accepted without a subcommand but not
    /// after one.
    /// </summary>
    private static readonly Option<string> Urls =
        new("--urls") { Description = "Where to listen, such as http://127.0.0.1:5080." };
    private static readonly Option<string> Data = new("--data") { Description = "The data folder.", Recursive = true };
    private static readonly Option<string> Content = new("--content") { Description = "The content folder.", Recursive = true };

    private static Task<int> Main(string[] args)
    {
        var import = new Command("import", "Publish the content folder now.");
        import.SetAction(given => OperateAsync(given, commands => commands.ImportAsync()));

        // A reader chooses their username, and may choose another account's id, so the operator says which one they give.
        var id = new Option<string>("--id") { Description = "The account's id." };
        var username = new Option<string>("--user") { Description = "The account's username, in any spelling that draws as it." };
        // The type sets the range: a negative number or one above 65535 fails at parsing, before a
        // database is opened.
        var days = new Option<ushort>("--days") { Description = "For how long; 0 ends a suspension.", Required = true };
        var suspend = new Command("suspend", "Keep an account from posting.") { id, username, days };
        suspend.Validators.Add(given =>
        {
            // Equal answers mean that both options are missing or both are given, and either is an
            // error. With --id alone the sides are false and true, which passes.
            if (given.GetResult(id) is null == given.GetResult(username) is null)
                given.AddError("Name the account with either --id or --user.");
        });
        // The option that was not given arrives as null, and the validator has made sure that it
        // is exactly one of the two.
        suspend.SetAction(given => OperateAsync(given, commands => commands.SuspendAsync(
            new AccountName(given.GetValue(id), given.GetValue(username)), given.GetValue(days))));

        var path = new Argument<string>("path") { Description = "A collection such as Reports or Feedbacks, or one document." };
        var show = new Command("show", "Print documents, one JSON object a line.") { path };
        show.SetAction(given => OperateAsync(given, commands => commands.ShowAsync(given.GetRequiredValue(path))));

        var migration = new Argument<string>("migration") { Description = "The migration, such as username-keys." };
        var migrate = new Command("migrate-again", "Run a migration again, over what an older version stored since.")
        {
            migration,
        };
        migrate.SetAction(given =>
            OperateAsync(given, commands => commands.MigrateAgainAsync(given.GetRequiredValue(migration))));

        var root = new RootCommand("Quillnest's back end. Other settings are described in docs/hosting.md.")
        {
            Urls, Data, Content, import, suspend, show, migrate,
        };
        root.SetAction(given => RunAsync(given, ServeAsync));
        // The host answers SIGTERM itself, and takes as long as its running requests need.
        return root.Parse(args).InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null });
    }

    private static async Task<int> ServeAsync(BackendOptions options, ILogger log)
    {
        // Every connection takes a file, and the connection bounds are drawn from what is allowed. The runtime raises the
        // limit as well on Linux today; this keeps the service from relying on that.
        FileLimit.Raise();
        // A failed start cleans up after itself before it throws. After a normal one, disposal
        // comes when the wait is over, and it ends the announcements and closes the database.
        await using var host = await BackendHost.StartAsync(options);
        await host.WaitForShutdownAsync();
        log.LogInformation("The back end has stopped");
        return 0;
    }

    /// <summary>
    /// Opening the services also runs the stored data migrations, so any of these commands may
    /// change the database before its own work starts. With no server listening, the address comes
    /// from the settings.
    /// </summary>
    private static Task<int> OperateAsync(ParseResult given, Func<OperatorCommands, Task<int>> operate) =>
        RunAsync(given, async (options, log) =>
        {
            await using var services = await Services.OpenAsync(options, () => new Uri(options.Urls), log);
            return await operate(new OperatorCommands(new BackOffice(services), options.Time));
        });

    private static async Task<int> RunAsync(ParseResult given, Func<BackendOptions, ILogger, Task<int>> run)
    {
        try
        {
            // Inside the try, so that a bad setting is reported in the same way as a failing
            // command.
            var settings = new Settings();
            using var logging = settings.CreateLogging();
            var options = settings.CreateOptions(given.GetValue(Urls), given.GetValue(Data), given.GetValue(Content), logging);
            // Awaited here rather than handed back as a task: otherwise logging would be disposed
            // while the work still runs, and the catch below would miss its failures.
            return await run(options, logging.CreateLogger("Quillnest.Backend"));
        }
        catch (Exception error) when (error is Refusal or DbException or IOException or UnauthorizedAccessException
            or InvalidDataException or InvalidOperationException or FormatException or ArgumentException)
        {
            await Console.Error.WriteLineAsync($"quillnest-backend: {error.Message}");
            return 1;
        }
    }
}
