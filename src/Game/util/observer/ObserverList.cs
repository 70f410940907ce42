namespace Game.Util.Observer;

/// <summary>
/// The subscribers of one message type within one client, in subscription order. An observer
/// subscribed twice is called twice.
/// </summary>
public sealed class ObserverList<T>
{
    private readonly List<Utils.Observer.IObserver<T>?> _observers = [];

    public int Count => _observers.Count;

    public void Subscribe(Utils.Observer.IObserver<T>? observer)
    {
        _observers.Add(observer);
    }

    /// <summary>Removes the first occurrence of <paramref name="observer"/>.</summary>
    public void Unsubscribe(Utils.Observer.IObserver<T>? observer)
    {
        _observers.Remove(observer);
    }

    /// <summary>
    /// Calls every observer in order. The walk goes by index against the current count, so
    /// observers that subscribe or unsubscribe during the walk change what is still visited. An
    /// exception thrown by an observer is dropped and the walk goes on.
    /// </summary>
    public void Notify(T data)
    {
        for (var i = 0; i < _observers.Count; i++)
        {
            var observer = _observers[i];
            if (observer is null)
            {
                continue;
            }

            try
            {
                observer.OnNext(data);
            }
#pragma warning disable CA1031 // One failing observer must not keep the others from their message.
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }
    }
}
