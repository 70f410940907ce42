using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace WalletRelay.Tests;

/// <summary>Keeps every line the relay logs at warning or worse, for tests that check what it told the operator.</summary>
internal sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    public ILogger CreateLogger(string categoryName) => new LogCaptureSink(_lines);

    public void Dispose()
    {
    }
}
