/*
 * Paints named icons with Raylib shapes, in unit coordinates that scale to whatever rectangle the
 * caller gives. Draw looks the key up in a frozen table of painters, falls back to parsing it as a
 * letter tile, and hands the chosen painter a Pen that turns 0..1 coordinates into pixels and
 * carries the tint. Painters keep no state and rely on paint order alone: what is drawn later
 * covers what came before. Captions go through Label, which tries the one-layer text shader first
 * and otherwise draws the rim and letters itself, raising LabelFellBack.
 */
using System.Collections.Frozen;
using System.Numerics;
using Raylib_cs;
using RushLanes.Game;
using static RushLanes.Desktop.Ui.Shapes;

namespace RushLanes.Desktop.Ui;

/// <summary>
/// The game's icons drawn as simple vector shapes in the largest square of their rectangle. Picture icons
/// (coin, magnet, jetpack, ...) keep their own colours multiplied by the image's colour; symbol icons
/// (pause, home, arrows, ...) are drawn in the image's colour.
/// </summary>
internal sealed unsafe class Icons
{
    /// <summary>
    /// Opaque base colours for the picture icons. They pass through Pen.Tinted before drawing, so
    /// the image's tint and fade still apply.
    /// </summary>
    static readonly Color Gold = new(255, 198, 41, 255), GoldDark = new(214, 140, 16, 255), GoldLight = new(255, 226, 120, 255);
    static readonly Color Red = new(232, 58, 64, 255), Steel = new(214, 222, 232, 255), SteelDark = new(120, 132, 150, 255);
    static readonly Color Flame = new(255, 140, 30, 255), FlameCore = new(255, 226, 90, 255);
    static readonly Color Pink = new(255, 120, 200, 255), Violet = new(150, 110, 255, 255), Ink = new(27, 35, 64, 255);

    /// <summary>
    /// Label takes the bold font and the letter spacing for a pixel size from here.
    /// </summary>
    readonly UiFonts fonts;
    /// <summary>
    /// Used by Label alone. It holds a shader mode open after drawing, so each successful Draw has
    /// to be paired with End. This class does not dispose it.
    /// </summary>
    readonly OutlinedText outlined;

    /// <summary>Set when a caption was drawn in layers because its one-layer bake was not ready yet.</summary>
    public bool LabelFellBack;

    public Icons(UiFonts fonts, OutlinedText outlined)
    {
        this.fonts = fonts;
        this.outlined = outlined;
    }

    /// <summary>
    /// The Icons instance is an argument so that the static lambdas in the shared table capture
    /// nothing, yet a painter with a caption can still reach Label.
    /// </summary>
    delegate void Painter(Icons icons, in Pen p);

    /// <summary>How each icon is painted: the icons this drawer knows are exactly these keys (and the letter tiles).</summary>
    static readonly FrozenDictionary<string, Painter> Painters = new Dictionary<string, Painter>(StringComparer.Ordinal)
    {
        [SpriteKeys.Coin] = static (Icons _, in Pen p) => Coin(p, 0.5f, 0.5f, 0.46f),
        [SpriteKeys.Magnet] = static (Icons _, in Pen p) => Magnet(p),
        [SpriteKeys.Jetpack] = static (Icons _, in Pen p) => Jetpack(p),
        [SpriteKeys.DoubleCoins] = static (Icons icons, in Pen p) => icons.DoubleCoins(p),
        [SpriteKeys.Unicorn] = static (Icons _, in Pen p) => Unicorn(p),
        [SpriteKeys.Pause] = static (Icons _, in Pen p) => Pause(p),
        [SpriteKeys.Play] = static (Icons _, in Pen p) => Play(p),
        [SpriteKeys.Home] = static (Icons _, in Pen p) => Home(p),
        [SpriteKeys.Restart] = static (Icons _, in Pen p) => Restart(p),
        [SpriteKeys.Video] = static (Icons _, in Pen p) => Video(p),
        [SpriteKeys.Star] = static (Icons _, in Pen p) => Star(p, p.Tinted(Gold), p.Tinted(GoldDark)),
        [SpriteKeys.Trophy] = static (Icons _, in Pen p) => Trophy(p),
        [SpriteKeys.Close] = static (Icons _, in Pen p) => Close(p),
        [SpriteKeys.Hand] = static (Icons _, in Pen p) => Hand(p),
        [SpriteKeys.Check] = static (Icons _, in Pen p) => Check(p),
        [SpriteKeys.Sound] = static (Icons _, in Pen p) => { Speaker(p); Waves(p); },
        [SpriteKeys.SoundOff] = static (Icons _, in Pen p) => { Speaker(p); SoundOff(p); },
        [SpriteKeys.ArrowUp] = static (Icons _, in Pen p) => Arrow(p, up: true),
        [SpriteKeys.ArrowDown] = static (Icons _, in Pen p) => Arrow(p, up: false),
        [SpriteKeys.ArrowsLeftRight] = static (Icons _, in Pen p) => ArrowsLeftRight(p),
        [SpriteKeys.Settings] = static (Icons _, in Pen p) => Settings(p),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>Whether this drawer paints the key: one of its icons or a daily-word letter tile.</summary>
    public static bool Knows(string key) => Painters.ContainsKey(key) || LetterSprites.TryParse(key, out _, out _);

    /// <summary>Draws the icon; false if the key is not an icon this renderer knows.</summary>
    public bool Draw(string key, Rectangle rect, Color tint)
    {
        // A miss leaves paint null, which is what sends the key on to the letter tile parser
        // below.
        Painters.TryGetValue(key, out var paint);
        char letter = '\0';
        bool picked = false;
        // The parser runs only when no painter was found, so letter and picked need the starting
        // values above to be assigned on both paths.
        if (paint == null && !LetterSprites.TryParse(key, out letter, out picked)) return false;
        float side = MathF.Min(rect.Width, rect.Height);
        // Under one pixel nothing is drawn, but the answer is still true: it tells whether the key
        // is known, not whether pixels changed.
        if (side < 1f) return true;
        // Centres the square along the longer side. A 100 by 60 rectangle at x = 10 gives side 60
        // and an origin at x = 10 + 20 = 30, with y unchanged.
        var p = new Pen(new Vector2(rect.X + (rect.Width - side) * 0.5f, rect.Y + (rect.Height - side) * 0.5f), side, tint);
        if (paint != null) paint(this, p);
        else LetterTile(p, letter, picked);
        return true;
    }

    /// <summary>The captions icons carry, as the zero-ended UTF-8 bytes Raylib draws.</summary>
    static readonly byte[][] LetterText = MakeLetterText();
    /// <summary>
    /// The closing zero is required: the text is passed as a bare pointer and read until a zero
    /// byte.
    /// </summary>
    static readonly byte[] Times2 = { (byte)'x', (byte)'2', 0 };

    /// <summary>
    /// Builds each caption once, so drawing a tile allocates nothing. Index 0 is 'A' and 25 is 'Z';
    /// index 3 holds 'D' and a zero.
    /// </summary>
    static byte[][] MakeLetterText()
    {
        var t = new byte[26][];
        for (int i = 0; i < 26; i++) t[i] = new[] { (byte)('A' + i), (byte)0 };
        return t;
    }

    /// <summary>
    /// Face and edge pairs for the two tile states; LetterTile picks both from the same flag.
    /// </summary>
    static readonly Color TileGrey = new(196, 202, 214, 255), TileGreyEdge = new(150, 158, 176, 255);
    static readonly Color TileGreen = new(59, 209, 111, 255), TileGreenEdge = new(30, 150, 72, 255);

    /// <summary>A daily-word letter tile: grey while still to find, green once picked up, the letter in white.</summary>
    void LetterTile(in Pen p, char letter, bool picked)
    {
        var edge = p.Tinted(picked ? TileGreenEdge : TileGreyEdge);
        var face = p.Tinted(picked ? TileGreen : TileGrey);
        // The edge spans y 0.06 to 0.98 and the face drawn over it 0.02 to 0.90, so a 0.08 strip
        // stays visible below and gives the tile thickness.
        Raylib.DrawRectangleRounded(p.R(0.02f, 0.06f, 0.96f, 0.92f), 0.28f, 8, edge);
        Raylib.DrawRectangleRounded(p.R(0.02f, 0.02f, 0.96f, 0.88f), 0.28f, 8, face);
        // A faint white band over the upper part of the face. It comes before the letter so that
        // it does not wash the letter out.
        Raylib.DrawRectangleRounded(p.R(0.1f, 0.07f, 0.8f, 0.3f), 0.5f, 8, Colors.WithAlpha(p.Tinted(Color.White), 0.22f));
        // The index assumes a capital 'A' to 'Z'; any other character would fall outside the 26
        // entries and throw.
        Label(p, LetterText[letter - 'A'], 0.5f, 0.47f, 0.66f, picked ? Color.White : new Color(248, 250, 255, 255));
    }

    /// <summary>Maps unit coordinates (0..1, y down) of the icon's square to pixels.</summary>
    readonly struct Pen(Vector2 origin, float side, Color tint)
    {
        /// <summary>
        /// Symbol icons draw with this directly, while picture icons mix it into their own colours
        /// through Tinted.
        /// </summary>
        public readonly Color Tint = tint;
        public float Side => side;
        /// <summary>
        /// With origin (10, 20) and side 64, P(0.5, 0.25) is (42, 36).
        /// </summary>
        public Vector2 P(float x, float y) => new(origin.X + x * side, origin.Y + y * side);
        /// <summary>
        /// Scales a length without adding the origin, for radii, thicknesses and offsets.
        /// </summary>
        public float L(float v) => v * side;
        public Rectangle R(float x, float y, float w, float h) => new(origin.X + x * side, origin.Y + y * side, w * side, h * side);
        public Color Tinted(Color c) => Colors.Multiply(c, Tint);
    }

    /// <summary>
    /// Centre and radius are in unit coordinates, so the same coin serves the single and the double
    /// icon. The dark copy sits 0.08 of the radius lower as a thick edge; at radius 0.46 it ends at
    /// 0.5 + 0.037 + 0.46 = 0.997, just inside the square.
    /// </summary>
    static void Coin(in Pen p, float cx, float cy, float r)
    {
        var c = p.P(cx, cy);
        Raylib.DrawCircleV(c + new Vector2(0, p.L(r * 0.08f)), p.L(r), p.Tinted(GoldDark));
        Raylib.DrawCircleV(c, p.L(r), p.Tinted(Gold));
        Raylib.DrawRing(c, p.L(r * 0.72f), p.L(r * 0.84f), 0, 360, 36, p.Tinted(GoldDark));
        // This disc has the ring's inner radius, so the two meet without a gap; change both 0.72
        // values together.
        Raylib.DrawCircleV(c, p.L(r * 0.72f), p.Tinted(GoldLight));
        // An embossed bar across the face and a glint.
        Raylib.DrawRectangleRounded(new Rectangle(c.X - p.L(r * 0.13f), c.Y - p.L(r * 0.45f), p.L(r * 0.26f), p.L(r * 0.9f)), 1f, 6, p.Tinted(GoldDark));
        Ellipse(c + new Vector2(-p.L(r * 0.42f), -p.L(r * 0.45f)), p.L(r * 0.16f), p.L(r * 0.1f), Colors.WithAlpha(p.Tinted(Color.White), 0.75f));
    }

    static void Magnet(in Pen p)
    {
        var red = p.Tinted(Red);
        var c = p.P(0.5f, 0.5f);
        // Raylib's angles grow clockwise on screen from the right, so 0 to 180 is the lower half,
        // the bend of the U. Radii 0.14 to 0.38 around 0.5 cover x 0.12 to 0.36 and 0.64 to 0.88,
        // exactly the two legs below.
        Raylib.DrawRing(c, p.L(0.14f), p.L(0.38f), 0, 180, 24, red);
        Raylib.DrawRectangleRec(p.R(0.12f, 0.2f, 0.24f, 0.3f), red);
        Raylib.DrawRectangleRec(p.R(0.64f, 0.2f, 0.24f, 0.3f), red);
        // The tips reach down to 0.22 while the legs start at 0.2; the overlap hides any seam.
        Raylib.DrawRectangleRec(p.R(0.12f, 0.08f, 0.24f, 0.14f), p.Tinted(Steel));
        Raylib.DrawRectangleRec(p.R(0.64f, 0.08f, 0.24f, 0.14f), p.Tinted(Steel));
        Raylib.DrawRing(c, p.L(0.27f), p.L(0.32f), 20, 160, 16, Colors.WithAlpha(p.Tinted(Color.White), 0.35f));
    }

    static void Jetpack(in Pen p)
    {
        var body = p.Tinted(Steel);
        var shade = p.Tinted(SteelDark);
        // Flames first, under the tanks.
        Tri(p.P(0.22f, 0.68f), p.P(0.42f, 0.68f), p.P(0.32f, 0.97f), p.Tinted(Flame));
        Tri(p.P(0.58f, 0.68f), p.P(0.78f, 0.68f), p.P(0.68f, 0.97f), p.Tinted(Flame));
        // The bright cores share the flames' centre lines but are narrower and shorter, so they
        // must follow the flames.
        Tri(p.P(0.27f, 0.68f), p.P(0.37f, 0.68f), p.P(0.32f, 0.85f), p.Tinted(FlameCore));
        Tri(p.P(0.63f, 0.68f), p.P(0.73f, 0.68f), p.P(0.68f, 0.85f), p.Tinted(FlameCore));
        Raylib.DrawRectangleRounded(p.R(0.16f, 0.1f, 0.3f, 0.6f), 0.8f, 8, shade);
        Raylib.DrawRectangleRounded(p.R(0.54f, 0.1f, 0.3f, 0.6f), 0.8f, 8, shade);
        // The lighter body is narrower and shorter than the shade beneath, leaving a 0.04 strip
        // dark on the right and at the bottom and 0.02 on the left.
        Raylib.DrawRectangleRounded(p.R(0.18f, 0.1f, 0.24f, 0.56f), 0.8f, 8, body);
        Raylib.DrawRectangleRounded(p.R(0.56f, 0.1f, 0.24f, 0.56f), 0.8f, 8, body);
        Raylib.DrawRectangleRec(p.R(0.4f, 0.28f, 0.2f, 0.12f), p.Tinted(Red));
        Raylib.DrawRectangleRec(p.R(0.16f, 0.6f, 0.3f, 0.06f), p.Tinted(Red));
        Raylib.DrawRectangleRec(p.R(0.54f, 0.6f, 0.3f, 0.06f), p.Tinted(Red));
    }

    /// <summary>
    /// An instance method because the caption needs Label. The caption is painted last so that it
    /// lies over both coins.
    /// </summary>
    void DoubleCoins(in Pen p)
    {
        Coin(p, 0.38f, 0.38f, 0.3f);
        Coin(p, 0.56f, 0.5f, 0.3f);
        Label(p, Times2, 0.74f, 0.8f, 0.42f, Color.White);
    }

    static void Unicorn(in Pen p)
    {
        var white = p.Tinted(Color.White);
        var outline = p.Tinted(new Color(190, 170, 230, 255));
        // Neck and head, outlined first.
        Ellipse(p.P(0.52f, 0.66f), p.L(0.22f), p.L(0.28f), outline);
        Ellipse(p.P(0.42f, 0.42f), p.L(0.25f), p.L(0.19f), outline);
        Ellipse(p.P(0.52f, 0.66f), p.L(0.19f), p.L(0.25f), white);
        Ellipse(p.P(0.42f, 0.42f), p.L(0.22f), p.L(0.16f), white);
        Ellipse(p.P(0.24f, 0.5f), p.L(0.12f), p.L(0.09f), white);
        // Mane down the back of the neck.
        Raylib.DrawCircleV(p.P(0.64f, 0.3f), p.L(0.1f), p.Tinted(Pink));
        Raylib.DrawCircleV(p.P(0.72f, 0.46f), p.L(0.1f), p.Tinted(Violet));
        Raylib.DrawCircleV(p.P(0.74f, 0.63f), p.L(0.09f), p.Tinted(Pink));
        Raylib.DrawCircleV(p.P(0.72f, 0.8f), p.L(0.08f), p.Tinted(Violet));
        // Horn, ear and eye.
        Tri(p.P(0.38f, 0.3f), p.P(0.5f, 0.27f), p.P(0.3f, 0.02f), p.Tinted(Gold));
        Tri(p.P(0.52f, 0.28f), p.P(0.6f, 0.3f), p.P(0.6f, 0.12f), white);
        Raylib.DrawCircleV(p.P(0.44f, 0.4f), p.L(0.035f), p.Tinted(Ink));
        Raylib.DrawCircleV(p.P(0.2f, 0.5f), p.L(0.018f), p.Tinted(Ink));
    }

    static void Pause(in Pen p)
    {
        Raylib.DrawRectangleRounded(p.R(0.22f, 0.16f, 0.2f, 0.68f), 0.5f, 6, p.Tint);
        Raylib.DrawRectangleRounded(p.R(0.58f, 0.16f, 0.2f, 0.68f), 0.5f, 6, p.Tint);
    }

    static void Play(in Pen p)
    {
        Tri(p.P(0.28f, 0.14f), p.P(0.28f, 0.86f), p.P(0.86f, 0.5f), p.Tint);
    }

    static void Home(in Pen p)
    {
        Tri(p.P(0.5f, 0.08f), p.P(0.06f, 0.5f), p.P(0.94f, 0.5f), p.Tint);
        Raylib.DrawRectangleRec(p.R(0.18f, 0.46f, 0.64f, 0.44f), p.Tint);
        // The chimney's foot at 0.36 lies below the roof slope, which is at about 0.35 at the
        // chimney's right side, so no gap shows.
        Raylib.DrawRectangleRec(p.R(0.68f, 0.14f, 0.1f, 0.22f), p.Tint);
        // The door's colour is derived from the tint, so it stands out from the walls while
        // following the image's colour.
        Raylib.DrawRectangleRounded(p.R(0.41f, 0.6f, 0.18f, 0.3f), 0.3f, 4, Colors.Shade(p.Tint, -0.45f));
    }

    static void Restart(in Pen p)
    {
        var c = p.P(0.5f, 0.52f);
        // The arc runs clockwise from -30 to 250 degrees, leaving an 80 degree gap at the top
        // right for the arrowhead.
        Raylib.DrawRing(c, p.L(0.24f), p.L(0.36f), -30, 250, 30, p.Tint);
        // Arrowhead at the open end (upper right), pointing on into the gap.
        float a = -30f * MathF.PI / 180f;
        // The middle of the arc's end, not the arrow's point: 0.3 is halfway between the ring's
        // radii 0.24 and 0.36.
        var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * p.L(0.3f);
        // The direction in which the angle grows, back along the arc. The gap lies the other way,
        // so the arrow's point is placed at minus along.
        var along = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var outward = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The base sits 0.03 back over the arc and reaches 0.17 to each side, well beyond the
        // ring's half width of 0.06; the point is 0.2 ahead in the gap.
        Tri(tip + along * p.L(0.03f) + outward * p.L(0.17f), tip + along * p.L(0.03f) - outward * p.L(0.17f), tip - along * p.L(0.2f), p.Tint);
    }

    static void Video(in Pen p)
    {
        Raylib.DrawRectangleRounded(p.R(0.06f, 0.24f, 0.62f, 0.52f), 0.3f, 8, p.Tint);
        // The lens starts at 0.64, inside the body that ends at 0.68, so the two shapes join.
        Tri(p.P(0.64f, 0.5f), p.P(0.94f, 0.26f), p.P(0.94f, 0.74f), p.Tint);
        var inner = Colors.Shade(p.Tint, -0.5f);
        Tri(p.P(0.28f, 0.36f), p.P(0.28f, 0.64f), p.P(0.48f, 0.5f), inner);
    }

    /// <summary>
    /// A larger star in the edge colour under a smaller one makes the border. The centre is at 0.53
    /// because a star reaches less far down than up: at radius 0.48 it spans about 0.05 to 0.92.
    /// </summary>
    static void Star(in Pen p, Color fill, Color edge)
    {
        StarShape(p, 0.5f, 0.53f, 0.48f, edge);
        StarShape(p, 0.5f, 0.53f, 0.4f, fill);
    }

    static void StarShape(in Pen p, float cx, float cy, float r, Color c)
    {
        var centre = p.P(cx, cy);
        // The valleys between the points lie at 0.45 of the outer radius.
        float outer = p.L(r), inner = outer * 0.45f;
        for (int i = 0; i < 5; i++)
        {
            // Starts at -90 degrees, straight up, and steps by 72. The last turn ends at 270
            // degrees, the same direction, which closes the star.
            float a0 = (-90f + i * 72f) * MathF.PI / 180f;
            float a1 = a0 + 36f * MathF.PI / 180f;
            float a2 = a0 + 72f * MathF.PI / 180f;
            var o0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var i1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            var o2 = centre + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * outer;
            // Two triangles from the centre, one on each side of the valley, fill the area from
            // this point to the next.
            Tri(centre, o0, i1, c);
            Tri(centre, i1, o2, c);
        }
    }

    static void Trophy(in Pen p)
    {
        var gold = p.Tinted(Gold);
        var dark = p.Tinted(GoldDark);
        Raylib.DrawRing(p.P(0.2f, 0.3f), p.L(0.08f), p.L(0.13f), 90, 270, 16, dark);
        Raylib.DrawRing(p.P(0.8f, 0.3f), p.L(0.08f), p.L(0.13f), -90, 90, 16, dark);
        Raylib.DrawRectangleRec(p.R(0.22f, 0.1f, 0.56f, 0.22f), gold);
        // The lower half disc's radius 0.28 is half the cup's width of 0.56, so the sides run on
        // smoothly. It reaches 0.59, over the stem that starts at 0.56.
        Raylib.DrawCircleSector(p.P(0.5f, 0.31f), p.L(0.28f), 0, 180, 24, gold);
        Raylib.DrawRectangleRec(p.R(0.44f, 0.56f, 0.12f, 0.18f), dark);
        Raylib.DrawRectangleRounded(p.R(0.28f, 0.74f, 0.44f, 0.14f), 0.4f, 6, gold);
        Raylib.DrawRectangleRec(p.R(0.3f, 0.14f, 0.08f, 0.3f), Colors.WithAlpha(p.Tinted(Color.White), 0.45f));
    }

    static void Close(in Pen p)
    {
        float t = p.L(0.16f);
        Stroke(p.P(0.24f, 0.24f), p.P(0.76f, 0.76f), t, p.Tint);
        Stroke(p.P(0.76f, 0.24f), p.P(0.24f, 0.76f), t, p.Tint);
    }

    static void Check(in Pen p)
    {
        float t = p.L(0.15f);
        Stroke(p.P(0.18f, 0.54f), p.P(0.4f, 0.76f), t, p.Tint);
        // Starts exactly where the short stroke ends; move that corner in both calls.
        Stroke(p.P(0.4f, 0.76f), p.P(0.84f, 0.26f), t, p.Tint);
    }

    static void Hand(in Pen p)
    {
        var edge = Colors.Shade(p.Tinted(new Color(150, 150, 170, 255)), -0.1f);
        var skin = p.Tint;
        // A pointing hand: index finger up, the other fingers folded into the palm, thumb to the side.
        HandShape(p, edge, 0.025f);
        // The skin goes over the grown shape, so only a 0.025 rim of the edge colour remains
        // around the whole hand.
        HandShape(p, skin, 0f);
        Raylib.DrawLineEx(p.P(0.48f, 0.6f), p.P(0.48f, 0.7f), p.L(0.02f), edge);
        Raylib.DrawLineEx(p.P(0.6f, 0.6f), p.P(0.6f, 0.7f), p.L(0.02f), edge);
    }

    /// <summary>
    /// Draws finger, palm and thumb, each widened by grow on every side: the corner moves out by
    /// grow and the size gains twice that. The finger's x 0.3 and width 0.16 become 0.275 and 0.21
    /// at 0.025.
    /// </summary>
    static void HandShape(in Pen p, Color c, float grow)
    {
        Raylib.DrawRectangleRounded(p.R(0.3f - grow, 0.06f - grow, 0.16f + grow * 2, 0.56f + grow * 2), 1f, 8, c);
        Raylib.DrawRectangleRounded(p.R(0.3f - grow, 0.46f - grow, 0.46f + grow * 2, 0.44f + grow * 2), 0.45f, 8, c);
        Raylib.DrawRectangleRounded(p.R(0.14f - grow, 0.5f - grow, 0.2f + grow * 2, 0.26f + grow * 2), 1f, 8, c);
    }

    static void Speaker(in Pen p)
    {
        Raylib.DrawRectangleRounded(p.R(0.08f, 0.36f, 0.2f, 0.28f), 0.3f, 4, p.Tint);
        // The cone is a four-cornered shape split along one diagonal into two triangles, which
        // must keep sharing the corners (0.22, 0.38) and (0.5, 0.86).
        Tri(p.P(0.22f, 0.38f), p.P(0.5f, 0.14f), p.P(0.5f, 0.86f), p.Tint);
        Tri(p.P(0.22f, 0.38f), p.P(0.5f, 0.86f), p.P(0.22f, 0.62f), p.Tint);
    }

    static void Waves(in Pen p)
    {
        var c = p.P(0.5f, 0.5f);
        // Angles from -50 to 50 degrees open to the right, around the middle of the cone's front
        // edge.
        Raylib.DrawRing(c, p.L(0.14f), p.L(0.21f), -50, 50, 12, p.Tint);
        Raylib.DrawRing(c, p.L(0.29f), p.L(0.36f), -50, 50, 16, p.Tint);
    }

    static void SoundOff(in Pen p)
    {
        float t = p.L(0.09f);
        Stroke(p.P(0.62f, 0.36f), p.P(0.9f, 0.64f), t, p.Tint);
        Stroke(p.P(0.9f, 0.36f), p.P(0.62f, 0.64f), t, p.Tint);
    }

    static void Arrow(in Pen p, bool up)
    {
        // The down arrow is the up arrow with each y replaced by 1 - y.
        float y0 = up ? 0.06f : 0.94f, yNeck = up ? 0.48f : 0.52f, yEnd = up ? 0.92f : 0.08f;
        Tri(p.P(0.5f, y0), p.P(0.12f, yNeck), p.P(0.88f, yNeck), p.Tint);
        // The rectangle needs its upper edge and a positive height in either direction. Up gives
        // 0.47 to 0.93, down 0.07 to 0.53; the extra hundredth at each end tucks the shaft under
        // the head's base.
        float top = MathF.Min(yNeck, yEnd) - 0.01f, height = MathF.Abs(yEnd - yNeck) + 0.02f;
        Raylib.DrawRectangleRounded(p.R(0.36f, top, 0.28f, height), 0.3f, 4, p.Tint);
    }

    static void ArrowsLeftRight(in Pen p)
    {
        Tri(p.P(0.02f, 0.5f), p.P(0.3f, 0.2f), p.P(0.3f, 0.8f), p.Tint);
        Tri(p.P(0.98f, 0.5f), p.P(0.7f, 0.2f), p.P(0.7f, 0.8f), p.Tint);
        // The bar runs from 0.28 to 0.72 and so overlaps both heads, whose bases are at 0.3 and
        // 0.7.
        Raylib.DrawRectangleRec(p.R(0.28f, 0.4f, 0.44f, 0.2f), p.Tint);
    }

    /// <summary>Three slider tracks with their knobs at different places.</summary>
    static void Settings(in Pen p)
    {
        for (int i = 0; i < 3; i++)
        {
            // Tracks lie at 0.22, 0.5 and 0.78; knobs of radius 0.12 therefore stay between 0.1
            // and 0.9.
            float y = 0.22f + i * 0.28f;
            Raylib.DrawRectangleRounded(p.R(0.08f, y - 0.05f, 0.84f, 0.1f), 1f, 6, p.Tint);
            Raylib.DrawCircleV(p.P(i == 1 ? 0.68f : i == 0 ? 0.32f : 0.5f, y), p.L(0.12f), p.Tint);
        }
    }

    /// <summary>A short bold caption centred on a point of the icon, with a dark rim.</summary>
    void Label(in Pen p, byte[] text, float cx, float cy, float size, Color colour)
    {
        float px = p.L(size);
        var font = fonts.Bold;
        float spacing = fonts.Spacing(px);
        // Raylib reads the text through a pointer, so the array is pinned for as long as the
        // pointer is in use.
        fixed (byte* bytes = text)
        {
            var line = (sbyte*)bytes;
            // Subtracting half the measured size centres the text. Measure with the same font,
            // size and spacing as the drawing below, or the caption shifts.
            var at = p.P(cx, cy) - Raylib.MeasureTextEx(font, line, px, spacing) * 0.5f;
            var rim = p.Tinted(Ink);
            // False means nothing was drawn, so the layered path below has to paint the whole
            // caption.
            if (outlined.Draw(OutlinedText.IconLabel, true, line, at, px, spacing, p.Tinted(colour), rim))
            {
                // The icon's next shapes are drawn with Raylib's own shader.
                outlined.End();
                return;
            }
            // Only raised here, not cleared: whoever reads it has to reset it.
            LabelFellBack = true;
            // The reach the baked rim aims for, so the caption keeps its look when the bake takes
            // over: 40 pixels give 2.8, while 10 pixels give 0.7, raised to the least of 1.
            float o = OutlinedText.IconLabel.Reach(px);
            // Eight copies in the rim colour, 45 degrees apart, form the outline; the letters must
            // come last to cover their middle.
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                Raylib.DrawTextEx(font, line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, px, spacing, rim);
            }
            Raylib.DrawTextEx(font, line, at, px, spacing, p.Tinted(colour));
        }
    }
}
