namespace Engine.UI;

/// <summary>A widget event (a click): listeners run in the order added. Instantiate copies the listeners.</summary>
public sealed class UIEvent : ICopyable
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                App.Current.Log.Exception(ex);
            }
        }
    }

    object ICopyable.CopyFor(Func<object?, object?> remap)
    {
        var copy = new UIEvent();
        foreach (var l in _listeners)
        {
            copy._listeners.Add((Action)remap(l)!);
        }

        return copy;
    }
}
