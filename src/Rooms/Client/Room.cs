namespace Rooms.Client;

/// <summary>The room this client is in, as this client knows it.</summary>
public sealed class Room
{
    private readonly RoomSession _session;

    internal Room(RoomSession session, string name)
    {
        _session = session;
        Name = name;
    }

    public string Name { get; }

    /// <summary>Whether others may join. Setting it changes the room for everyone.</summary>
    public bool IsOpen
    {
        get => OpenFlag;
        set => _session.SetRoomState(value, null, null);
    }

    /// <summary>Whether the room can be found by matchmaking. Setting it changes the room for everyone.</summary>
    public bool IsVisible
    {
        get => VisibleFlag;
        set => _session.SetRoomState(null, value, null);
    }

    /// <summary>0 means no limit. Setting it changes the room for everyone.</summary>
    public int MaxPlayers
    {
        get => MaxPlayerCount;
        set => _session.SetRoomState(null, null, value);
    }

    /// <summary>Active players.</summary>
    public int PlayerCount => PlayersByNumber.Values.Count(p => !p.IsInactive);

    /// <summary>Players by actor number (inactive ones included, flagged).</summary>
    public IReadOnlyDictionary<int, Player> Players => PlayersByNumber;

    public IReadOnlyDictionary<string, object?> CustomProperties => Properties;

    public IReadOnlyList<string> PropertiesListedInLobby { get; internal set; } = [];

    public int MasterClientId { get; internal set; }

    /// <summary>The level the master client loaded, or empty.</summary>
    public string Level { get; internal set; } = "";

    public bool PublishUserId { get; internal set; }

    internal bool OpenFlag { get; set; }

    internal bool VisibleFlag { get; set; }

    internal int MaxPlayerCount { get; set; }

    internal SortedDictionary<int, Player> PlayersByNumber { get; } = [];

    internal Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>Merges properties (a key with no value is removed); every client is notified, this one included.</summary>
    public bool SetCustomProperties(IReadOnlyDictionary<string, object?> properties) => _session.SetRoomProperties(properties);
}
