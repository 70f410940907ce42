using System.Collections;
using Engine;
using Game.Signin;

namespace UI;

/// <summary>
/// A menu button whose press needs the room service (Start, the mode buttons). Pressed while the service is not
/// ready, it waits for it for at most <see cref="WaitSeconds"/> and says so in <see cref="WaitText"/>; a service that
/// does not answer in that time gives the button back with the reason, so it never stays locked.
/// </summary>
public abstract class RoomServiceButton : ButtonHandler
{
    /// <summary>How long a press waits for the room service before giving up.</summary>
    public const double WaitSeconds = 12;

    public const string ConnectingText = "Connecting to the room server…";
    public const string NoAnswerText = "The room server does not answer yet. Try again in a moment.";

    private bool _waiting;
    private bool _gaveUp;

    /// <summary>What a press is waiting for, or why it gave up while the service is still away; null otherwise.</summary>
    public string? WaitText => _waiting ? ConnectingText
        : _gaveUp && !App.Services.Get<RelayService>().Client.IsConnectedAndReady ? NoAnswerText
        : null;

    /// <summary>Runs <paramref name="search"/> once the room service is ready, waiting as described above.</summary>
    protected void WhenRoomServiceReady(Action search)
    {
        Disable();
        _gaveUp = false;
        if (App.Services.Get<RelayService>().Client.IsConnectedAndReady)
        {
            search();
            return;
        }

        _waiting = true;
        StartRoutine(Wait(search));
    }

    protected override void OnDisableInternal() => _waiting = false;

    private IEnumerator Wait(Action search)
    {
        var client = App.Services.Get<RelayService>().Client;
        var since = App.Time.UnscaledTime;
        while (!client.IsConnectedAndReady)
        {
            if (App.Time.UnscaledTime - since >= WaitSeconds)
            {
                _waiting = false;
                _gaveUp = true;
                Enable();
                yield break;
            }

            yield return null;
        }

        _waiting = false;
        search();
    }
}
