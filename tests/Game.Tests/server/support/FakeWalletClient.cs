using System.Runtime.CompilerServices;
using Engine.Logging;

namespace Game.Tests.Server.Support;

/// <summary>Stands in for a wallet-connection library that logs its own failures.</summary>
internal static class FakeWalletClient
{
    public const string StackMarker = "Game.Tests.Server.Support.FakeWalletClient";

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void FailConnecting(Log log) => log.Error("Wallet session failed to connect");
}
