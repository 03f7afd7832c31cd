using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Pickups;

/// <summary>Through the camera: the chaser is seen behind the girl, and never over her or the track ahead of her.</summary>
public class ChaserFramingTests
{
    const float Aspect = 9f / 16f;

    /// <summary>The top of the chaser's figure in the view (0 the bottom edge, 1 the top), over the corners of his box.</summary>
    static float ChaserTop(Camera cam, Transform chaser)
    {
        float s = SceneValues.ChaserScale, h = SceneValues.ChaserModelHeight * s;
        float top = float.NegativeInfinity;
        var p = chaser.position;
        for (int i = 0; i < 4; i++)
        {
            var corner = p + new Vector3((i & 1) == 0 ? -0.9f * s : 0.9f * s, h, (i & 2) == 0 ? -0.6f * s : 0.6f * s);
            var v = cam.WorldToViewportPoint(corner, Aspect);
            if (v.Z > cam.nearClipPlane) top = MathF.Max(top, v.Y);
        }
        return top;
    }

    [Fact]
    public void Through_jumps_lane_changes_a_roll_and_the_rush_back_after_a_flight_he_stays_below_her_lane()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 2 });
        host.Step(2);
        var runner = host.Player!;
        runner.controller.detectCollisions = false;   // she runs through everything: the run never ends
        float ground = runner.transform.position.Y;
        var chaser = Player_Chaser.instance!;
        var cam = GamePlayManager.Instance.mainCamera.GetComponent<Camera>()!;

        int checkedFrames = 0, caughtUp = 0, seen = 0;
        float closest = float.PositiveInfinity;
        void Watch(float seconds)
        {
            for (int f = 0; f < seconds * 60f; f++)
            {
                host.Step();
                if (!chaser.gameObject.activeInHierarchy) continue;
                var r = runner.transform.position;
                // The track ahead of her begins where her lane meets the ground under her, jumping or not.
                float lane = cam.WorldToViewportPoint(new Vector3(r.X, ground, r.Z), Aspect).Y;
                float top = ChaserTop(cam, chaser.transform);
                Assert.True(top < lane - 0.02f, $"frame {host.Frames}: his top at {top:0.000} reaches her lane at {lane:0.000}");
                checkedFrames++;
                closest = MathF.Min(closest, r.Z - chaser.transform.position.Z);
                if (Vector3.Distance(chaser.transform.position, chaser.target!.position) < Player_Chaser.CatchUpDistance + 0.5f)
                {
                    caughtUp++;
                    if (top > 0.03f) seen++;
                }
            }
        }

        Watch(2f);
        for (int i = 0; i < 6; i++)
        {
            host.Swipe(i % 2 == 0 ? SwipeDirection.Up : (i % 4 == 1 ? SwipeDirection.Left : SwipeDirection.Right));
            Watch(0.9f);
        }
        host.Swipe(SwipeDirection.Down);
        Watch(1.5f);
        PlayerPowerManager.instance!.EnableJetPack();
        Watch(14f);                                    // the flight, its end, and his rush back at 500 units/s
        // A rush can end right on his mark, the closest he ever comes.
        chaser.transform.position = chaser.target!.position;
        Watch(0.3f);

        Assert.True(checkedFrames > 600, "checked " + checkedFrames + " frames");
        Assert.True(closest < SceneValues.ChaserTargetOffset.Length() + 1f, "he never stood on his mark: " + closest);
        // Caught up, he is in the picture: at least his head shows at the bottom.
        Assert.True(caughtUp > 60 && seen >= caughtUp * 9 / 10, $"seen in {seen} of {caughtUp} caught-up frames");
    }
}
