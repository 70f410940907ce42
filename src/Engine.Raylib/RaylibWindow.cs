using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The native window. The engine sees the letterboxed canvas, not the whole window: <see cref="Width"/> and
/// <see cref="Height"/> are the largest area of the game's aspect ratio that fits, so the world and the UI always
/// show the whole virtual screen and the renderer paints bars around it.
/// </summary>
public sealed class RaylibWindow : IWindow, IDisposable
{
    private readonly int _aspectWidth;
    private readonly int _aspectHeight;
    private string _title;
    private bool _closeRequested;
    private int _targetFrameRate;
    private bool _focused = true;
    private bool _minimized;
    private bool _disposed;

    public RaylibWindow(RaylibBackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _aspectWidth = options.AspectWidth;
        _aspectHeight = options.AspectHeight;
        _title = options.Title;
        if (DisplayProbe.Problem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Rl.SetConfigFlags(flags);
        Rl.InitWindow(options.Width, options.Height, _title);
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display? set DISPLAY, or run with --headless).");
        }

        Rl.SetWindowMinSize(320, 180);
        // Escape is a game key (back, cancel), not a quit key.
        Rl.SetExitKey(KeyboardKey.Null);
        TargetFrameRate = options.TargetFps;
        Refresh();
    }

    /// <summary>Sets the window's icon from a PNG file; false when the file cannot be read as an image.</summary>
    public bool SetIcon(string pngPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(pngPath);
        if (!File.Exists(pngPath))
        {
            return false;
        }

        var image = Rl.LoadImage(pngPath);
        try
        {
            if (image.Width == 0 || image.Height == 0)
            {
                return false;
            }

            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Rl.SetWindowIcon(image);
            return true;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>Canvas width in pixels (the letterboxed area).</summary>
    public int Width => Letterbox.Width;

    public int Height => Letterbox.Height;

    /// <summary>The whole window's size in pixels.</summary>
    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    /// <summary>Where the canvas sits in the window.</summary>
    public Letterbox Letterbox { get; private set; }

    public string Title
    {
        get => _title;
        set
        {
            _title = value ?? string.Empty;
            Rl.SetWindowTitle(_title);
        }
    }

    public bool ShouldClose => _closeRequested || Rl.WindowShouldClose();

    public event Action<int, int>? Resized;

    public event Action<bool>? FocusChanged;

    public event Action<bool>? PauseChanged;

    /// <summary>Asks the host to stop, as the window's close button does.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Picks up a new window size, focus and minimised state; called once per frame before the engine reads input.</summary>
    public void Refresh()
    {
        // A minimised window is the desktop's form of a paused application; the focus comes and goes with the user.
        var minimized = Rl.IsWindowMinimized() || Rl.IsWindowHidden();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            PauseChanged?.Invoke(minimized);
        }

        var focused = Rl.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            FocusChanged?.Invoke(focused);
        }

        var w = Rl.GetScreenWidth();
        var h = Rl.GetScreenHeight();
        if (w == WindowWidth && h == WindowHeight)
        {
            return;
        }

        WindowWidth = w;
        WindowHeight = h;
        var before = Letterbox;
        Letterbox = Letterbox.Fit(w, h, _aspectWidth, _aspectHeight);
        if (before.Width != 0 && (before.Width != Letterbox.Width || before.Height != Letterbox.Height))
        {
            Resized?.Invoke(Letterbox.Width, Letterbox.Height);
        }
    }

    /// <summary>Sets the window's size (the canvas follows at the next <see cref="Refresh"/>).</summary>
    public void SetSize(int width, int height) => Rl.SetWindowSize(width, height);

    public bool FullScreen
    {
        get => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != FullScreen)
            {
                // Borderless rather than exclusive: no video mode change, and alt-tab keeps working.
                Rl.ToggleBorderlessWindowed();
            }
        }
    }

    public (int Width, int Height) WindowSize => (WindowWidth, WindowHeight);

    public (int Width, int Height) ScreenSize
    {
        get
        {
            var monitor = Rl.GetCurrentMonitor();
            return (Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
        }
    }

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = Math.Max(0, value);
            Rl.SetTargetFPS(_targetFrameRate);
        }
    }

    public void SetWindowSize(int width, int height)
    {
        if (!FullScreen)
        {
            SetSize(Math.Max(320, width), Math.Max(180, height));
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Rl.CloseWindow();
    }
}
