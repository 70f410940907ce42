namespace Engine.Rendering;

/// <summary>Backend: the window (or the virtual screen of a headless client).</summary>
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
}
