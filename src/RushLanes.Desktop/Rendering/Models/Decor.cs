using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering.Models;

/// <summary>Sky and scenery decorations: clouds, birds, hot-air balloons, windmill rotors.</summary>
internal static class Decor
{
    /// <summary>A big puffy cloud (about 16 wide), centred on the origin, flat-ish underneath.</summary>
    public static void Cloud(MeshBuilder b)
    {
        b.Material(Palette.White, 0.45f, 0f);
        b.Paint = (p, c) => Palette.Mix(Palette.Hex(0xDCE8F8), c, Math.Clamp((p.Y + 1.5f) / 3.5f, 0f, 1f));
        var puffs = new (Vector3 c, float r)[]
        {
            (new(0, 0.6f, 0), 3.4f), (new(-3.6f, 0.0f, 0.4f), 2.6f), (new(3.8f, -0.1f, -0.2f), 2.7f),
            (new(-1.6f, 1.8f, -0.4f), 2.4f), (new(1.8f, 1.6f, 0.5f), 2.5f), (new(-6.2f, -0.6f, 0), 1.7f),
            (new(6.4f, -0.7f, 0.2f), 1.8f), (new(0.4f, -0.6f, 1.6f), 2.4f),
        };
        var solids = new (Vector3, Vector3)[puffs.Length];
        for (int i = 0; i < puffs.Length; i++)
        {
            var (c, r) = puffs[i];
            var radii = new Vector3(r, r * 0.82f, r * 0.9f);
            b.Sphere(c, radii, 9, 5);
            solids[i] = b.SolidOf(c, radii, 9, 5);
        }
        b.Paint = null;
        // The puffs overlap: what lies inside a neighbour is never seen.
        b.DropInside(solids);
    }

    /// <summary>A hot-air balloon with striped gores; origin at the bottom of the basket.</summary>
    public static void Balloon(MeshBuilder b)
    {
        var stripes = new[] { Palette.Hex(0xFF4D6D), Palette.Hex(0xFFE14D), Palette.Hex(0x4DB8FF), Palette.Hex(0xFFFFFF), Palette.Hex(0xFF9A3C), Palette.Hex(0x5EDB6A) };
        var profile = new List<Vector2>
        {
            new(0.9f, 4.2f), new(1.6f, 5.0f), new(2.8f, 6.3f), new(3.9f, 7.8f), new(4.6f, 9.4f),
            new(4.8f, 10.8f), new(4.5f, 12.2f), new(3.7f, 13.4f), new(2.4f, 14.3f), new(1.0f, 14.8f), new(0.0f, 14.9f),
        };
        b.Material(Palette.White, 0.05f, 0.35f);
        b.Lathe(profile, 12, (seg, _) => stripes[seg % stripes.Length]);
        b.Detail = 0.6f;
        b.Material(Palette.Hex(0xC8467A), 0.05f, 0.3f);
        b.Cylinder(new Vector3(0, 4.2f, 0), new Vector3(0, 4.5f, 0), 0.95f, 1.1f, 12, false, false);
        // Ropes, burner and basket.
        b.Material(Palette.Hex(0x6B4A30));
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + i * 90f) * MathF.PI / 180f;
            var top = new Vector3(MathF.Cos(a) * 0.9f, 4.2f, MathF.Sin(a) * 0.9f);
            var bottom = new Vector3(MathF.Cos(a) * 0.85f, 1.3f, MathF.Sin(a) * 0.85f);
            b.Cylinder(bottom, top, 0.05f, 0.05f, 4, false, false);
        }
        b.Material(Palette.Hex(0xFFB020), 0.9f);
        b.Cylinder(new Vector3(0, 2.6f, 0), new Vector3(0, 3.6f, 0), 0.25f, 0.0f, 6, true, false);
        b.Material(Palette.Hex(0xB07A44), 0f, 0.15f);
        b.BevelBox(new Vector3(0, 0.65f, 0), new Vector3(1.6f, 1.3f, 1.6f), 0.15f);
        b.Material(Palette.Hex(0x8A5A30), 0f, 0.15f);
        b.BevelBox(new Vector3(0, 1.32f, 0), new Vector3(1.75f, 0.18f, 1.75f), 0.06f);
    }

    /// <summary>
    /// A windmill rotor: four sails around a hub at the origin, in the xy plane facing -z. The
    /// game turns it about its forward axis.
    /// </summary>
    public static void Windmill(MeshBuilder b)
    {
        b.Material(Palette.Hex(0xE8503A), 0.05f, 0.5f);
        b.Cylinder(new Vector3(0, 0, 0.6f), new Vector3(0, 0, -0.4f), 0.8f, 0.7f, 12, true, false);
        b.Cylinder(new Vector3(0, 0, -0.4f), new Vector3(0, 0, -1.1f), 0.7f, 0.0f, 12, false, false);
        for (int i = 0; i < 4; i++)
        {
            b.Push().RotateZ(i * 90f + 15f);
            // Spar.
            b.Material(Palette.Hex(0x8A5A3A), 0f, 0.1f);
            b.Box(new Vector3(0, 4.6f, 0), new Vector3(0.35f, 8.6f, 0.3f), Faces.All & ~Faces.YNeg);
            // Sail panel with a lattice frame.
            b.Material(Palette.Hex(0xFFF6E6), 0.1f, 0.1f);
            b.Box(new Vector3(0.95f, 5.3f, 0.05f), new Vector3(1.5f, 6.4f, 0.08f), Faces.ZNeg | Faces.ZPos);
            b.Material(Palette.Hex(0x9A6A44), 0f, 0.1f);
            for (int k = 0; k < 5; k++)
                b.Box(new Vector3(0.95f, 2.4f + k * 1.45f, -0.02f), new Vector3(1.6f, 0.1f, 0.12f), Faces.ZNeg | Faces.ZPos | Faces.YPos);
            b.Box(new Vector3(1.72f, 5.3f, -0.02f), new Vector3(0.1f, 6.4f, 0.12f), Faces.ZNeg | Faces.ZPos | Faces.XPos);
            b.Pop();
        }
    }

    /// <summary>
    /// A little bluebird; wings flap with the clip time (or world time). Beyond <paramref name="farDistance"/> it is
    /// drawn from a build with fewer segments in its body, head and eyes: there a pixel is over 7 cm, and the
    /// outlines of the two builds differ by under 3 cm (the wings, the widest parts, keep theirs).
    /// </summary>
    public static IRenderModel Bird(float farDistance) => new FarRigModel(Bird(false), Bird(true), farDistance, new Vector3(-1.8f, -0.8f, -1.4f), new Vector3(1.8f, 0.8f, 1.4f));

    private static RigModel Bird(bool far)
    {
        var rig = new Rig(far ? "bird.far" : "bird") { Detail = far ? 0.5f : 0.7f };
        int body = rig.Add("body", -1, 0, 0, 0);
        int wl = rig.Add("wingL", body, -0.3f, 0.15f, 0.05f);
        int wr = rig.Add("wingR", body, 0.3f, 0.15f, 0.05f);
        var m = rig[body];
        m.Material(Palette.Hex(0x3FA8F5), 0f, 0.3f);
        m.Sphere(Vector3.Zero, new Vector3(0.42f, 0.38f, 0.7f), 12, 7);
        m.Sphere(new Vector3(0, 0.3f, 0.55f), new Vector3(0.32f), 10, 6);
        m.Material(Palette.Hex(0xFFF4E6), 0f, 0.2f);
        m.Sphere(new Vector3(0, -0.12f, 0.2f), new Vector3(0.32f, 0.26f, 0.5f), 10, 6);
        Span<(Vector3, Vector3)> solids =
        [
            m.SolidOf(Vector3.Zero, new Vector3(0.42f, 0.38f, 0.7f), 12, 7),
            m.SolidOf(new Vector3(0, 0.3f, 0.55f), new Vector3(0.32f), 10, 6),
            m.SolidOf(new Vector3(0, -0.12f, 0.2f), new Vector3(0.32f, 0.26f, 0.5f), 10, 6),
        ];
        m.Material(Palette.Hex(0xFF9A1E), 0.1f, 0.3f);
        m.Cylinder(new Vector3(0, 0.26f, 0.82f), new Vector3(0, 0.22f, 1.12f), 0.1f, 0.0f, 6, true, false);
        m.Material(Palette.Hex(0x1E1E28), 0f, 0.8f);
        m.Sphere(new Vector3(-0.2f, 0.38f, 0.75f), new Vector3(0.06f), 6, far ? 2 : 3);
        m.Sphere(new Vector3(0.2f, 0.38f, 0.75f), new Vector3(0.06f), 6, far ? 2 : 3);
        m.Material(Palette.Hex(0x2A7FD0), 0f, 0.3f);
        m.Push().Translate(0, 0.12f, -0.8f).RotateX(-15);
        m.Sphere(Vector3.Zero, new Vector3(0.28f, 0.05f, 0.35f), 8, 3);
        m.Pop();
        // Body, head and breast overlap, and the beak's base and the eyes sit half in the head.
        m.DropInside(solids);
        for (int side = -1; side <= 1; side += 2)
        {
            var w = rig[side < 0 ? wl : wr];
            w.Detail = 0.7f;
            // A broad rounded wing along ±x: a flattened ellipsoid with a darker tip.
            w.Material(Palette.Hex(0x2A8FE8), 0f, 0.3f);
            w.Sphere(new Vector3(side * 0.6f, 0, -0.05f), new Vector3(0.65f, 0.07f, 0.36f), 10, 4);
            w.Material(Palette.Hex(0x1F6FC0), 0f, 0.3f);
            w.Sphere(new Vector3(side * 1.05f, 0.01f, -0.12f), new Vector3(0.3f, 0.06f, 0.24f), 8, 3);
        }
        rig.Bake();
        var flap = new Clip("Flap", 0.45f, true, (p, ph, _) =>
        {
            float a = MathF.Sin(ph * MathF.Tau) * 50f;
            p.Set(wl, 0, 0, a);
            p.Set(wr, 0, 0, -a);
            p.RootOffset = new Vector3(0, -MathF.Sin(ph * MathF.Tau) * 0.12f, 0);
        });
        return new RigModel(rig, Array.Empty<Clip>(), flap);
    }
}

/// <summary>A jointed model drawn from a simpler build of the same rig once its box is further than a distance.</summary>
internal sealed class FarRigModel(RigModel near, RigModel far, float farDistance, Vector3 min, Vector3 max) : IRenderModel
{
    public void Submit(RenderQueue queue, in ModelDraw draw)
    {
        queue.InView(min, max, draw.World, out float nearest);
        (nearest > farDistance ? far : near).Submit(queue, draw);
    }

    public void Prepare(int instances, string? label)
    {
        near.Prepare(instances, label);
        far.Prepare(instances, label);
    }

    public void Dispose()
    {
        near.Dispose();
        far.Dispose();
    }
}
