using Engine;

namespace Utils;

/// <summary>One kind of pooled object: the object to copy and how many copies to make up front.</summary>
public sealed class PoolObjectTemplate<T>
    where T : Component
{
    private readonly T _template;
    private readonly int _count;

    public PoolObjectTemplate(T template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        _template = template;
        _count = count;
    }

    public T Template => _template;

    public int Count => _count;
}
