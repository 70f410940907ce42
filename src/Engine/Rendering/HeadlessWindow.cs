namespace Engine.Rendering;

/// <summary>A window that exists only as a size; tests resize it, close it, and move its focus and pause state.</summary>
public sealed class HeadlessWindow(int width = 1920, int height = 1080) : IWindow
{
    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    public string Title { get; set; } = string.Empty;

    public bool ShouldClose { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public event Action<int, int>? Resized;

    public event Action<bool>? FocusChanged;

    public event Action<bool>? PauseChanged;

    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }

    public bool FullScreen { get; set; }

    public (int Width, int Height) WindowSize => (Width, Height);

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The display a test puts the window on (a 4K one unless it says otherwise).</summary>
    public (int Width, int Height) ScreenSize { get; set; } = (3840, 2160);

    public void SetWindowSize(int width, int height)
    {
        if (!FullScreen)
        {
            Resize(width, height);
        }
    }

    public void Close() => ShouldClose = true;

    /// <summary>Gives the window the focus (true) or takes it away; a change raises <see cref="FocusChanged"/>.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (hasFocus != HasFocus)
        {
            HasFocus = hasFocus;
            FocusChanged?.Invoke(hasFocus);
        }
    }

    /// <summary>Pauses (true) or resumes the application; a change raises <see cref="PauseChanged"/>.</summary>
    public void SetPaused(bool paused)
    {
        if (paused != IsPaused)
        {
            IsPaused = paused;
            PauseChanged?.Invoke(paused);
        }
    }
}
