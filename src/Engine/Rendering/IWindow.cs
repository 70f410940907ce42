namespace Engine.Rendering;

/// <summary>The surface a client draws into, and what it says about itself: size, close request, focus and pause.</summary>
public interface IWindow
{
    /// <summary>Drawable width in pixels.</summary>
    int Width { get; }

    /// <summary>Drawable height in pixels.</summary>
    int Height { get; }

    string Title { get; set; }

    /// <summary>True once the user asked to close the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Raised with the new width and height after the drawable size changed.</summary>
    event Action<int, int>? Resized;

    /// <summary>Whether the window covers the whole display (borderless).</summary>
    bool FullScreen { get; set; }

    /// <summary>The whole window's size in pixels (bars around the canvas included).</summary>
    (int Width, int Height) WindowSize { get; }

    /// <summary>The size in pixels of the display the window is on; (0, 0) when it is not known.</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>Frames per second the host caps drawing to; 0 for no cap.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Resizes the window (ignored in full screen).</summary>
    void SetWindowSize(int width, int height);
    /// <summary>Raised with true when the window gains the input focus, false when it loses it.</summary>
    event Action<bool>? FocusChanged;

    /// <summary>Raised with true when the application is paused (minimised, hidden), false when it resumes.</summary>
    event Action<bool>? PauseChanged;
}
