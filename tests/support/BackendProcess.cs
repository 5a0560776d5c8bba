using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quillnest.Tests.Support;

/// <summary>
/// The real quillnest-backend program, without rate limits or a bound of connections for each address, in a process that
/// can be signalled and killed.
/// </summary>
public sealed class BackendProcess : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly Process process;
    private readonly TaskCompletionSource<Uri> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private BackendProcess(
        string dataDirectory, string? postgres, string[] arguments, int fileLimit = 0, bool raisable = false,
        IReadOnlyDictionary<string, string>? limits = null)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "quillnest-backend.dll");
        string[] command = [program, "--data", dataDirectory, .. arguments];
        var start = new ProcessStartInfo(
            fileLimit > 0 ? "sh" : "dotnet",
            fileLimit > 0 ? ["-c", $"ulimit -{(raisable ? "S" : "")}n {fileLimit} && exec dotnet \"$@\"", "sh", .. command] : command)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dataDirectory,
        };
        var inherited = start.Environment.Keys.Where(name => name.StartsWith("QUILLNEST_", StringComparison.Ordinal));
        foreach (var name in inherited.ToList()) start.Environment.Remove(name);
        start.Environment["QUILLNEST_POSTGRES"] = postgres;
        start.Environment["QUILLNEST_CONTENT"] = Path.Combine(dataDirectory, "content");
        // Its clients all come from one address.
        foreach (var limit in new[] { "SignInsPerMinute", "NewAccountsPerHour", "PostsPerMinute", "ConnectionsPerAddress" })
            start.Environment[$"QUILLNEST_LIMITS__{limit}"] = "0";
        foreach (var (limit, value) in limits ?? new Dictionary<string, string>())
            start.Environment[$"QUILLNEST_LIMITS__{limit}"] = value;
        process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, line) => Hear(line.Data);
        process.Start();
        process.BeginErrorReadLine();
    }

    public Uri Address =>
        listening.Task.IsCompletedSuccessfully ? listening.Task.Result : throw new InvalidOperationException("Not listening.");

    public ConcurrentQueue<string> Log { get; } = [];

    /// <summary>The operating system's id of the process, for reading its figures in /proc.</summary>
    public int ProcessId => process.Id;

    /// <summary>Its content is the data folder's "content". Port 0 is any free one.</summary>
    /// <param name="fileLimit">With it, the most files that the process may hold open, hard and soft.</param>
    /// <param name="raisable">Sets only the soft limit, which the process may raise to the hard one.</param>
    /// <param name="limits">Settings of <c>Limits</c> by name, over those that this class turns off.</param>
    public static async Task<BackendProcess> ServeAsync(
        string dataDirectory, string? postgres, int port = 0, int fileLimit = 0, bool raisable = false,
        IReadOnlyDictionary<string, string>? limits = null)
    {
        var server = new BackendProcess(
            dataDirectory, postgres, ["--urls", $"http://127.0.0.1:{port}"], fileLimit, raisable, limits);
        try
        {
            await server.listening.Task.WaitAsync(Patience);
            return server;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    /// <summary>Runs an operator's command to its end. The output ends with what it wrote to standard error.</summary>
    public static async Task<(int ExitCode, string Output)> RunAsync(
        string dataDirectory, string? postgres, params string[] arguments)
    {
        await using var command = new BackendProcess(dataDirectory, postgres, arguments);
        var output = await command.process.StandardOutput.ReadToEndAsync().WaitAsync(Patience);
        return (await command.ExitCodeAsync(), output + string.Join('\n', command.Log));
    }

    public async Task SendSigtermAsync()
    {
        using var kill = Process.Start("sh", ["-c", $"kill -TERM {process.Id.ToString(CultureInfo.InvariantCulture)}"]);
        await kill.WaitForExitAsync();
    }

    /// <summary>As kill -9 does.</summary>
    public Task KillAsync()
    {
        process.Kill();
        return ExitCodeAsync();
    }

    public async Task<int> ExitCodeAsync()
    {
        await process.WaitForExitAsync().WaitAsync(Patience);
        return process.ExitCode;
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        process.Dispose();
    }

    private void Hear(string? line)
    {
        if (line is null)
        {
            listening.TrySetException(new IOException($"The back end ended without listening: {string.Join('\n', Log)}"));
            return;
        }
        Log.Enqueue(line);
        if (!line.Contains("\"Addresses\"")) return;
        using var entry = JsonDocument.Parse(line);
        listening.TrySetResult(new Uri(entry.RootElement.GetProperty("State").GetProperty("Addresses").ToString()));
    }
}
