/*
 * Tests the two geometry helpers of LinesIntersection. AreLinesIntersecting works on bounded 2D
 * segments, while GetLinesIntersection treats its 3D lines as endless and returns the crossing
 * through an out parameter.
 */
using System.Numerics;
using Gameplay;

namespace Game.Tests.Match;

public class LinesIntersectionTests
{
    /// <summary>
    /// In the last case the lines y = x and x + y = 3 meet at (1.5, 1.5), past the first segment's
    /// end at (1, 1), so the answer is false.
    /// </summary>
    [Theory]
    // crossing in the middle
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true, true)]
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, false, true)]
    // touching only at an end point: refused in both modes
    [InlineData(0, 0, 1, 0, 1, 0, 1, 1, true, false)]
    [InlineData(0, 0, 1, 0, 1, 0, 1, 1, false, false)]
    // parallel
    [InlineData(0, 0, 1, 0, 0, 1, 1, 1, true, false)]
    // lines would cross, segments do not
    [InlineData(0, 0, 1, 1, 3, 0, 2, 1, true, false)]
    public void AreLinesIntersecting(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool includeEnds, bool expected)
    {
        Assert.Equal(expected, LinesIntersection.AreLinesIntersecting(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy), includeEnds));
    }

    [Fact]
    public void GetLinesIntersection_finds_the_crossing_of_infinite_lines()
    {
        // The second line is given by points at heights 0 and 1, yet the crossing at height 4 is
        // found, because the points set only position and direction.
        var found = LinesIntersection.GetLinesIntersection(
            out var point,
            new Line(new Vector3(-1, 4, 0), new Vector3(1, 4, 0)),
            new Line(new Vector3(0, 0, 0), new Vector3(0, 1, 0)));
        Assert.True(found);
        Assert.Equal(new Vector3(0, 4, 0), point);
    }

    /// <summary>
    /// In the skew case the x axis and a line along y at height z = 1 pass one unit apart.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 0, 0, 0, 1, 0, 1, 1, 0)] // parallel
    [InlineData(0, 0, 0, 1, 0, 0, 0, 1, 1, 0, 2, 1)] // skew (not in one plane)
    public void GetLinesIntersection_refuses_parallel_and_skew_lines(float a1, float a2, float a3, float b1, float b2, float b3, float c1, float c2, float c3, float d1, float d2, float d3)
    {
        var found = LinesIntersection.GetLinesIntersection(
            out var point, new Line(new(a1, a2, a3), new(b1, b2, b3)), new Line(new(c1, c2, c3), new(d1, d2, d3)));
        Assert.False(found);
        // A refusal leaves the zero vector, which could also be a real crossing, so callers must
        // look at the returned bool.
        Assert.Equal(Vector3.Zero, point);
    }
}
