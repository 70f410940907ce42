using Engine;
using Engine.UI;
using Game.Settings;
using Game.Signin;

namespace Game.Menu.Shell;

/// <summary>
/// Says in words, on a panel under the menu's header, when the room server or the game server does not answer and
/// what still works meanwhile; hidden while both answer. The room service inside the game always answers.
/// </summary>
public sealed class ServiceNoticeView : Component
{
    private double _roomSilentSince = -1;
    private ServiceNotice? _shown;

    /// <summary>The panel shown while there is something to say (designer-set).</summary>
    public GameObject? Panel { get; set; }

    public Text? Title { get; set; }

    public Text? Detail { get; set; }

    public GameServerProbe? Probe { get; set; }

    /// <summary>What the panel says now (null while hidden).</summary>
    public ServiceNotice? Current => _shown;

    protected override void Start() => Show(null);

    protected override void Update()
    {
        var now = App.Time.UnscaledTime;
        var service = App.Services.Get<RelayService>();
        ServiceNotice? room = null;
        if (!service.IsEmbedded)
        {
            // A connection still being made or authenticated has not been answered yet.
            var answering = service.Client.State is Rooms.Client.ClientState.ConnectedToMaster or Rooms.Client.ClientState.Joining
                or Rooms.Client.ClientState.Joined or Rooms.Client.ClientState.Leaving;
            if (answering)
            {
                _roomSilentSince = -1;
            }
            else
            {
                if (_roomSilentSince < 0)
                {
                    _roomSilentSince = now;
                }

                room = ServiceNotices.Room("The room server at " + App.Services.Get<GameSettings>().Rooms.Server, now - _roomSilentSince);
            }
        }

        var gameServer = Probe is null ? null : ServiceNotices.GameServer(Probe.UnansweredSeconds);
        var notice = ServiceNotices.Combine(room, gameServer);
        if (notice != _shown)
        {
            Show(notice);
        }
    }

    private void Show(ServiceNotice? notice)
    {
        _shown = notice;
        Panel?.SetActive(notice is not null);
        if (notice is null)
        {
            return;
        }

        if (Title is not null)
        {
            Title.Content = notice.Title;
        }

        if (Detail is not null)
        {
            Detail.Content = notice.Detail;
        }
    }
}
