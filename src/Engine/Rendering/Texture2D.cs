namespace Engine.Rendering;

/// <summary>An image known to the renderer. <see cref="Handle"/> is the backend's own data (null headless).</summary>
public sealed class Texture2D(string name, int width, int height, object? handle = null)
{
    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Backend data (a GPU texture); the engine never looks inside.</summary>
    public object? Handle { get; set; } = handle;

    public bool IsUnloaded { get; internal set; }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
