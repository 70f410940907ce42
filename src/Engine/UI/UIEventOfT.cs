/*
 * Keeps a list of callbacks and passes each a value, in the order added. A listener added twice
 * runs twice, and RemoveListener takes out one entry per call.
 */
namespace Engine.UI;

/// <summary>A widget event with a value (a toggle's state, a slider's value).</summary>
public sealed class UIEvent<T> : ICopyable
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // The copy lets a listener add or remove listeners while running; such changes count from
        // the next Invoke.
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception ex)
            {
                App.Current.Log.Exception(ex);
            }
        }
    }

    object ICopyable.CopyFor(Func<object?, object?> remap)
    {
        var copy = new UIEvent<T>();
        foreach (var l in _listeners)
        {
            // Each listener goes through remap, which supplies the delegate the copied event will
            // hold.
            copy._listeners.Add((Action<T>)remap(l)!);
        }

        return copy;
    }
}
