using System.Collections;
using Engine;
using Engine.Routines;
using Engine.UI;
using Game.Signin;
using Game.Signin.Lobby;
using Gameplay;
using Utils;

namespace UI.Pages.Lobby;

/// <summary>
/// The lobby's texts, buttons and seats, and the host's bot loop: in a normal room the host seats a bot every 4 to 9
/// seconds (real time) until 4 to 8 bots sit or no seat is free.
/// </summary>
public sealed class RoomPageView : Component
{
    private readonly HashSet<string> _missingTraitKinds = new(StringComparer.Ordinal);
    private RoomPage? _roomPage;
    private Routine? _botLoop;
    private int _needBotsCount;
    private bool _botsNeeded;

    public Text? WaitingForPlayersLabel { get; set; }

    public GameObject? WaitingForPlayersContainer { get; set; }

    public Text? WaitingForPlayersTimeLeftText { get; set; }

    public Text? GameStartCounterText { get; set; }

    public Button? StartButton { get; set; }

    public Button? BackButton { get; set; }

    public JoinedPlayersList? JoinedPlayersList { get; set; }

    public Text? Title { get; set; }

    /// <summary>The bot loop may seat bots.</summary>
    public bool AddAi { get; set; }

    public bool IsRanked { get; private set; }

    public int NeedBotsCount => _needBotsCount;

    public bool IsAiAdded => BotsCount > 0;

    public int BotsCount => JoinedPlayersList?.AiCount ?? 0;

    /// <summary>A random trait name of a kind for a new bot (the trait catalogue by default).</summary>
    public Func<string, string> RandomTrait { get; set; } = TraitsCache.GetRandomTrait;

    private Rooms.Client.RoomClient Client => App.Services.Get<RelayService>().Client;

    public void Initialize(int maxPlayers, bool isRanked)
    {
        Wake();
        IsRanked = isRanked;
        JoinedPlayersList?.Initialize(maxPlayers, isRanked);
        if (Title is not null)
        {
            Title.Content = isRanked ? LobbyTexts.RankedTitle : LobbyTexts.NormalTitle;
        }

        StartButton?.GameObject.SetActive(!isRanked);
        if (GameStartCounterText is not null)
        {
            GameStartCounterText.GameObject.SetActive(false);
        }

        if (BackButton is not null)
        {
            BackButton.Interactable = true;
        }

        HideWaitingForPlayersTimer();
        if (!isRanked && Client.IsMasterClient)
        {
            AddAi = true;
            _needBotsCount = App.Random.Next(4, 9);
            _roomPage?.SetRoomCustomProperty(RoomProperties.NeedBotsCount, _needBotsCount);
            StartBotLoop();
        }
    }

    /// <summary>Restarts the bot loop from the room's "needBotsCount" (only for a ranked view, so in practice never).</summary>
    public void StartBotsGeneration()
    {
        if (Client.CurrentRoom is not { } room || !IsRanked
            || !room.CustomProperties.ContainsKey(RoomProperties.NeedBotsCount))
        {
            return;
        }

        _needBotsCount = PropertyValues.GetInt(room.CustomProperties, RoomProperties.NeedBotsCount, _needBotsCount);
        StartBotLoop();
    }

    /// <summary>Seats an entering player; a full room with bots first frees the seat of the first bot of "aiBirds".</summary>
    public void AddPlayer(Rooms.Client.Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var seats = JoinedPlayersList;
        if (seats is null)
        {
            return;
        }

        if (IsAiAdded && seats.GetFreeSeats() == 0 && Client.CurrentRoom is { } room)
        {
            var bots = BirdAIModel.TryFromJsonArray(PropertyValues.GetString(room.CustomProperties, RoomProperties.AiBirds)) ?? [];
            var first = bots.FirstOrDefault(b => seats.AiWallets.Contains(b.Address))
                ?? seats.AiWallets.Select(w => new BirdAIModel { Address = w }).FirstOrDefault();
            if (first is not null)
            {
                seats.RemoveAi(first.Address);
                if (Client.IsMasterClient)
                {
                    bots.RemoveAll(b => b.Address == first.Address);
                    _roomPage?.SetRoomCustomProperty(RoomProperties.AiBirds, BirdAIModel.ToJsonArray(bots));
                }
            }
        }

        seats.Add(player);
    }

    public void EnableGameStartCountdownState()
    {
        WaitingForPlayersContainer?.SetActive(false);
        GameStartCounterText?.GameObject.SetActive(true);
        if (BackButton is not null)
        {
            BackButton.Interactable = false;
        }
    }

    public void EnableWaitingForPlayersState()
    {
        WaitingForPlayersContainer?.SetActive(true);
        WaitingForPlayersTimeLeftText?.GameObject.SetActive(true);
        if (WaitingForPlayersLabel is not null)
        {
            WaitingForPlayersLabel.Alignment = TextAlignment.MiddleLeft;
        }
    }

    public void HideWaitingForPlayersTimer()
    {
        if (WaitingForPlayersTimeLeftText is not null)
        {
            WaitingForPlayersTimeLeftText.Content = string.Empty;
            WaitingForPlayersTimeLeftText.GameObject.SetActive(false);
        }

        if (WaitingForPlayersLabel is not null)
        {
            WaitingForPlayersLabel.Alignment = TextAlignment.MiddleCenter;
        }
    }

    public void SetGameStartTimeLeftText(long seconds)
    {
        if (GameStartCounterText is not null)
        {
            GameStartCounterText.Content = LobbyTexts.GameStart(seconds);
        }
    }

    public void SetWaitingForPlayersTimeLeftText(long seconds)
    {
        if (WaitingForPlayersTimeLeftText is not null)
        {
            WaitingForPlayersTimeLeftText.Content = LobbyTexts.WaitingTime(seconds);
        }
    }

    public void EnableStartButton()
    {
        if (StartButton is not null)
        {
            StartButton.Interactable = true;
        }
    }

    public void DisableStartButton()
    {
        if (StartButton is not null)
        {
            StartButton.Interactable = false;
        }
    }

    /// <summary>The host starts the game now.</summary>
    public void OnStartButtonClicked()
    {
        AddAi = false;
        _roomPage?.SetRoomCustomProperty(RoomPage.StartGameTime, Client.ServerTime + RoomPage.StartDelay);
    }

    protected override void Awake() => Wake();

    // The page may initialize the view before the view's own wake (both wake when the room window opens).
    private void Wake()
    {
        if (_roomPage is not null)
        {
            return;
        }

        _roomPage = GetComponent<RoomPage>();
        StartButton?.OnClick.AddListener(OnStartButtonClicked);
    }

    protected override void OnDisable()
    {
        StopBotLoop();
    }

    private void StartBotLoop()
    {
        StopBotLoop();
        _botsNeeded = true;
        if (GameObject.ActiveInHierarchy)
        {
            _botLoop = StartRoutine(BotLoop());
        }
    }

    private void StopBotLoop()
    {
        if (_botLoop is not null)
        {
            StopRoutine(_botLoop);
            _botLoop = null;
        }
    }

    private IEnumerator BotLoop()
    {
        while (_botsNeeded && AddAi)
        {
            yield return new WaitForSecondsRealtime(App.Random.Next(4, 10));
            if (BotsCount >= _needBotsCount)
            {
                _botsNeeded = false;
                break;
            }

            if (AddAi && Client.InRoom && Client.IsMasterClient && JoinedPlayersList is { } seats && seats.GetFreeSeats() > 0)
            {
                if (!AddBot(seats))
                {
                    _botsNeeded = false;
                }
            }
        }

        _botLoop = null;
    }

    /// <summary>
    /// A random trait of the kind, or none (the bird is drawn without it) when the catalogue knows none of that kind,
    /// as with a game run without its content folder: a bot without art still flies, and a lone player still gets a match.
    /// </summary>
    private string TraitOrNone(string kind)
    {
        try
        {
            return RandomTrait(kind);
        }
        catch (KeyNotFoundException e)
        {
            if (_missingTraitKinds.Add(kind))
            {
                App.Log.Warning("Bots fly without " + kind + ": " + e.Message);
            }

            return string.Empty;
        }
    }

    private bool AddBot(JoinedPlayersList seats)
    {
        BirdAIModel bot;
        try
        {
            bot = new BirdAIModel
            {
                Address = AIBirdsHelper.GetRandomAddress(seats.AiWallets),
                BirdType = 1,
                Accessory = TraitOrNone("Accessory"),
                Background = TraitOrNone("Background"),
                Beak = TraitOrNone("Beak"),
                Body = TraitOrNone("Body"),
                Eyes = TraitOrNone("Eyes"),
                Head = TraitOrNone("Head"),
                Wings = TraitOrNone("Wings"),
                Cloak = null,
                PowerUps = BotPowerUpsGenerator.Generate(App.Random),
            };
        }
        catch (InvalidOperationException e)
        {
            // An empty table is a settings matter, not a full room: say which setting, so an operator can mend it.
            App.Log.Warning(AIBirdsHelper.BirdAddresses.Count == 0
                ? "No bot can be seated: the settings list no bot wallets (Bots:BirdAddresses)."
                : "No bot can be seated: " + e.Message);
            return false;
        }

        seats.AddAI(bot);
        var room = Client.CurrentRoom!;
        var bots = BirdAIModel.TryFromJsonArray(PropertyValues.GetString(room.CustomProperties, RoomProperties.AiBirds)) ?? [];
        bots.Add(bot);
        var seated = seats.AiWallets.ToHashSet(StringComparer.Ordinal);
        bots.RemoveAll(b => !seated.Contains(b.Address));
        _roomPage?.SetRoomCustomProperty(RoomProperties.AiBirds, BirdAIModel.ToJsonArray(bots));
        _roomPage?.UpdateGameStartTime(withAI: true);
        return true;
    }
}
