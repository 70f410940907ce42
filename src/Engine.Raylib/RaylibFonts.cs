using System.Numerics;
using Engine.Logging;
using Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// The game's fonts on the GPU: one regular and one bold TTF atlas of <see cref="FontCodepoints"/>, rendered large
/// and mipmapped so every size draws smoothly from the same glyphs, which keeps measuring and drawing in step.
/// Without a TTF file Raylib's built-in font stands in. Needs the window's GL context.
/// </summary>
public sealed class RaylibFonts : IFontMetrics, IDisposable
{
    /// <summary>Pixel size the atlases are rendered at; larger text is scaled up from it.</summary>
    public const int AtlasSize = 96;

    /// <summary>Baseline-to-baseline distance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private readonly Font _regular;
    private readonly Font _bold;
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;
    private readonly float _spacingPerPixel;
    private bool _disposed;

    public RaylibFonts(string? regularPath, string? boldPath, Log? log)
    {
        var (regular, bold) = FontFiles.Locate(regularPath, boldPath);
        _ownsRegular = TryLoad(regular, log, out _regular);
        if (bold is not null && bold == regular)
        {
            _bold = _regular;
        }
        else
        {
            _ownsBold = TryLoad(bold, log, out _bold);
            if (!_ownsBold)
            {
                _bold = _regular;
            }
        }

        if (!_ownsRegular)
        {
            log?.Warning("Fonts: no TTF font found (install fonts-dejavu-core or pass --font); using Raylib's built-in font.");
            _regular = Rl.GetFontDefault();
            _bold = _regular;
            // The built-in bitmap font wants a gap of one tenth of the size between letters.
            _spacingPerPixel = 0.1f;
        }

        RegularFile = _ownsRegular ? regular : null;
        BoldFile = _ownsBold ? bold : RegularFile;
    }

    /// <summary>The TTF file of the regular face, or null for Raylib's built-in font.</summary>
    public string? RegularFile { get; }

    public string? BoldFile { get; }

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || fontSize <= 0f)
        {
            return new Vector2(0f, fontSize);
        }

        var size = Rl.MeasureTextEx(bold ? _bold : _regular, text, fontSize, fontSize * _spacingPerPixel);
        return new Vector2(size.X, fontSize);
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>Draws one run with its line box's top-left at <paramref name="position"/> (render pixels).</summary>
    public void Draw(string text, Vector2 position, float fontSize, bool bold, RlColor color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f || color.A == 0)
        {
            return;
        }

        // Centre the glyph box (one font size tall) in the line box.
        var top = position.Y + (fontSize * (LineSpacing - 1f) / 2f);
        var at = new Vector2(MathF.Round(position.X), MathF.Round(top));
        Rl.DrawTextEx(bold ? _bold : _regular, text, at, fontSize, fontSize * _spacingPerPixel, color);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_ownsBold)
        {
            Rl.UnloadFont(_bold);
        }

        if (_ownsRegular)
        {
            Rl.UnloadFont(_regular);
        }
    }

    private static bool TryLoad(string? path, Log? log, out Font font)
    {
        font = default;
        if (path is null)
        {
            return false;
        }

        var codepoints = FontCodepoints.Build(string.Empty);
        font = Rl.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!Rl.IsFontValid(font) || font.Texture.Id == 0 || font.GlyphCount <= 0)
        {
            log?.Warning($"Fonts: {path} could not be loaded.");
            font = default;
            return false;
        }

        Rl.GenTextureMipmaps(ref font.Texture);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }
}
