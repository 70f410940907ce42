using System.Net;
using Game.Signin;
using Gameplay;
using Rooms.Client;
using Rooms.TestKit;
using Rooms.Transport;

namespace DovraBirds.Commands;

/// <summary>
/// The play command's test hook for `--cut-connection SECONDS`: the client reaches its room server through a relay
/// that, <see cref="MatchSecondsBeforeCut"/> seconds into the match, drops everything for the given time, as when a
/// phone loses its network. It records whether the client came back as the same actor with its bird's score.
/// </summary>
internal sealed class ConnectionCutHook : IDisposable
{
    public const double MatchSecondsBeforeCut = 30;

    private readonly UdpLinkCutter _cutter;
    private readonly double _seconds;
    private RoomClient? _client;
    private int _viewId;

    private ConnectionCutHook(UdpLinkCutter cutter, double seconds)
    {
        _cutter = cutter;
        _seconds = seconds;
    }

    public ConnectionCutReport Report { get; } = new();

    /// <summary>The room service the client is given: through the relay to the server of the settings.</summary>
    public RelayService Rooms { get; private set; } = null!;

    /// <summary>A relay to <paramref name="server"/> and the room service that goes through it, for the client's root.</summary>
    public static ConnectionCutHook Create(string server, double seconds)
    {
        var (host, port) = RelayService.ParseServer(server);
        var address = IPAddress.TryParse(host, out var ip) ? ip : Dns.GetHostAddresses(host).First(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
        var cutter = new UdpLinkCutter(new IPEndPoint(address, port));
        var hook = new ConnectionCutHook(cutter, seconds);
        var service = RelayService.Over(new UdpClientTransport("127.0.0.1", cutter.Port), new RealClock(), $"room server {server} (through a cuttable relay)");
        hook.Rooms = service;
        hook._client = service.Client;
        service.Client.Rejoined += () => hook.Report.Rejoins++;
        service.Client.ConnectionLost += (_, _) => hook.Report.Losses++;
        hook.Report.Seconds = seconds;
        return hook;
    }

    /// <summary>Called once per frame: cuts once the match has run long enough, and follows the bird's score.</summary>
    public void Update()
    {
        if (_client is not { CurrentRoom: { } room } client)
        {
            return;
        }

        if (_viewId == 0)
        {
            _viewId = client.NetworkObjects.Values.FirstOrDefault(o => o.IsMine && !o.IsRoomObject && o.InstantiationData is [false, ..])?.ViewId ?? 0;
        }

        var score = _viewId != 0 ? ScoreExtensions.GetScore(new RelayViewId(_viewId)) : 0;
        if (Report.CutAtServerTime is null)
        {
            if (_viewId != 0 && room.CustomProperties.TryGetValue(RoomProperties.StartGameplay, out var start) && start is double startTime
                && client.ServerTime >= startTime + MatchSecondsBeforeCut)
            {
                Report.CutAtServerTime = client.ServerTime;
                Report.ActorBeforeCut = client.LocalPlayer.ActorNumber;
                Report.ScoreBeforeCut = score;
                _cutter.Cut(TimeSpan.FromSeconds(_seconds));
            }

            return;
        }

        if (client.State == ClientState.Joined)
        {
            Report.ActorAfterCut = client.LocalPlayer.ActorNumber;
            Report.BirdKept = client.NetworkObjects.ContainsKey(_viewId);
            Report.ScoreAtEnd = score;
        }
    }

    public void Dispose() => _cutter.Dispose();
}
