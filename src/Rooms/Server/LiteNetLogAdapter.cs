using System.Globalization;
using LiteNetLib;

namespace Rooms.Server;

/// <summary>
/// LiteNetLib's log (its default writes to the console on the calling thread, once per bad datagram) routed into a
/// <see cref="ServerLog"/>, written off the server thread. A flood of bad datagrams makes the library write a line
/// for each, so only the first few of every ten seconds get through, and every exception the library caught; the rest
/// are counted (<see cref="HeldBack"/>, reported with the stats line).
/// </summary>
internal sealed class LiteNetLogAdapter(ServerLog log) : INetLogger
{
    /// <summary>Library lines let through per ten seconds.</summary>
    public const int LinesPerTenSeconds = 10;

    private long _windowStart = Environment.TickCount64;
    private int _inWindow;
    private long _heldBack;

    /// <summary>Library lines counted but not written so far.</summary>
    public long HeldBack => Interlocked.Read(ref _heldBack);

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var now = Environment.TickCount64;
        if (now - Interlocked.Read(ref _windowStart) >= 10_000)
        {
            Interlocked.Exchange(ref _windowStart, now);
            Interlocked.Exchange(ref _inWindow, 0);
        }

        // An exception the library caught is a fault worth seeing every time (the server log's own rate still holds).
        if (Interlocked.Increment(ref _inWindow) > LinesPerTenSeconds && !str.Contains("Exception", StringComparison.Ordinal))
        {
            Interlocked.Increment(ref _heldBack);
            return;
        }

        string text;
        try
        {
            text = args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, str, args) : str;
        }
        catch (FormatException)
        {
            text = str;
        }

        log.Add($"udp {level}: {text}");
    }
}
