using Engine;

namespace Utils;

/// <summary>
/// Pre-made, inactive copies of one or more templates. A copy that is not active in the hierarchy is free: the caller
/// activates what it gets and deactivates it to give it back. When every copy is in use a new one is made from a
/// template chosen at random, so the pool only grows.
/// </summary>
public sealed class ObjectPool<T>
    where T : Component
{
    private readonly List<PoolObjectTemplate<T>> _templates;
    private readonly List<T> _pool = [];
    private readonly Random _random;

    public ObjectPool(PoolObjectTemplate<T> template)
        : this([template ?? throw new ArgumentNullException(nameof(template))])
    {
    }

    /// <exception cref="ArgumentException">The list is empty or holds an empty entry: a pool has nothing to copy
    /// without a template.</exception>
    public ObjectPool(List<PoolObjectTemplate<T>> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        if (templates.Count == 0)
        {
            throw new ArgumentException("An object pool needs at least one template.", nameof(templates));
        }

        if (templates.Contains(null!))
        {
            throw new ArgumentException("An object pool's template list holds an empty entry.", nameof(templates));
        }

        _templates = templates;
        _random = templates[0].Template.App.Random;
        InitializePool();
    }

    /// <summary>Every copy made so far, in creation order.</summary>
    public IReadOnlyList<T> Objects => _pool;

    /// <summary>The first free copy in creation order, or a new copy when none is free. The copy is still inactive.</summary>
    public T GetObject()
    {
        foreach (var copy in _pool)
        {
            if (IsFree(copy))
            {
                return copy;
            }
        }

        return InstantiateRandomPoolObject();
    }

    /// <summary>A free copy chosen at random, or a new copy when none is free. The copy is still inactive.</summary>
    public T GetRandomObject()
    {
        var free = _pool.Where(IsFree).ToList();
        return free.Count == 0 ? InstantiateRandomPoolObject() : free[_random.Next(free.Count)];
    }

    /// <summary>Makes, for each template in order, its <see cref="PoolObjectTemplate{T}.Count"/> copies.</summary>
    public void InitializePool()
    {
        foreach (var template in _templates)
        {
            for (var i = 0; i < template.Count; i++)
            {
                InstantiatePoolObject(template.Template);
            }
        }
    }

    /// <summary>Copies <paramref name="template"/> as a new scene object without a parent, deactivates the copy
    /// and adds it to the pool.</summary>
    public T InstantiatePoolObject(T template)
    {
        var copy = GameObject.Instantiate(template);
        copy.GameObject.SetActive(false);
        _pool.Add(copy);
        return copy;
    }

    /// <summary>Adds a copy of a template chosen at random.</summary>
    public T InstantiateRandomPoolObject() =>
        InstantiatePoolObject(_templates[_random.Next(_templates.Count)].Template);

    // A copy destroyed from outside (with its scene, say) is never handed out again.
    private static bool IsFree(T copy) => !copy.IsDestroyed && !copy.GameObject.ActiveInHierarchy;
}
