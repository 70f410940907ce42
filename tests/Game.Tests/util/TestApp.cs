using Engine;
using Engine.Hosting;
using Engine.Timing;

namespace Game.Tests.Util;

/// <summary>A headless client whose frames are 0.1 s of game time, made current for the test.</summary>
internal sealed class TestApp : IDisposable
{
    private readonly AppScope _scope;

    public TestApp(AppOptions? options = null)
    {
        App = new App(options ?? new AppOptions { Seed = 7, Clock = new ManualClock(0.1) });
        _scope = App.Enter();
    }

    public App App { get; }

    public void Dispose()
    {
        _scope.Dispose();
        App.Dispose();
    }
}
