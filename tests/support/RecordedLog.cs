using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Quillnest.Tests.Support;

/// <summary>The app's or a back end's log at every level, with the exceptions that nobody handled kept apart.</summary>
public sealed class RecordedLog : ILoggerFactory, ILogger
{
    public ConcurrentQueue<string> Lines { get; } = [];

    public ConcurrentQueue<Exception> Unhandled { get; } = [];

    public string Text => string.Join('\n', Lines);

    /// <summary>Called with each line on the thread that writes it, which it may hold up.</summary>
    public Action<string>? Written { get; set; }

    public ILogger CreateLogger(string categoryName) => this;

    public void AddProvider(ILoggerProvider provider) => throw new NotSupportedException();

    public void Dispose() => Lines.Clear();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(
        LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        var line = $"[{logLevel}] {formatter(state, exception)} {exception}".TrimEnd();
        Lines.Enqueue(line);
        Written?.Invoke(line);
        if (eventId == Quillnest.Platform.Engine.Log.UnhandledEvent && exception is not null) Unhandled.Enqueue(exception);
    }
}
