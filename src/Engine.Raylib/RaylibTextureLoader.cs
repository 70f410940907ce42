/*
 * Turns encoded image bytes into GPU textures and remembers the ids it created. Loading picks the
 * format from the leading bytes, decodes on the CPU, uploads, then wraps the Raylib struct as the
 * engine texture's Handle; a failed step logs a warning and returns null. Unloading uses the
 * remembered ids to decide what to free.
 */
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>Decodes PNG (and JPEG) files into mipmapped, smoothly filtered GPU textures. Needs the window's GL context.</summary>
public sealed class RaylibTextureLoader(Log? log = null) : ITextureLoader
{
    private readonly HashSet<uint> _loaded = [];

    /// <summary>Textures on the GPU now.</summary>
    public int LoadedCount => _loaded.Count;

    public Rendering.Texture2D? LoadTexture(string name, ReadOnlySpan<byte> data)
    {
        var extension = ImageExtension(data);
        if (extension is null)
        {
            log?.Warning($"Textures: {name} is not a PNG or JPEG image.");
            return null;
        }

        var image = Rl.LoadImageFromMemory(extension, data.ToArray());
        unsafe
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                log?.Warning($"Textures: {name} could not be decoded.");
                return null;
            }
        }

        var texture = Rl.LoadTextureFromImage(image);
        // The upload has its own copy of the pixels, so the CPU image is released before the id
        // check, which covers a failed upload too.
        Rl.UnloadImage(image);
        if (texture.Id == 0)
        {
            log?.Warning($"Textures: {name} could not be uploaded.");
            return null;
        }

        Rl.GenTextureMipmaps(ref texture);
        // Trilinear blends between mip levels, so a texture left with one level, such as 1x1, gets
        // bilinear.
        Rl.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        _loaded.Add(texture.Id);
        return new Rendering.Texture2D(name, texture.Width, texture.Height, texture);
    }

    public void UnloadTexture(Rendering.Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // Remove succeeds once per id, so a repeated unload or a texture from elsewhere frees
        // nothing here.
        if (texture.Handle is RlTexture t && _loaded.Remove(t.Id))
        {
            Rl.UnloadTexture(t);
        }

        // With a null Handle, RaylibRenderer.DrawSprite skips the sprite instead of using a freed
        // id.
        texture.Handle = null;
    }

    /// <summary>The file type Raylib's decoder wants, from the file's first bytes.</summary>
    public static string? ImageExtension(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.StartsWith(png))
        {
            return ".png";
        }

        // The length test guards the indexing; shorter data falls through to null.
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
        {
            return ".jpg";
        }

        return null;
    }
}
