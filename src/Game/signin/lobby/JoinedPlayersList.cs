/*
 * Seats players and bots in a row of views that Initialize must build first, since with no views
 * each add is ignored. The views before index _currentPlayerCount are occupied and the rest are
 * empty, so an add takes the view at that index. _players finds a view by its key, and _playerKeys
 * leads from an actor number to that key. Removals go through Unseat, which moves the freed view
 * to the end to keep the occupied ones together.
 */
using Engine;
using Game.Signin.Lobby;
using Gameplay;
using Rooms.Client;

namespace UI.Pages.Lobby;

/// <summary>
/// The lobby's seats: a fixed number of seat views, occupied seats first, each player or bot found under its wallet.
/// Two participants presenting the same wallet get a seat each (the second under its actor number).
/// </summary>
public sealed class JoinedPlayersList : Component
{
    private readonly List<JoinedPlayerView> _views = [];
    private readonly Dictionary<string, JoinedPlayerView> _players = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the key chosen when the player was seated. It may carry a suffix, and the wallet
    /// property may differ later, so removal and updates look it up here instead of deriving it
    /// again.
    /// </summary>
    private readonly Dictionary<int, string> _playerKeys = [];
    private int _currentPlayerCount;

    public JoinedPlayerView? NormalTemplate { get; set; }

    public RankedJoinedPlayerView? RankedTemplate { get; set; }

    /// <summary>Where the seat views go (this object when not set).</summary>
    public Engine.Transform? Content { get; set; }

    public IReadOnlyList<JoinedPlayerView> Views => _views;

    public int CurrentPlayerCount => _currentPlayerCount;

    public int AiCount => _players.Values.Count(v => v.IsAi);

    /// <summary>
    /// The result is a copied list, so ReplaceAi can remove bots from _players while looping over
    /// it.
    /// </summary>
    public IEnumerable<string> AiWallets => _players.Values.Where(v => v.IsAi).Select(v => v.Wallet!).ToList();

    public int GetFreeSeats() => _views.Count - _currentPlayerCount;

    /// <summary>The cloaks worn in the occupied seats.</summary>
    public List<string> GetFreeCloaks() =>
        _players.Values.Select(v => v.Cloak).Where(c => !string.IsNullOrEmpty(c)).Select(c => c!).ToList();

    public static string GetWallet(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return PropertyValues.GetString(player.CustomProperties, PlayerProperties.Wallet) ?? string.Empty;
    }

    public void Initialize(int maxPlayers, bool isRanked)
    {
        Clear();
        JoinedPlayerView? template = isRanked ? RankedTemplate : NormalTemplate;
        // A ranked lobby without a ranked template uses the normal one; only when that is also
        // missing are bare seats built in code.
        template ??= NormalTemplate;
        var parent = Content ?? Transform;
        for (var i = 0; i < maxPlayers; i++)
        {
            JoinedPlayerView view;
            if (template is not null)
            {
                view = GameObject.Instantiate(template, parent);
                view.GameObject.Name = "Seat " + (i + 1);
            }
            else
            {
                var seat = new GameObject("Seat " + (i + 1), parent);
                view = isRanked ? seat.AddComponent<RankedJoinedPlayerView>() : seat.AddComponent<JoinedPlayerView>();
            }

            view.Render(null);
            _views.Add(view);
        }
    }

    public void Add(IEnumerable<Player> players)
    {
        ArgumentNullException.ThrowIfNull(players);
        foreach (var player in players)
        {
            Add(player);
        }
    }

    public void Add(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // An actor already seated, or a full row, is ignored without an error, so repeated adds do
        // no harm.
        if (_playerKeys.ContainsKey(player.ActorNumber) || _currentPlayerCount >= _views.Count)
        {
            return;
        }

        var key = GetWallet(player);
        // If "0xab" is already a key, actor 7 with the same wallet is stored as "0xab#7". Players
        // without a wallet share the empty key in the same way, the second becoming "#7".
        if (_players.ContainsKey(key))
        {
            key += "#" + player.ActorNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var view = _views[_currentPlayerCount];
        view.Render(player);
        _players[key] = view;
        _playerKeys[player.ActorNumber] = key;
        _currentPlayerCount++;
    }

    public void AddAI(BirdAIModel bot)
    {
        ArgumentNullException.ThrowIfNull(bot);
        // Unlike a player, a bot whose address is already a key gets no suffix and no seat.
        if (_currentPlayerCount >= _views.Count || _players.ContainsKey(bot.Address))
        {
            return;
        }

        var view = _views[_currentPlayerCount];
        view.RenderAI(bot.GetProperties(), bot.Address);
        _players[bot.Address] = view;
        _currentPlayerCount++;
    }

    public void ReplaceAi(IEnumerable<BirdAIModel> bots)
    {
        ArgumentNullException.ThrowIfNull(bots);
        foreach (var wallet in AiWallets)
        {
            RemoveAi(wallet);
        }

        foreach (var bot in bots)
        {
            AddAI(bot);
        }
    }

    public void Remove(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (_playerKeys.Remove(player.ActorNumber, out var key))
        {
            Unseat(key);
        }
    }

    public void RemoveAi(string wallet)
    {
        // The key may belong to a player with the same wallet; the IsAi test keeps that player
        // seated.
        if (_players.TryGetValue(wallet, out var view) && view.IsAi)
        {
            Unseat(wallet);
        }
    }

    public void UpdatePlayer(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (_playerKeys.TryGetValue(player.ActorNumber, out var key) && _players.TryGetValue(key, out var view))
        {
            // Only the view is redrawn; the key stays as it was at seating, even if the wallet
            // property has changed.
            view.Render(player);
        }
    }

    public void Clear()
    {
        foreach (var view in _views)
        {
            // A view may already have been destroyed elsewhere, so only live ones are destroyed
            // here.
            if (!view.IsDestroyed)
            {
                GameObject.Destroy(view.GameObject);
            }
        }

        _views.Clear();
        _players.Clear();
        _playerKeys.Clear();
        _currentPlayerCount = 0;
    }

    /// <summary>
    /// Disabling drops the views too, so Initialize has to run again before anyone can be seated.
    /// </summary>
    protected override void OnDisable() => Clear();

    private void Unseat(string key)
    {
        if (!_players.Remove(key, out var view))
        {
            return;
        }

        // With seats A, B, C and one empty, removing B gives A, C, empty, B's cleared view, and
        // the count falls from 3 to 2. The list order and the sibling order must change together,
        // or the seats on screen would no longer match the indexes used by Add.
        view.Render(null);
        _views.Remove(view);
        _views.Add(view);
        view.Transform.SetSiblingIndex(view.Transform.Parent?.ChildCount - 1 ?? 0);
        _currentPlayerCount--;
    }
}
