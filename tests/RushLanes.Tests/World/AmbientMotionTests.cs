/*
 * Runs the scripts that move scenery, and the one that sets the world curve, in a small world
 * built in code. Each test starts from WorldFixture.Fresh, directly or through Swing, sets the
 * script fields before the first step, advances time and then reads transforms or materials. Time
 * moves either by WorldFixture steps, 60 to the second, or by Runtime.Frame(0.02f), which gives
 * exactly one physics step a frame where steps must be counted.
 */
using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.World;

public class AmbientMotionTests
{
    /// <summary>A swinging object at local (2, 3, 4) under a parent placed elsewhere, so the swing is seen in the parent's space.</summary>
    static TranslationScript Swing(Action<TranslationScript> set)
    {
        WorldFixture.Fresh();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(100f, 0f, 50f);
        var go = new GameObject("Swinger", parent.transform);
        go.transform.localPosition = new Vector3(2f, 3f, 4f);
        go.AddComponent<MeshRenderer>();
        // The caller's settings are applied right after this and before any frame runs, so the
        // script's first step already sees them.
        var t = go.AddComponent<TranslationScript>();
        set(t);
        return t;
    }

    [Fact]
    public void A_swing_that_is_not_translating_never_moves()
    {
        // The high speed would make even a single unwanted step plain to see.
        var t = Swing(s => { s.translate = false; s.speed = 30f; });
        WorldFixture.StepSeconds(3f);
        Assert.Equal(new Vector3(2f, 3f, 4f), t.transform.localPosition);
        Assert.Equal(0f, t.radius);
    }

    [Fact]
    public void At_90_degrees_the_swing_first_rises_and_turns_back_a_distance_from_its_start()
    {
        var t = Swing(s => { s.translate = true; s.angle = 90f; s.randomDirection = false; s.direction = -1; s.distance = 1f; });
        var ys = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            Runtime.Frame(0.02f);   // one physics step a frame
            ys.Add(t.transform.localPosition.Y);
            // X is compared to four decimals because the cosine of 90 degrees is not exactly zero
            // in floating point; Z takes no part in the swing and must stay exact.
            Assert.Equal(2f, t.transform.localPosition.X, 4);
            Assert.Equal(4f, t.transform.localPosition.Z);
        }
        Assert.True(ys[0] > 3f && ys[0] < 3.02f, "first step moves up: " + ys[0]);
        Assert.InRange(ys.Max(), 4f - 0.0001f, 4.0101f);   // distance 1, give or take the one step that crosses it
        int top = ys.IndexOf(ys.Max());
        // Of the 150 steps about 100 go up and 50 come back, roughly 0.5 at 0.01 a step, so 0.4
        // leaves some slack.
        Assert.True(ys[^1] < ys[top] - 0.4f, "it turned back");
        Assert.InRange(top, 95, 101);   // 0.01 a step: about 100 steps to the turn
        Assert.Equal(1, t.counter);
    }

    [Fact]
    public void Starting_from_the_beginning_the_swing_is_seen_only_every_sixth_swing()
    {
        // The short distance makes the turns follow quickly.
        var t = Swing(s => { s.translate = true; s.randomDirection = false; s.distance = 0.05f; s.startFromBeginning = true; });
        var r = t.GetComponent<MeshRenderer>()!;
        var shownAtTurn = new Dictionary<int, bool>();
        // Running until the counter reaches 14 lets turns 1 to 13 finish; the cap of 2000 frames
        // ends the loop if the counter stops.
        for (int i = 0; i < 2000 && t.counter < 14; i++)
        {
            Runtime.Frame(0.02f);
            // Overwritten every frame, so what remains for a turn is the visibility in its last
            // frame.
            shownAtTurn[t.counter] = r.enabled;
        }
        for (int turn = 1; turn <= 13; turn++)
            Assert.True(shownAtTurn[turn] == (turn == 6 || turn == 12), "after turn " + turn + " shown: " + shownAtTurn[turn]);
    }

    [Theory]
    [InlineData(30f, 130f)]
    [InlineData(300f, 40f)]
    public void Rotate_turns_100_degrees_a_second_about_the_vertical_from_the_authored_angle(float authored, float afterOneSecond)
    {
        WorldFixture.Fresh();
        var go = new GameObject("Windvane");
        go.transform.eulerAngles = new Vector3(0f, authored, 0f);
        go.AddComponent<Rotate>();
        WorldFixture.Step(1);   // Start stores the authored angles
        var before = go.transform.eulerAngles.Y;
        // Sixty steps are one second and add 100 degrees: 30 becomes 130, while 300 becomes 400
        // and reads as 40.
        WorldFixture.Step(60);
        // The first step has already turned the object by 100/60, about 1.67 degrees, and that
        // offset stays in the later reading as well.
        Assert.Equal(authored + 100f / 60f, before, 2);
        Assert.Equal(afterOneSecond + 100f / 60f, go.transform.eulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(true, 2f, 100f)]
    [InlineData(false, 2f, 0f)]
    public void RotationScript_spins_about_its_own_z_per_physics_step_when_on(bool rotate, float speed, float degreesAfterOneSecond)
    {
        WorldFixture.Fresh();
        var go = new GameObject("Sails");
        var spin = go.AddComponent<RotationScript>();
        spin.rotate = rotate;
        spin.speed = speed;
        WorldFixture.Step(1);
        // Read after the first step, so any turn made during it is not counted in the second
        // measured below.
        var start = go.transform.eulerAngles.Z;
        // Fifty physics steps at speed 2 make 100 degrees, so the speed is in degrees per step and
        // not per second.
        for (int i = 0; i < 50; i++) Runtime.Frame(0.02f);
        Assert.Equal(0f, go.transform.eulerAngles.X, 3);
        Assert.Equal(0f, go.transform.eulerAngles.Y, 3);
        Assert.Equal((start + degreesAfterOneSecond) % 360f, go.transform.eulerAngles.Z, 2);
    }

    [Fact]
    public void Straight_movers_go_their_way_by_speed_and_frame_time()
    {
        WorldFixture.Fresh();
        var cloud = new GameObject("Cloud");
        cloud.transform.position = new Vector3(10f, 50f, 0f);
        var drift = cloud.AddComponent<SimpleTranslation>();
        // Not of unit length on purpose of the check: one second at speed 2 moves x by 2 and z by
        // 1. A normalized direction would move x by only about 1.79.
        drift.direction = new Vector3(1f, 0f, 0.5f);
        drift.speed = 2f;
        var cow = new GameObject("Cow");
        cow.transform.rotation = Mathf.Euler(0f, 90f, 0f);   // facing +x: walking backwards goes to -x
        cow.AddComponent<CowTranslate>().speed = 3;

        WorldFixture.Step(60);

        Assert.Equal(12f, cloud.transform.position.X, 3);
        Assert.Equal(1f, cloud.transform.position.Z, 3);
        Assert.Equal(-3f, cow.transform.position.X, 3);
        Assert.Equal(0f, cow.transform.position.Z, 3);
    }

    [Fact]
    public void The_world_curve_is_set_once_on_the_shared_material_for_everything_that_uses_it()
    {
        WorldFixture.Fresh();
        var gm = WorldFixture.GameManager();
        gm.platformCurveAmount = new Vector4(0.9f, -2.4f, 0f, 0f);
        var shared = new Material("Track");
        var holder = new GameObject("Curve");
        holder.AddComponent<MeshRenderer>().sharedMaterial = shared;
        holder.AddComponent<SetShaderOffsets>();
        // Shares the material but has no SetShaderOffsets of its own, so it can get the curve only
        // through the shared material.
        var other = new GameObject("Train").AddComponent<MeshRenderer>();
        other.sharedMaterial = shared;
        // Shows that the property is absent before the step, so the value found later was set
        // during it.
        Assert.False(shared.HasProperty("_QOffset"));

        WorldFixture.Step(1);

        Assert.Equal(gm.platformCurveAmount, other.sharedMaterial.GetVector("_QOffset"));
        Assert.False(MeshRenderer.DefaultMaterial.HasProperty("_QOffset"));
    }

    [Fact]
    public void A_drifting_cloud_comes_back_round_from_the_other_side()
    {
        WorldFixture.Fresh();
        var piece = new GameObject("Piece");
        // The piece sits far along z, so the cloud's world and local positions differ; the checks
        // below read the local one.
        piece.transform.position = new Vector3(0f, 0f, 1000f);
        var cloud = new GameObject("Cloud", piece.transform);
        cloud.transform.localPosition = new Vector3(118f, 50f, 40f);
        var drift = cloud.AddComponent<SimpleTranslation>();
        drift.direction = Vector3.UnitX;
        drift.speed = 3f;
        cloud.AddComponent<KeepBesideTrack>().limit = 120f;

        // The cloud passes 120 after about 0.67 seconds and goes on from the -120 side. The
        // remaining 1.38 seconds at speed 3 bring it to about -116, inside the range below.
        WorldFixture.StepSeconds(2.05f);

        Assert.InRange(cloud.transform.localPosition.X, -120f, -110f);
        Assert.Equal(40f, cloud.transform.localPosition.Z);
    }
}
