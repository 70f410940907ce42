using Rooms.Transport;

namespace Rooms.Client;

/// <summary>
/// Which server keys a connection accepts when none is pinned in the settings: the key a server address presented
/// the first time (kept in <see cref="RoomClientSettings.KnownKeys"/>, written once that server has proved it holds
/// the key by welcoming this client over the sealed session), and on a redirect the key of the server that sent the
/// client on (workers of one server share it) or, for another node, that node's own first key.
/// </summary>
internal sealed class ServerKeyTrust
{
    private readonly RoomClientSettings _settings;
    private readonly IClientTransport _transport;
    private string _presentedKey = "";
    private string _redirectFromKey = "";
    private string _welcomedKey = "";
    private (string Address, string Key)? _pinOnWelcome;

    public ServerKeyTrust(RoomClientSettings settings, IClientTransport transport)
    {
        _settings = settings;
        _transport = transport;
    }

    /// <summary>
    /// Null when <paramref name="presented"/> may be trusted here; otherwise why not, and how to fix it.
    /// <paramref name="redirecting"/>: the hop of a redirect; <paramref name="reconnecting"/>: coming back after a lost connection.
    /// </summary>
    public string? Check(string presented, bool redirecting, bool reconnecting)
    {
        _presentedKey = presented;
        _pinOnWelcome = null;
        if (_settings.ServerPublicKey.Length > 0)
        {
            return _settings.ServerPublicKey == presented
                ? null
                : "the room server's key is not the pinned one (\"Rooms:ServerPublicKey\")";
        }

        // A redirect's hop with the key of the server that sent the client there, or a reconnection to the server that
        // welcomed it with the same key, is the same server.
        if ((redirecting && _redirectFromKey == presented) || (reconnecting && _welcomedKey == presented))
        {
            return null;
        }

        if (_settings.KnownKeys is not { } known || _transport is not IClientSessionKeySink network || !known.Covers(network.ServerAddress))
        {
            return null;
        }

        var address = network.ServerAddress;
        var pinned = known.Find(address);
        if (pinned is null)
        {
            _pinOnWelcome = (address, presented);
            return null;
        }

        return pinned == presented
            ? null
            : $"the room server at {address} presented a different key than the one this client trusted there before (in {known.Path}); "
              + "someone may be intercepting the connection. If the server's key was changed on purpose, delete the line for "
              + $"{address} in that file, or set \"Rooms:ServerPublicKey\" to the server's new key";
    }

    /// <summary>Welcomed over the sealed session: the server holds its key, which is pinned now if it was new here.</summary>
    public void OnWelcomed()
    {
        if (_pinOnWelcome is { } pin && _settings.KnownKeys is { } known)
        {
            known.Remember(pin.Address, pin.Key);
        }

        _pinOnWelcome = null;
        _welcomedKey = _presentedKey;
    }

    /// <summary>The server redirects: its key is trusted for the hop (workers of one server share it).</summary>
    public void OnRedirected() => _redirectFromKey = _presentedKey;
}
