/*
 * Checks the conversion of an angle, in degrees or radians, to a unit vector, counting from the
 * positive X axis toward positive Y.
 */
using System.Numerics;
using Extensions;

namespace Game.Tests.Util;

public class Vector2ExtensionsTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(-90f, 0f, -1f)]
    [InlineData(45f, 0.70710677f, 0.70710677f)]
    public void FromDegrees_GivesTheUnitVectorOfTheAngle(float degrees, float x, float y)
    {
        var v = Vector2Extensions.FromDegrees(degrees);

        Assert.Equal(x, v.X, 1e-5f);
        Assert.Equal(y, v.Y, 1e-5f);
    }

    [Fact]
    public void FromRadian_MatchesFromDegrees()
    {
        // The factor is pi / 180. This comparison has no tolerance, so both routes must give
        // identical components.
        Assert.Equal(Vector2Extensions.FromDegrees(30f), Vector2Extensions.FromRadian(30f * 0.017453292f));
        Assert.Equal(new Vector2(1f, 0f), Vector2Extensions.FromRadian(0f));
    }
}
