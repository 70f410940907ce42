namespace Engine.Hosting;

/// <summary>Makes a client current on this thread until disposed (then the previous one is current again).</summary>
public readonly struct AppScope : IDisposable
{
    private readonly App? _previous;
    private readonly SynchronizationContext? _previousContext;
    private readonly int _previousThread;
    private readonly App _app;

    internal AppScope(App app, App? previous, SynchronizationContext? previousContext, int previousThread)
    {
        _app = app;
        _previous = previous;
        _previousContext = previousContext;
        _previousThread = previousThread;
    }

    public void Dispose() => _app.ExitScope(_previous, _previousContext, _previousThread);
}
