using Engine;
using Game.Match.Protocol;
using Gameplay;
using Rooms.Client;

namespace UI;

/// <summary>
/// The ranked list of the birds of the match, re-sorted whenever a score changes in the room. The
/// in-match header and the end screens use it with different row templates.
/// </summary>
public sealed class Scoreboard : Component
{
    private readonly List<ScoreboardItemView> _views = [];
    private RelayNetwork? _network;

    public ScoreboardItemView? Template { get; set; }

    public ScoreboardItemView? LocalPlayerTemplate { get; set; }

    public Transform? Container { get; set; }

    /// <summary>When set, the board is built as this match starts (the in-match header).</summary>
    public RoomManager? Manager { get; set; }

    /// <summary>Removes the rows of players who leave.</summary>
    public bool RelayCallBacksEnabled { get; set; }

    public ScoreboardItemView? LocalPlayerView { get; private set; }

    public IReadOnlyList<ScoreboardItemView> Views => _views;

    /// <summary>Raised after each sort with the local row's place and score.</summary>
    public event Action<int, int>? LocalPlayerDataUpdated;

    /// <summary>The one bird with the id, or none (none also when two birds claim it).</summary>
    public static PlayerMove? FindBird(RelayViewId id)
    {
        PlayerMove? found = null;
        foreach (var bird in GameObject.FindObjectsOfType<PlayerMove>(true))
        {
            if (bird.View.ViewId != 0 && bird.RelayViewId == id)
            {
                if (found is not null)
                {
                    return null;
                }

                found = bird;
            }
        }

        return found;
    }

    /// <summary>Highest score first; equal scores by earlier change time; then by lower id.</summary>
    public static int Compare((RelayViewId Id, int Score, long ChangeTime) a, (RelayViewId Id, int Score, long ChangeTime) b)
    {
        var byScore = b.Score.CompareTo(a.Score);
        if (byScore != 0)
        {
            return byScore;
        }

        var byTime = a.ChangeTime.CompareTo(b.ChangeTime);
        return byTime != 0 ? byTime : a.Id.Value.CompareTo(b.Id.Value);
    }

    public void InitializeScoreboard()
    {
        foreach (var bird in GameObject.FindObjectsOfType<PlayerMove>())
        {
            if (bird.View.ViewId == 0)
            {
                continue;
            }

            var id = bird.RelayViewId;
            if (_views.Exists(v => v.RelayViewId == id))
            {
                continue;
            }

            CreateNewEntry(id);
        }

        SortEntries();
    }

    public void Render() => InitializeScoreboard();

    public void CreateNewEntry(RelayViewId id)
    {
        var bird = FindBird(id);
        var local = bird is { IsBot: false } && bird.View.Owner is { IsLocal: true };
        var template = local ? LocalPlayerTemplate ?? Template : Template;
        if (template is null)
        {
            return;
        }

        var row = GameObject.Instantiate(template, Container ?? Transform);
        row.GameObject.SetActive(true);
        if (local)
        {
            LocalPlayerView = row;
        }

        row.Initialize(id);
        _views.Add(row);
    }

    public void RemoveEntry(RelayViewId id)
    {
        var index = _views.FindIndex(v => v.RelayViewId == id);
        if (index < 0)
        {
            throw new ArgumentException($"No scoreboard row for bird {id}.", nameof(id));
        }

        var row = _views[index];
        _views.RemoveAt(index);
        if (ReferenceEquals(row, LocalPlayerView))
        {
            LocalPlayerView = null;
        }

        GameObject.Destroy(row.GameObject);
    }

    public void SortEntries()
    {
        var roomProperties = _network?.RoomProperties ?? RelayNetwork.Current.RoomProperties;
        _views.Sort((a, b) => Compare(
            (a.RelayViewId, ScoreExtensions.GetScore(roomProperties, a.RelayViewId), ScoreExtensions.GetScoreChangeTime(roomProperties, a.RelayViewId)),
            (b.RelayViewId, ScoreExtensions.GetScore(roomProperties, b.RelayViewId), ScoreExtensions.GetScoreChangeTime(roomProperties, b.RelayViewId))));
        for (var i = 0; i < _views.Count; i++)
        {
            _views[i].Transform.SetSiblingIndex(i);
            _views[i].UpdatePlaceAndScore(i + 1);
        }

        if (LocalPlayerView is { } localRow)
        {
            LocalPlayerDataUpdated?.Invoke(localRow.Place, localRow.Score);
        }
    }

    protected override void OnEnable()
    {
        _network = RelayNetwork.Current;
        _network.RoomPropertiesChanged += OnRoomPropertiesUpdate;
        _network.PlayerLeft += OnPlayerLeftRoom;
        if (Manager is not null)
        {
            Manager.MatchStarted += InitializeScoreboard;
        }
    }

    protected override void OnDisable()
    {
        if (_network is not null)
        {
            _network.RoomPropertiesChanged -= OnRoomPropertiesUpdate;
            _network.PlayerLeft -= OnPlayerLeftRoom;
        }

        if (Manager is not null)
        {
            Manager.MatchStarted -= InitializeScoreboard;
        }
    }

    private void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
        foreach (var key in changed.Keys)
        {
            if (key.StartsWith("score_", StringComparison.Ordinal))
            {
                SortEntries();
                return;
            }
        }
    }

    private void OnPlayerLeftRoom(Player player)
    {
        // An inactive player may come back within the room's time-to-live: its row stays until it leaves for good.
        if (!RelayCallBacksEnabled || player.IsInactive)
        {
            return;
        }

        // The leaver is no longer in the room, and its birds may already be gone with it: a row
        // goes when its bird was created by the leaver (bots belong to the room and stay) or
        // when its bird no longer exists.
        for (var i = _views.Count - 1; i >= 0; i--)
        {
            var id = _views[i].RelayViewId;
            var bird = FindBird(id);
            if (bird is null || (!bird.View.IsRoomObject && bird.View.OwnerActorNumber == player.ActorNumber))
            {
                RemoveEntry(id);
            }
        }

        SortEntries();
    }
}
