using Microsoft.Extensions.Caching.Memory;

namespace GameServer.Api;

/// <summary>
/// Short-lived caches of the hottest reads: wallet to player id (which never changes once made) and each
/// player's serialized bird list, kept a few seconds and dropped by this instance's own writes to it. Other
/// instances sharing the database see a change within the list's lifetime; the game itself keeps the list 120 s.
/// </summary>
public sealed class ReplyCache : IDisposable
{
    public static readonly TimeSpan BirdListLifetime = TimeSpan.FromSeconds(5);

    /// <summary>How long the leaderboard reply is served as it was made (this instance's rating changes drop it at once).</summary>
    public static readonly TimeSpan TopPlayersLifetime = TimeSpan.FromSeconds(2);

    private TopPlayersReply? _topPlayers;

    private readonly MemoryCache _players = new(new MemoryCacheOptions { SizeLimit = 200_000, CompactionPercentage = 0.25 });
    private readonly MemoryCache _birds = new(new MemoryCacheOptions { SizeLimit = 64L * 1024 * 1024, CompactionPercentage = 0.25 });

    public string? PlayerId(string wallet) => _players.TryGetValue(wallet.ToLowerInvariant(), out string? id) ? id : null;

    public void SetPlayerId(string wallet, string id) => _players.Set(wallet.ToLowerInvariant(), id, new MemoryCacheEntryOptions { Size = 1 });

    public byte[]? BirdList(string userId) => _birds.TryGetValue(userId, out byte[]? body) ? body : null;

    public void SetBirdList(string userId, byte[] body) =>
        _birds.Set(userId, body, new MemoryCacheEntryOptions { Size = body.Length, AbsoluteExpirationRelativeToNow = BirdListLifetime });

    public void DropBirdList(string userId) => _birds.Remove(userId);

    /// <summary>The serialized leaderboard reply while it is fresh at <paramref name="now"/>, else null.</summary>
    public byte[]? TopPlayers(long now) => Volatile.Read(ref _topPlayers) is { } reply && now < reply.Until ? reply.Body : null;

    public void SetTopPlayers(byte[] body, long now) => Volatile.Write(ref _topPlayers, new TopPlayersReply(body, now + (long)TopPlayersLifetime.TotalMilliseconds));

    public void DropTopPlayers() => Volatile.Write(ref _topPlayers, null);

    public void Dispose()
    {
        _players.Dispose();
        _birds.Dispose();
    }
}
