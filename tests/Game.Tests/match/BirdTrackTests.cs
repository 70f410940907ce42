using System.Numerics;
using Game.Match.Bird;

namespace Game.Tests.Match;

public class BirdTrackTests
{
    // A bird flying right at 5 units per second along y = 0, sampled every 20 ms from t = 10.
    private static BirdTrack Flying()
    {
        var track = new BirdTrack();
        for (var i = 0; i <= 50; i++)
        {
            track.Record(10 + (i * 0.02), new Vector2(5 * i * 0.02f, 0));
        }

        return track;
    }

    public static TheoryData<Vector2, Vector2, double, double, float> Passes => new()
    {
        // A bullet flying down through x = 2.5 crosses the bird's line at t = 10.5, when the bird is there.
        { new Vector2(2.5f, 7.5f), new Vector2(0, -15), 10.0, 10.5, 0f },
        // The same bullet seen only at t = 10.48: it is 0.3 above the line and the bird 0.1 short of x = 2.5.
        { new Vector2(2.5f, 7.5f), new Vector2(0, -15), 10.0, 10.48, 0.316f },
        // A bullet flying alongside, 0.4 above the bird at the same speed.
        { new Vector2(0, 0.4f), new Vector2(5, 0), 10.0, 10.7, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void The_closest_approach_at_a_moment_follows_the_bird_between_its_samples(Vector2 origin, Vector2 velocity, double originTime, double at, float expected)
    {
        Assert.Equal(expected, Flying().ClosestApproach(origin, velocity, originTime, at, at)!.Value, 3);
    }

    [Fact]
    public void Over_a_stretch_the_closest_approach_is_the_nearest_pass()
    {
        // Over the bullet's whole flight it passes right through the bird at t = 10.5.
        Assert.Equal(0f, Flying().ClosestApproach(new Vector2(2.5f, 7.5f), new Vector2(0, -15), 10.0, 10.0, 11.0)!.Value, 3);
    }

    [Fact]
    public void The_track_keeps_one_second_and_says_nothing_outside_it()
    {
        var track = Flying();
        Assert.Null(track.ClosestApproach(Vector2.Zero, Vector2.Zero, 10, 9.5, 9.9));
        Assert.Null(track.ClosestApproach(Vector2.Zero, Vector2.Zero, 10, 11.1, 11.2));

        track.Record(12.5, new Vector2(0, 3));
        Assert.Equal(1, track.Count);
        Assert.Equal(3f, track.ClosestApproach(Vector2.Zero, Vector2.Zero, 12.5, 12.5, 12.5)!.Value, 3);

        track.Clear();
        Assert.Null(track.ClosestApproach(Vector2.Zero, Vector2.Zero, 12.5, 12.5, 12.5));
    }
}
