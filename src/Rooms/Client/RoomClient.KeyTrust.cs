using Rooms.Transport;

namespace Rooms.Client;

/// <summary>
/// Which server keys <see cref="RoomClient"/> accepts when none is pinned in the settings: the key a server address
/// presented the first time (kept in <see cref="RoomClientSettings.KnownKeys"/>, written once that server has proved it
/// holds the key by welcoming this client over the sealed session), and on a redirect the key of the server that sent
/// the client on (workers of one server share it) or, for another node, that node's own first key.
/// </summary>
public sealed partial class RoomClient
{
    private string _presentedKey = "";
    private string _redirectFromKey = "";
    private string _welcomedKey = "";
    private (string Address, string Key)? _pinOnWelcome;

    /// <summary>Null when <paramref name="presented"/> may be trusted here; otherwise why not, and how to fix it.</summary>
    private string? CheckServerKey(string presented)
    {
        _presentedKey = presented;
        _pinOnWelcome = null;
        if (Settings.ServerPublicKey.Length > 0)
        {
            return Settings.ServerPublicKey == presented
                ? null
                : "the room server's key is not the pinned one (\"Rooms:ServerPublicKey\")";
        }

        // A redirect's hop with the key of the server that sent the client there, or a reconnection to the server that
        // welcomed it with the same key, is the same server.
        if ((Redirecting && _redirectFromKey == presented) || (State == ClientState.Reconnecting && _welcomedKey == presented))
        {
            return null;
        }

        if (Settings.KnownKeys is not { } known || _transport is not IClientSessionKeySink network || !known.Covers(network.ServerAddress))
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
    private void PinWelcomedKey()
    {
        if (_pinOnWelcome is { } pin && Settings.KnownKeys is { } known)
        {
            known.Remember(pin.Address, pin.Key);
        }

        _pinOnWelcome = null;
        _welcomedKey = _presentedKey;
    }

    /// <summary>The server that redirects: its key is trusted for the hop (workers of one server share it).</summary>
    private void NoteRedirectingKey() => _redirectFromKey = _presentedKey;
}
