namespace Rooms.Server;

/// <summary>A room as the server keeps it.</summary>
internal sealed class ServerRoom
{
    /// <summary>View ids of an actor's objects lie in [actor × range + 1, actor × range + range − 1].</summary>
    public const int ViewIdRange = 100_000;

    /// <summary>The highest actor number, so that every view id fits in an int.</summary>
    public const int MaxActorNumber = (int.MaxValue / ViewIdRange) - 1;

    public ServerRoom(string name, string appVersion, double now, CacheAccount? cacheAccount = null)
    {
        _cacheAccount = cacheAccount ?? new CacheAccount();
        Name = name;
        AppVersion = appVersion;
        CreatedAt = now;
    }

    private readonly CacheAccount _cacheAccount;

    public string Name { get; }

    public string AppVersion { get; }

    public double CreatedAt { get; }

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    public int MaxPlayers { get; set; }

    public bool PublishUserId { get; set; }

    public int PlayerTtlMs { get; set; }

    public int EmptyRoomTtlMs { get; set; }

    public string[] PropertiesListedInLobby { get; set; } = [];

    /// <summary>The properties matchmaking compares (listed in the lobby, and those the room was created with).</summary>
    public HashSet<string> MatchKeys { get; } = new(StringComparer.Ordinal);

    public string Level { get; set; } = "";

    public int MasterActor { get; set; }

    public int LastActorNumber { get; set; }

    public double EmptySince { get; set; } = double.NaN;

    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>The room hook's watch over this room, if any.</summary>
    public IRoomWatch? Watch { get; set; }

    /// <summary>The encoded size of <see cref="Properties"/>.</summary>
    public int TableBytes { get; set; }

    /// <summary>Whether a player other than the creator ever joined (a room only ever its creator's expires sooner).</summary>
    public bool JoinedByOthers { get; set; }

    /// <summary>Whether the directory was last told the room has room for another joiner.</summary>
    public bool ListedAcceptsJoiners { get; set; } = true;

    /// <summary>Users whose connection the master closed: they do not come back into this room.</summary>
    public HashSet<string> Kicked { get; } = new(StringComparer.Ordinal);

    public ActorTable Actors { get; } = new();

    public Dictionary<int, ServerObject> Objects { get; } = [];

    public List<CachedMessage> Cache { get; } = [];

    public long CacheBytes { get; set; }

    /// <summary>The sequence of the last cache entry added (entries are numbered from 1).</summary>
    public long LastCacheSeq { get; set; }

    public IEnumerable<ServerActor> ActiveActors => Actors.Values.Where(a => a.IsActive);

    public int ActiveCount => Actors.Values.Count(a => a.IsActive);

    /// <summary>Whether a player is in the room, or may still come back to it after its connection dropped.</summary>
    public bool HoldsPlayers => Actors.Values.Any(a => a.IsActive || a.Dropped);

    /// <summary>Full counts inactive actors too: their seats are kept for them while they may come back.</summary>
    public bool IsFull => MaxPlayers > 0 && Actors.Count >= MaxPlayers;

    /// <summary>
    /// The bytes a join reply carries for the room as it stands (its table, every player's and their entries), an
    /// estimate that errs on the large side; the join reply itself is measured before it is sent.
    /// </summary>
    public int StateBytes
    {
        get
        {
            var bytes = 256 + Name.Length + TableBytes;
            foreach (var actor in Actors.Values)
            {
                bytes += ActorEntryBytes(actor.UserId) + actor.TableBytes;
            }

            return bytes;
        }
    }

    /// <summary>What one player's entry in a join reply takes besides its table.</summary>
    public static int ActorEntryBytes(string userId) => 32 + userId.Length;

    /// <summary>The actor that controls an object: its owner, or the master for a room object.</summary>
    public int ControllerOf(ServerObject obj) => obj.OwnerActor == 0 ? MasterActor : obj.OwnerActor;

    /// <summary>Whether the cache holds as many entries or bytes as the options allow.</summary>
    public bool IsCacheFull(RoomServerOptions options) =>
        Cache.Count >= options.MaxRoomCache || CacheBytes >= options.MaxRoomCacheBytes || _cacheAccount.Bytes >= options.MaxCacheBytesTotal;

    /// <summary>Adds an entry to the cache, replayed to later joiners.</summary>
    public void AddToCache(CachedMessage entry)
    {
        LastCacheSeq = entry.Seq;
        Cache.Add(entry);
        CacheBytes += entry.Bytes.Length;
        _cacheAccount.Add(entry.Bytes.Length);
    }

    /// <summary>The room is gone: its cache no longer counts.</summary>
    public void ReleaseCache()
    {
        _cacheAccount.Free(CacheBytes);
        CacheBytes = 0;
        Cache.Clear();
    }

    /// <summary>Removes an object and the cache entries about it (its creation, its buffered calls).</summary>
    public void RemoveObject(ServerObject obj)
    {
        Objects.Remove(obj.ViewId);
        Cache.RemoveAll(c =>
        {
            if (c.ViewId != obj.ViewId)
            {
                return false;
            }

            CacheBytes -= c.Bytes.Length;
            _cacheAccount.Free(c.Bytes.Length);
            return true;
        });
    }
}
