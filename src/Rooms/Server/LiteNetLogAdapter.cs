using System.Globalization;
using LiteNetLib;

namespace Rooms.Server;

/// <summary>
/// LiteNetLib's log (its default writes to the console on the calling thread, once per bad datagram) routed into a
/// <see cref="ServerLog"/>: rate-limited and written off the server thread.
/// </summary>
internal sealed class LiteNetLogAdapter(ServerLog log) : INetLogger
{
    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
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
