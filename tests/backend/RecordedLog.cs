/*
 * Acts as both factory and logger, so lines of whatever category land in one queue, in the order
 * they arrive, for a test to search through Text.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Quillnest.Tests.Backend;

/// <summary>Keeps everything that is logged, at every level.</summary>
public sealed class RecordedLog : ILoggerFactory, ILogger
{
    /// <summary>
    /// Concurrent because several threads may log at once.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = [];

    public string Text => string.Join('\n', lines);

    public void Log<TState>(
        LogLevel level, EventId id, TState state, Exception? error, Func<TState, Exception?, string> format) =>
        lines.Enqueue($"{level} {format(state, error)} {error}");

    public bool IsEnabled(LogLevel level) => true;

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public ILogger CreateLogger(string category) => this;

    public void AddProvider(ILoggerProvider provider) => throw new NotSupportedException();

    /// <summary>
    /// Empties the log, so Text must be read before disposal.
    /// </summary>
    public void Dispose() => lines.Clear();
}
