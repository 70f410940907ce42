namespace GameServer.Storage;

/// <summary>The two engines the game server stores its data in, through one schema and one set of queries.</summary>
public enum DatabaseKind
{
    Sqlite,
    PostgreSql,
}
