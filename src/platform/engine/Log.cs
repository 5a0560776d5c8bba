using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quillnest.Platform.Engine;

/// <summary>The app's log. Lines are English and never hold a secret.</summary>
public static class Log
{
    /// <summary>Marks the entries of exceptions that no caller was there to handle.</summary>
    public static readonly EventId UnhandledEvent = new(1, "Unhandled");

    public static ILogger Target { get; set; } = NullLogger.Instance;

    public static bool Enabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Information, default, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, default, message, null);

    public static void Error(string message, Exception? exception = null) => Write(LogLevel.Error, default, message, exception);

    public static void Unhandled(Exception exception) => Write(LogLevel.Error, UnhandledEvent, "Unhandled exception", exception);

    private static void Write(LogLevel level, EventId id, string message, Exception? exception)
    {
        if (Enabled) Target.Log(level, id, message, exception, static (text, _) => text);
    }
}
