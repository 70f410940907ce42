namespace WalletRelay.Tests;

/// <summary>Where the relay under test keeps its topics: the behaviour tests run on both.</summary>
public enum RelayStoreKind
{
    InProcess,
    Redis,
}
