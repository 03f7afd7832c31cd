using System.Numerics;
using RushLanes.Desktop;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Desktop;

public class ViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]       // the default window is the view
    [InlineData(800, 700, 203, 0, 394, 700)]     // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]    // tall: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)]  // full screen on a landscape monitor
    [InlineData(1, 1, 0, 0, 1, 1)]               // a minimised window still has a view
    public void The_view_is_the_largest_centred_9_by_16_rectangle(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Viewport(x, y, w, h), Viewport.Fit(ww, wh));
    }

    [Fact]
    public void Window_pixels_become_screen_pixels_from_the_bottom_left_of_the_view()
    {
        var v = Viewport.Fit(800, 700);   // view at x 203, 394 x 700
        Assert.Equal(new Vector2(0, 700), v.ToScreen(new Vector2(203, 0)));
        Assert.Equal(new Vector2(394, 0), v.ToScreen(new Vector2(597, 700)));
        Assert.Equal(new Vector2(0, 350), v.ToScreenClamped(new Vector2(10, 350)));   // a drag into the bar stays at the edge
        Assert.False(v.Contains(new Vector2(202, 350)));
        Assert.True(v.Contains(new Vector2(203, 350)));
    }

    [Fact]
    public void A_mouse_drag_to_the_left_in_a_letterboxed_window_takes_the_runner_to_the_left_lane()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true });
        var view = Viewport.Fit(1000, 960);   // bars either side
        Screen.width = view.Width;
        Screen.height = view.Height;
        host.StepSeconds(1f);

        var from = new Vector2(view.X + view.Width / 2f, 500);
        Input.SetPointer(true, view.ToScreen(from));
        host.Step();
        for (int i = 1; i <= 5; i++)
        {
            Input.SetPointerPosition(view.ToScreen(from - new Vector2(40 * i, 0)));
            host.Step();
        }
        Input.SetPointer(false, view.ToScreen(from - new Vector2(200, 0)));
        host.StepSeconds(1f);

        Assert.Equal(0, host.Player!.currentLane);
        Assert.Equal(host.GameManager.lanePositions[0], host.Player.transform.position.X, 3);
        Assert.True(host.Player.transform.position.X < 0);
    }
}
