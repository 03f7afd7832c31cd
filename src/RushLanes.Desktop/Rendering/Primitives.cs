using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering;

/// <summary>Generic shapes: unit primitives, the blob shadow and the missing-model box.</summary>
internal static class Primitives
{
    /// <summary>Unit cube centred on the origin.</summary>
    public static void Cube(MeshBuilder b) => b.Box(Vector3.Zero, Vector3.One);

    /// <summary>
    /// Sphere of diameter 1 centred on the origin. The far build has half the segments: its outline lies within
    /// 2.6 % of the radius of the near one's, under half a pixel while the sphere shows less than 20 pixels across
    /// its radius (a windmill's cap, 1.7 m, beyond 70 m at 960 pixels high).
    /// </summary>
    public static void Sphere(MeshBuilder b, bool far) => b.Sphere(Vector3.Zero, new Vector3(0.5f), far ? 12 : 24, far ? 7 : 14);

    /// <summary>Cylinder of diameter 1 and height 1 along y, centred on the origin.</summary>
    public static void Cylinder(MeshBuilder b)
        => b.Cylinder(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, 0.5f, 24);

    /// <summary>Bright magenta box: a model key nobody has built.</summary>
    public static void Missing(MeshBuilder b)
    {
        b.Material(Palette.Magenta, 0.6f);
        b.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
    }

    /// <summary>Unit-radius dark disc whose alpha fades to nothing at the rim.</summary>
    public static void ShadowDisc(MeshBuilder b, bool far)
    {
        b.Material(new Color(20, 16, 30, 255), 1f);
        b.Paint = (p, c) =>
        {
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            float a = 0.5f * MathF.Pow(Math.Clamp(1f - r * r, 0f, 1f), 1.3f);
            return new Color(c.R, c.G, c.B, (byte)(a * 255));
        };
        // Two rings so the falloff is smooth, not a cone (one fan when far away).
        if (far)
        {
            b.Disc(Vector3.Zero, Vector3.UnitY, 0.9f, 6);
        }
        else
        {
            b.Disc(Vector3.Zero, Vector3.UnitY, 0.5f, 10);
            b.Ring(Vector3.Zero, Vector3.UnitY, 0.5f, 1.0f, 10);
        }
        b.Paint = null;
    }
}
