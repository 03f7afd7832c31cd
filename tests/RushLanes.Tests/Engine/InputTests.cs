using System.Numerics;
using RushLanes.Engine;
using Xunit;

namespace RushLanes.Tests.Engine;

public class InputTests
{
    public InputTests() => World.Fresh();

    /// <summary>What the game saw of the space key and the pointer in one frame: "v" went down, "^" went up, "=" held, "." up.</summary>
    static string Edges(bool pointer)
    {
        bool down = pointer ? Input.GetMouseButtonDown(0) : Input.GetKeyDown(KeyCode.Space);
        bool up = pointer ? Input.GetMouseButtonUp(0) : Input.GetKeyUp(KeyCode.Space);
        bool held = pointer ? Input.GetMouseButton(0) : Input.GetKey(KeyCode.Space);
        return down ? "v" : up ? "^" : held ? "=" : ".";
    }

    static void Set(bool pointer, bool down)
    {
        if (pointer) Input.SetPointer(down, new Vector2(100, 100));
        else Input.SetKey(KeyCode.Space, down);
    }

    /// <summary>
    /// Plays a script: "+" presses, "-" releases, "|" runs a frame and notes its edges.
    /// </summary>
    static string Play(bool pointer, string script)
    {
        var seen = "";
        foreach (char c in script)
        {
            if (c == '+') Set(pointer, true);
            else if (c == '-') Set(pointer, false);
            else { Runtime.Frame(0.02f); seen += Edges(pointer); }
        }
        return seen;
    }

    [Theory]
    [InlineData("+|||-|||", "v==^..")]
    [InlineData("+-||||", "v^..")]             // pressed and released between two frames
    [InlineData("+||-+||-||", "v=^v^.")]     // released and pressed again between two frames while held
    [InlineData("+||-+-||||", "v=^v^.")]
    [InlineData("+-+-|||", "v^.")]
    [InlineData("++|-||", "v^.")]
    public void Edges_are_never_lost_nor_made_up(string script, string expected)
    {
        foreach (bool pointer in new[] { true, false })
        {
            World.Fresh();
            Assert.Equal((pointer, expected), (pointer, Play(pointer, script)));
        }
    }

    [Fact]
    public void The_first_touch_mirrors_the_pointer_with_a_tap_count()
    {
        var counts = new List<int>();
        void Tap(Vector2 at, float pause)
        {
            Input.SetPointer(true, at);
            Runtime.Frame(0.02f);
            Assert.Equal(1, Input.touchCount);
            Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
            counts.Add(Input.GetTouch(0).tapCount);
            Input.SetPointer(false, at);
            Runtime.Frame(0.02f);
            Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
            World.Seconds(pause);
            Assert.Equal(0, Input.touchCount);
        }
        var here = new Vector2(300, 400);
        Tap(here, 0.1f);
        Tap(here, 0.1f);
        Tap(here + new Vector2(20, 0), 0.1f);      // near enough
        Tap(here, 0.5f);
        Tap(here, 0.1f);                           // after a long pause counting restarts
        Tap(here + new Vector2(200, 0), 0.1f);     // too far away
        RunClock.Hold(FreezeReason.PausePanel);    // the count runs on real time
        Tap(here + new Vector2(200, 0), 0.1f);
        Assert.Equal(new[] { 1, 2, 3, 4, 1, 1, 2 }, counts);
    }
}
