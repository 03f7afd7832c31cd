/*
 * Turns a time or phase into joint angles and root motion, written into a Pose for the joints that
 * Humanoid.NewRig creates. Idle, Fly, Flames and RiderSit take a running time t, Run and RiderWave
 * a phase that repeats after 1, and Jump, Roll and Death a phase going once from 0 to 1. A clip
 * writes just the values it uses, so leftovers in a reused Pose stay unless cleared. Roll also
 * needs a centre, which TuckCentre measures from the same Tuck. Flames writes only the flame
 * joints, so it can be laid over another clip.
 */
using System.Numerics;

namespace RushLanes.Desktop.Rendering.Models;

/// <summary>
/// Procedural clips for the humanoid rigs. Angles in degrees: a positive pitch tips a joint's
/// +y towards +z, so it swings a hanging limb backwards and bends a knee; negative bends an elbow
/// forward. Positive roll swings a hanging limb towards +x (the right arm outwards).
/// </summary>
internal static class Poses
{
    private static float Abs(float x) => MathF.Abs(x);

    public static void Hair(Pose p, HairStyle hair, float swing, float lift, float bounce = 0f)
    {
        // A ponytail uses HairA alone. Pigtails swing together at half strength but bounce in
        // mirror image. Other styles leave the hair joints untouched.
        if (hair == HairStyle.Ponytail)
        {
            p.Set(H.HairA, lift, 0, swing);
        }
        else if (hair == HairStyle.Pigtails)
        {
            p.Set(H.HairA, lift * 0.7f, 0, -bounce + swing * 0.5f);
            p.Set(H.HairB, lift * 0.7f, 0, bounce + swing * 0.5f);
        }
    }

    public static void Idle(Pose p, float t, HairStyle hair)
    {
        // One breathing wave drives the root, chest and arms, so they rise and fall together.
        float br = MathF.Sin(t * 2.2f);
        p.RootOffset = new Vector3(0, 0.025f * br, 0);
        p.Set(H.Chest, 1.5f * br);
        p.Set(H.Head, -2f, 7f * MathF.Sin(t * 0.7f));
        p.Set(H.ArmUL, 4f, 0, -7f - 1.5f * br);
        p.Set(H.ArmUR, 4f, 0, 7f + 1.5f * br);
        p.Set(H.ArmLL, -14f);
        p.Set(H.ArmLR, -14f);
        p.Set(H.LegUL, 0, 0, -3f);
        p.Set(H.LegUR, 0, 0, 3f);
        Hair(p, hair, 4f * MathF.Sin(t * 1.3f), 3f, 6f + 2f * br);
    }

    public static void Run(Pose p, float ph, Body b, HairStyle hair)
    {
        float s = H.S(ph), c = H.C(ph);
        // Abs gives two bounces per cycle, one per step: the body is lowest at -0.06 as the legs
        // pass and highest at 0.1 at full stride.
        p.RootOffset = new Vector3(0, 0.16f * Abs(s) - 0.06f, 0);
        p.Set(H.Hips, 6f, -8f * s);
        p.Set(H.Chest, 12f, 14f * s);
        // Cancels the turning below it: the yaws of hips, chest and head add up to -8 + 14 - 6 =
        // 0, so she keeps facing ahead.
        p.Set(H.Head, -12f, -6f * s);
        p.Set(H.LegUL, -44f * s);
        p.Set(H.LegUR, 44f * s);
        // The knee folds while its own leg swings forward, up to 102 degrees at ph = 0, and stays
        // at 14 on the way back. The right leg does the same half a cycle later.
        p.Set(H.LegLL, 14f + 88f * MathF.Max(0, c));
        p.Set(H.LegLR, 14f + 88f * MathF.Max(0, -c));
        p.Set(H.ArmUL, 42f * s, 0, -10f);
        p.Set(H.ArmUR, -42f * s, 0, 10f);
        p.Set(H.ArmLL, -78f - 12f * s);
        p.Set(H.ArmLR, -78f + 12f * s);
        Hair(p, hair, 20f * s, 12f + 14f * Abs(c), 10f + 12f * Abs(s));
    }

    public static void Jump(Pose p, float ph, HairStyle hair)
    {
        // Peaks near ph = 0.43 and is back at 0 by 0.87, so the limbs have come down before the
        // clip ends.
        float k = MathF.Sin(MathF.PI * Math.Clamp(ph * 1.15f, 0f, 1f));
        p.Set(H.Hips, -6f * k);
        p.Set(H.Chest, 4f * k);
        p.Set(H.Head, -10f * k);
        p.Set(H.LegUL, -95f * k);
        p.Set(H.LegUR, -55f * k);
        p.Set(H.LegLL, 120f * k);
        p.Set(H.LegLR, 85f * k);
        p.Set(H.ArmUL, -35f * k, 0, -(15f + 115f * k));
        p.Set(H.ArmUR, -35f * k, 0, 15f + 115f * k);
        p.Set(H.ArmLL, -25f * k);
        p.Set(H.ArmLR, -25f * k);
        Hair(p, hair, 0, -30f * k, -20f * k);
    }

    private static void Tuck(Pose p, float k)
    {
        p.Set(H.Chest, 52f * k);
        p.Set(H.Head, 45f * k);
        p.Set(H.LegUL, -138f * k, 0, -6f * k);
        p.Set(H.LegUR, -138f * k, 0, 6f * k);
        p.Set(H.LegLL, 155f * k);
        p.Set(H.LegLR, 155f * k);
        p.Set(H.ArmUL, -85f * k, 0, 12f * k);
        p.Set(H.ArmUR, -85f * k, 0, -12f * k);
        p.Set(H.ArmLL, -70f * k);
        p.Set(H.ArmLR, -70f * k);
        // Hair hugs the back of the curled-up head instead of sticking out of the ball.
        p.Set(H.HairA, -70f * k);
        p.Set(H.HairB, -70f * k);
    }

    /// <summary>Centre of the fully tucked body's bounding box (model space), where the roll spins.</summary>
    public static Vector3 TuckCentre(Rig rig)
    {
        // Solves the full tuck without root motion. The meshes must already be attached to the
        // joints, since their bounds are what is measured.
        var p = rig.NewPose();
        Tuck(p, 1f);
        var mats = rig.Solve(p, Matrix4x4.Identity);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < rig.Joints.Count; i++)
        {
            var m = rig.Joints[i].Mesh;
            // Hair is left out so that the hairstyle doesn't shift the spin centre.
            if (m is null || i == H.HairA || i == H.HairB) continue;
            for (int c = 0; c < 8; c++)
            {
                // The three bits of c choose min or max per axis: c = 5 takes max x, min y and max
                // z.
                var corner = new Vector3((c & 1) == 0 ? m.Min.X : m.Max.X, (c & 2) == 0 ? m.Min.Y : m.Max.Y, (c & 4) == 0 ? m.Min.Z : m.Max.Z);
                var w = Vector3.Transform(corner, mats[i]);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        // If no mesh was measured, min is still above max, and the origin is returned.
        return min.X <= max.X ? (min + max) * 0.5f : Vector3.Zero;
    }

    /// <summary>Curled into a ball spinning forward around <paramref name="centre"/>, low to the ground.</summary>
    public static void Roll(Pose p, float ph, Vector3 centre, int spins, float scale = 0.68f, float height = 0.95f)
    {
        // Curls up over the first 8% of the phase, holds, and uncurls over the last 10%.
        float k = H.Smooth(0f, 0.08f, ph) * (1f - H.Smooth(0.9f, 1f, ph));
        Tuck(p, k);
        p.Pivot = centre;
        // Shifts the centre to the wanted height and to z = 0: a centre at y = 1.6 moves by -0.65
        // when fully tucked.
        p.RootOffset = new Vector3(0, (height - centre.Y) * k, -centre.Z * k);
        p.RootScale = 1f - (1f - scale) * k;
        // spins is whole, so the last frame ends on a full turn and the body comes out upright.
        p.RootRot = new Vector3(360f * spins * ph, 0, 0);
    }

    public static void Death(Pose p, float ph)
    {
        // Three overlapping timings: the fall ends at 0.55, the hop peaks at 0.25 and ends at 0.5,
        // and a small settling bounce runs from 0.55 to 0.75.
        float a = H.Smooth(0f, 0.55f, ph);
        float settle = MathF.Sin(MathF.PI * Math.Clamp((ph - 0.55f) / 0.2f, 0f, 1f)) * 0.12f;
        float hop = MathF.Sin(MathF.PI * Math.Clamp(ph / 0.5f, 0f, 1f)) * 0.9f;
        p.RootRot = new Vector3(-86f * a, 0, 0);
        p.RootOffset = new Vector3(0, 0.62f * a + hop + settle, -1.6f * H.Smooth(0f, 0.6f, ph));
        p.Set(H.Chest, -6f * a);
        p.Set(H.Head, -18f * a, 14f * a);
        p.Set(H.ArmUL, -40f * a, 0, -80f * a);
        p.Set(H.ArmUR, -40f * a, 0, 80f * a);
        p.Set(H.ArmLL, -25f * a);
        p.Set(H.ArmLR, -25f * a);
        p.Set(H.LegUL, -8f * a, 0, -14f * a);
        p.Set(H.LegUR, -34f * a, 0, 12f * a);
        p.Set(H.LegLL, 10f * a);
        p.Set(H.LegLR, 45f * a);
        p.Set(H.HairA, -50f * a);
        p.Set(H.HairB, -30f * a, 0, 30f * a);
    }

    public static void Fly(Pose p, float t, HairStyle hair)
    {
        float bob = MathF.Sin(t * 3f);
        p.Pivot = new Vector3(0, Girls.GirlBody.HipY + 0.6f, 0);
        p.RootRot = new Vector3(60f, 0, 4f * MathF.Sin(t * 1.7f));
        p.RootOffset = new Vector3(0, 0.15f * bob, 0);
        // Bends the head back against the body's 60 degree lean, leaving it about 12 degrees below
        // level.
        p.Set(H.Head, -48f);
        // With that lean the arms total 60 - 150 = -90 degrees, so they reach straight ahead.
        p.Set(H.ArmUL, -150f, 0, -12f);
        p.Set(H.ArmUR, -150f, 0, 12f);
        p.Set(H.ArmLL, -12f);
        p.Set(H.ArmLR, -12f);
        float kick = MathF.Sin(t * 4f) * 8f;
        p.Set(H.LegUL, 12f + kick, 0, -4f);
        p.Set(H.LegUR, 4f - kick, 0, 4f);
        p.Set(H.LegLL, 38f);
        p.Set(H.LegLR, 22f);
        float flutter = 8f * MathF.Sin(t * 9f);
        Hair(p, hair, flutter * 0.6f, 72f + flutter, 18f);
    }

    public static void Flames(Pose p, float t)
    {
        // NewRig leaves the flame joints at the chest's origin, so they have to be moved to the
        // nozzles here.
        p.Offset[H.FlameL] = Jetpack.NozzleL;
        p.Offset[H.FlameR] = Jetpack.NozzleR;
        // Length varies between 0.68 and 1.32. The two flames use different frequencies, so they
        // don't pulse in step.
        float a = 1f + 0.2f * MathF.Sin(t * 37f) + 0.12f * MathF.Sin(t * 61f + 1f);
        float b = 1f + 0.2f * MathF.Sin(t * 41f + 2f) + 0.12f * MathF.Sin(t * 57f);
        float w = 1f + 0.08f * MathF.Sin(t * 45f);
        p.Set(H.FlameL, 38f, 0, -6f);
        p.Set(H.FlameR, 38f, 0, 6f);
        p.Scale[H.FlameL] = new Vector3(w, a, w);
        // Width runs opposite to the left flame: when that is 1.05 wide, this one is 0.95.
        p.Scale[H.FlameR] = new Vector3(2f - w, b, 2f - w);
    }

    private static void SitLegs(Pose p)
    {
        p.Set(H.LegUL, -78f, 0, -24f);
        p.Set(H.LegUR, -78f, 0, 24f);
        // The knee bend nearly cancels the raised thigh, -78 + 82 = 4, so the shins hang almost
        // straight down.
        p.Set(H.LegLL, 82f);
        p.Set(H.LegLR, 82f);
    }

    public static void RiderSit(Pose p, float t, HairStyle hair)
    {
        SitLegs(p);
        p.RootOffset = new Vector3(0, 0.04f * MathF.Sin(t * 4f), 0);
        p.Set(H.Chest, 8f);
        p.Set(H.Head, -6f, 5f * MathF.Sin(t));
        p.Set(H.ArmUL, -42f, 0, -6f);
        p.Set(H.ArmUR, -42f, 0, 6f);
        p.Set(H.ArmLL, -48f);
        p.Set(H.ArmLR, -48f);
        Hair(p, hair, 6f * MathF.Sin(t * 2f), 20f, 10f);
    }

    public static void RiderWave(Pose p, float ph, HairStyle hair)
    {
        SitLegs(p);
        float s = H.S(ph), s2 = H.S(ph * 2f);
        p.RootOffset = new Vector3(0, 0.08f * Abs(s), 0);
        p.Set(H.Chest, -4f, 0, 4f * s);
        p.Set(H.Head, -12f, 12f * s);
        p.Set(H.ArmUL, -15f, 0, -(135f + 22f * s));
        // Half a turn later the sine has the opposite sign, so the arms wave in turn: at ph = 0.25
        // the left is at 157 degrees and the right at 113.
        p.Set(H.ArmUR, -15f, 0, 135f + 22f * H.S(ph + 0.5f));
        p.Set(H.ArmLL, -20f, 0, 28f * s2);
        p.Set(H.ArmLR, -20f, 0, -28f * s2);
        Hair(p, hair, 18f * s, 25f, 14f * Abs(s));
    }
}
