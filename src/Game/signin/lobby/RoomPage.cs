/*
 * Turns room properties into countdowns and finally into a scene load. A seat change leads through
 * UpdatePlayersCount to UpdateGameStartTime, where the host publishes either a waiting deadline or
 * a start deadline. OnRoomPropertiesUpdate receives these and runs a local timer against server
 * time. When the waiting timer ends, the host publishes the start time; when the start timer ends,
 * it publishes StartGameplay, and that makes StartGame load the match. OnEnable must reset the
 * flags before replaying the room's current properties, so that a client joining midway picks up
 * the running stage.
 */
using Engine;
using Game.Match;
using Game.Signin;
using Game.Signin.Lobby;
using Gameplay;
using Rooms.Client;
using Rooms.Wire;
using Utils;

namespace UI.Pages.Lobby;

/// <summary>
/// The lobby's logic, driven by the room's notifications: seats players and bots, runs the waiting and start
/// countdowns from the times the host publishes, closes the room and sends every client into "Gameplay". The host
/// alone makes the decisions; its own changes come back to it through the same notifications as everyone's.
/// </summary>
public sealed class RoomPage : Component
{
    public const string RoundStartTime = RoomProperties.RoundStartTime;
    public const string StartGameTime = RoomProperties.StartGameTime;
    public const string StartGameplay = RoomProperties.StartGameplay;

    /// <summary>Seconds from the start countdown's publication to its end, and from its end to play.</summary>
    public const double StartDelay = 5;

    /// <summary>The first wait for players.</summary>
    public const double LongWait = 60;

    /// <summary>The wait once enough participants are in.</summary>
    public const double ShortWait = 10;

    /// <summary>
    /// Both timers are replaced whenever a new deadline arrives, and the old one is stopped first
    /// so that two do not drive the same text.
    /// </summary>
    private Timer? _startGameTimer;
    private Timer? _waitingForPlayersTimer;
    /// <summary>
    /// Set once a start time or the gameplay signal arrives. From then on no new deadline is worked
    /// out after seat changes, and closing the page keeps the client in the room.
    /// </summary>
    private bool _gameStarting;
    /// <summary>
    /// Lets StartGame run once per opening of the page, even if the gameplay signal is delivered
    /// again.
    /// </summary>
    private bool _gameplayLoading;
    private bool _isRankedGame;
    private RoomClient? _client;

    public RoomPageView? RoomPageView { get; set; }

    /// <summary>A waiting countdown has been received on this client.</summary>
    public bool RoundTimerStarted { get; private set; }

    public bool GameStarting => _gameStarting;

    public bool IsRankedGame => _isRankedGame;

    /// <summary>The last start-countdown value shown (for tests and tools); -1 before any.</summary>
    public long StartCountdownValue { get; private set; } = -1;

    /// <summary>The last waiting-countdown value shown; -1 before any.</summary>
    public long WaitingCountdownValue { get; private set; } = -1;

    /// <summary>Raised when this client leaves for "Gameplay", with the room's players and bots seated then.</summary>
    public event Action<int, int>? GameplayStarting;

    /// <summary>Raised when the start countdown begins on this client, with the players and bots seated then.</summary>
    public event Action<int, int>? StartCountdownBegan;

    private RoomClient Client => _client ??= App.Services.Get<RelayService>().Client;

    public void SetRoomCustomProperty(string property, object? value) =>
        Client.SetRoomProperties(new Dictionary<string, object?>(StringComparer.Ordinal) { [property] = value });

    /// <summary>The host's decision after a seat changed: start when full, else publish or extend the wait.</summary>
    public void UpdateGameStartTime(bool withAI)
    {
        // Only the host publishes deadlines, and none once the start is set, since a later seat
        // change would otherwise push the start back.
        if (_gameStarting || Client.CurrentRoom is not { } room || !Client.IsMasterClient)
        {
            return;
        }

        var now = Client.ServerTime;
        var players = room.PlayerCount;
        var max = room.MaxPlayers;
        // A ranked room gets no waiting countdown here: it starts when every seat holds a player,
        // and bots do not count.
        if (_isRankedGame)
        {
            if (players >= max)
            {
                SetRoomCustomProperty(StartGameTime, now + StartDelay);
            }

            return;
        }

        RoomPageView?.EnableStartButton();
        var bots = RoomPageView?.BotsCount ?? 0;
        // Bots fill seats like players: with 8 seats, 5 players and 3 bots start the game at once.
        if (players == max || players + bots == max)
        {
            SetRoomCustomProperty(StartGameTime, now + StartDelay);
        }
        else if ((!withAI && players >= max / 2) || RoundTimerStarted)
        {
            // With no published wait yet there is nothing to keep: publish the short one.
            if (PropertyValues.TryGetDouble(room.CustomProperties, RoundStartTime, out var roundStart) && roundStart - now >= ShortWait)
            {
                // A wait with at least 10 seconds left is kept, not shortened. At server time 100,
                // a deadline of 140 stays, while one of 104 is moved to 110 by the line below.
                return;
            }

            SetRoomCustomProperty(RoundStartTime, now + ShortWait);
        }
        else
        {
            // Reached while no wait has been received and players fill less than half the seats,
            // or when a bot caused the call. With 8 seats, 2 players get 60 seconds and 4 players
            // get 10.
            SetRoomCustomProperty(RoundStartTime, now + LongWait);
        }
    }

    protected override void OnEnable()
    {
        var client = Client;
        if (client.CurrentRoom is not { } room)
        {
            App.Log.Warning("The lobby opened outside a room.");
            return;
        }

        _isRankedGame = string.Equals(PropertyValues.GetString(room.CustomProperties, RoomProperties.Ranked), "true", StringComparison.OrdinalIgnoreCase);
        client.RoomPropertiesUpdated += OnRoomPropertiesUpdate;
        client.PlayerPropertiesUpdated += OnPlayerPropertiesUpdate;
        client.PlayerEnteredRoom += OnPlayerEnteredRoom;
        client.PlayerLeftRoom += OnPlayerLeftRoom;

        RoomPageView?.Initialize(room.MaxPlayers, _isRankedGame);
        RoomPageView?.JoinedPlayersList?.Add(client.PlayerList);
        // Bots are read here separately because the replay at the end handles one key only and
        // puts the deadlines ahead of the bot list; it also skips the list on the host.
        if (room.CustomProperties.ContainsKey(RoomProperties.AiBirds))
        {
            var bots = BirdAIModel.TryFromJsonArray(PropertyValues.GetString(room.CustomProperties, RoomProperties.AiBirds));
            if (bots is not null)
            {
                RoomPageView?.JoinedPlayersList?.ReplaceAi(bots);
            }
        }

        // Runs after the seats are filled, because the choice depends on the cloaks found in the
        // seat list.
        ChooseCloak();
        _gameStarting = false;
        _gameplayLoading = false;
        RoundTimerStarted = false;
        UpdatePlayersCount();
        // Replays the properties already set before this client subscribed. It comes after the
        // flag resets, which would otherwise wipe what the replay sets.
        OnRoomPropertiesUpdate(room.CustomProperties);
    }

    protected override void OnDisable()
    {
        var client = Client;
        // Removing a handler that was not attached does nothing, so this also works when OnEnable
        // returned early outside a room.
        client.RoomPropertiesUpdated -= OnRoomPropertiesUpdate;
        client.PlayerPropertiesUpdated -= OnPlayerPropertiesUpdate;
        client.PlayerEnteredRoom -= OnPlayerEnteredRoom;
        client.PlayerLeftRoom -= OnPlayerLeftRoom;
        _startGameTimer?.Stop();
        _waitingForPlayersTimer?.Stop();
        // Closing the page before the start means leaving the lobby. Once the game is starting the
        // room must stay joined, because the match continues in it.
        if (!_gameStarting && client.InRoom)
        {
            client.LeaveRoom();
        }
    }

    private void ChooseCloak()
    {
        var local = Client.LocalPlayer;
        // Only a player flagged as default gets a cloak picked here; others keep what their
        // properties say.
        if (!PropertyValues.GetBool(local.CustomProperties, PlayerProperties.IsDefault))
        {
            return;
        }

        var worn = RoomPageView?.JoinedPlayersList?.GetFreeCloaks() ?? [];
        var own = PropertyValues.GetString(local.CustomProperties, PlayerProperties.Cloak);
        // The player's own cloak is taken out first, so the list handed to the helper does not
        // count it because of this player.
        if (own is not null)
        {
            worn.Remove(own);
        }

        var cloak = CloakHelper.GetCloak([.. worn], App.Random);
        Client.SetLocalPlayerProperties(new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [PlayerProperties.Cloak] = cloak.Length == 0 ? null : cloak,
        });
    }

    private void UpdatePlayersCount()
    {
        if (Client.CurrentRoom is not { } room || RoomPageView is not { } view)
        {
            return;
        }

        var host = Client.IsMasterClient;
        if (host && room.PlayerCount == 1 && !view.IsAiAdded)
        {
            view.HideWaitingForPlayersTimer();
        }

        if (host)
        {
            view.StartBotsGeneration();
        }

        // One player without bots is not enough to start, so the button is disabled and no
        // deadline is published. A second player or a single bot passes this check on the host.
        if (!host || (room.PlayerCount < 2 && !view.IsAiAdded))
        {
            view.DisableStartButton();
            return;
        }

        UpdateGameStartTime(withAI: false);
    }

    private void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
        if (Client.CurrentRoom is not { } room)
        {
            return;
        }

        var now = Client.ServerTime;
        // One branch runs per update, in order of precedence: a start time beats a waiting
        // deadline, which beats the gameplay signal and the bot list.
        if (PropertyValues.TryGetDouble(changed, StartGameTime, out var startGameTime))
        {
            // Must run before the flag is set: the countdown raises StartCountdownBegan only while
            // the flag is still false, so a republished start time restarts the timer without
            // raising it again.
            StartGameCountdown(startGameTime - now);
            _gameStarting = true;
            if (Client.IsMasterClient)
            {
                // Closes the room to newcomers and cuts its size to the players present.
                Client.SetRoomState(isOpen: false, isVisible: false, maxPlayers: room.PlayerCount);
                SetRoomCustomProperty(RoomProperties.State, RoomProperties.StateClosed);
            }
        }
        else if (PropertyValues.TryGetDouble(changed, RoundStartTime, out var roundStartTime))
        {
            RoundTimerStarted = true;
            StartWaitingCountdown(roundStartTime - now);
        }
        else if (changed.TryGetValue(StartGameplay, out var gameplay) && gameplay is not null)
        {
            // Only the presence of a value counts; the time stored in it is not read here, so
            // loading begins on arrival.
            StartGame();
        }
        else if (changed.TryGetValue(RoomProperties.AiBirds, out var aiBirds) && aiBirds is not null && !Client.IsMasterClient)
        {
            var bots = BirdAIModel.TryFromJsonArray(aiBirds as string);
            if (bots is not null)
            {
                RoomPageView?.JoinedPlayersList?.ReplaceAi(bots);
            }
            else
            {
                App.Log.Warning("The room's bot list could not be read.");
            }
        }
    }

    private void StartGameCountdown(double remaining)
    {
        _startGameTimer?.Stop();

        // Once the start is set the wait for players is over.
        _waitingForPlayersTimer?.Stop();
        RoomPageView?.EnableGameStartCountdownState();
        var seconds = LobbyTexts.SecondsPart(remaining);
        if (!_gameStarting)
        {
            StartCountdownBegan?.Invoke(Client.CurrentRoom?.PlayerCount ?? 0, RoomPageView?.BotsCount ?? 0);
        }

        OnStartCountdown(seconds);
        _startGameTimer = new Timer(seconds, this);
        _startGameTimer.ValueChanged += OnStartCountdown;
        _startGameTimer.Start();
    }

    private void OnStartCountdown(long seconds)
    {
        StartCountdownValue = seconds;
        if (seconds > 0)
        {
            RoomPageView?.SetGameStartTimeLeftText(seconds);
            return;
        }

        _startGameTimer?.Stop();
        // Each client counts down to zero, but only the host publishes the signal that moves them
        // all on. Bot seating is switched off first so the line-up no longer grows.
        if (Client.IsMasterClient && RoomPageView is { } view)
        {
            view.AddAi = false;
            SetRoomCustomProperty(StartGameplay, Client.ServerTime + StartDelay);
        }
    }

    private void StartWaitingCountdown(double remaining)
    {
        _waitingForPlayersTimer?.Stop();
        RoomPageView?.EnableWaitingForPlayersState();
        var seconds = LobbyTexts.SecondsPart(remaining);
        OnWaitingCountdown(seconds);
        _waitingForPlayersTimer = new Timer(seconds, this);
        _waitingForPlayersTimer.ValueChanged += OnWaitingCountdown;
        _waitingForPlayersTimer.Start();
    }

    private void OnWaitingCountdown(long seconds)
    {
        WaitingCountdownValue = seconds;
        if (seconds > 0)
        {
            RoomPageView?.SetWaitingForPlayersTimeLeftText(seconds);
            return;
        }

        _waitingForPlayersTimer?.Stop();
        if (_gameStarting)
        {
            return;
        }

        var room = Client.CurrentRoom;
        // With too few participants, or on a client that is not the host, the wait ends without a
        // new deadline; the call only refreshes the button and timer. Otherwise even 2 players in
        // 8 seats go on to the start countdown.
        if (!Client.IsMasterClient || room is null || (room.PlayerCount < 2 && !(RoomPageView?.IsAiAdded ?? false)))
        {
            UpdatePlayersCount();
        }
        else
        {
            SetRoomCustomProperty(StartGameTime, Client.ServerTime + StartDelay);
        }
    }

    private void StartGame()
    {
        if (_gameplayLoading || Client.CurrentRoom is not { } room)
        {
            return;
        }

        _gameplayLoading = true;
        if (Client.IsMasterClient)
        {
            Client.SetRoomState(isOpen: false, isVisible: false, maxPlayers: null);
            SetRoomCustomProperty(RoomProperties.State, RoomProperties.StateClosed);
            // Sends the other clients a copy of each player's custom properties, in the order of
            // PlayerList.
            var tables = Client.PlayerList.Select(p => (object?)new Dictionary<string, object?>(p.CustomProperties, StringComparer.Ordinal)).ToArray();
            Client.RaiseEvent((byte)GameEvents.GameStarted, tables, new RaiseEventOptions { Receivers = EventReceivers.Others, ForwardToWebHook = true });
        }

        // Set before the level loads so that OnDisable does not leave the room, even on a client
        // that received the gameplay signal without a start time.
        _gameStarting = true;
        GameplayStarting?.Invoke(room.PlayerCount, RoomPageView?.BotsCount ?? 0);
        Client.LoadLevel(MatchScene.Name);
    }

    private void OnPlayerEnteredRoom(Player player)
    {
        if (player.IsLocal)
        {
            ChooseCloak();
        }

        // Seating comes before the recount because in a full room it may remove a bot, which
        // changes the bot count the start decision reads.
        RoomPageView?.AddPlayer(player);
        UpdatePlayersCount();
    }

    private void OnPlayerLeftRoom(Player player)
    {
        RoomPageView?.JoinedPlayersList?.Remove(player);
        UpdatePlayersCount();
    }

    private void OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, object?> changed) =>
        RoomPageView?.JoinedPlayersList?.UpdatePlayer(player);
}
