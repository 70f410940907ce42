using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Net;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>The parts of one client. Anything left null gets its headless default.</summary>
public sealed record AppOptions
{
    /// <summary>A name for log lines and diagnostics ("host", "client-2").</summary>
    public string Name { get; init; } = "app";

    /// <summary>Seed of <see cref="App.Random"/>; null for a random seed.</summary>
    public int? Seed { get; init; }

    /// <summary>The clock; a <see cref="ManualClock"/> of 1/60 s frames when null.</summary>
    public IClock? Clock { get; init; }

    public IRenderer? Renderer { get; init; }

    public IWindow? Window { get; init; }

    public IInput? Input { get; init; }

    public IAudioDevice? AudioDevice { get; init; }

    public ITextureLoader? TextureLoader { get; init; }

    public IFontMetrics? FontMetrics { get; init; }

    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>The HTTP handler (tests pass a fake); the default socket handler when null.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }

    /// <summary>The folder of this client's data (and of its preferences when <see cref="ConfigFolder"/> is null);
    /// null keeps them in memory only.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The folder of this client's preferences; <see cref="DataFolder"/> when null.</summary>
    public string? ConfigFolder { get; init; }

    /// <summary>The folder of what this client keeps only to go faster (downloaded content); <see cref="DataFolder"/> when null.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>A local content folder with catalog.json; null for none.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The UI's virtual resolution (landscape 1920x1080 by default).</summary>
    public int VirtualWidth { get; init; } = 1920;

    public int VirtualHeight { get; init; } = 1080;

    /// <summary>Extra log sinks (console, file).</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    public LogLevel LogFilter { get; init; } = LogLevel.Info;
}
