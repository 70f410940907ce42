namespace Engine;

/// <summary>
/// Per-client singletons. What game code calls process-wide (an <c>Instance</c> accessor) lives here,
/// so several clients in one process never share one.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>The instance of <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T Get<T>(Func<T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (_services.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var made = create();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The instance of <typeparamref name="T"/>; throws when none is set.</summary>
    public T Get<T>()
        where T : class
        => TryGet<T>(out var value) ? value : throw new InvalidOperationException($"No {typeof(T).Name} is registered for this client.");

    public void Set<T>(T value)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        _services[typeof(T)] = value;
    }

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out var existing))
        {
            value = (T)existing;
            return true;
        }

        value = null;
        return false;
    }

    public bool Remove<T>()
        where T : class
        => _services.Remove(typeof(T));

    public bool Contains<T>()
        where T : class
        => _services.ContainsKey(typeof(T));
}
