using Engine;

namespace Utils.Observer;

/// <summary>
/// Publish/subscribe channel per message type. Each client has its own list of observers per
/// type, made empty on first use; the static members reach the list of the client whose main
/// thread is running.
/// </summary>
public static class Observable<T>
{
    public static void Subscribe(IObserver<T> observer) => For(App.Current).Subscribe(observer);

    /// <summary>Removes the first occurrence of <paramref name="observer"/>.</summary>
    public static void Unsubscribe(IObserver<T> observer) => For(App.Current).Unsubscribe(observer);

    /// <summary>Calls every observer in subscription order; one that throws does not stop the others.</summary>
    public static void Notify(T data) => For(App.Current).Notify(data);

    /// <summary>The observers of <typeparamref name="T"/> in the given client.</summary>
    public static ObserverList<T> For(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.Services.Get(() => new ObserverList<T>());
    }
}
