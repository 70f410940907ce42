namespace Engine.Rendering;

/// <summary>A window that exists only as a size; tests resize it and close it.</summary>
public sealed class HeadlessWindow(int width = 1920, int height = 1080) : IWindow
{
    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    public string Title { get; set; } = string.Empty;

    public bool ShouldClose { get; private set; }

    public event Action<int, int>? Resized;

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

    public void SetWindowSize(int width, int height)
    {
        if (!FullScreen)
        {
            Resize(width, height);
        }
    }

    public void Close() => ShouldClose = true;
}
