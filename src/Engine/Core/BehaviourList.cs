namespace Engine;

/// <summary>
/// A list of components called every frame (or physics step). Removal leaves a hole that is compacted
/// before the next pass, so callbacks may add and remove components while the list is walked.
/// </summary>
internal sealed class BehaviourList
{
    public enum Kind
    {
        Update,
        Fixed,
        Late,
    }

    private readonly Kind _kind;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;

    public BehaviourList(Kind kind)
    {
        _kind = kind;
    }

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_count] = c;
        SetSlot(c, _count);
        _count++;
    }

    public void Remove(Component c)
    {
        var slot = GetSlot(c);
        if (slot < 0 || slot >= _count || _items[slot] != c)
        {
            return;
        }

        _items[slot] = null;
        SetSlot(c, -1);
        _holes++;
    }

    /// <summary>Compacts, then answers a stable span of the current items (holes may appear during the pass).</summary>
    public (Component?[] Items, int Count) Begin()
    {
        if (_holes > 0)
        {
            var w = 0;
            for (var r = 0; r < _count; r++)
            {
                var c = _items[r];
                if (c is null)
                {
                    continue;
                }

                _items[w] = c;
                SetSlot(c, w);
                w++;
            }

            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }

        return (_items, _count);
    }

    private int GetSlot(Component c) => _kind switch
    {
        Kind.Update => c.UpdateSlot,
        Kind.Fixed => c.FixedSlot,
        _ => c.LateSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (_kind)
        {
            case Kind.Update:
                c.UpdateSlot = slot;
                break;
            case Kind.Fixed:
                c.FixedSlot = slot;
                break;
            default:
                c.LateSlot = slot;
                break;
        }
    }
}
