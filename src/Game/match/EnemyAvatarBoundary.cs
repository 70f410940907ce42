using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Gameplay;

/// <summary>
/// The four lines along the screen edges (the top one below the scoreboard) on which the
/// off-screen markers sit, recomputed after every frame.
/// </summary>
public sealed class EnemyAvatarBoundary : Component
{
    public const float ExtraOffsetFromScreenEdge = 0.2f;

    private readonly Line[] _edges = new Line[4];
    private readonly List<Line> _boundary = new(6);
    private float _offsetFromScreenEdge;

    public Camera? Camera { get; set; }

    /// <summary>The marker template, used only to measure its size: the sprite on its first child's first child.</summary>
    public EnemyAvatar? Template { get; set; }

    /// <summary>The marker's width when no template is set (a headless scene without marker art).</summary>
    public float MarkerWidth { get; set; } = 0.8f;

    /// <summary>The screen rectangle of the scoreboard at the top of the screen (pixels, y down from the top edge).</summary>
    public Rect ScoreboardContent { get; set; }

    /// <summary>
    /// Screen pixels along the bottom edge that markers keep clear of (the keys hint while it shows); zero for none.
    /// </summary>
    public float BottomReserved { get; set; }

    /// <summary>
    /// The screen rectangle in the top right corner that markers keep clear of (the kill feed's shown rows; pixels,
    /// y up from the bottom edge); empty for none.
    /// </summary>
    public Rect TopRightReserved { get; set; }

    public IReadOnlyList<Line> Boundary => _boundary;

    /// <exception cref="InvalidOperationException">The template lacks the sprite it is measured by.</exception>
    protected override void Awake()
    {
        if (Template is not null)
        {
            var holder = Template.Transform.ChildCount > 0 && Template.Transform.GetChild(0).ChildCount > 0
                ? Template.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<SpriteRenderer>()
                : null;
            MarkerWidth = holder?.Sprite?.Size.X * holder?.Transform.LossyScale.X
                ?? throw new InvalidOperationException("The marker template has no sprite on its first child's first child.");
        }

        _offsetFromScreenEdge = (MarkerWidth / 2f) + ExtraOffsetFromScreenEdge;
    }

    protected override void LateUpdate()
    {
        if (Camera is null)
        {
            return;
        }

        var bl = Camera.ViewportToWorldPoint(new Vector2(0f, 0f));
        var br = Camera.ViewportToWorldPoint(new Vector2(1f, 0f));
        var tl = Camera.ViewportToWorldPoint(new Vector2(0f, 1f));
        var tr = Camera.ViewportToWorldPoint(new Vector2(1f, 1f));
        var screenBottomOfScoreboard = ScoreboardContent.Y + ScoreboardContent.Height;
        // The top line sits a marker's half-size (and the margin) under the scoreboard, as the
        // other three sit inside the screen edges: a marker on it is whole, not half under the header.
        var d = Camera.ScreenToWorldPoint(new Vector2(0f, screenBottomOfScoreboard)).Y - _offsetFromScreenEdge;

        // Likewise the bottom line sits above the band kept clear along the bottom edge, so no marker covers the hint.
        if (BottomReserved > 0f)
        {
            var bottom = Camera.ScreenToWorldPoint(new Vector2(0f, BottomReserved)).Y;
            bl = new Vector2(bl.X, bottom);
            br = new Vector2(br.X, bottom);
        }

        Compute(_edges, _offsetFromScreenEdge, bl, br, tl.X, tr.X, d);
        _boundary.Clear();
        _boundary.AddRange(_edges);
        if (TopRightReserved is { Width: > 0f, Height: > 0f } reserved)
        {
            var corner = Camera.ScreenToWorldPoint(new Vector2(reserved.X, reserved.Y));
            CutCorner(_boundary, corner.X - _offsetFromScreenEdge, corner.Y - _offsetFromScreenEdge);
        }
    }

    /// <summary>
    /// Cuts the top right corner off the four lines of <see cref="Compute"/>: the top line ends at
    /// <paramref name="left"/>, the right line at <paramref name="bottom"/>, and two lines join them round the corner,
    /// so a marker pointing that way sits beside or below the area rather than on it.
    /// </summary>
    public static void CutCorner(List<Line> lines, float left, float bottom)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var top = lines[1];
        var right = lines[2];
        left = Math.Clamp(left, top.A.X, top.B.X);
        bottom = Math.Clamp(bottom, right.A.Y, right.B.Y);
        lines[1] = new Line(top.A, new Vector3(left, top.B.Y, 0));
        lines[2] = new Line(right.A, new Vector3(right.A.X, bottom, 0));
        lines.Add(new Line(new Vector3(left, top.B.Y, 0), new Vector3(left, bottom, 0)));
        lines.Add(new Line(new Vector3(left, bottom, 0), new Vector3(right.A.X, bottom, 0)));
    }

    /// <summary>Left, top, right, bottom: the lines inset by <paramref name="o"/>, the top one at world height <paramref name="d"/>.</summary>
    public static void Compute(Line[] lines, float o, Vector2 bl, Vector2 br, float tlx, float trx, float d)
    {
        ArgumentNullException.ThrowIfNull(lines);
        lines[0] = new Line(new Vector3(bl.X + o, bl.Y + o, 0), new Vector3(tlx + o, d, 0));
        lines[1] = new Line(new Vector3(tlx + o, d, 0), new Vector3(trx - o, d, 0));
        lines[2] = new Line(new Vector3(br.X - o, br.Y + o, 0), new Vector3(trx - o, d, 0));
        lines[3] = new Line(new Vector3(bl.X + o, bl.Y + o, 0), new Vector3(br.X - o, br.Y + o, 0));
    }
}
