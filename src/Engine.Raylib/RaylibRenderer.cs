using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// Draws the engine's frame into an off-screen canvas the size of the letterboxed area, then copies it into the
/// window between bars. Draw calls arrive already sorted by the engine's render pass (later on top).
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;
    private const int RlQuads = 0x0007;

    private readonly RaylibWindow _window;
    private readonly RaylibFonts _fonts;
    private readonly Log? _log;
    private readonly Stack<Rect> _clips = new();
    private RenderTexture2D _canvas;
    private bool _inFrame;
    private string? _screenshotPath;
    private bool _disposed;

    public RaylibRenderer(RaylibWindow window, RaylibFonts fonts, Log? log = null)
    {
        _window = window ?? throw new ArgumentNullException(nameof(window));
        _fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        _log = log;
    }

    /// <summary>Colour of the bars around the canvas.</summary>
    public Color BarColor { get; set; } = Color.Black;

    /// <summary>Frames presented so far.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>
    /// Seconds spent handing frames to the display (buffer swap, event polling and the frame-rate cap's wait),
    /// summed over every frame: what the GPU and the display cost beyond the game's own work.
    /// </summary>
    public double PresentSeconds { get; private set; }

    /// <summary>Raised after a requested screenshot was written (or failed: the text is the error).</summary>
    public event Action<string, string?>? ScreenshotTaken;

    /// <summary>Writes the next presented frame (the whole window) to <paramref name="path"/> as PNG.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _screenshotPath = path;
    }

    public bool ScreenshotPending => _screenshotPath is not null;

    public void BeginFrame(int width, int height, Color clear)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("BeginFrame inside a frame.");
        }

        _inFrame = true;
        _clips.Clear();
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_canvas.Id == 0 || _canvas.Texture.Width != width || _canvas.Texture.Height != height)
        {
            if (_canvas.Id != 0)
            {
                Rl.UnloadRenderTexture(_canvas);
            }

            _canvas = Rl.LoadRenderTexture(width, height);
            Rl.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        }

        Rl.BeginTextureMode(_canvas);
        // Colours blend as usual, but the canvas keeps full coverage: otherwise translucent drawing would leave
        // see-through pixels that darken when the canvas is copied onto the window.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, GlOne, 0x0303, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        Rl.ClearBackground(RaylibColors.ToRaylib(clear with { A = 1f }));
    }

    public void DrawSprite(in SpriteDraw draw)
    {
        var tint = RaylibColors.ToRaylib(draw.Color);
        if (tint.A == 0 || draw.Size.X == 0f || draw.Size.Y == 0f || draw.RadialFill <= 0f)
        {
            return;
        }

        if (draw.Texture?.Handle is not RlTexture texture)
        {
            if (draw.Texture is null)
            {
                Rl.DrawRectanglePro(new Rectangle(draw.Position, draw.Size), draw.Origin, draw.Rotation, tint);
            }

            return;
        }

        var src = draw.Source;
        var source = new Rectangle(src.X, src.Y, draw.FlipX ? -src.Width : src.Width, draw.FlipY ? -src.Height : src.Height);
        if (draw.RadialFill >= 1f)
        {
            Rl.DrawTexturePro(texture, source, new Rectangle(draw.Position, draw.Size), draw.Origin, draw.Rotation, tint);
            return;
        }

        DrawRadial(texture, draw, tint);
    }

    public void DrawRectangle(Rect rect, Color color)
    {
        var c = RaylibColors.ToRaylib(color);
        if (c.A > 0)
        {
            Rl.DrawRectangleRec(ToRectangle(rect), c);
        }
    }

    public void DrawRectangleLines(Rect rect, float thickness, Color color)
    {
        var c = RaylibColors.ToRaylib(color);
        if (c.A > 0 && thickness > 0f)
        {
            Rl.DrawRectangleLinesEx(ToRectangle(rect), thickness, c);
        }
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var c = RaylibColors.ToRaylib(color);
        if (c.A > 0)
        {
            Rl.DrawLineEx(from, to, MathF.Max(1f, thickness), c);
        }
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        var c = RaylibColors.ToRaylib(color);
        if (c.A > 0 && radius > 0f)
        {
            Rl.DrawCircleV(center, radius, c);
        }
    }

    public void DrawText(in TextDraw draw) =>
        _fonts.Draw(draw.Text, draw.Position, draw.FontSize, draw.Bold, RaylibColors.ToRaylib(draw.Color));

    public void PushClip(Rect rect)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            throw new InvalidOperationException("PopClip without PushClip.");
        }

        _clips.Pop();
        Rl.EndScissorMode();
        if (_clips.Count > 0)
        {
            ApplyClip(_clips.Peek());
        }
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("EndFrame without BeginFrame.");
        }

        _inFrame = false;
        if (_clips.Count > 0)
        {
            _log?.Warning($"Renderer: {_clips.Count} clip(s) left open at the end of the frame.");
            _clips.Clear();
            Rl.EndScissorMode();
        }

        Rl.EndBlendMode();
        Rl.EndTextureMode();

        Rl.BeginDrawing();
        Rl.ClearBackground(RaylibColors.ToRaylib(BarColor));
        var box = _window.Letterbox;
        var canvas = _canvas.Texture;
        // A render texture is stored bottom-up: a negative source height turns it upright. Copied as is, no blending.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.Custom);
        Rl.DrawTexturePro(canvas, new Rectangle(0, 0, canvas.Width, -canvas.Height), new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, RlColor.White);
        Rl.EndBlendMode();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            WriteScreenshot(path);
        }

        var before = System.Diagnostics.Stopwatch.GetTimestamp();
        Rl.EndDrawing();
        PresentSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(before).TotalSeconds;
        FramesPresented++;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_canvas.Id != 0)
        {
            Rl.UnloadRenderTexture(_canvas);
            _canvas = default;
        }
    }

    private void WriteScreenshot(string path)
    {
        string? error = null;
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            var ok = Rl.ExportImage(image, full);
            Rl.UnloadImage(image);
            if (!ok)
            {
                error = $"the image could not be written to {full}";
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
        }

        if (error is not null)
        {
            _log?.Error($"Screenshot: {error}");
        }

        ScreenshotTaken?.Invoke(path, error);
    }

    private static void ApplyClip(Rect clip)
    {
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y);
        Rl.BeginScissorMode(x, y, w, h);
    }

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>A pie-shaped share of a textured quad, as a fan of triangles around the quad's centre.</summary>
    private static void DrawRadial(RlTexture texture, SpriteDraw draw, RlColor tint)
    {
        var points = RadialFill.Outline(draw.RadialFill, draw.RadialStart, draw.RadialClockwise);
        if (points.Count < 3)
        {
            return;
        }

        var src = draw.Source;
        var radians = draw.Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        Vector2 ToWindow(Vector2 unit)
        {
            // unit: 0..1 across the quad, y down; placed, then turned about the origin point.
            var local = (unit * draw.Size) - draw.Origin;
            return draw.Position + new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
        }

        void Corner(Vector2 unit)
        {
            var uv = ToUv(unit);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            var at = ToWindow(unit);
            Rlgl.Vertex2f(at.X, at.Y);
        }

        Vector2 ToUv(Vector2 unit)
        {
            var u = draw.FlipX ? 1f - unit.X : unit.X;
            var v = draw.FlipY ? 1f - unit.Y : unit.Y;
            return new Vector2((src.X + (u * src.Width)) / texture.Width, (src.Y + (v * src.Height)) / texture.Height);
        }

        // Quads with a repeated corner, as Raylib draws its own textured polygons: a quad batch keeps the texture,
        // where switching the batch to triangles would drop it.
        Rlgl.CheckRenderBatchLimit(4 * points.Count);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var center = points[0];
        for (var i = 1; i < points.Count - 1; i++)
        {
            // Counter-clockwise on screen so the faces point at the viewer.
            Corner(center);
            Corner(points[i + 1]);
            Corner(points[i]);
            Corner(points[i]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
