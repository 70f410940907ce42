using Engine;

namespace UI;

/// <summary>
/// A list that shows one item view per data element, copied from <see cref="ViewTemplate"/> under
/// <see cref="Container"/>. Every <see cref="Render"/> rebuilds the whole list; views are never reused.
/// </summary>
/// <typeparam name="T">The data element.</typeparam>
/// <typeparam name="TViewTemplate">The item view component.</typeparam>
public abstract class ListRenderer<T, TViewTemplate> : Component
    where TViewTemplate : Component
{
    private TViewTemplate? _viewTemplate;
    private Transform? _container;

    [NonSerialized]
    private readonly List<TViewTemplate> _list = [];

    /// <summary>The item view to copy (set by the scene).</summary>
    public TViewTemplate? ViewTemplate
    {
        get => _viewTemplate;
        set => _viewTemplate = value;
    }

    /// <summary>The parent of the copies (set by the scene).</summary>
    public Transform? Container
    {
        get => _container;
        set => _container = value;
    }

    /// <summary>The number of views shown.</summary>
    public int Count => _list.Count;

    /// <summary>Destroys the views shown so far and shows one new view per item, in order.</summary>
    public void Render(IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        Clear();
        foreach (var item in items)
        {
            _list.Add(RenderListItemView(item));
        }
    }

    /// <summary>Destroys every view shown and empties the list.</summary>
    public void Clear()
    {
        foreach (var view in _list)
        {
            GameObject.Destroy(view.GameObject);
        }

        _list.Clear();
    }

    /// <summary>Copies the view template under the container and fills it with <paramref name="item"/>.</summary>
    public TViewTemplate RenderListItemView(T item)
    {
        var template = _viewTemplate ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no view template.");
        var view = GameObject.Instantiate(template, _container);
        InitializeView(view, item);
        return view;
    }

    /// <summary>Fills one copied view with its data element.</summary>
    protected abstract void InitializeView(TViewTemplate view, T data);
}
