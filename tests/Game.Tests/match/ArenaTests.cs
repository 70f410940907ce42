/*
 * Checks the geometry of the match screen: where markers for birds out of view are placed, where
 * the camera may go, how its size follows the window, and which sound a hit plays. Some tests pass
 * plain numbers to static calculations. The others build a camera in a headless app, and there a
 * changed setting counts only after the next Step. Expected marker limits are turned from screen
 * pixels into world units by the camera itself, so they do not depend on the size of the test
 * window.
 */
using System.Numerics;
using Game.Match;
using Gameplay;
using Utils;

namespace Game.Tests.Match;

public class ArenaTests
{
    [Fact]
    public void A_marker_for_a_bird_straight_above_sits_on_the_top_line_below_the_scoreboard()
    {
        var lines = new Line[4];
        // The 0.6 margin is taken off the sides but not off the top: the right line lies at 8 -
        // 0.6 = 7.4, while the top line stays at the given 3.5.
        EnemyAvatarBoundary.Compute(lines, 0.6f, new Vector2(-8, -4.5f), new Vector2(8, -4.5f), -8, 8, 3.5f);
        Assert.True(EnemyAvatar.TryPlace(lines, Vector2.Zero, new Vector2(0, 10), out var point));
        Assert.Equal(0f, point.X, 3);
        Assert.Equal(3.5f, point.Y, 3);

        Assert.True(EnemyAvatar.TryPlace(lines, Vector2.Zero, new Vector2(20, 0), out var right));
        Assert.Equal(7.4f, right.X, 3);
    }

    [Fact]
    public void A_marker_on_the_top_line_is_whole_below_the_header()
    {
        using var test = new Game.Tests.Util.TestApp();
        var (camera, boundary) = MarkerScreen();
        var window = test.App.Window;
        var headerHeight = window.Height / 8f;
        // Screen y grows upwards, so a rectangle that starts at 0 and is one header shorter than
        // the window leaves the header's strip free at the top.
        boundary.ScoreboardContent = new Engine.Rect(0f, 0f, window.Width, window.Height - headerHeight);
        test.App.Step();

        var headerBottom = camera.ScreenToWorldPoint(new Vector2(0f, window.Height - headerHeight)).Y;
        Assert.True(EnemyAvatar.TryPlace(boundary.Boundary, Vector2.Zero, new Vector2(0, 50), out var point));
        Assert.True(point.Y + (boundary.MarkerWidth / 2f) <= headerBottom + 1e-4f, $"marker top {point.Y + (boundary.MarkerWidth / 2f)} above the header's bottom {headerBottom}");
        // A marker is placed by its centre, so it hangs half its width plus the extra offset below
        // the header. In this 9-unit view the header takes 9 / 8 = 1.125 units and its bottom lies
        // at 4.5 - 1.125 = 3.375.
        Assert.Equal(headerBottom - (boundary.MarkerWidth / 2f) - EnemyAvatarBoundary.ExtraOffsetFromScreenEdge, point.Y, 3);
    }

    [Fact]
    public void A_marker_on_the_bottom_line_sits_above_the_keys_hint_while_it_shows()
    {
        using var test = new Game.Tests.Util.TestApp();
        var (camera, boundary) = MarkerScreen();
        var window = test.App.Window;
        boundary.ScoreboardContent = new Engine.Rect(0f, 0f, window.Width, window.Height);
        test.App.Step();
        // Position with nothing reserved at the bottom, kept to show below that the hint really
        // lifts the marker.
        Assert.True(EnemyAvatar.TryPlace(boundary.Boundary, Vector2.Zero, new Vector2(0, -50), out var free));

        // A twelfth of the 9-unit view is 0.75 units, so the hint's top lies at -4.5 + 0.75 =
        // -3.75 in the world.
        var hintTop = window.Height / 12f;
        boundary.BottomReserved = hintTop;
        test.App.Step();
        Assert.True(EnemyAvatar.TryPlace(boundary.Boundary, Vector2.Zero, new Vector2(0, -50), out var point));
        var hintTopWorld = camera.ScreenToWorldPoint(new Vector2(0f, hintTop)).Y;
        Assert.True(point.Y - (boundary.MarkerWidth / 2f) >= hintTopWorld - 1e-4f, $"marker bottom {point.Y - (boundary.MarkerWidth / 2f)} under the hint's top {hintTopWorld}");
        Assert.True(point.Y > free.Y);
    }

    [Theory]
    [InlineData(20f, 20f)] // straight into the corner
    [InlineData(30f, 50f)] // up, under the feed
    [InlineData(50f, 20f)] // right, beside the feed
    public void A_marker_keeps_clear_of_the_kill_feed_in_the_top_right_corner(float x, float y)
    {
        using var test = new Game.Tests.Util.TestApp();
        var (camera, boundary) = MarkerScreen();
        var window = test.App.Window;
        boundary.ScoreboardContent = new Engine.Rect(0f, 0f, window.Width, window.Height);
        // The feed takes the right 40% and the top 25% of the window; its lower left corner is the
        // point the marker must stay clear of.
        var feed = new Engine.Rect(window.Width * 0.6f, window.Height * 0.75f, window.Width * 0.4f, window.Height * 0.25f);
        boundary.TopRightReserved = feed;
        test.App.Step();

        Assert.True(EnemyAvatar.TryPlace(boundary.Boundary, Vector2.Zero, new Vector2(x, y), out var point));
        var corner = camera.ScreenToWorldPoint(new Vector2(feed.X, feed.Y));
        var half = boundary.MarkerWidth / 2f;
        // Being wholly left of the feed or wholly below it is enough; the marker overlaps only
        // when both fail.
        Assert.True(point.X + half <= corner.X + 1e-4f || point.Y + half <= corner.Y + 1e-4f, $"marker at {point} over the feed from {corner}");

        // The counter-check: with the reservation cleared, the same target must put the marker
        // over the feed's area. Otherwise the assertion above would pass without proving anything.
        boundary.TopRightReserved = default;
        test.App.Step();
        Assert.True(EnemyAvatar.TryPlace(boundary.Boundary, Vector2.Zero, new Vector2(x, y), out var free));
        Assert.True(free.X + half > corner.X && free.Y + half > corner.Y, $"without the feed the marker at {free} should sit in the corner");
    }

    [Theory]
    [InlineData(0f, 0f)] // the local bird in view: the marker points from it
    [InlineData(-14f, -9f)] // out of view, where the line from it to the target misses the screen
    public void A_marker_sits_on_the_screen_edge_whether_or_not_the_local_bird_is_in_view(float birdX, float birdY)
    {
        using var test = new Game.Tests.Util.TestApp();
        var (camera, boundary) = MarkerScreen();
        boundary.ScoreboardContent = new Engine.Rect(0f, 0f, test.App.Window.Width, test.App.Window.Height);
        var local = new Engine.GameObject("Local").AddComponent<PlayerMove>();
        local.Transform.Position = new Vector2(birdX, birdY);
        var target = new Engine.GameObject("Target").AddComponent<PlayerMove>();
        target.Transform.Position = new Vector2(-13f, 6f);
        var marker = new Engine.GameObject("Marker").AddComponent<EnemyAvatar>();
        marker.Camera = camera;
        marker.Boundary = boundary;
        marker.SetCurrentPlayer(local);
        marker.SetEnemyPlayer(target);
        // A point inside the view and off the boundary lines, so a marker that was never moved
        // fails the check below.
        marker.Transform.Position = new Vector2(0.5f, 0.5f); // where a frame before a camera move left it
        test.App.Step();
        test.App.Step();

        Assert.True(marker.IsShown);
        var at = marker.Transform.Position;
        // The marker may sit on whichever line it likes, as long as it lies on one of them; the
        // viewport check then makes sure that this point is on the screen.
        Assert.Contains(boundary.Boundary, line => DistanceToLine(at, line) < 1e-3f);
        var viewport = camera.WorldToViewportPoint(at);
        Assert.InRange(viewport.X, 0f, 1f);
        Assert.InRange(viewport.Y, 0f, 1f);
    }

    /// <summary>A camera over the origin with the marker boundary on it.</summary>
    private static (Engine.Rendering.Camera Camera, EnemyAvatarBoundary Boundary) MarkerScreen()
    {
        var camera = new Engine.GameObject("Camera").AddComponent<Engine.Rendering.Camera>();
        camera.OrthographicSize = 4.5f;
        var boundary = camera.GameObject.AddComponent<EnemyAvatarBoundary>();
        boundary.Camera = camera;
        return (camera, boundary);
    }

    /// <summary>
    /// Distance to the stretch between A and B, not to the endless line: t is the projection of p,
    /// clamped to the ends. For A (0, 0), B (10, 0) and p (12, 0), t goes from 1.2 to 1 and the
    /// distance is 2. A and B must differ, or the division gives NaN.
    /// </summary>
    private static float DistanceToLine(Vector2 p, Line line)
    {
        var a = new Vector2(line.A.X, line.A.Y);
        var b = new Vector2(line.B.X, line.B.Y);
        var t = Math.Clamp(Vector2.Dot(p - a, b - a) / Vector2.DistanceSquared(a, b), 0f, 1f);
        return Vector2.Distance(p, a + (t * (b - a)));
    }

    /// <summary>
    /// At size 4.5 and 16:9 the view reaches 8 units sideways and 4.5 up and down. The goals for
    /// far targets therefore put its edges at x = 18 and -18 and at y = 12 and -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(100f, 100f, 10f, 7.5f)]
    [InlineData(-100f, -100f, -10f, -5.5f)]
    public void The_camera_goal_keeps_the_view_inside_the_arena(float tx, float ty, float gx, float gy)
    {
        var goal = CameraMovement.Goal(new Vector2(tx, ty), 4.5f, 16f / 9f, WorldBounds.Default);
        Assert.Equal(gx, goal.X, 2);
        Assert.Equal(gy, goal.Y, 2);
    }

    /// <summary>
    /// The open part is 9 - 1.1 = 7.9 units high and its middle lies 0.55 below the view's centre,
    /// so a bird at 0 needs a goal of 0.55. At the top the limit rises by the header, 7.5 + 1.1 =
    /// 8.6, while the lower limit stays at -5.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.55f)]
    [InlineData(0f, 11f, 8.6f)]
    [InlineData(0f, -100f, -5.5f)]
    public void Under_a_header_the_view_centres_the_bird_in_the_open_part_and_shows_the_arena_top_below_it(float tx, float ty, float gy)
    {
        // The header covers 132 of 1080 rows: 1.1 world units of a 9-unit view.
        const float inset = 132f / 1080f;
        var goal = CameraMovement.Goal(new Vector2(tx, ty), 4.5f, 16f / 9f, WorldBounds.Default, inset);
        Assert.Equal(gy, goal.Y, 2);

        // The bird (up to the players' top) is inside the part of the view the header leaves open.
        var openTop = goal.Y + 4.5f - (9f * inset);
        // A bird's height counts only up to PlayerTop, since the view does not have to follow a
        // target beyond that.
        Assert.True(MathF.Min(ty, WorldBounds.Default.PlayerTop) <= openTop + 0.001f);
        Assert.True(openTop <= WorldBounds.Default.Top + 0.001f);
    }

    /// <summary>
    /// Landscape keeps the view 9 units high. In portrait, 3.5555556 x 1080 / 1920 = 2, so the view
    /// is 4 units wide and its height follows from that.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 4.5f)]
    [InlineData(1080, 1920, 3.5555556f)]
    public void Camera_size_fits_landscape_and_portrait(int width, int height, float expected)
    {
        Assert.Equal(expected, FitCameraSize.OrthographicSize(width, height), 4);
    }

    [Fact]
    public void The_camera_is_fitted_again_when_the_resolution_changes()
    {
        // The test keeps hold of the window it passes to the app, because resizing it later is
        // what triggers the new fit.
        var window = new Engine.Rendering.HeadlessWindow(1920, 1080);
        using var app = new Engine.App(new Engine.Hosting.AppOptions { Window = window });
        Engine.Rendering.Camera camera;
        Engine.GameObject overlay;
        using (app.Enter())
        {
            var cameraObject = new Engine.GameObject("Main Camera");
            camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
            var fit = cameraObject.AddComponent<FitCameraSize>();
            overlay = new Engine.GameObject("Landscape overlay");
            fit.LandscapeOverlay = [overlay];
        }

        app.Step();
        Assert.Equal(4.5f, camera.OrthographicSize, 4);

        window.Resize(1080, 1920);
        app.Step();
        Assert.Equal(3.5555556f, camera.OrthographicSize, 4);
        Assert.False(overlay.ActiveSelf);

        // A different size with the same 16:9 shape: the camera returns to 4.5 and the overlay,
        // hidden in portrait, comes back.
        window.Resize(1280, 720);
        app.Step();
        Assert.Equal(4.5f, camera.OrthographicSize, 4);
        Assert.True(overlay.ActiveSelf);
    }

    /// <summary>
    /// No shield means the player took the hit and gets the plain hit sound. An item that is not a
    /// shield, such as the slingshot, gives null, so no sound is chosen.
    /// </summary>
    [Theory]
    [InlineData(null, MatchSound.PlayerHit)]
    [InlineData(Items.WoodenShield, MatchSound.WoodenShield)]
    [InlineData(Items.FeebleStickShield, MatchSound.FeebleStickShield)]
    [InlineData(Items.GuardiansShield, MatchSound.GuardiansShield)]
    [InlineData(Items.Slingshot, null)]
    public void The_hit_sound_follows_the_shield_that_took_the_hit(Items? shield, MatchSound? expected)
    {
        Assert.Equal(expected, RoomManager.SoundForHit(shield));
    }
}
