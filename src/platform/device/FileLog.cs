using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Quillnest.Platform.Device;

/// <summary>The log file. A file that has grown large is set aside once, so the log never fills the disk.</summary>
public sealed class FileLog(string path, TimeProvider time) : ILoggerFactory, ILogger
{
    private const long MaxBytes = 2_000_000;

    private readonly Lock gate = new();

    public ILogger CreateLogger(string categoryName) => this;

    public void AddProvider(ILoggerProvider provider) => throw new NotSupportedException();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

    public void Log<TState>(
        LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var stamp = time.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var line = $"{stamp} [{logLevel}] {formatter(state, exception)}{(exception is null ? "" : $"\n{exception}")}\n";
        lock (gate)
        {
            try
            {
                if (new FileInfo(path) is { Exists: true, Length: > MaxBytes }) File.Move(path, path + ".old", overwrite: true);
                File.AppendAllText(path, line);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                Console.Error.Write(line);
            }
        }
    }

    public void Dispose()
    {
        // The file is open only while a line is written.
    }
}
