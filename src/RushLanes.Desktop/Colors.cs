using EColor = RushLanes.Engine.Color;
using RColor = Raylib_cs.Color;

namespace RushLanes.Desktop;

/// <summary>The engine's float colours as the window's bytes.</summary>
internal static class Colors
{
    public static RColor ToRaylib(EColor c, float alpha = 1f) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a * alpha));

    public static RColor WithAlpha(RColor c, float alpha) => new(c.R, c.G, c.B, Byte(c.A / 255f * alpha));

    /// <summary>Multiplies two colours channel by channel (a tint over a drawn colour).</summary>
    public static RColor Multiply(RColor a, RColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>Moves a colour towards white (t &gt; 0) or black (t &lt; 0), keeping its alpha.</summary>
    public static RColor Shade(RColor c, float t)
    {
        if (t >= 0) return new(Lerp(c.R, 255, t), Lerp(c.G, 255, t), Lerp(c.B, 255, t), c.A);
        return new(Lerp(c.R, 0, -t), Lerp(c.G, 0, -t), Lerp(c.B, 0, -t), c.A);
    }

    static byte Lerp(byte a, int b, float t) => (byte)Math.Clamp((int)MathF.Round(a + (b - a) * t), 0, 255);

    public static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
