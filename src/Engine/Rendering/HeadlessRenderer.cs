/*
 * Stands in for a real backend by counting draw calls and, on request, keeping them for
 * inspection. BeginFrame resets the count, the recorded commands and the clip depth, so results
 * can be read from EndFrame until the next BeginFrame. Clip calls are only checked for balance and
 * do not count as commands.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws nothing; counts commands, and records them when <see cref="Record"/> is on (tests).</summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly List<object> _commands = [];
    private int _clipDepth;

    public bool Record { get; set; }

    /// <summary>Commands of the last frame when recording: SpriteDraw, TextDraw, or a tuple for the other shapes.</summary>
    public IReadOnlyList<object> Commands => _commands;

    public int CommandCount { get; private set; }

    public int FrameCount { get; private set; }

    public void BeginFrame(int width, int height, Color clear)
    {
        CommandCount = 0;
        _commands.Clear();
        _clipDepth = 0;
    }

    public void DrawSprite(in SpriteDraw draw) => Add(draw);

    public void DrawRectangle(Rect rect, Color color) => Add(("rect", rect, color));

    /// <summary>
    /// The thickness is not part of the recorded tuple; the same holds for lines.
    /// </summary>
    public void DrawRectangleLines(Rect rect, float thickness, Color color) => Add(("rectLines", rect, color));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Add(("line", from, to, color));

    public void DrawCircle(Vector2 center, float radius, Color color) => Add(("circle", center, radius, color));

    public void DrawText(in TextDraw draw) => Add(draw);

    public void PushClip(Rect rect) => _clipDepth++;

    public void PopClip()
    {
        // Throwing here catches an unmatched pop at the call that causes it, before the depth goes
        // negative.
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip without PushClip.");
        }

        _clipDepth--;
    }

    public void EndFrame()
    {
        if (_clipDepth != 0)
        {
            throw new InvalidOperationException("Clip stack not empty at the end of the frame.");
        }

        // Reached only when every clip was popped, so an unbalanced frame throws and is not
        // counted.
        FrameCount++;
    }

    private void Add<T>(T command)
        where T : notnull
    {
        // Counts even when Record is off; only the list depends on it.
        CommandCount++;
        if (Record)
        {
            _commands.Add(command);
        }
    }
}
