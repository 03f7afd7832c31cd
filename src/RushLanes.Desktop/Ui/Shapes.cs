using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Ui;

/// <summary>Small drawing helpers over Raylib's 2D shapes (pixels of the game's view, origin top-left).</summary>
internal static class Shapes
{
    const int CornerSegments = 10;

    /// <summary>A rectangle with corners rounded by a radius in pixels (0 draws square corners).</summary>
    public static void RoundRect(Rectangle r, float radius, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0) return;
        float half = MathF.Min(r.Width, r.Height) * 0.5f;
        if (radius <= 0.5f) { Raylib.DrawRectangleRec(r, c); return; }
        float roundness = Math.Clamp(radius / half, 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, CornerSegments, c);
    }

    public static void RoundRectLines(Rectangle r, float radius, float thick, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0) return;
        float half = MathF.Min(r.Width, r.Height) * 0.5f;
        float roundness = radius <= 0.5f ? 0f : Math.Clamp(radius / half, 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, CornerSegments, thick, c);
    }

    /// <summary>A soft shadow under a rounded shape: a few widening, fading layers pushed down.</summary>
    public static void SoftShadow(ref RoundStack stack, Rectangle r, float radius, float depth, float strength)
    {
        if (strength <= 0.003f) return;
        for (int i = 3; i >= 1; i--)
        {
            float grow = depth * 0.35f * i;
            var s = new Rectangle(r.X - grow, r.Y - grow + depth * (0.45f + 0.2f * i), r.Width + grow * 2, r.Height + grow * 2);
            stack.Add(s, radius + grow, new Color(0, 0, 0, (int)Math.Clamp(255 * strength * (0.55f - 0.13f * i), 0, 255)));
        }
    }

    /// <summary>A filled triangle in any winding (Raylib wants one order; this picks it).</summary>
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Stroke(Vector2 a, Vector2 b, float thick, Color c)
    {
        Raylib.DrawLineEx(a, b, thick, c);
        Raylib.DrawCircleV(a, thick * 0.5f, c);
        Raylib.DrawCircleV(b, thick * 0.5f, c);
    }

    public static void Ellipse(Vector2 centre, float rx, float ry, Color c)
    {
        if (MathF.Abs(rx - ry) < 0.5f) { Raylib.DrawCircleV(centre, rx, c); return; }
        // Raylib's ellipse takes integer centres; a scaled circle keeps sub-pixel placement.
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        Rlgl.Scalef(rx, ry, 1);
        Raylib.DrawCircleSector(Vector2.Zero, 1f, 0, 360, 36, c);
        Rlgl.PopMatrix();
    }
}
