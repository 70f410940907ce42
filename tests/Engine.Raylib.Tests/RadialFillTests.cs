/*
 * Checks the geometry of a radial fill in a unit quad with y down and angles clockwise from up:
 * where a ray meets the edge, and which outline a fill fraction produces.
 */
using System.Numerics;

namespace Engine.Raylib.Tests;

public class RadialFillTests
{
    [Theory]
    [InlineData(0f, 0.5f, 0f)] // up: middle of the top edge (y down)
    [InlineData(90f, 1f, 0.5f)] // right
    [InlineData(45f, 1f, 0f)] // top-right corner
    [InlineData(180f, 0.5f, 1f)]
    [InlineData(270f, 0f, 0.5f)]
    public void Rays_leave_the_quad_on_its_edge(float degrees, float x, float y)
    {
        var p = RadialFill.EdgePoint(degrees);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    [Fact]
    public void A_quarter_clockwise_from_up_sweeps_to_the_right_edge_and_nothing_is_empty()
    {
        var points = RadialFill.Outline(0.25f, 0f, clockwise: true);
        // The outline is a fan around the quad's centre, followed by points along the edge.
        Assert.Equal(new Vector2(0.5f, 0.5f), points[0]);
        Assert.Equal(0.5f, points[1].X, 3);
        Assert.Equal(0f, points[1].Y, 3);
        Assert.Equal(1f, points[^1].X, 3);
        Assert.Equal(0.5f, points[^1].Y, 3);
        // A quarter from up stays in the top-right quadrant; the tolerance absorbs rounding in the
        // trigonometry.
        Assert.All(points.Skip(1), p => Assert.True(p.X >= 0.5f - 1e-4 && p.Y <= 0.5f + 1e-4));

        Assert.Empty(RadialFill.Outline(0f, 0f, true));
        Assert.Empty(RadialFill.Outline(float.NaN, 0f, true));
        var anticlockwise = RadialFill.Outline(0.25f, 0f, clockwise: false);
        // The same quarter swept the other way ends on the left edge, x = 0.
        Assert.Equal(0f, anticlockwise[^1].X, 3);
    }
}
