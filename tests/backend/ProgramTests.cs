/*
 * Runs the back end as a process of its own, which can be killed, sent SIGTERM or started with an
 * operator's command, on the same data as the Backend inside the test. Commands are judged by exit
 * code and output, then by what the account may still do. Backend serves as the second view of the
 * data: it checks what the process left behind, or serves requests while commands run beside it.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>The program on its own: killed, stopped, and given an operator's commands.</summary>
public abstract class ProgramTests(Store store) : BackendTest(store)
{
    [Fact]
    public async Task Nothing_acknowledged_is_lost_and_no_gem_goes_astray_when_it_is_killed()
    {
        await using var crowd = await Crowd.GatherAsync(Backend);
        // Leaves the separate process as the only one serving the data while the crowd is at work.
        await Backend.StopAsync();
        await using var server = await BackendProcess.ServeAsync(Backend.DataDirectory, Postgres);
        crowd.Start(server.Address);
        await crowd.RoundsAsync(30);

        // Killed while the crowd is still running, so that requests may be cut off at any point.
        await server.KillAsync();

        await crowd.StopAsync();
        await Backend.RestartAsync();
        await crowd.AssertNothingLostAsync(Backend);
    }

    [Fact]
    public async Task Sigterm_closes_the_streams_and_lets_a_running_request_finish()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Windows has no SIGTERM.");
        await using var server = await BackendProcess.ServeAsync(Backend.DataDirectory, Postgres);
        var reader = await TestReader.JoinAsync(server.Address);
        using var listener = await TestListener.OpenAsync(reader);
        // The padding, sent first, earns the request all the time it needs under the minimum data rate.
        var padding = new string(' ', 100_000);
        // With three dollar signs only triple braces are filled in, so the braces of the JSON
        // stand as they are.
        var body = $$$"""{"op":"merge","path":"{{{reader.UserPath}}}","fields":{"Avatar":"late"}}""";
        using var client = new TcpClient(server.Address.Host, server.Address.Port);
        using var reply = new StreamReader(client.GetStream());
        ValueTask Send(string text) => client.GetStream().WriteAsync(Encoding.UTF8.GetBytes(text));
        // The server sends "100 Continue" when it begins to read the body, so that line proves
        // that the request is running before the signal is sent. The length counts characters,
        // which equals bytes only while the text is ASCII.
        await Send($"POST {Routes.Write} HTTP/1.1\r\nHost: x\r\nAuthorization: Bearer {reader.Token}\r\n"
            + $"Expect: 100-continue\r\nContent-Length: {padding.Length + body.Length}\r\n\r\n");
        Assert.Contains("100 Continue", await reply.ReadLineAsync());
        await Send(padding);

        await server.SendSigtermAsync();
        // The event stream ends while the request still waits for its body, which is sent only
        // after this.
        Assert.False(await listener.MoveAsync());
        await Send(body);

        // Reads until the server closes the connection, so the whole reply is in before the exit
        // code is asked for.
        Assert.Contains("200 OK", await reply.ReadToEndAsync());
        Assert.Equal(0, await server.ExitCodeAsync());
        Assert.Equal("late", await Backend.FieldAsync(reader.UserPath, "Avatar"));
        Assert.All(server.Log, line => JsonDocument.Parse(line).Dispose());
    }

    [Fact]
    public async Task An_operator_reads_reports_and_suspends_an_account_beside_the_running_service()
    {
        await Backend.PublishAsync("Stories/ay", Json("{'isPublished':true}"));
        var ece = await Backend.NewWriterAsync("ece");
        await ece.MergeAsync("Reports/p1", Json("{'ReportedReasons':{'Spam':true}}"));
        Task<(int ExitCode, string Output)> Run(params string[] arguments) =>
            BackendProcess.RunAsync(Backend.DataDirectory, Postgres, arguments);

        Assert.Contains("""{"id":"p1","fields":{"ReportedReasons":{"Spam":true}}}""", (await Run("show", "Reports")).Output);
        Assert.Equal(1, (await Run("suspend", "--user", "nobody", "--days", "3")).ExitCode);
        Assert.Equal(0, (await Run("suspend", "--user", "ece", "--days", "3")).ExitCode);

        // The command counts its three days from the machine's clock, while Backend goes by Time.
        // This sets Time two days past the real present, inside the suspension; two more days
        // bring it to four, past the end.
        Time.Advance(DateTimeOffset.UtcNow.AddDays(2) - Time.GetUtcNow());
        Assert.Equal(403, await StatusOf(ece.SendPostAsync("ay", "Selam")));
        Time.Advance(TimeSpan.FromDays(2));
        await ece.SendPostAsync("ay", "Selam");
    }

    [Fact]
    public async Task A_suspension_lands_only_on_the_account_that_the_operator_names_and_says_which_first()
    {
        await Backend.PublishAsync("Stories/ay", Json("{'isPublished':true}"));
        var (ece, impostor) = (await Backend.NewWriterAsync("ece"), await Backend.NewWriterAsync("deniz"));
        // The second account takes the first one's uid as its name, so the same text now points to
        // two accounts, depending on how it is read.
        await impostor.MergeAsync(impostor.UserPath, new() { ["Username"] = ece.Uid });
        // The write rules keep a name to one account; names given by an older build may share one in two spellings.
        await Backend.LeaveAsOlderBuildAsync(
            [("Users/ikiz1", new() { ["Username"] = "ikiz" }), ("Users/ikiz2", new() { ["Username"] = "ikiz\u00A0" })]);
        Task<(int ExitCode, string Output)> Run(params string[] arguments) =>
            BackendProcess.RunAsync(Backend.DataDirectory, Postgres, ["suspend", .. arguments, "--days", "3"]);

        // Refused in turn: a bare uid, both options together, no account at all, and a name that
        // two accounts share.
        foreach (var unclear in new string[][] { [ece.Uid], ["--id", ece.Uid, "--user", ece.Uid], [], ["--user", "ikiz"] })
            Assert.Equal(1, (await Run(unclear)).ExitCode);
        Assert.Contains("ikiz1, ikiz2", (await Run("--user", "ikiz")).Output);
        // Checked after all the refusals, so none of them may have suspended anyone along the way.
        Assert.DoesNotContain(await Backend.ListAsync("Users"), user => user.Fields.ContainsKey("SuspendedTill"));

        // With --user the text is read as a name only, so it finds the account that bears it and
        // not the one whose id it is.
        var (exitCode, output) = await Run("--user", ece.Uid);
        Assert.Equal(0, exitCode);
        Assert.Contains($$"""Suspending {"id":"{{impostor.Uid}}","Username":"{{ece.Uid}}"} until""", output);
        Assert.Equal(403, await StatusOf(impostor.SendPostAsync("ay", "Selam")));
        await ece.SendPostAsync("ay", "Selam");

        Assert.Contains($$"""{"id":"{{ece.Uid}}","Username":"ece"}""", (await Run("--id", ece.Uid)).Output);
        Assert.Equal(403, await StatusOf(ece.SendPostAsync("ay", "Selam")));
    }

    [Fact]
    public async Task An_operator_finds_a_name_that_an_older_version_gave_and_runs_a_migration_again()
    {
        var (ece, claimant) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        // Given by an older version after the migration had run, so it has no key.
        await Backend.MergeAsync(ece.UserPath, new() { ["Username"] = "\uFF25ce" });
        Task<(int ExitCode, string Output)> Run(params string[] arguments) =>
            BackendProcess.RunAsync(Backend.DataDirectory, Postgres, arguments);

        // The name has no key, so the command has to find it by the stored spelling.
        var (exitCode, output) = await Run("suspend", "--user", "\uFF25ce", "--days", "3");
        Assert.Equal(0, exitCode);
        Assert.Contains(ece.Uid, output);
        // Part of a migration's name is not enough; the command fails instead of guessing.
        Assert.Equal(1, (await Run("migrate-again", "username")).ExitCode);
        Assert.Equal(0, (await Run("migrate-again", "username-keys")).ExitCode);
        // Now that the name has a key, its plain spelling is refused to others and also finds the
        // account for the operator below.
        Assert.Equal(409, await StatusOf(claimant.MergeAsync(claimant.UserPath, new() { ["Username"] = "Ece" })));
        Assert.Equal(0, (await Run("suspend", "--user", "Ece", "--days", "3")).ExitCode);
    }

    public sealed class OnSqlite() : ProgramTests(Store.Sqlite);

    public sealed class OnPostgres() : ProgramTests(Store.Postgres);
}
