/*
 * Checks that ChainStatus hands out its offline message once, and that going online leaves no
 * message to take.
 */
using Game.Chain;
using Game.Chain.Devnet;

namespace Game.Tests.Chain;

public sealed class ChainStatusTests
{
    [Fact]
    public void OfflineNoticeIsGivenOnceAndOnlyWhileOffline()
    {
        // A fresh status has no notice. Each of the two Set calls below raises Changed, while
        // taking a notice does not, hence the final count of 2.
        var status = new ChainStatus("http://127.0.0.1:8545/");
        var changes = 0;
        status.Changed += () => changes++;
        Assert.Null(status.TakeOfflineNotice());

        status.Set(ChainState.Offline, "http://127.0.0.1:8545/", false, EmbeddedChain.OfflineMessage);
        Assert.Equal(EmbeddedChain.OfflineMessage, status.TakeOfflineNotice());
        Assert.Null(status.TakeOfflineNotice());
        Assert.Contains("dovra-birds devnet", EmbeddedChain.OfflineMessage, StringComparison.Ordinal);

        status.Set(ChainState.Online, "http://127.0.0.1:40000/", true, string.Empty);
        Assert.Null(status.TakeOfflineNotice());
        Assert.Equal("http://127.0.0.1:40000/", status.RpcUrl);
        Assert.Equal(2, changes);
    }
}
