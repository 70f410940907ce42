using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Timing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The native parts of one windowed client: window, renderer, input, fonts, textures and sound, opened together
/// and closed in the right order. Audio falls back to the engine's silent device when there is no sound card.
/// </summary>
public sealed class RaylibBackend : IDisposable
{
    private readonly RaylibAudioDevice? _audio;
    private bool _disposed;

    private RaylibBackend(RaylibBackendOptions options, IClock clock, Log? log, InputMap? inputMap)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Window = new RaylibWindow(options);
        Fonts = new RaylibFonts(options.FontPath, options.BoldFontPath, log);
        Renderer = new RaylibRenderer(Window, Fonts, log);
        Input = new RaylibInput(Window, inputMap);
        TextureLoader = new RaylibTextureLoader(log);
        if (options.Audio && !options.AudioLog)
        {
            AlsaMessages.Quiet();
        }

        _audio = options.Audio ? RaylibAudioDevice.TryOpen(log) : null;
        AudioDevice = _audio is not null ? _audio : new SilentAudioDevice(clock);
    }

    public RaylibWindow Window { get; }

    public RaylibRenderer Renderer { get; }

    public RaylibInput Input { get; }

    public RaylibFonts Fonts { get; }

    public RaylibTextureLoader TextureLoader { get; }

    public IAudioDevice AudioDevice { get; }

    /// <summary>True when sound reaches a sound card (false: the silent device stands in).</summary>
    public bool HasSound => _audio is not null;

    /// <summary>Opens the window (throws when there is no display) and the rest of the backend.</summary>
    public static RaylibBackend Open(RaylibBackendOptions options, IClock clock, Log? log = null, InputMap? inputMap = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(clock);
        return new RaylibBackend(options, clock, log, inputMap);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _audio?.Dispose();
        Renderer.Dispose();
        Fonts.Dispose();
        Window.Dispose();
    }
}
