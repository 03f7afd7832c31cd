/*
 * Lays out a fifteen-joint humanoid skeleton and supplies small mesh pieces and phase maths for
 * it. NewRig adds the joints to a Rig, and the constants in H name their positions, so poses and
 * meshes can address a joint by number. Body supplies the lengths that become joint offsets. Face
 * and Sneaker add shapes to the MeshBuilder passed in and leave their last material active on it.
 */
using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering.Models;

/// <summary>Joint layout shared by the girls and the inspector.</summary>
internal static class H
{
    /// <summary>
    /// Joint indices, which must follow the order of the Add calls in NewRig; inserting a joint in
    /// one place alone would make poses turn the wrong limb.
    /// </summary>
    public const int Hips = 0, Chest = 1, Head = 2;
    public const int ArmUL = 3, ArmLL = 4, ArmUR = 5, ArmLR = 6;
    public const int LegUL = 7, LegLL = 8, LegUR = 9, LegLR = 10;
    public const int HairA = 11, HairB = 12, FlameL = 13, FlameR = 14;
    public const int Count = 15;

    /// <summary>
    /// Phase is counted in whole turns, not radians: S(0.25) is 1, and so is S(1.25).
    /// </summary>
    public static float S(float p) => MathF.Sin(p * MathF.Tau);
    public static float C(float p) => MathF.Cos(p * MathF.Tau);
    public static float Smooth(float a, float b, float x)
    {
        // The clamp holds the result at 0 before a and at 1 after b; Smooth(0, 0.08, 0.04) gives
        // 0.5. a and b must differ, because their difference is the divisor.
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>Body proportions of a humanoid rig (game units, origin at the feet).</summary>
internal sealed class Body
{
    public float HipY = 1.85f, HipX = 0.27f, ThighLen = 0.9f, ShinLen = 0.8f;
    public float ChestY = 0.15f, NeckY = 1.1f, ShoulderX = 0.6f, ShoulderY = 0.95f;
    public float UpperArm = 0.68f, ForeArm = 0.58f, HeadR = 0.6f;
    public float LegR = 0.21f, ArmR = 0.14f;
}

/// <summary>Builds the humanoid joint hierarchy; the caller fills the meshes.</summary>
internal static class Humanoid
{
    public static Rig NewRig(string name, Body b, float rootY)
    {
        var rig = new Rig(name);
        // Offsets are relative to the parent, and hips have parent -1 as the root. Hip height
        // comes from rootY; b.HipY is not read here.
        rig.Add("hips", -1, 0, rootY, 0);
        rig.Add("chest", H.Hips, 0, b.ChestY, 0);
        rig.Add("head", H.Chest, 0, b.NeckY, 0);
        rig.Add("armUL", H.Chest, -b.ShoulderX, b.ShoulderY, 0);
        rig.Add("armLL", H.ArmUL, 0, -b.UpperArm, 0);
        rig.Add("armUR", H.Chest, b.ShoulderX, b.ShoulderY, 0);
        rig.Add("armLR", H.ArmUR, 0, -b.UpperArm, 0);
        rig.Add("legUL", H.Hips, -b.HipX, -0.05f, 0);
        rig.Add("legLL", H.LegUL, 0, -b.ThighLen, 0);
        rig.Add("legUR", H.Hips, b.HipX, -0.05f, 0);
        rig.Add("legLR", H.LegUR, 0, -b.ThighLen, 0);
        rig.Add("hairA", H.Head, 0, 0, 0);
        rig.Add("hairB", H.Head, 0, 0, 0);
        rig.Add("flameL", H.Chest, 0, 0, 0);
        rig.Add("flameR", H.Chest, 0, 0, 0);
        return rig;
    }

    /// <summary>Two eyes with highlights, rosy cheeks and a smile on a head of radius r centred at c.</summary>
    public static void Face(MeshBuilder m, Vector3 c, float r, bool grumpy = false)
    {
        float ez = c.Z + r * 0.86f;
        m.Material(Palette.Hex(0x2A1E2E), 0f, 0.6f);
        m.Sphere(c + new Vector3(-0.22f * r / 0.6f, 0.06f, r * 0.86f), new Vector3(0.085f, 0.12f, 0.06f) * (r / 0.6f), 10, 6);
        m.Sphere(c + new Vector3(0.22f * r / 0.6f, 0.06f, r * 0.86f), new Vector3(0.085f, 0.12f, 0.06f) * (r / 0.6f), 10, 6);
        m.Material(Palette.White, 0.8f);
        // At r = 0.6 both highlights sit 0.02 towards +x from their eye centres, as if lit from
        // one side, and 0.005 in front of the eyes.
        m.Disc(new Vector3(c.X - 0.2f * r / 0.6f, c.Y + 0.11f, ez + 0.065f), Vector3.UnitZ, 0.032f, 5);
        m.Disc(new Vector3(c.X + 0.24f * r / 0.6f, c.Y + 0.11f, ez + 0.065f), Vector3.UnitZ, 0.032f, 5);
        if (!grumpy)
        {
            m.Material(Palette.Hex(0xFF8FA0), 0.15f);
            for (int side = -1; side <= 1; side += 2)
            {
                // Rosy cheeks: flat discs just above the skin.
                var n = Vector3.Normalize(new Vector3(side * 0.34f, -0.12f, r * 0.85f));
                m.Push().Translate(c + n * (r * 1.005f)).Scale(1.6f, 1f, 1f);
                m.Disc(Vector3.Zero, n, 0.07f, 8);
                m.Pop();
            }
            m.Material(Palette.Hex(0xC2405A));
            m.Push().Translate(c + new Vector3(0, -0.16f, r * 0.93f)).RotateX(-12);
            // 200 to 340 degrees is the lower part of the circle, so the ends turn up into a
            // smile.
            m.TorusArc(Vector3.Zero, 0.1f, 0.025f, 200, 340, 8, 5);
            m.Pop();
        }
    }

    /// <summary>A sneaker whose ankle sits at the origin; toe towards +z.</summary>
    public static void Sneaker(MeshBuilder m, Color main, Color accent, float scale = 1f)
    {
        m.Push().Scale(scale);
        m.Material(main, 0f, 0.2f);
        m.BevelBox(new Vector3(0, -0.12f, 0.1f), new Vector3(0.34f, 0.26f, 0.62f), 0.1f);
        m.Material(Palette.White);
        m.Box(new Vector3(0, -0.25f, 0.12f), new Vector3(0.37f, 0.09f, 0.7f), Faces.NoBottom);
        m.Material(accent);
        // Slightly wider than the upper, so the accent shows as a stripe on both sides instead of
        // being buried.
        m.Box(new Vector3(0, -0.08f, 0.1f), new Vector3(0.36f, 0.06f, 0.3f), Faces.NoBottom);
        m.Pop();
    }
}
