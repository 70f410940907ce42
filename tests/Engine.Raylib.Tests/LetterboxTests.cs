using System.Numerics;

namespace Engine.Raylib.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)] // exact 16:9 fills the window
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1280, 1024, 0, 152, 1280, 720)] // taller: bars above and below
    [InlineData(2560, 1080, 320, 0, 1920, 1080)] // wider: bars left and right
    [InlineData(1000, 1000, 0, 219, 1000, 562)] // rounding stays centred
    [InlineData(321, 181, 0, 0, 321, 181)] // one pixel off 16:9 is not worth a bar
    public void The_canvas_is_the_largest_centred_16_by_9_area(int w, int h, int x, int y, int cw, int ch)
    {
        Assert.Equal(new Letterbox(x, y, cw, ch), Letterbox.Fit(w, h, 1920, 1080));
    }

    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, 0)]
    [InlineData(-5, -5)]
    public void A_minimised_window_gives_a_tiny_canvas_not_a_crash(int w, int h)
    {
        var box = Letterbox.Fit(w, h, 1920, 1080);
        Assert.True(box.Width >= 1 && box.Height >= 1);
    }

    [Fact]
    public void Window_points_map_to_screen_space_with_y_up_and_bars_outside()
    {
        var box = Letterbox.Fit(1280, 1024, 1920, 1080); // canvas 1280x720 at y 152
        Assert.Equal(new Vector2(0, 720), box.WindowToScreen(new Vector2(0, 152))); // canvas top-left
        Assert.Equal(new Vector2(640, 360), box.WindowToScreen(new Vector2(640, 512))); // centre
        Assert.Equal(new Vector2(1280, 0), box.WindowToScreen(new Vector2(1280, 872))); // bottom-right
        Assert.True(box.WindowToScreen(new Vector2(10, 10)).Y > 720); // the top bar is above the canvas
        Assert.False(box.Contains(new Vector2(10, 10)));
        Assert.True(box.Contains(new Vector2(640, 512)));
    }
}
