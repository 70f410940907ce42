/*
 * Checks the observer lists on their own and then through the static Observable, whose messages go
 * to the client that is current. The list tests fix what Notify does when an observer throws, is
 * subscribed twice or is added during the walk. The last test enters two clients in turn to show
 * that their channels are separate.
 */
using Engine;
using Game.Client;
using Game.Util.Observer;
using Utils.Observer;

namespace Game.Tests.Util;

public class ObservableTests
{
    [Fact]
    public void Throwing_observer_does_not_keep_later_ones_from_their_message()
    {
        var list = new ObserverList<int>();
        var calls = new List<string>();
        list.Subscribe(new Observer(_ => throw new InvalidOperationException("first")));
        list.Subscribe(new Observer(value => calls.Add($"second {value}")));

        // The exception of the first observer must neither leave Notify nor end the walk.
        list.Notify(7);

        Assert.Equal(["second 7"], calls);
    }

    [Fact]
    public void Observer_subscribed_twice_is_called_twice_and_unsubscribe_removes_one()
    {
        var list = new ObserverList<int>();
        var count = 0;
        var observer = new Observer(_ => count++);
        list.Subscribe(observer);
        list.Subscribe(observer);

        list.Notify(1);
        list.Unsubscribe(observer);
        list.Notify(2);

        // Two calls for the first message and one for the second make 3, and one subscription is
        // left.
        Assert.Equal(3, count);
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void Observer_added_during_the_walk_is_called_in_the_same_walk()
    {
        var list = new ObserverList<int>();
        var calls = new List<string>();
        var late = new Observer(_ => calls.Add("late"));
        list.Subscribe(new Observer(_ =>
        {
            calls.Add("first");
            list.Subscribe(late);
        }));
        // A null observer is accepted and does not disturb the walk.
        list.Subscribe(null);

        list.Notify(0);

        Assert.Equal(["first", "late"], calls);
    }

    private sealed class Observer(Action<int> onNext) : Utils.Observer.IObserver<int>
    {
        public void OnNext(int data) => onNext(data);
    }

    [Fact]
    public void Each_client_has_its_own_observers()
    {
        using var first = new App();
        GameClient.Build(first);
        using var second = new App();
        GameClient.Build(second);
        var calls = new List<string>();
        using (first.Enter())
        {
            Observable<string>.Subscribe(new TextObserver(calls));
        }

        using (second.Enter())
        {
            Observable<string>.Notify("second");
        }

        using (first.Enter())
        {
            Observable<string>.Notify("first");
        }

        Assert.Equal(["first"], calls);
        // The observer was subscribed while the first client was entered, so the second client's
        // list for strings stays empty.
        Assert.Equal(0, second.Services.Get<ObserverChannels>().Of<string>().Count);
    }

    private sealed class TextObserver(List<string> calls) : Utils.Observer.IObserver<string>
    {
        public void OnNext(string data) => calls.Add(data);
    }
}
