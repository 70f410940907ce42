using Engine;
using Engine.Hosting;
using Game.Client;

namespace Game.Tests;

/// <summary>Test clients with their composition root built, from the parts a test gives (defaults for the rest).</summary>
internal static class GameClients
{
    /// <summary>A client of <paramref name="host"/> whose services are built from <paramref name="parts"/>.</summary>
    public static App AddGameClient(this HeadlessHost host, AppOptions? options = null, GameClientParts? parts = null)
    {
        var app = host.AddClient(options);
        using (app.Enter())
        {
            GameClient.Build(app, parts);
        }

        return app;
    }
}
