/*
 * Holds the shared colours as fixed values, with small pure helpers that build a colour from a hex
 * number or derive one from another. The named colours and the rainbow are made through Hex when
 * the class is initialised.
 */
using Raylib_cs;

namespace RushLanes.Desktop.Rendering;

/// <summary>The game's colour palette: bright, saturated, friendly.</summary>
internal static class Palette
{
    /// <summary>
    /// Each cast keeps only the low eight bits after the shift, so 0xFFC21A becomes 255, 194, 26.
    /// Bits above the lower 24 are dropped: opacity comes from a alone.
    /// </summary>
    public static Color Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    /// <summary>
    /// Moves each channel from a (t = 0) to b (t = 1). A t outside that range extrapolates and is
    /// clamped, and fractions are cut off: 0 to 255 at 0.5 gives 127.
    /// </summary>
    public static Color Mix(Color a, Color b, float t) => new(
        (byte)Math.Clamp(a.R + (b.R - a.R) * t, 0, 255),
        (byte)Math.Clamp(a.G + (b.G - a.G) * t, 0, 255),
        (byte)Math.Clamp(a.B + (b.B - a.B) * t, 0, 255),
        (byte)Math.Clamp(a.A + (b.A - a.A) * t, 0, 255));

    /// <summary>
    /// Scales brightness and keeps alpha. A k above 1 brightens until a channel stops at 255, as
    /// 200 * 1.5 does, which can shift the hue.
    /// </summary>
    public static Color Shade(Color c, float k) => new(
        (byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    /// <summary>
    /// As a tint, an alpha below 255 makes RenderQueue.Add queue the item with the translucent
    /// ones.
    /// </summary>
    public static Color WithAlpha(Color c, byte a) => new(c.R, c.G, c.B, a);

    public static readonly Color White = Hex(0xFFFFFF);
    public static readonly Color OffWhite = Hex(0xF4F1EA);
    public static readonly Color Black = Hex(0x1E1E28);
    public static readonly Color Skin = Hex(0xFFD2B0);
    public static readonly Color SkinShade = Hex(0xF0B896);
    public static readonly Color Gold = Hex(0xFFC21A);
    public static readonly Color GoldDeep = Hex(0xE89A00);
    public static readonly Color GoldLight = Hex(0xFFE680);
    public static readonly Color Silver = Hex(0xD8DEE6);
    public static readonly Color Steel = Hex(0x8A96A4);
    public static readonly Color DarkSteel = Hex(0x4A525E);
    public static readonly Color Rubber = Hex(0x2E3038);
    public static readonly Color Red = Hex(0xF0323C);
    public static readonly Color RedDeep = Hex(0xB81E2C);
    public static readonly Color Green = Hex(0x2DBE5A);
    public static readonly Color GreenDeep = Hex(0x188A40);
    public static readonly Color Yellow = Hex(0xFFD21E);
    public static readonly Color Orange = Hex(0xFF8A1E);
    public static readonly Color Blue = Hex(0x2E7BF0);
    public static readonly Color NavyBlue = Hex(0x1F3C88);
    public static readonly Color Sky = Hex(0x7FD0FF);
    public static readonly Color Glass = Hex(0x24406E);
    public static readonly Color GlassLight = Hex(0x6FA8E8);
    public static readonly Color Grass = Hex(0x7CCB4A);
    public static readonly Color GrassDark = Hex(0x5BAE38);
    public static readonly Color Gravel = Hex(0xA39A8E);
    public static readonly Color Sleeper = Hex(0x8A5E3C);
    public static readonly Color Concrete = Hex(0xD6D0C4);
    public static readonly Color Pink = Hex(0xFF6FB0);
    public static readonly Color Purple = Hex(0x9B5CF0);
    public static readonly Color Teal = Hex(0x1FC8B8);
    public static readonly Color Cyan = Hex(0x3FD8FF);
    /// <summary>
    /// Primitives.Missing paints its box with this, so using it on real models would blur that
    /// signal.
    /// </summary>
    public static readonly Color Magenta = Hex(0xFF00FF);
    /// <summary>
    /// Unicorn indexes this directly from 0 to 5, so it needs at least six entries. The array is
    /// shared and readonly does not protect its elements; don't write to them.
    /// </summary>
    public static readonly Color[] Rainbow =
    {
        Hex(0xFF4D6D), Hex(0xFF9A3C), Hex(0xFFE14D), Hex(0x5EDB6A), Hex(0x4DB8FF), Hex(0xA070FF),
    };
}
