namespace Game.Tests.Chain;

/// <summary>The tests that share one local chain.</summary>
[CollectionDefinition(Name)]
public sealed class DevnetCollection : ICollectionFixture<DevnetFixture>
{
    public const string Name = "devnet";
}
