using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Timing;
using Game.Match;
using Game.Scenes;

namespace DovraBirds.Commands;

/// <summary>
/// `simulate --watch`: the simulated match with the second client drawn in a window, as its
/// player sees it (every other bird a replica of another client's), and screenshots at chosen
/// seconds of the match.
/// </summary>
internal sealed class SimulationWatch : IDisposable
{
    private readonly RaylibBackend _backend;
    private readonly Queue<double> _shots;
    private readonly string _prefix;

    private SimulationWatch(RaylibBackend backend, IEnumerable<double> shots, string prefix)
    {
        _backend = backend;
        _shots = new Queue<double>(shots.Order());
        _prefix = prefix;
    }

    /// <summary>The client index that is drawn.</summary>
    public const int WatchedClient = 1;

    public static SimulationWatch Open(IEnumerable<double> shots, string prefix)
    {
        var backend = RaylibBackend.Open(new RaylibBackendOptions { Width = 1280, Height = 720, TargetFps = 0, VSync = false, Audio = false }, new SystemClock());
        return new SimulationWatch(backend, shots, prefix);
    }

    public AppOptions ClientOptions(int index, AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (index != WatchedClient)
        {
            return options;
        }

        var content = Path.Combine(AppContext.BaseDirectory, "content");
        return options with
        {
            Renderer = _backend.Renderer,
            Window = _backend.Window,
            Input = _backend.Input,
            TextureLoader = _backend.TextureLoader,
            FontMetrics = _backend.Fonts,
            ContentFolder = File.Exists(Path.Combine(content, "catalog.json")) ? content : null,
        };
    }

    /// <summary>Draws the gameplay scene of the watched client.</summary>
    public static void Present(MatchScene.Parts parts)
    {
        var app = App.Current;
        if (app.Renderer is not null && app.Options.Name == string.Create(CultureInfo.InvariantCulture, $"client-{WatchedClient + 1}"))
        {
            GameplayScene.Present(app, parts);
        }
    }

    /// <summary>After each frame: asks for the screenshots whose match second has come.</summary>
    public void AfterFrame(double matchSeconds)
    {
        while (_shots.Count > 0 && matchSeconds >= _shots.Peek())
        {
            var at = _shots.Dequeue();
            _backend.Renderer.RequestScreenshot(string.Create(CultureInfo.InvariantCulture, $"{_prefix}-{at:0.##}.png"));
        }
    }

    public void Dispose() => _backend.Dispose();
}
