namespace Game.Util.Observer;

/// <summary>The observer lists of one client, one per message type, each made empty when its type is first used.</summary>
public sealed class ObserverChannels
{
    private readonly Dictionary<Type, object> _lists = [];

    /// <summary>The observers of <typeparamref name="T"/>.</summary>
    public ObserverList<T> Of<T>()
    {
        if (!_lists.TryGetValue(typeof(T), out var list))
        {
            list = new ObserverList<T>();
            _lists[typeof(T)] = list;
        }

        return (ObserverList<T>)list;
    }
}
