using Engine;
using Game.Util.Observer;

namespace Utils.Observer;

/// <summary>
/// Publish/subscribe channel per message type. Each client has its own list of observers per type (its
/// <see cref="ObserverChannels"/>); the static members reach the lists of the client whose main thread is running.
/// </summary>
public static class Observable<T>
{
    public static void Subscribe(IObserver<T> observer) => Current.Subscribe(observer);

    /// <summary>Removes the first occurrence of <paramref name="observer"/>.</summary>
    public static void Unsubscribe(IObserver<T> observer) => Current.Unsubscribe(observer);

    /// <summary>Calls every observer in subscription order; one that throws does not stop the others.</summary>
    public static void Notify(T data) => Current.Notify(data);

    private static ObserverList<T> Current => App.Current.Services.Get<ObserverChannels>().Of<T>();
}
