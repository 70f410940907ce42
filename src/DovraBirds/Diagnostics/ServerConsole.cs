using Microsoft.Extensions.Logging;

namespace DovraBirds.Diagnostics;

/// <summary>
/// A server's console log through Microsoft.Extensions.Logging: one line each, UTC time stamp, level, the same form
/// as the game server's. The room server's own lines carry no level; <see cref="LevelOf"/> reads it from their words.
/// </summary>
internal sealed class ServerConsole : IDisposable
{
    private readonly ILoggerFactory _factory;
    private readonly ILogger _logger;

    public ServerConsole(string category, LogLevel minimum)
    {
        _factory = LoggerFactory.Create(logging => logging
            .SetMinimumLevel(minimum)
            .AddSimpleConsole(console =>
            {
                console.SingleLine = true;
                console.TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff ";
                console.UseUtcTimestamp = true;
            }));
        _logger = _factory.CreateLogger(category);
    }

    /// <summary>Writes one of the server's lines at the level its words say.</summary>
    public void Write(string line)
    {
        var level = LevelOf(line);
        if (_logger.IsEnabled(level))
        {
#pragma warning disable CA2254 // The server's lines are made already; the logger only carries them.
            _logger.Log(level, line);
#pragma warning restore CA2254
        }
    }

    /// <summary>
    /// The level of a room-server line: faults ("error: ...", the network library's errors) are errors, what was
    /// refused or failed on the way is a warning, the network library's chatter is debug, the rest information.
    /// </summary>
    public static LogLevel LevelOf(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.StartsWith("error", StringComparison.OrdinalIgnoreCase) || line.StartsWith("udp Error", StringComparison.Ordinal)
            || line.Contains(": error handling ", StringComparison.Ordinal))
        {
            return LogLevel.Error;
        }

        if (line.StartsWith("udp Warning", StringComparison.Ordinal) || line.Contains(" failed", StringComparison.Ordinal)
            || line.Contains(" refused", StringComparison.Ordinal) || line.StartsWith("no rooms key", StringComparison.Ordinal)
            || line.StartsWith("log: ", StringComparison.Ordinal))
        {
            return LogLevel.Warning;
        }

        return line.StartsWith("udp ", StringComparison.Ordinal) ? LogLevel.Debug : LogLevel.Information;
    }

    public void Dispose() => _factory.Dispose();
}
