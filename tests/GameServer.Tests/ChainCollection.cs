namespace GameServer.Tests;

/// <summary>The tests that share one local chain.</summary>
[CollectionDefinition(Name)]
public sealed class ChainCollection : ICollectionFixture<ChainFixture>
{
    public const string Name = "chain";
}
