/*
 * Builds the jetpack body and its flame as separate meshes, so that the flame can be moved and
 * stretched on its own. Pack works around a centre and scale given by its user, while NozzleL and
 * NozzleR repeat its nozzle position for a pack of scale 1 at PackCentre. Poses.Flames places the
 * flame joints at those two points.
 */
using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering.Models;

/// <summary>The twin-tank jetpack (worn by flyers and shown as a power-up) and its flames.</summary>
internal static class Jetpack
{
    /// <summary>
    /// Must stay above the nozzle fields: static initialisers run in textual order, and both read
    /// this value. NozzleL works out as (-0.25, -0.12, -0.5).
    /// </summary>
    private static readonly Vector3 PackCentre = new(0, 0.5f, -0.36f);
    public static readonly Vector3 NozzleL = PackCentre + new Vector3(-0.25f, -0.62f, -0.14f);
    public static readonly Vector3 NozzleR = PackCentre + new Vector3(0.25f, -0.62f, -0.14f);

    /// <summary>Backplate facing +z at <paramref name="c"/>, tanks behind it (towards -z).</summary>
    public static void Pack(MeshBuilder m, Vector3 c, float s)
    {
        m.Push().Translate(c).Scale(s);
        m.Material(Palette.DarkSteel, 0f, 0.4f);
        m.BevelBox(new Vector3(0, 0.02f, -0.04f), new Vector3(0.62f, 0.8f, 0.14f), 0.05f);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.25f;
            m.Material(Palette.Hex(0xF03A3A), 0f, 0.7f);
            m.Cylinder(new Vector3(x, -0.42f, -0.14f), new Vector3(x, 0.32f, -0.14f), 0.2f, 0.2f, 16, false, false);
            m.Material(Palette.Silver, 0f, 0.9f);
            m.Sphere(new Vector3(x, 0.32f, -0.14f), new Vector3(0.2f), 16, 6, 0f, 90f);
            m.Material(Palette.Yellow, 0.1f, 0.5f);
            // A radius of 0.205 against the tank's 0.2 keeps the yellow band just outside the red
            // surface, so the two don't flicker.
            m.Cylinder(new Vector3(x, 0.0f, -0.14f), new Vector3(x, 0.1f, -0.14f), 0.205f, 0.205f, 16, false, false);
            m.Material(Palette.Silver, 0f, 0.9f);
            m.Cylinder(new Vector3(x, -0.42f, -0.14f), new Vector3(x, -0.5f, -0.14f), 0.2f, 0.15f, 16, false, false);
            m.Material(Palette.Hex(0x3A3F4A), 0f, 0.6f);
            m.Cylinder(new Vector3(x, -0.5f, -0.14f), new Vector3(x, -0.62f, -0.14f), 0.11f, 0.15f, 12, false, true);
            m.Material(Palette.Hex(0xFF9A3C), 0.9f);
            // The glowing disc lies 0.005 below the nozzle's end cap, for the same reason.
            m.Disc(new Vector3(x, -0.625f, -0.14f), -Vector3.UnitY, 0.1f, 12);
        }
        m.Material(Palette.Yellow, 0.1f, 0.5f);
        m.BevelBox(new Vector3(0, 0.38f, -0.16f), new Vector3(0.2f, 0.16f, 0.22f), 0.04f);
        m.Pop();
    }

    /// <summary>A flame pointing down (-y) from the origin; a translucent glowing mesh.</summary>
    public static void Flame(MeshBuilder g, float s = 1f)
    {
        g.Push().Scale(s);
        g.Material(Palette.White, 1f);
        // Colours by depth below the origin, with s in the divisor so the gradient stretches with
        // the flame. For s = 1 and y = -0.85, t is 0.5: the colour is 23% of the way from mid to
        // tip, and alpha is 240 * 0.75 = 180.
        g.Paint = (p, _) =>
        {
            float t = Math.Clamp(-p.Y / (1.7f * s), 0f, 1f);
            var hot = Palette.Hex(0xFFE03A);
            var mid = Palette.Hex(0xFF7A12);
            var tip = Palette.Hex(0xFF2A10);
            var c = t < 0.35f ? Palette.Mix(hot, mid, t / 0.35f) : Palette.Mix(mid, tip, (t - 0.35f) / 0.65f);
            return Palette.WithAlpha(c, (byte)(240 * (1f - t * t)));
        };
        g.Cylinder(new Vector3(0, 0.02f, 0), new Vector3(0, -0.35f, 0), 0.15f, 0.21f, 12, false, false);
        g.Cylinder(new Vector3(0, -0.35f, 0), new Vector3(0, -1.7f, 0), 0.21f, 0.0f, 12, false, false);
        g.Sphere(new Vector3(0, -0.08f, 0), new Vector3(0.17f, 0.15f, 0.17f), 10, 5);
        // The inner core is shorter, 0.9 against 1.7, and fades linearly to fully transparent at
        // its own tip.
        g.Paint = (p, _) =>
        {
            float t = Math.Clamp(-p.Y / (0.9f * s), 0f, 1f);
            return Palette.WithAlpha(Palette.Mix(Palette.White, Palette.Hex(0xFFE35A), t), (byte)(250 * (1f - t)));
        };
        g.Cylinder(new Vector3(0, 0.0f, 0), new Vector3(0, -0.9f, 0), 0.11f, 0.0f, 8, false, false);
        // Paint stays on the builder until cleared, so shapes added later would otherwise take the
        // flame's colours.
        g.Paint = null;
        g.Pop();
    }
}
