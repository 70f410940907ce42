/*
 * Checks a list renderer that makes one view per item from a template and puts the views under a
 * container. MakeList sets the template and container before Render is called, and NumberList
 * copies each number into its Probe, so the order can be read back from the container's children.
 */
using Engine;
using UI;

namespace Game.Tests.Util;

public class ListRendererTests
{
    [Fact]
    public void Render_BuildsOneViewPerItemInOrder_UnderTheContainer()
    {
        using var test = new TestApp();
        var list = MakeList(out var container);

        list.Render([3, 1, 2]);

        Assert.Equal(3, list.Count);
        Assert.Equal([3, 1, 2], Enumerable.Range(0, container.ChildCount).Select(i => container.GetChild(i).GameObject.GetComponent<Probe>()!.Value));
    }

    [Fact]
    public void Render_RebuildsTheList_AndAnEmptyRenderDestroysEveryEarlierView()
    {
        using var test = new TestApp();
        var list = MakeList(out var container);
        list.Render([1, 2]);
        // ToList keeps hold of the old objects, while a lazy query would read the container again
        // after the rebuild.
        var first = Enumerable.Range(0, container.ChildCount).Select(i => container.GetChild(i).GameObject).ToList();

        list.Render([5]);
        // A frame is run first so that the destruction of the old views has finished when they are
        // checked.
        test.App.Step();
        Assert.All(first, v => Assert.True(v.IsDestroyed));
        Assert.Equal(1, list.Count);

        list.Render([]);
        test.App.Step();

        Assert.Equal(0, list.Count);
        Assert.Equal(0, container.ChildCount);
    }

    private static NumberList MakeList(out Transform container)
    {
        var template = new GameObject("row").AddComponent<Probe>();
        container = new GameObject("rows").Transform;
        var list = new GameObject("list").AddComponent<NumberList>();
        list.ViewTemplate = template;
        list.Container = container;
        return list;
    }

    private sealed class NumberList : ListRenderer<int, Probe>
    {
        protected override void InitializeView(Probe view, int data) => view.Value = data;
    }
}
