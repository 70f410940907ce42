/*
 * Checks that one CryptoListener holds the static Instance: the first component claims it, and a
 * later one destroys its own game object instead of replacing it. Each component gets one App.Step
 * before its assertions, so the outcome of its start-up is visible by then.
 */
using Contracts;
using Engine;
using Game.Tests.Util;

namespace Game.Tests.Chain;

public sealed class CryptoListenerTests
{
    [Fact]
    public void FirstListenerStaysAndALaterOneRemovesItself()
    {
        using var test = new TestApp();
        Assert.Null(CryptoListener.Instance);
        var first = new GameObject("Crypto").AddComponent<CryptoListener>();
        test.App.Step();
        Assert.Same(first, CryptoListener.Instance);

        var second = new GameObject("Crypto again").AddComponent<CryptoListener>();
        test.App.Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(first, CryptoListener.Instance);

        // Whatever arrives is read and dropped, malformed text included.
        first.SetResult("[\"a\",\"b\"]");
        first.SetResult("not json");
        first.SetResult(string.Empty);
        // These calls carry no assertion; the test passes as long as none of them throws.
        test.App.Services.Get<ContractManager>().SetResult("op", new object());
    }
}
