namespace Engine.Raylib;

/// <summary>How the native backend opens: window size, the canvas aspect, frame pacing, fonts, audio.</summary>
public sealed class RaylibBackendOptions
{
    public string Title { get; init; } = "Dovra Birds";

    /// <summary>Initial window size in pixels.</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>The canvas aspect ratio (the engine's virtual resolution).</summary>
    public int AspectWidth { get; init; } = 1920;

    public int AspectHeight { get; init; } = 1080;

    /// <summary>Frames per second the loop waits for; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;

    public bool VSync { get; init; } = true;

    /// <summary>A TTF file for text; null looks for DejaVu Sans on the system.</summary>
    public string? FontPath { get; init; }

    /// <summary>A TTF file for bold runs; null looks for DejaVu Sans Bold.</summary>
    public string? BoldFontPath { get; init; }

    /// <summary>False keeps the sound card closed (the game plays silently).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Whether the sound system may print its own messages (ALSA's, on Linux); quiet by default.</summary>
    public bool AudioLog { get; init; }
}
