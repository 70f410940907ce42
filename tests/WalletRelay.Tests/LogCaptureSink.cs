/*
 * Appends the formatted text of entries at warning or above to a queue supplied by its creator, so
 * loggers of different categories fill one shared collection.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace WalletRelay.Tests;

/// <summary>The logger <see cref="LogCapture"/> hands out: warnings and worse into its lines.</summary>
internal sealed class LogCaptureSink(ConcurrentQueue<string> lines) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (IsEnabled(logLevel))
        {
            // Only the formatter's text is kept; the exception shows up only if the formatter
            // includes it.
            lines.Enqueue(formatter(state, exception));
        }
    }
}
