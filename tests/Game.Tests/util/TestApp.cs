using Engine;
using Engine.Hosting;
using Engine.Timing;
using Game.Client;

namespace Game.Tests.Util;

/// <summary>A headless client whose frames are 0.1 s of game time, its services built, made current for the test.</summary>
internal sealed class TestApp : IDisposable
{
    private readonly AppScope _scope;

    public TestApp(AppOptions? options = null, GameClientParts? parts = null)
    {
        App = new App(options ?? new AppOptions { Seed = 7, Clock = new ManualClock(0.1) });
        _scope = App.Enter();
        Client = GameClient.Build(App, parts);
    }

    /// <summary>The client's composition root.</summary>
    public GameClient Client { get; }

    public App App { get; }

    public void Dispose()
    {
        _scope.Dispose();
        App.Dispose();
    }
}
