/*
 * Checks a pool that copies its templates up front and hands out copies that are not in use. A
 * copy counts as in use while its object is active, and the pool returns it inactive, so callers
 * take it by activating it and give it back by deactivating it. When no copy is free the pool
 * grows by one.
 */
using Engine;
using Utils;

namespace Game.Tests.Util;

public class ObjectPoolTests
{
    [Fact]
    public void Pool_MakesEveryCopyUpFrontInactive_InTemplateOrder()
    {
        using var test = new TestApp();
        var red = new GameObject("red").AddComponent<Probe>();
        var blue = new GameObject("blue").AddComponent<Probe>();
        red.Value = 1;
        blue.Value = 2;

        var pool = new ObjectPool<Probe>([new PoolObjectTemplate<Probe>(red, 2), new PoolObjectTemplate<Probe>(blue, 1)]);

        // Two copies of red and one of blue give 1, 1, 2, which also shows that a copy carries its
        // template's value.
        Assert.Equal([1, 1, 2], pool.Objects.Select(p => p.Value));
        Assert.All(pool.Objects, p => Assert.False(p.GameObject.ActiveInHierarchy));
        Assert.All(pool.Objects, p => Assert.Null(p.Transform.Parent));
    }

    [Fact]
    public void GetObject_ReturnsTheFirstFreeCopy_AndMakesOneMoreWhenAllAreInUse()
    {
        using var test = new TestApp();
        var template = new GameObject("bullet").AddComponent<Probe>();
        var pool = new ObjectPool<Probe>(new PoolObjectTemplate<Probe>(template, 2));
        var first = pool.Objects[0];
        var second = pool.Objects[1];

        Assert.Same(first, pool.GetObject());
        // Handing out a copy does not reserve it, so without this the next call would return the
        // same one.
        first.GameObject.SetActive(true);
        Assert.Same(second, pool.GetObject());
        second.GameObject.SetActive(true);

        var extra = pool.GetObject();

        Assert.Equal(3, pool.Objects.Count);
        Assert.Same(pool.Objects[2], extra);
        Assert.False(extra.GameObject.ActiveInHierarchy);

        first.GameObject.SetActive(false);
        // The extra copy is free as well, but the first stands earlier in the list and so is
        // picked.
        Assert.Same(first, pool.GetObject());
    }

    [Fact]
    public void GetRandomObject_PicksAmongFreeCopies_AndGrowsWhenNoneIsFree()
    {
        using var test = new TestApp();
        var template = new GameObject("pickup").AddComponent<Probe>();
        var pool = new ObjectPool<Probe>(new PoolObjectTemplate<Probe>(template, 3));
        pool.Objects[0].GameObject.SetActive(true);

        for (var i = 0; i < 20; i++)
        {
            // Copy 0 is active, so each pick must be copy 1 or 2. The picks are never activated,
            // so the pool still has three copies after the loop.
            Assert.Contains(pool.GetRandomObject(), pool.Objects.Skip(1));
        }

        pool.Objects[1].GameObject.SetActive(true);
        pool.Objects[2].GameObject.SetActive(true);
        var extra = pool.GetRandomObject();

        Assert.Equal(4, pool.Objects.Count);
        Assert.False(extra.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyedCopy_IsNeverHandedOut()
    {
        using var test = new TestApp();
        var template = new GameObject("bullet").AddComponent<Probe>();
        var pool = new ObjectPool<Probe>(new PoolObjectTemplate<Probe>(template, 2));
        var first = pool.Objects[0];

        GameObject.Destroy(first.GameObject);
        // Lets the destruction finish, after which the pool must pass over index 0 and return the
        // next copy.
        test.App.Step();

        Assert.Same(pool.Objects[1], pool.GetObject());
    }

    /// <summary>
    /// Without a template the pool would have nothing to copy, so the constructor throws.
    /// </summary>
    [Fact]
    public void EmptyTemplateList_IsRefused()
    {
        using var test = new TestApp();

        var ex = Assert.Throws<ArgumentException>(() => new ObjectPool<Probe>([]));

        Assert.Contains("at least one template", ex.Message, StringComparison.Ordinal);
    }
}
