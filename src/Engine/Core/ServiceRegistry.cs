namespace Engine;

/// <summary>
/// Per-client singletons. What game code calls process-wide (an <c>Instance</c> accessor) lives here,
/// so several clients in one process never share one. A service is either set outright or registered with a
/// factory that makes it when it is first read (<see cref="Get{T}()"/>); <see cref="TryGet{T}"/> only sees the ones
/// already there.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];
    private readonly Dictionary<Type, Func<object>> _factories = [];

    /// <summary>The instance of <typeparamref name="T"/>: the one there, else its factory's, else made by <paramref name="create"/>.</summary>
    public T Get<T>(Func<T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (TryGet<T>(out var existing) || TryMake(out existing))
        {
            return existing;
        }

        var made = create();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The instance of <typeparamref name="T"/>, made by its factory on first read; throws when none is registered.</summary>
    public T Get<T>()
        where T : class
        => TryGet<T>(out var value) || TryMake(out value) ? value : throw new InvalidOperationException($"No {typeof(T).Name} is registered for this client.");

    public void Set<T>(T value)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        _factories.Remove(typeof(T));
        _services[typeof(T)] = value;
    }

    /// <summary>
    /// Registers <typeparamref name="T"/> to be made by <paramref name="create"/> when it is first read (a part whose
    /// making starts something, such as a server or a connection, that a client may never need). A factory that
    /// throws stays registered, so the next read tries again.
    /// </summary>
    public void SetFactory<T>(Func<T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        _services.Remove(typeof(T));
        _factories[typeof(T)] = create;
    }

    /// <summary>The instance of <typeparamref name="T"/> if one is there; one its factory has not made yet is not.</summary>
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
        => _services.Remove(typeof(T)) | _factories.Remove(typeof(T));

    /// <summary>Whether <typeparamref name="T"/> is registered, made already or not.</summary>
    public bool Contains<T>()
        where T : class
        => _services.ContainsKey(typeof(T)) || _factories.ContainsKey(typeof(T));

    private bool TryMake<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value)
        where T : class
    {
        // Taken out while it runs, so a factory that reads its own service fails instead of recursing.
        if (!_factories.Remove(typeof(T), out var create))
        {
            value = null;
            return false;
        }

        try
        {
            value = (T)create();
        }
        catch
        {
            _factories[typeof(T)] = create;
            throw;
        }

        _services.TryAdd(typeof(T), value);
        value = (T)_services[typeof(T)];
        return true;
    }
}
