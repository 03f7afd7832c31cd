/*
 * Builds a jointed unicorn out of simple solids and supplies the motion for it. Model adds twelve
 * joints to a Rig, fills each joint's mesh builder with coloured shapes placed relative to that
 * joint, bakes the rig and returns it in a RigModel with a run, a slide and an idle clip. The
 * clips hold lambdas that call Gallop, Slide and Idle, which write offsets and angles into the
 * Pose they are given and keep no state of their own. The joint constants tie the two halves
 * together, since both the building code and the poses address joints by those numbers.
 */
using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering.Models;

/// <summary>
/// White unicorn with a golden horn and rainbow mane and tail. Origin at the hooves, facing +z.
/// Its saddle top sits at (0, 3.0, -0.5): a rider drawn there sits right.
/// </summary>
internal static class Unicorn
{
    /// <summary>
    /// Joint numbers must equal the order of the rig.Add calls in Model, because they serve both as
    /// parent arguments there and as indices into the rig and the pose.
    /// </summary>
    private const int Body = 0, Neck = 1, Head = 2, Tail = 3;
    /// <summary>
    /// Each lower leg directly follows its upper one, so upper legs are two apart; the choice of
    /// fetlock colour in Model relies on that spacing.
    /// </summary>
    private const int FLU = 4, FLL = 5, FRU = 6, FRL = 7, BLU = 8, BLL = 9, BRU = 10, BRL = 11;
    /// <summary>
    /// Together these stand the hooves on the ground: 2.22 - 0.25 (legTop) - 0.95 - 0.78 - 0.22
    /// (hoof below the lower leg) leaves 0.02 above y = 0. Changing one means adjusting the others.
    /// </summary>
    private const float BodyY = 2.22f, UpperLen = 0.95f, LowerLen = 0.78f;

    private static readonly Color Coat = Palette.Hex(0xFBF8FF);
    private static readonly Color CoatShade = Palette.Hex(0xE6E0F5);
    private static readonly Color Muzzle = Palette.Hex(0xFFE0EC);
    private static readonly Color Hoof = Palette.Hex(0xFFC23A);

    public static RigModel Model()
    {
        var rig = new Rig("unicorn");
        // Positions are relative to the parent joint and -1 marks the root. The neck joint, for
        // example, rests at y = 2.22 + 0.3 = 2.52.
        rig.Add("body", -1, 0, BodyY, 0);
        rig.Add("neck", Body, 0, 0.3f, 1.3f);
        rig.Add("head", Neck, 0, 1.1f, 0.55f);
        rig.Add("tail", Body, 0, 0.35f, -1.55f);
        float legTop = -0.25f;
        rig.Add("flu", Body, -0.42f, legTop, 1.05f);
        rig.Add("fll", FLU, 0, -UpperLen, 0);
        rig.Add("fru", Body, 0.42f, legTop, 1.05f);
        rig.Add("frl", FRU, 0, -UpperLen, 0);
        rig.Add("blu", Body, -0.42f, legTop, -1.05f);
        rig.Add("bll", BLU, 0, -UpperLen, 0);
        rig.Add("bru", Body, 0.42f, legTop, -1.05f);
        rig.Add("brl", BRU, 0, -UpperLen, 0);

        var b = rig[Body];
        b.Material(Coat, 0f, 0.25f);
        b.Sphere(Vector3.Zero, new Vector3(0.78f, 0.72f, 1.6f), 22, 12);
        b.Sphere(new Vector3(0, -0.05f, 1.05f), new Vector3(0.74f, 0.74f, 0.74f), 16, 10);
        b.Sphere(new Vector3(0, 0.0f, -1.0f), new Vector3(0.76f, 0.72f, 0.8f), 16, 10);
        // Saddle: top at y = 3.0 world, centred at z = -0.5.
        b.Material(Palette.Hex(0xFF5FA8), 0f, 0.4f);
        // The tilt must be popped before the next shape, or the trim and straps would inherit it.
        b.Push().Translate(0, 0.6f, -0.5f).RotateX(-4);
        b.BevelBox(Vector3.Zero, new Vector3(1.0f, 0.22f, 0.9f), 0.09f);
        b.Pop();
        b.Material(Palette.Gold, 0.1f, 0.8f);
        // The trim is 0.06 larger than the seat across and along but much thinner, so it shows as
        // a gold rim around it.
        b.Push().Translate(0, 0.57f, -0.5f).RotateX(-4);
        b.BevelBox(Vector3.Zero, new Vector3(1.06f, 0.08f, 0.96f), 0.03f);
        b.Pop();
        b.Material(Palette.Hex(0xB04BE8), 0f, 0.3f);
        b.Box(new Vector3(-0.72f, 0.05f, -0.5f), new Vector3(0.06f, 0.9f, 0.2f));
        b.Box(new Vector3(0.72f, 0.05f, -0.5f), new Vector3(0.06f, 0.9f, 0.2f));
        // A heart on the flank.
        b.Material(Palette.Hex(0xFF6FB0), 0.1f, 0.3f);
        // Two lobes side by side and a lower, central sphere make the heart; side mirrors it to
        // the other flank.
        for (int side = -1; side <= 1; side += 2)
        {
            b.Sphere(new Vector3(side * 0.74f, 0.08f, -1.05f), new Vector3(0.06f, 0.12f, 0.12f), 8, 5);
            b.Sphere(new Vector3(side * 0.74f, 0.08f, -1.25f), new Vector3(0.06f, 0.12f, 0.12f), 8, 5);
            b.Sphere(new Vector3(side * 0.73f, -0.04f, -1.15f), new Vector3(0.06f, 0.1f, 0.1f), 8, 5);
        }
        // Barrel, chest and rump overlap, and the saddle, its straps and the hearts sit partly inside them.
        b.DropInside([b.SolidOf(Vector3.Zero, new Vector3(0.78f, 0.72f, 1.6f), 22, 12),
                      b.SolidOf(new Vector3(0, -0.05f, 1.05f), new Vector3(0.74f, 0.74f, 0.74f), 16, 10),
                      b.SolidOf(new Vector3(0, 0.0f, -1.0f), new Vector3(0.76f, 0.72f, 0.8f), 16, 10)]);

        var n = rig[Neck];
        n.Material(Coat, 0f, 0.25f);
        // The limb ends just short of the head joint at (0, 1.1, 0.55), inside the head's sphere,
        // so no gap opens when the head turns.
        n.Limb(Vector3.Zero, new Vector3(0, 1.05f, 0.5f), 0.5f, 0.34f, 16);
        // Rainbow mane down the back of the neck.
        for (int i = 0; i < 6; i++)
        {
            float f = i / 5f;
            n.Material(Palette.Rainbow[i], 0.05f, 0.35f);
            // As f goes from 0 to 1 the tufts run from y = 1.25, z = 0.12 down to y = 0.10, z =
            // -0.43, keeping behind the neck's axis.
            var at = new Vector3(0, 1.25f - f * 1.15f, 0.4f - f * 0.55f - 0.28f);
            n.Sphere(at, new Vector3(0.2f, 0.3f, 0.26f), 10, 6);
        }

        var h = rig[Head];
        h.Material(Coat, 0f, 0.25f);
        h.Sphere(new Vector3(0, 0.1f, 0.1f), new Vector3(0.44f, 0.46f, 0.55f), 18, 10);
        h.Material(Muzzle, 0f, 0.3f);
        h.Sphere(new Vector3(0, -0.12f, 0.62f), new Vector3(0.34f, 0.3f, 0.34f), 16, 9);
        h.Material(Palette.Hex(0xE07AA0));
        h.Sphere(new Vector3(-0.13f, -0.06f, 0.93f), new Vector3(0.05f, 0.04f, 0.03f), 6, 4);
        h.Sphere(new Vector3(0.13f, -0.06f, 0.93f), new Vector3(0.05f, 0.04f, 0.03f), 6, 4);
        for (int side = -1; side <= 1; side += 2)
        {
            // Big friendly eyes on the sides with a highlight and lashes.
            h.Material(Palette.Hex(0x3A2A5A), 0f, 0.8f);
            h.Sphere(new Vector3(side * 0.36f, 0.2f, 0.3f), new Vector3(0.09f, 0.14f, 0.12f), 10, 6);
            h.Material(Palette.White, 0.8f);
            h.Sphere(new Vector3(side * 0.42f, 0.26f, 0.34f), new Vector3(0.035f), 6, 4);
            h.Material(Palette.Hex(0x3A2A5A));
            h.Push().Translate(side * 0.4f, 0.34f, 0.26f).RotateZ(side * -30f);
            h.Box(Vector3.Zero, new Vector3(0.12f, 0.03f, 0.05f));
            h.Pop();
            h.Material(Palette.Hex(0xFF9AC0), 0.1f);
            h.Sphere(new Vector3(side * 0.32f, -0.06f, 0.5f), new Vector3(0.04f, 0.06f, 0.09f), 6, 4);
            // Ears.
            h.Material(Coat, 0f, 0.2f);
            // An end radius of zero turns the cylinder into a cone.
            h.Cylinder(new Vector3(side * 0.22f, 0.42f, -0.05f), new Vector3(side * 0.3f, 0.78f, -0.12f), 0.12f, 0.0f, 8, true, false);
            h.Material(Palette.Hex(0xFFB0CF));
            // The inner ear is a smaller cone moved 0.04 forward at its base, so it shows only at
            // the front.
            h.Cylinder(new Vector3(side * 0.22f, 0.44f, -0.01f), new Vector3(side * 0.29f, 0.72f, -0.07f), 0.07f, 0.0f, 6, true, false);
        }
        // Golden spiral horn.
        h.Material(Palette.Gold, 0.1f, 0.9f);
        h.Cylinder(new Vector3(0, 0.5f, 0.28f), new Vector3(0, 1.05f, 0.5f), 0.13f, 0.0f, 12, true, false);
        h.Material(Palette.GoldLight, 0.2f, 0.9f);
        for (int i = 0; i < 3; i++)
        {
            // The rings sit at 0.2, 0.42 and 0.64 of the horn's length.
            float f = 0.2f + i * 0.22f;
            var at = Vector3.Lerp(new Vector3(0, 0.5f, 0.28f), new Vector3(0, 1.05f, 0.5f), f);
            // The horn leans 0.22 forward over 0.55 of height, about 22 degrees, so this sets each
            // ring square to it.
            h.Push().Translate(at).RotateX(22);
            // The horn's own radius at f is 0.13 * (1 - f); the small additions make the ring
            // stand out. At f = 0.2 the horn is 0.104 and the ring 0.124 narrowing to 0.114.
            h.Cylinder(new Vector3(0, -0.02f, 0), new Vector3(0, 0.03f, 0), 0.13f * (1 - f) + 0.02f, 0.13f * (1 - f) + 0.01f, 10, false, false);
            h.Pop();
        }
        // Forelock.
        h.Material(Palette.Rainbow[0], 0.05f, 0.35f);
        h.Sphere(new Vector3(0.12f, 0.5f, 0.1f), new Vector3(0.18f, 0.14f, 0.2f), 8, 5);
        h.Material(Palette.Rainbow[4], 0.05f, 0.35f);
        h.Sphere(new Vector3(-0.12f, 0.48f, 0.12f), new Vector3(0.16f, 0.13f, 0.2f), 8, 5);

        // The head and the muzzle overlap; eyes, ears and the horn's base sit partly inside them.
        h.DropInside([h.SolidOf(new Vector3(0, 0.1f, 0.1f), new Vector3(0.44f, 0.46f, 0.55f), 18, 10),
                      h.SolidOf(new Vector3(0, -0.12f, 0.62f), new Vector3(0.34f, 0.3f, 0.34f), 16, 9)]);

        var t = rig[Tail];
        for (int i = 0; i < 6; i++)
        {
            float f = i / 5f;
            t.Material(Palette.Rainbow[i], 0.05f, 0.35f);
            // The squared terms bend the tail: it leaves at y = 0.05, z = -0.25 and ends at y =
            // -1.2, z = -0.55, falling more steeply towards the tip.
            var at = new Vector3(0, 0.05f - f * 1.05f - f * f * 0.2f, -0.25f - f * 0.55f + f * f * 0.25f);
            t.Sphere(at, new Vector3(0.22f - f * 0.06f, 0.3f, 0.24f - f * 0.05f), 10, 6);
        }

        foreach (var (u, l) in new[] { (FLU, FLL), (FRU, FRL), (BLU, BLL), (BRU, BRL) })
        {
            var um = rig[u];
            um.Material(Coat, 0f, 0.25f);
            // Starting 0.15 above the joint buries the top of the leg in the body, which hides the
            // seam as the leg swings.
            um.Limb(new Vector3(0, 0.15f, 0), new Vector3(0, -UpperLen, 0), 0.3f, 0.17f, 12);
            var lm = rig[l];
            lm.Material(Coat, 0f, 0.25f);
            lm.Limb(Vector3.Zero, new Vector3(0, -LowerLen + 0.05f, 0), 0.16f, 0.14f, 10);
            // Gives rainbow entries 1, 3, 5 and 1 for the four legs in loop order: BRU yields 6,
            // which the remainder wraps to 0 before the 1 is added.
            lm.Material(Palette.Rainbow[(u - FLU) / 2 * 2 % 6 + 1], 0.05f, 0.3f);
            lm.Sphere(new Vector3(0, -LowerLen + 0.1f, 0), new Vector3(0.21f, 0.12f, 0.21f), 10, 5);
            lm.Material(Hoof, 0.05f, 0.8f);
            lm.Cylinder(new Vector3(0, -LowerLen + 0.05f, 0.02f), new Vector3(0, -LowerLen - 0.22f, 0.04f), 0.17f, 0.2f, 12, false, true);
        }
        // Baking follows the last shape and comes before RigModel receives the rig.
        rig.Bake();

        var clips = new[]
        {
            new Clip("BearRun", 0.5f, true, (p, ph, _) => Gallop(p, ph)),
            new Clip("BearSlide", 1.0f, false, (p, ph, _) => Slide(p, ph)),
        };
        // Idle reads the third argument, while the two clips above read the second, the phase.
        var idle = new Clip("Idle", 3f, true, (p, _, tt) => Idle(p, tt));
        return new RigModel(rig, clips, idle);
    }

    private static void Idle(Pose p, float t)
    {
        // Body, neck and tail share this wave so they breathe together; the head and the sideways
        // sway use other rates, which keeps the motion from looking mechanical.
        float br = MathF.Sin(t * 2f);
        p.RootOffset = new Vector3(0, 0.03f * br, 0);
        p.Set(Neck, 2f * br);
        p.Set(Head, -4f + 3f * MathF.Sin(t * 0.9f), 6f * MathF.Sin(t * 0.5f));
        p.Set(Tail, 10f + 4f * br, 12f * MathF.Sin(t * 1.4f));
    }

    private static void Leg(Pose p, int upper, int lower, float ph, bool front)
    {
        float s = H.S(ph), c = H.C(ph);
        // Upper swings; the lower leg folds while the hoof travels forward.
        p.Set(upper, -38f * s);
        // Negative values become 0, so the lower leg stays straight for that part of the stride.
        float fold = MathF.Max(0, c);
        // Front and hind knees bend opposite ways, up to 85 * fold against -80 * fold.
        p.Set(lower, front ? -70f * fold * 0 + 85f * fold : -80f * fold);
    }

    private static void Gallop(Pose p, float ph)
    {
        // The second leg of each pair runs 0.12 of phase apart from the first, and the hind pair
        // 0.5 from the front, so no two hooves land together.
        Leg(p, FLU, FLL, ph, true);
        Leg(p, FRU, FRL, ph + 0.12f, true);
        Leg(p, BLU, BLL, ph + 0.5f, false);
        Leg(p, BRU, BRL, ph + 0.62f, false);
        float s = H.S(ph);
        // The absolute value keeps the body from dipping below its standing height.
        p.RootOffset = new Vector3(0, 0.22f * MathF.Abs(H.S(ph * 1f + 0.25f)), 0);
        p.RootRot = new Vector3(6f * s, 0, 0);
        // Pitches the animal about its body joint instead of its hooves.
        p.Pivot = new Vector3(0, BodyY, 0);
        p.Set(Neck, -8f * s);
        p.Set(Head, 6f * s);
        p.Set(Tail, 35f + 12f * H.C(ph), 10f * s);
    }

    private static void Slide(Pose p, float ph)
    {
        // One weight eases the crouch in over the first 0.15 of the phase and out over the last
        // 0.15; the leg, neck and head angles all scale with it.
        float k = H.Smooth(0f, 0.15f, ph) * (1f - H.Smooth(0.85f, 1f, ph));
        // At k = 1 the hips drop from 1.97 to 0.92, less than one upper leg's length, so the legs
        // have to stretch or fold as below to stay above ground.
        p.RootOffset = new Vector3(0, -1.05f * k, 0);
        p.Pivot = new Vector3(0, BodyY, 0);
        p.RootRot = new Vector3(4f * k, 0, 0);
        // Front legs stretch forward, hind legs fold under.
        p.Set(FLU, -70f * k); p.Set(FLL, -10f * k);
        p.Set(FRU, -62f * k); p.Set(FRL, -14f * k);
        p.Set(BLU, 60f * k); p.Set(BLL, -115f * k);
        p.Set(BRU, 66f * k); p.Set(BRL, -118f * k);
        p.Set(Neck, 14f * k);
        p.Set(Head, 18f * k);
        p.Set(Tail, 60f * k, 8f * MathF.Sin(ph * 20f));
    }
}
