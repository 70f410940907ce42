using System.Runtime.CompilerServices;

namespace Engine.Hosting;

/// <summary>Awaiting it continues on the client's main thread (at once when already there).</summary>
public readonly struct MainThreadAwaitable(App app) : INotifyCompletion
{
    public bool IsCompleted => app.IsMainThread;

    public MainThreadAwaitable GetAwaiter() => this;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => app.Post(continuation);
}
