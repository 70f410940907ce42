/*
 * Puts the relay service's description in the window title once at start, then polls the client's
 * state on each update and rewrites the label only when that state differs from the last one
 * shown.
 */
using Engine;
using Engine.UI;
using Game.Signin;
using Rooms.Client;

namespace Game.Menu;

/// <summary>Says in a corner of the menu which room service the game talks to and how the connection stands.</summary>
public sealed class RoomServiceStatus : Component
{
    /// <summary>
    /// Null until the first write, so the first update with a label fills it whatever the state is.
    /// </summary>
    private ClientState? _shown;

    public Text? Label { get; set; }

    public static string Describe(string service, ClientState state) => state switch
    {
        ClientState.ConnectedToMaster or ClientState.Joined or ClientState.Joining or ClientState.Leaving => service + "  ·  online",
        ClientState.Connecting or ClientState.Authenticating => service + "  ·  connecting…",
        _ => service + "  ·  offline, retrying",
    };

    protected override void Start()
    {
        var service = App.Services.Get<RelayService>();
        App.Window.Title = "Dovra Birds — " + service.Description;
    }

    protected override void Update()
    {
        var service = App.Services.Get<RelayService>();
        var state = service.Client.State;
        // Without a label nothing is recorded as shown, so a label assigned later still gets its
        // text.
        if (_shown == state || Label is null)
        {
            return;
        }

        _shown = state;
        Label.Content = Describe(char.ToUpperInvariant(service.Description[0]) + service.Description[1..], state);
    }
}
