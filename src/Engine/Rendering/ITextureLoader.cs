namespace Engine.Rendering;

/// <summary>
/// Backend: makes textures from encoded image files (PNG). Called on the client's main thread only,
/// so a GPU backend may upload at once.
/// </summary>
public interface ITextureLoader
{
    /// <summary>Decodes <paramref name="data"/>; answers null when it is not an image the backend reads.</summary>
    Texture2D? LoadTexture(string name, ReadOnlySpan<byte> data);

    /// <summary>Frees the backend data of a texture loaded here.</summary>
    void UnloadTexture(Texture2D texture);
}
