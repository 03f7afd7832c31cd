/*
 * Builds the jointed inspector from simple shapes and moves him with pose functions. BuildRig
 * makes the skeleton, fills the mesh of each joint in that joint's own space, with +z as his
 * front, and bakes the rig last. Model wraps a rig with clips whose lambdas pass the phase or the
 * time on to functions such as Run and Idle, which write joint angles and a root offset into the
 * given Pose. CaughtModel works without those clips: it owns a second rig and one pose, which it
 * refills from the time on each Submit.
 */
using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering.Models;

/// <summary>The grumpy railway inspector who chases the runner, and his "caught you" pose.</summary>
internal static class Chaser
{
    /// <summary>
    /// Limb lengths feed both the skeleton and the limb meshes, so a changed ForeArm moves cuff and
    /// hand along. The torso and head shapes use literal coordinates instead: after a change to
    /// ShoulderX or ShoulderY, the shoulder spheres and epaulettes have to be moved by hand.
    /// </summary>
    public static readonly Body InspectorBody = new()
    {
        HipY = 1.75f, HipX = 0.36f, ThighLen = 0.8f, ShinLen = 0.6f,
        ChestY = 0.15f, NeckY = 1.35f, ShoulderX = 0.86f, ShoulderY = 1.12f,
        UpperArm = 0.72f, ForeArm = 0.6f, HeadR = 0.62f,
    };

    private static readonly Color Uniform = Palette.Hex(0x2F5BD0);
    private static readonly Color UniformDark = Palette.Hex(0x1E3C96);
    private static readonly Color Trousers = Palette.Hex(0x22306A);
    private static readonly Color Braid = Palette.Hex(0xFFC93A);
    private static readonly Color Moustache = Palette.Hex(0x6B4226);
    private static readonly Color GreyHair = Palette.Hex(0x8E7A6A);

    /// <summary>
    /// Makes a new rig on each call, which the caller then owns; the running and the caught
    /// inspector therefore never share meshes. Material sets the look of the shapes that follow it
    /// on the same builder, so the order of the calls matters.
    /// </summary>
    public static Rig BuildRig(string name)
    {
        var b = InspectorBody;
        var rig = Humanoid.NewRig(name, b, b.HipY);

        var hips = rig[H.Hips];
        hips.Material(Trousers, 0f, 0.1f);
        hips.BevelBox(new Vector3(0, -0.02f, 0), new Vector3(1.08f, 0.5f, 0.72f), 0.22f);

        var c = rig[H.Chest];
        c.Material(Uniform, 0f, 0.15f);
        c.Sphere(new Vector3(0, 0.62f, 0), new Vector3(0.74f, 0.78f, 0.54f), 20, 12);
        // The belly is a second ellipsoid pushed forward: its front lies at z = 0.22 + 0.52 =
        // 0.74, against 0.54 for the torso behind it.
        c.Sphere(new Vector3(0, 0.42f, 0.22f), new Vector3(0.66f, 0.6f, 0.52f), 20, 12);
        c.Sphere(new Vector3(-0.68f, 1.08f, 0), new Vector3(0.28f), 12, 7);
        c.Sphere(new Vector3(0.68f, 1.08f, 0), new Vector3(0.28f), 12, 7);
        c.Cylinder(new Vector3(0, 0.0f, 0), new Vector3(0, 0.3f, 0), 0.56f, 0.64f, 20, true, false);
        // Belt with a walkie-talkie at the back.
        c.Material(Palette.Hex(0x1C1C24), 0f, 0.5f);
        c.Cylinder(new Vector3(0, 0.02f, 0.04f), new Vector3(0, 0.16f, 0.04f), 0.63f, 0.66f, 20, false, false);
        // The omitted +z face is the one pressed against his back, where it can't be seen.
        c.Box(new Vector3(0.35f, 0.1f, -0.6f), new Vector3(0.24f, 0.32f, 0.14f), Faces.All & ~Faces.ZPos);
        c.Box(new Vector3(0.42f, 0.4f, -0.6f), new Vector3(0.04f, 0.3f, 0.04f), Faces.XNeg | Faces.XPos | Faces.ZNeg);
        c.Material(Braid, 0.1f, 0.8f);
        // The buckle spans z 0.66 to 0.72, while the belt's front is at about 0.685 at this
        // height. Its back face is thus buried in the belt and is left out.
        c.Box(new Vector3(0, 0.09f, 0.69f), new Vector3(0.24f, 0.17f, 0.06f), Faces.All & ~Faces.ZNeg);
        // Buttons down the belly, a badge, epaulettes.
        for (int i = 0; i < 3; i++)
        {
            // Each button steps up and back to follow the curve of the belly: y 0.32, 0.58, 0.84
            // with z 0.72, 0.65, 0.58. The normal tilts further upward each time for the same
            // reason.
            var at = new Vector3(0, 0.32f + i * 0.26f, 0.72f - i * 0.07f);
            c.Disc(at, Vector3.Normalize(new Vector3(0, 0.15f + i * 0.2f, 1f)), 0.06f, 6);
        }
        // The badge is built around the origin of a pushed transform that tips it slightly upward,
        // to lie along the chest. Each Push needs its Pop, or the later shapes would inherit the
        // tilt.
        c.Push().Translate(-0.34f, 0.98f, 0.47f).RotateX(-20);
        c.FlatStar(Vector3.Zero, 0.13f, 0.06f, Vector3.UnitZ);
        c.Pop();
        c.Box(new Vector3(-0.66f, 1.32f, 0), new Vector3(0.42f, 0.08f, 0.34f), Faces.NoBottom);
        c.Box(new Vector3(0.66f, 1.32f, 0), new Vector3(0.42f, 0.08f, 0.34f), Faces.NoBottom);
        // Collar and tie.
        c.Material(Palette.White);
        c.Cylinder(new Vector3(0, 1.18f, 0.02f), new Vector3(0, 1.36f, 0.02f), 0.32f, 0.28f, 14, false, false);
        c.Material(Palette.Hex(0xE8323E), 0f, 0.3f);
        c.Push().Translate(0, 1.06f, 0.5f).RotateX(-25);
        c.Box(Vector3.Zero, new Vector3(0.16f, 0.32f, 0.06f), Faces.All & ~Faces.ZNeg);
        c.Pop();
        c.Material(Palette.Skin);
        c.Cylinder(new Vector3(0, 1.2f, 0), new Vector3(0, 1.45f, 0), 0.24f, 0.24f, 12, false, false);
        // Back seam so the jacket reads from behind.
        c.Material(UniformDark);
        c.Box(new Vector3(0, 0.65f, -0.53f), new Vector3(0.05f, 0.8f, 0.04f));

        var h = rig[H.Head];
        // Head centre in the head joint's space. The skull, nose and face are placed from it, but
        // ears, moustache, hair and cap have their own numbers and won't follow if it moves.
        var hc = new Vector3(0, 0.6f, 0.02f);
        h.Material(Palette.Skin, 0f, 0.1f);
        h.Sphere(hc, new Vector3(0.62f, 0.62f, 0.6f), 22, 14);
        h.Sphere(new Vector3(-0.6f, 0.6f, 0), new Vector3(0.11f, 0.16f, 0.09f), 6, 3);
        h.Sphere(new Vector3(0.6f, 0.6f, 0), new Vector3(0.11f, 0.16f, 0.09f), 6, 3);
        h.Material(Palette.Hex(0xFF9E8A), 0f, 0.3f);
        h.Sphere(hc + new Vector3(0, -0.06f, 0.62f), new Vector3(0.17f, 0.15f, 0.15f), 10, 6);
        Humanoid.Face(h, hc + new Vector3(0, 0.06f, 0), 0.62f, grumpy: true);
        h.Material(Moustache, 0f, 0.2f);
        for (int side = -1; side <= 1; side += 2)
        {
            // Multiplying both the x offset and the roll by side gives mirror images, with the
            // outer ends of the moustache turned up.
            h.Push().Translate(side * 0.2f, 0.42f, 0.6f).RotateZ(side * 18f);
            h.Sphere(Vector3.Zero, new Vector3(0.24f, 0.1f, 0.1f), 10, 6);
            h.Pop();
            // Grumpy eyebrows slanting down to the nose.
            h.Push().Translate(side * 0.22f, 0.9f, 0.53f).RotateZ(side * 16f).RotateX(-20);
            h.Box(Vector3.Zero, new Vector3(0.26f, 0.07f, 0.08f), Faces.All & ~Faces.ZNeg);
            h.Pop();
        }
        h.Material(GreyHair, 0f, 0.2f);
        h.Sphere(new Vector3(0, 0.6f, -0.16f), new Vector3(0.63f, 0.45f, 0.5f), 18, 8, -40f, 60f);
        // Cap: crown, band, badge and a shiny visor.
        h.Material(UniformDark, 0f, 0.2f);
        h.Cylinder(new Vector3(0, 0.95f, -0.02f), new Vector3(0, 1.32f, -0.04f), 0.62f, 0.7f, 22, false, true);
        h.Material(Braid, 0.1f, 0.7f);
        h.Cylinder(new Vector3(0, 0.93f, -0.02f), new Vector3(0, 1.05f, -0.02f), 0.635f, 0.64f, 22, false, false);
        h.Push().Translate(0, 1.14f, 0.68f).RotateX(-8);
        h.FlatStar(Vector3.Zero, 0.13f, 0.06f, Vector3.UnitZ);
        h.Pop();
        h.Material(Palette.Hex(0x15151C), 0f, 0.9f);
        // The visor is a flat disc squashed to 0.7 in depth, so it reaches about 0.52 * 0.7 = 0.36
        // ahead of its centre, to z 0.8. Its rear part disappears inside the head, and the tilt
        // dips the front edge.
        h.Push().Translate(0, 0.95f, 0.45f).RotateX(14).Scale(1f, 1f, 0.7f);
        h.Cylinder(new Vector3(0, -0.03f, 0), new Vector3(0, 0.03f, 0), 0.52f, 0.52f, 18, true, true);
        h.Pop();

        // Builds both sides in one pass, side -1 for the left joints and +1 for the right. Each
        // part hangs from its own joint at the origin down along -y, so it turns about its upper
        // end.
        for (int side = -1; side <= 1; side += 2)
        {
            var ua = rig[side < 0 ? H.ArmUL : H.ArmUR];
            ua.Material(Uniform, 0f, 0.15f);
            ua.Limb(Vector3.Zero, new Vector3(0, -b.UpperArm, 0), 0.24f, 0.21f, 12, false);
            var la = rig[side < 0 ? H.ArmLL : H.ArmLR];
            la.Material(Uniform, 0f, 0.15f);
            // The sleeve axis stops 0.1 short of the wrist. With ForeArm 0.6 it ends at y -0.5,
            // the braid covers -0.4 to -0.52, and the glove's top at -0.46 tucks inside it, which
            // hides the joint between them.
            la.Limb(Vector3.Zero, new Vector3(0, -b.ForeArm + 0.1f, 0), 0.21f, 0.19f, 12, false, false);
            la.Material(Braid, 0.1f, 0.7f);
            la.Cylinder(new Vector3(0, -b.ForeArm + 0.2f, 0), new Vector3(0, -b.ForeArm + 0.08f, 0), 0.2f, 0.2f, 12);
            la.Material(Palette.White, 0f, 0.2f);
            la.Sphere(new Vector3(0, -b.ForeArm - 0.08f, 0.02f), new Vector3(0.2f, 0.22f, 0.18f), 12, 7);
            // The thumb takes the opposite sign of side, so that it points towards the body on
            // both hands.
            la.Sphere(new Vector3(-side * 0.14f, -b.ForeArm - 0.02f, 0.08f), new Vector3(0.08f, 0.12f, 0.08f), 6, 4);

            var th = rig[side < 0 ? H.LegUL : H.LegUR];
            th.Material(Trousers, 0f, 0.1f);
            th.Limb(Vector3.Zero, new Vector3(0, -b.ThighLen, 0), 0.3f, 0.25f, 12, false);
            var sh = rig[side < 0 ? H.LegLL : H.LegLR];
            sh.Material(Trousers, 0f, 0.1f);
            sh.Limb(Vector3.Zero, new Vector3(0, -b.ShinLen + 0.05f, 0), 0.25f, 0.22f, 12, false, false);
            sh.Material(Palette.Hex(0x1A1A22), 0f, 0.8f);
            // The boot is centred 0.12 ahead of the shin, giving a heel at z -0.24 and a toe at
            // 0.48.
            sh.BevelBox(new Vector3(0, -b.ShinLen - 0.12f, 0.12f), new Vector3(0.42f, 0.3f, 0.72f), 0.12f);
            sh.Sphere(new Vector3(0, -b.ShinLen - 0.13f, 0.42f), new Vector3(0.21f, 0.15f, 0.16f), 10, 6);
        }
        // Comes after the last shape on every joint, since it finishes the meshes from what the
        // builders hold.
        rig.Bake();
        return rig;
    }

    public static RigModel Model()
    {
        var rig = BuildRig("chaser");
        // Computed once from the finished rig and captured by the Roll lambda, rather than worked
        // out again for each frame.
        var tuck = Poses.TuckCentre(rig);
        var clips = new[]
        {
            new Clip("Run", 0.55f, true, (p, ph, _) => Run(p, ph)),
            new Clip("Jump", 0.8f, false, (p, ph, _) => Jump(p, ph)),
            new Clip("Roll", 0.8f, false, (p, ph, _) => Poses.Roll(p, ph, tuck, 1, 0.72f, 1.15f)),
            new Clip("Pick", 0.6f, false, (p, ph, _) => Pick(p, ph)),
            new Clip("Attack", 0.6f, false, (p, ph, _) => Attack(p, ph)),
        };
        var idle = new Clip("Idle", 3f, true, (p, _, t) => Idle(p, t));
        return new RigModel(rig, clips, idle);
    }

    /// <summary>
    /// Takes the time instead of the phase: a breath lasts 2π / 1.8, about 3.5, and a head sweep
    /// about 10.5, neither of which fits the clip's length of 3. Paired limbs share their x angle
    /// and negate z to mirror each other.
    /// </summary>
    public static void Idle(Pose p, float t)
    {
        float br = MathF.Sin(t * 1.8f);
        p.RootOffset = new Vector3(0, 0.03f * br, 0);
        p.Set(H.Chest, -3f + 1.5f * br);
        p.Set(H.Head, 4f, 10f * MathF.Sin(t * 0.6f));
        // Fists on the hips.
        p.Set(H.ArmUL, 0, 0, -38f);
        p.Set(H.ArmUR, 0, 0, 38f);
        p.Set(H.ArmLL, -20f, 0, 70f);
        p.Set(H.ArmLR, -20f, 0, -70f);
        p.Set(H.LegUL, 0, 0, -5f);
        p.Set(H.LegUR, 0, 0, 5f);
    }

    public static void Run(Pose p, float ph)
    {
        float s = H.S(ph), c = H.C(ph);
        // Using |s| lifts the body twice per cycle, once for each stride: height -0.08 at s = 0
        // and 0.12 at s = 1 or -1.
        p.RootOffset = new Vector3(0, 0.2f * MathF.Abs(s) - 0.08f, 0);
        p.Set(H.Hips, 5f, -10f * s);
        p.Set(H.Chest, 16f, 14f * s, 3f * s);
        p.Set(H.Head, -10f, -8f * s);
        // Thighs swing in opposition, and each arm opposes the leg on its own side: at s = 1 the
        // left thigh is at -40 (forward) and the left arm at 55 (back).
        p.Set(H.LegUL, -40f * s);
        p.Set(H.LegUR, 40f * s);
        // Max keeps the knee from bending backwards: it stays at 12 while c is negative and folds
        // to 92 at c = 1. The right knee uses -c and so folds in the other half.
        p.Set(H.LegLL, 12f + 80f * MathF.Max(0, c));
        p.Set(H.LegLR, 12f + 80f * MathF.Max(0, -c));
        p.Set(H.ArmUL, 55f * s, 0, -18f);
        p.Set(H.ArmUR, -55f * s, 0, 18f);
        p.Set(H.ArmLL, -70f - 20f * s);
        p.Set(H.ArmLR, -70f + 20f * s);
    }

    public static void Jump(Pose p, float ph)
    {
        // Rises from 0 to 1 at mid-jump and returns to 0, so the angles scaled by it start and end
        // at rest.
        float k = MathF.Sin(MathF.PI * ph);
        float flail = MathF.Sin(ph * MathF.Tau * 3f) * 20f * k;
        p.Set(H.Chest, -6f * k);
        p.Set(H.Head, -12f * k);
        p.Set(H.LegUL, -70f * k);
        p.Set(H.LegUR, -35f * k);
        p.Set(H.LegLL, 90f * k);
        p.Set(H.LegLR, 60f * k);
        p.Set(H.ArmUL, -20f * k, 0, -(20f + 120f * k) + flail);
        // Flail is added with the same sign to both arms, so they wave to the same side rather
        // than mirrored. At phase 0.5 it is zero and the arms stand at -140 and 140.
        p.Set(H.ArmUR, -20f * k, 0, 20f + 120f * k + flail);
        p.Set(H.ArmLL, -30f * k);
        p.Set(H.ArmLR, -30f * k);
    }

    public static void Pick(Pose p, float ph)
    {
        // Bend down and scoop (first half), then straighten lifting the hands high.
        float down = H.Smooth(0f, 0.4f, ph) * (1f - H.Smooth(0.5f, 0.85f, ph));
        // Grows while the bend fades and isn't taken back, so the clip ends with the arms still
        // raised.
        float up = H.Smooth(0.5f, 0.9f, ph);
        p.RootOffset = new Vector3(0, -0.5f * down, 0.2f * down);
        p.Set(H.Hips, 20f * down);
        p.Set(H.Chest, 50f * down - 8f * up);
        p.Set(H.Head, -30f * down - 10f * up);
        p.Set(H.LegUL, -45f * down);
        p.Set(H.LegUR, -45f * down);
        p.Set(H.LegLL, 70f * down);
        p.Set(H.LegLR, 70f * down);
        // Blends the two stages: -70 reaching down at phase 0.45, then -165 overhead at the end.
        float arm = -70f * down - 165f * up;
        p.Set(H.ArmUL, arm, 0, -10f);
        p.Set(H.ArmUR, arm, 0, 10f);
        p.Set(H.ArmLL, -30f * down - 10f * up);
        p.Set(H.ArmLR, -30f * down - 10f * up);
    }

    public static void Attack(Pose p, float ph)
    {
        // Wind up, lunge forward with both hands grabbing, recover.
        float wind = H.Smooth(0f, 0.25f, ph) * (1f - H.Smooth(0.25f, 0.45f, ph));
        // Starts where the wind-up peaks, holds from 0.5 to 0.75 and fades to 0 by the end. The
        // body thus goes from z -0.2 at phase 0.25 to 1.1 at 0.5, then back to its place.
        float lunge = H.Smooth(0.25f, 0.5f, ph) * (1f - H.Smooth(0.75f, 1f, ph));
        p.RootOffset = new Vector3(0, -0.3f * lunge, 1.1f * lunge - 0.2f * wind);
        p.Set(H.Chest, -10f * wind + 32f * lunge);
        p.Set(H.Head, 6f * wind - 20f * lunge);
        p.Set(H.LegUL, 30f * lunge);
        p.Set(H.LegUR, -60f * lunge);
        p.Set(H.LegLL, 20f * lunge);
        p.Set(H.LegLR, 50f * lunge);
        p.Set(H.ArmUL, 40f * wind - 100f * lunge, 0, -25f * wind + 15f * lunge);
        p.Set(H.ArmUR, 40f * wind - 100f * lunge, 0, 25f * wind - 15f * lunge);
        p.Set(H.ArmLL, -60f * wind - 10f * lunge);
        p.Set(H.ArmLR, -60f * wind - 10f * lunge);
    }
}

/// <summary>
/// The inspector standing over the girl he has caught, triumphant: one fist pumping, the other hand pointing
/// down at her. He draws only himself; the girl on the track is the runner's own model, so there is one girl.
/// </summary>
internal sealed class CaughtModel : IRenderModel
{
    private readonly Rig chaser = Chaser.BuildRig("chaserCaught");
    /// <summary>
    /// One pose kept for the model's lifetime and overwritten on each Submit, which avoids an
    /// allocation per draw.
    /// </summary>
    private readonly Pose cp;

    /// <summary>
    /// Set in the constructor because a field initializer can't refer to another instance field.
    /// </summary>
    public CaughtModel() => cp = this.chaser.NewPose();

    public void Submit(RenderQueue queue, in ModelDraw draw)
    {
        // Without a clip the queue's running time drives the motion, so he keeps moving; with one,
        // the clip's own time does.
        float t = draw.Clip is null ? queue.Time : draw.ClipTime;
        float w = MathF.Sin(t * 5f);
        // Clears the reused pose first, so that nothing from the previous draw remains in it.
        cp.Reset();
        cp.RootOffset = new Vector3(0, 0.05f * MathF.Abs(w), 0);
        cp.Set(H.Chest, 12f, 10f, 3f * w);
        cp.Set(H.Head, 18f, -10f);
        // Right arm points down at her, left fist pumps.
        cp.Set(H.ArmUR, -55f, 0, 18f);
        cp.Set(H.ArmLR, -10f);
        // The pump swings between -5 and -55 as w goes from -1 to 1, about every 1.26 units of t.
        cp.Set(H.ArmUL, -30f - 25f * w, 0, -140f);
        cp.Set(H.ArmLL, -70f);
        cp.Set(H.LegUL, -6f, 0, -8f);
        cp.Set(H.LegUR, 6f, 0, 8f);
        RigModel.SubmitPose(this.chaser, cp, queue, draw.World, draw.Tint);
    }

    /// <summary>Its joints' matrices and posed meshes, made before the chaser first catches her.</summary>
    public void Prepare(int instances, string? label) => RigModel.PrepareRig(this.chaser, cp, instances);

    public void Dispose() => this.chaser.Dispose();
}
