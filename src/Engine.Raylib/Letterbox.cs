using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Where the game's canvas sits inside the window: the largest rectangle of the wanted aspect ratio that
/// fits, centred, in whole pixels. The rest of the window shows as bars.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    /// <summary>Fits a canvas of aspect <paramref name="aspectWidth"/>:<paramref name="aspectHeight"/> into the window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int aspectWidth, int aspectHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(aspectWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(aspectHeight);
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(0, 0, 1, 1);
        }

        // Compare in integers first so the exact aspect fills the window without a stray pixel bar.
        long wide = (long)windowWidth * aspectHeight;
        long tall = (long)windowHeight * aspectWidth;
        int width, height;
        if (wide == tall)
        {
            width = windowWidth;
            height = windowHeight;
        }
        else if (wide > tall)
        {
            height = windowHeight;
            width = (int)Math.Round((double)windowHeight * aspectWidth / aspectHeight);
        }
        else
        {
            width = windowWidth;
            height = (int)Math.Round((double)windowWidth * aspectHeight / aspectWidth);
        }

        width = Math.Clamp(width, 1, windowWidth);
        height = Math.Clamp(height, 1, windowHeight);
        return new Letterbox((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>A window point (pixels, origin top-left) in canvas pixels (origin top-left); outside the canvas it goes past 0 or the size.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => new(window.X - X, window.Y - Y);

    /// <summary>A window point in the engine's screen space: canvas pixels with the origin bottom-left and y up.</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    /// <summary>True when the window point falls on the canvas (not on a bar).</summary>
    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
