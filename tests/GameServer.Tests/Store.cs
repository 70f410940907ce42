namespace GameServer.Tests;

/// <summary>The storage a test server runs on: the storage tests run on both.</summary>
public enum Store
{
    Sqlite,
    Postgres,
}
