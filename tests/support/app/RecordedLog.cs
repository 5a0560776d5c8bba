/*
 * Keeps log entries of every level in memory as text, using concurrent queues because a logger may
 * be called from several threads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Quillnest.Tests.Support;

/// <summary>The app's log, with the exceptions that nobody handled kept apart.</summary>
public sealed class RecordedLog : ILogger
{
    public ConcurrentQueue<string> Lines { get; } = [];

    public ConcurrentQueue<Exception> Unhandled { get; } = [];

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(
        LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        Lines.Enqueue($"[{logLevel}] {formatter(state, exception)} {exception?.Message}".TrimEnd());
        // Event ids compare by number alone. An exception logged under another id appears only by
        // its message in the lines.
        if (eventId == Quillnest.Platform.Engine.Log.UnhandledEvent && exception is not null) Unhandled.Enqueue(exception);
    }
}
