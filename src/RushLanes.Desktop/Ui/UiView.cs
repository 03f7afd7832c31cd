using System.Collections.Frozen;
using System.Numerics;
using Raylib_cs;
using RushLanes.Engine;
using RushLanes.Game;
using static RushLanes.Desktop.Ui.Shapes;
using EColor = RushLanes.Engine.Color;
using Image = RushLanes.Engine.Image;
using RColor = Raylib_cs.Color;

namespace RushLanes.Desktop.Ui;

/// <summary>
/// Draws the canvases' draw list (back to front, reference units 1080 x 1920, origin top-left) into the
/// game's view: images as procedural sprites, texts with an outline and a soft shadow, sliders as bars.
/// </summary>
internal sealed unsafe class UiView : IDisposable, SpriteAtlas.IPainter
{
    readonly UiFonts fonts;
    readonly Icons icons;
    readonly TextLayout layout;
    readonly OutlinedText outlined;
    readonly SpriteAtlas sprites;
    readonly UnknownKeys unknown = new("sprite", "a plain rectangle");

    /// <summary>The shapes this drawer paints in an image's colour; with the icons, every sprite key it knows.</summary>
    internal static readonly FrozenSet<string> SpriteShapes =
        new[] { SpriteKeys.Panel, SpriteKeys.Button, SpriteKeys.Round, SpriteKeys.Ring, SpriteKeys.Bar }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>Whether an image with this sprite is drawn as meant (no sprite is a plain rounded colour).</summary>
    internal static bool Knows(string? sprite) => sprite == null || SpriteShapes.Contains(sprite) || Icons.Knows(sprite);
    float sx, sy, unit;

    public int LastItems { get; private set; }
    public string FontSource => fonts.Source;
    internal UiFonts Fonts => fonts;

    public UiView(UiFonts fonts)
    {
        this.fonts = fonts;
        layout = new TextLayout(fonts);
        outlined = new OutlinedText(fonts);
        icons = new Icons(fonts, outlined);
        sprites = new SpriteAtlas(this, outlined);
        // A clip's first use costs a few bytes, paid here as the window opens: without this the first clip of a
        // launch, the jetpack bar's fill, would cost them in a running frame.
        Raylib.BeginScissorMode(0, 0, 1, 1);
        Raylib.EndScissorMode();
    }

    public void Draw(int width, int height)
    {
        sx = width / UiSystem.ReferenceWidth;
        sy = height / UiSystem.ReferenceHeight;
        unit = MathF.Min(sx, sy);
        PrepareForScene();
        var list = UiSystem.CollectDrawList();
        LastItems = list.Count;
        outlined.BeginFrame();
        sprites.BeginFrame();
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var r = new Rectangle(item.rect.x * sx, item.rect.y * sy, item.rect.width * sx, item.rect.height * sy);
            switch (item.graphic)
            {
                case Image img: outlined.End(); DrawImage(img, r, item.alpha, item.scale); break;
                case Text txt: DrawText(txt, r, item.alpha, item.scale); break;
                case Slider sl: outlined.End(); sprites.End(); DrawSlider(sl, r, item.alpha); break;
            }
        }
        outlined.End();
        sprites.End();
        DrawFocusRing();
        layout.EndFrame();
    }

    readonly SecondFrameOfScene secondFrame = new();
    readonly List<GameObject> sceneObjects = new(2048);

    /// <summary>
    /// In the second frame of a scene (the first one shown is left as it was), every text of the scene, shown or not,
    /// is laid out as it will be drawn, so that a text first shown in a running frame (a hint, "NEW BEST!") finds its
    /// lines made.
    /// </summary>
    void PrepareForScene()
    {
        if (!secondFrame.Now()) return;
        sceneObjects.Clear();
        // The screens built asleep too: the game-over panel's texts are laid out before the first game over.
        Runtime.CollectObjects(sceneObjects, dormantToo: true);
        for (int i = 0; i < sceneObjects.Count; i++)
        {
            var go = sceneObjects[i];
            var t = go.GetComponent<Text>();
            var rt = go.GetComponent<RectTransform>();
            if (t == null || rt == null || (!t.TryGetNumber(out _) && string.IsNullOrEmpty(t.text))) continue;
            var rect = rt.GetRect(out float scale);
            float size = t.fontSize * scale * unit;
            if (size >= 1f) layout.Layout(t, t.bold ? fonts.Bold : fonts.Regular, size, rect.width * sx, rect.height * sy);
        }
        sceneObjects.Clear();
    }

    // Kept with the view, not the class: a class-wide read here would build the sprite set above (which drawing never
    // asks) the first time the ring is shown, in a steady frame.
    readonly RColor ringDark = new(20, 24, 44, 235);
    readonly RColor ringBright = new(255, 236, 120, 255);

    /// <summary>The keyboard's focus ring: a bright band with a dark rim just outside the focused button, pulsing gently.</summary>
    void DrawFocusRing()
    {
        if (!UiFocus.TryGetRing(out var f)) return;
        sprites.End();
        float pulse = Accessibility.ReducedMotion ? 0f : 0.5f + 0.5f * MathF.Sin((float)Raylib.GetTime() * 6f);
        float gap = (12f + 6f * pulse) * unit;
        var r = new Rectangle(f.x * sx - gap, f.y * sy - gap, f.width * sx + gap * 2f, f.height * sy + gap * 2f);
        float radius = MathF.Min(r.Width, r.Height) * 0.3f;
        Shapes.RoundRectLines(r, radius, MathF.Max(3f, 16f * unit), ringDark);
        var inner = new Rectangle(r.X + 3f * unit, r.Y + 3f * unit, r.Width - 6f * unit, r.Height - 6f * unit);
        Shapes.RoundRectLines(inner, radius, MathF.Max(2f, 10f * unit), ringBright);
    }

    // ================= images =================

    void DrawImage(Image img, Rectangle r, float alpha, float scale)
    {
        if (img.fillMethod != FillMethod.None && img.fillAmount <= 0f) return;
        var c = Colors.ToRaylib(img.color, alpha);
        // A button that cannot be pressed looks greyed out.
        var button = img.gameObject.GetComponent<Button>();
        if (button != null && !button.interactable) c = Colors.Multiply(c, new RColor(170, 170, 170, 200));
        if (c.A == 0) return;

        float radius = img.cornerRadius * unit * scale;
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal when img.fillAmount < 1f:
                if (BeginClip(new Rectangle(r.X, r.Y, r.Width * img.fillAmount, r.Height))) { Sprite(img.sprite, r, radius, c); Raylib.EndScissorMode(); }
                return;
            case FillMethod.Vertical when img.fillAmount < 1f:
                {
                    float h = r.Height * img.fillAmount;
                    if (BeginClip(new Rectangle(r.X, r.Y + r.Height - h, r.Width, h))) { Sprite(img.sprite, r, radius, c); Raylib.EndScissorMode(); }
                    return;
                }
            case FillMethod.Radial360 when img.fillAmount < 1f:
                sprites.End();
                Radial(img.sprite, r, img.fillAmount, c);
                return;
        }
        Sprite(img.sprite, r, radius, c);
    }

    /// <summary>
    /// Bakes the pictures the last frame asked for into the sprite atlas. Called between frames, before any
    /// drawing starts (it draws into the atlas's own target).
    /// </summary>
    public void BakeSprites() => sprites.Bake();

    /// <summary>The shapes that are worth a picture of their own: several layers, or an icon's many small shapes.</summary>
    static bool Bakes(string? sprite) => sprite switch
    {
        null or SpriteKeys.Ring => false,
        SpriteKeys.Panel or SpriteKeys.Button or SpriteKeys.Round or SpriteKeys.Bar => true,
        _ => Icons.Knows(sprite),
    };

    void Sprite(string? sprite, Rectangle r, float radius, RColor c)
    {
        if (Bakes(sprite) && sprites.DrawShape(sprite!, r, radius, c)) return;
        sprites.End();
        Layers(sprite, r, radius, c);
    }

    bool SpriteAtlas.IPainter.PaintShape(string sprite, Rectangle r, float radius, RColor c)
    {
        icons.LabelFellBack = false;
        Layers(sprite, r, radius, c);
        outlined.End();
        return !icons.LabelFellBack;
    }

    bool SpriteAtlas.IPainter.PaintLine(in SpriteAtlas.Line line, sbyte* text, Vector2 at)
    {
        bool drawn = outlined.Draw(line.Look, line.Bold, text, at, line.Size, line.Spacing, line.Colour, line.Rim);
        outlined.End();
        return drawn;
    }

    bool SpriteAtlas.IPainter.PaintGlyph(in SpriteAtlas.Line line, int glyph, Vector2 corner)
    {
        bool drawn = outlined.DrawGlyph(line.Look, line.Bold, glyph, corner, line.Size, line.Colour, line.Rim);
        outlined.End();
        return drawn;
    }

    bool SpriteAtlas.IPainter.GlyphReach(in SpriteAtlas.Line line, int glyph, Vector2 corner, out Rectangle reach) =>
        outlined.BoundsOfGlyph(line.Look, line.Bold, glyph, corner, line.Size, out reach);

    int SpriteAtlas.IPainter.Places(in SpriteAtlas.Line line, sbyte* text, Vector2 at, OutlinedText.GlyphPlace[] into) =>
        outlined.Places(line.Look, line.Bold, text, at, line.Size, line.Spacing, into);

    bool SpriteAtlas.IPainter.LineReach(in SpriteAtlas.Line line, sbyte* text, Vector2 at, out Rectangle reach) =>
        outlined.Bounds(line.Look, line.Bold, text, at, line.Size, line.Spacing, out reach);

    Rectangle SpriteAtlas.IPainter.ShapeReach(string sprite, Rectangle r, float radius) => ShapeReach(sprite, r);

    /// <summary>What a shape's layers cover at most.</summary>
    internal static Rectangle ShapeReach(string sprite, Rectangle r)
    {
        switch (sprite)
        {
            case SpriteKeys.Panel:
                {
                    // The shadow's widest layer and the rim line around the face.
                    float depth = PanelDepth(r);
                    return Grown(r, depth * 1.1f + PanelRim(r) + 1f, depth * 1.1f);
                }
            case SpriteKeys.Button:
                {
                    float depth = ButtonLip(r) * 1.2f;
                    return Grown(r, depth * 1.1f + 1f, depth * 1.1f);
                }
            case SpriteKeys.Round: return Grown(r, 1f, r.Height * 0.04f);
            case SpriteKeys.Bar: return Grown(r, 1f, 0f);
            default:
                {
                    // An icon paints in the largest square of its rectangle; a caption's rim or a star's tip may reach a little past it.
                    float side = MathF.Min(r.Width, r.Height);
                    var square = new Rectangle(r.X + (r.Width - side) * 0.5f, r.Y + (r.Height - side) * 0.5f, side, side);
                    return Grown(square, side * 0.15f + 2f, 0f);
                }
        }
    }

    static Rectangle Grown(Rectangle r, float by, float down) => new(r.X - by, r.Y - by, r.Width + by * 2f, r.Height + by * 2f + down);

    static float PanelDepth(Rectangle r) => MathF.Max(2f, MathF.Min(r.Width, r.Height) * 0.035f);

    static float ButtonLip(Rectangle r) => MathF.Max(2f, r.Height * 0.07f);

    void Layers(string? sprite, Rectangle r, float radius, RColor c)
    {
        switch (sprite)
        {
            case null: RoundRect(r, radius, c); break;
            case SpriteKeys.Panel: Panel(r, radius, c); break;
            case SpriteKeys.Button: GlossyButton(r, radius, c); break;
            case SpriteKeys.Round:
                {
                    var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
                    Shapes.Ellipse(centre + new Vector2(0, r.Height * 0.04f), r.Width * 0.5f, r.Height * 0.5f, new RColor(0, 0, 0, (int)(c.A * 0.18f)));
                    Shapes.Ellipse(centre, r.Width * 0.5f, r.Height * 0.5f, c);
                    break;
                }
            case SpriteKeys.Ring:
                {
                    float rad = MathF.Min(r.Width, r.Height) * 0.5f;
                    Raylib.DrawRing(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), rad * 0.8f, rad, 0, 360, 48, c);
                    break;
                }
            case SpriteKeys.Bar:
                RoundRect(r, MathF.Min(r.Width, r.Height) * 0.5f, c);
                RoundRect(new Rectangle(r.X + r.Height * 0.2f, r.Y + r.Height * 0.12f, r.Width - r.Height * 0.4f, r.Height * 0.3f), r.Height * 0.15f, Colors.WithAlpha(RColor.White, 0.22f * c.A / 255f));
                break;
            default:
                if (!icons.Draw(sprite, r, c))
                {
                    unknown.Met(sprite);
                    RoundRect(r, radius, c);
                }
                break;
        }
    }

    /// <summary>A panel's shadow layers and face.</summary>
    internal static RoundStack PanelStack(Rectangle r, float radius, RColor c)
    {
        var stack = new RoundStack();
        SoftShadow(ref stack, r, radius, PanelDepth(r), c.A / 255f);
        stack.Add(r, radius, c);
        return stack;
    }

    /// <summary>The edge line's thickness around a panel's face.</summary>
    internal static float PanelRim(Rectangle r) => MathF.Max(1f, PanelDepth(r) * 0.25f);

    static void Panel(Rectangle r, float radius, RColor c)
    {
        PanelStack(r, radius, c).Draw();
        RoundRectLines(r, radius, PanelRim(r), Colors.WithAlpha(Colors.Shade(c, -0.35f), 0.35f));
    }

    /// <summary>A button's shadow layers, lip and face.</summary>
    internal static RoundStack ButtonStack(Rectangle r, float radius, RColor c)
    {
        float lip = ButtonLip(r);
        var stack = new RoundStack();
        SoftShadow(ref stack, r, radius, lip * 1.2f, c.A / 255f);
        stack.Add(r, radius, Colors.Shade(c, -0.28f));
        stack.Add(new Rectangle(r.X, r.Y, r.Width, r.Height - lip), radius, c);
        return stack;
    }

    static void GlossyButton(Rectangle r, float radius, RColor c)
    {
        float lip = ButtonLip(r);
        float a = c.A / 255f;
        ButtonStack(r, radius, c).Draw();
        var face = new Rectangle(r.X, r.Y, r.Width, r.Height - lip);
        // The gloss: a light band over the upper half of the face.
        float inset = MathF.Min(radius * 0.5f, face.Width * 0.1f) + lip * 0.4f;
        var gloss = new Rectangle(face.X + inset, face.Y + lip * 0.5f, face.Width - inset * 2, face.Height * 0.42f);
        RoundRect(gloss, MathF.Max(0f, radius - inset * 0.5f), Colors.WithAlpha(RColor.White, 0.28f * a));
    }

    void Radial(string? sprite, Rectangle r, float fill, RColor c)
    {
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float start = -90f, end = -90f + 360f * fill;
        switch (sprite)
        {
            case SpriteKeys.Ring:
                {
                    float rad = MathF.Min(r.Width, r.Height) * 0.5f;
                    Raylib.DrawRing(centre, rad * 0.8f, rad, start, end, 48, c);
                    break;
                }
            case SpriteKeys.Round:
                Raylib.DrawCircleSector(centre, MathF.Min(r.Width, r.Height) * 0.5f, start, end, 48, c);
                break;
            default:
                {
                    // Any other shape: a pie of the rectangle, filling clockwise from the top.
                    float reach = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f + 1f;
                    if (BeginClip(r)) { Raylib.DrawCircleSector(centre, reach, start, end, 48, c); Raylib.EndScissorMode(); }
                    break;
                }
        }
    }

    /// <summary>Limits drawing to a rectangle until EndScissorMode; false (and no limit) when it is empty.</summary>
    static bool BeginClip(Rectangle r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = (int)MathF.Ceiling(r.X + r.Width) - x, h = (int)MathF.Ceiling(r.Y + r.Height) - y;
        if (w <= 0 || h <= 0) return false;
        Raylib.BeginScissorMode(x, y, w, h);
        return true;
    }

    // ================= texts =================

    void DrawText(Text t, Rectangle r, float alpha, float scale)
    {
        if (!t.TryGetNumber(out _) && string.IsNullOrEmpty(t.text)) return;
        var colour = Colors.ToRaylib(t.color, alpha);
        if (colour.A == 0) return;
        var font = t.bold ? fonts.Bold : fonts.Regular;
        float size = t.fontSize * scale * unit;
        if (size < 1f) return;

        var block = layout.Layout(t, font, size, r.Width, r.Height);
        size = block.Size;
        float lineHeight = size * TextLayout.LineHeight;
        float totalHeight = lineHeight * block.Lines.Length;
        float y = VerticalStart(t.alignment, r, totalHeight) + (lineHeight - size) * 0.5f;

        // An outline and a soft drop shadow keep light text readable over the moving world; dark text sits
        // on panels and stays crisp without them.
        var rim = Luminance(t.color) < 0.35f ? new RColor(0, 0, 0, 0) : Colors.ToRaylib(t.outlineColor, alpha);
        float spacing = fonts.Spacing(size);

        for (int li = 0; li < block.Lines.Length; li++, y += lineHeight)
        {
            float w = block.Widths[li] * size;
            float x = HorizontalStart(t.alignment, r, w);
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (sprites.DrawLine(new SpriteAtlas.Line(OutlinedText.Caption, t.bold, size, spacing, colour, rim), block.Lines[li], at)) continue;
            sprites.End();
            fixed (byte* bytes = block.Lines[li])
            {
                var line = (sbyte*)bytes;
                if (outlined.Draw(OutlinedText.Caption, t.bold, line, at, size, spacing, colour, rim)) continue;
                outlined.End();
                DrawLayers(font, line, at, size, spacing, colour, rim);
            }
        }
    }

    /// <summary>The same picture as ten blended layers: the shadow, eight outline copies around, the letters.</summary>
    static void DrawLayers(Font font, sbyte* line, Vector2 at, float size, float spacing, RColor colour, RColor rim)
    {
        if (rim.A > 0)
        {
            float o = OutlinedText.Caption.Reach(size);
            Raylib.DrawTextEx(font, line, at + new Vector2(0, o * OutlinedText.ShadowDrop), size, spacing, Colors.WithAlpha(rim, OutlinedText.ShadowShare));
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                Raylib.DrawTextEx(font, line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, spacing, rim);
            }
        }
        Raylib.DrawTextEx(font, line, at, size, spacing, colour);
    }

    static float Luminance(EColor c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    static float HorizontalStart(TextAnchor a, Rectangle r, float width) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.X,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.X + r.Width - width,
        _ => r.X + (r.Width - width) * 0.5f,
    };

    static float VerticalStart(TextAnchor a, Rectangle r, float height) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.Y,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.Y + r.Height - height,
        _ => r.Y + (r.Height - height) * 0.5f,
    };

    // ================= sliders =================

    static void DrawSlider(Slider s, Rectangle r, float alpha)
    {
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        var back = Colors.ToRaylib(s.color, alpha);
        var fill = Colors.ToRaylib(s.fillColor, alpha);
        RoundRect(r, radius, Colors.Shade(back, -0.15f));
        var inner = new Rectangle(r.X + 2, r.Y + 2, r.Width - 4, r.Height - 4);
        RoundRect(inner, radius - 2, back);
        float v = Math.Clamp(s.normalizedValue, 0f, 1f);
        if (v <= 0f) return;
        var f = new Rectangle(inner.X, inner.Y, MathF.Max(inner.Height, inner.Width * v), inner.Height);
        RoundRect(f, radius - 2, fill);
        RoundRect(new Rectangle(f.X + f.Height * 0.25f, f.Y + f.Height * 0.14f, MathF.Max(0, f.Width - f.Height * 0.5f), f.Height * 0.3f), f.Height * 0.15f, Colors.WithAlpha(RColor.White, 0.3f * alpha));
    }

    public void Dispose()
    {
        sprites.Dispose();
        outlined.Dispose();
        fonts.Dispose();
    }
}
