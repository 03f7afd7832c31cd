using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RushLanes.Engine;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace RushLanes.Desktop.Ads;

/// <summary>
/// Draws what the local ad service shows: the visible banners at their positions and sizes, and the
/// full-screen card of an interstitial (close button after 2 s) or a rewarded video (countdown to the reward).
/// Every ad is a house ad for the game itself, plainly marked "Ad".
///
/// Sizes are phone reference pixels (dp): the viewport is 360 dp wide, so one dp is viewportWidth / 360 pixels.
/// Creating the overlay tells the service that cards can now be shown on screen.
/// </summary>
public sealed class AdOverlay
{

    static readonly Color Sky = new(70, 170, 255, 255);
    static readonly Color Deep = new(38, 64, 160, 255);
    static readonly Color Sun = new(255, 196, 40, 255);
    static readonly Color Orange = new(255, 122, 40, 255);
    static readonly Color Ink = new(24, 28, 48, 255);
    static readonly Color Paper = new(250, 250, 255, 255);
    static readonly Color Shade = new(8, 10, 24, 235);
    static readonly Color Muted = new(150, 156, 176, 255);

    readonly LocalAdSdk sdk;
    // Room for every banner a screen shows, so the first one shown grows nothing in a running frame.
    readonly List<VisibleBanner> banners = new(8);
    int vx, vy, vw = 540, vh = 960;
    bool bannerCaptured;
    bool buttonPressed;

    public AdOverlay(LocalAdSdk sdk)
    {
        this.sdk = sdk;
        sdk.ShowsCards = true;
    }

    /// <summary>True while a full-screen card is up: the game stands still and the pointer belongs to the card.</summary>
    public bool GameSuspended => sdk.GameSuspended;

    float Dp => vw / AdLayout.PhoneWidthDp;

    // ================= layout, in viewport pixels from its top-left =================

    Rectangle BannerRect(VisibleBanner b)
    {
        // The game lays its screens out around the same rectangle.
        var r = b.Rect;
        float k = vw / UiSystem.ReferenceWidth;
        return new Rectangle(r.x * k, r.y * vh / UiSystem.ReferenceHeight, r.width * k, r.height * k);
    }

    Rectangle CardButtonRect(AdCard card)
    {
        float d = Dp;
        if (card.Kind == AdCardKind.Rewarded && !card.RewardEarned)
        {
            float w = 128f * d, h = 30f * d;
            return new Rectangle(vw - w - 12f * d, 12f * d, w, h);
        }
        float s = 34f * d;
        return new Rectangle(vw - s - 12f * d, 12f * d, s, s);
    }

    // ================= input =================

    /// <summary>
    /// Gives the overlay the pointer (viewport pixels from its top-left corner). Returns true when the
    /// overlay took it, so the game must not see it: always while a card is up, and for presses on a banner.
    /// </summary>
    public bool HandlePointer(Vector2 viewportPixelTopLeft, bool pressed, bool released)
    {
        var card = sdk.CurrentCard;
        if (card != null)
        {
            bool over = Raylib.CheckCollisionPointRec(viewportPixelTopLeft, CardButtonRect(card));
            if (pressed) buttonPressed = over;
            if (released)
            {
                if (buttonPressed && over && card.CanClose) card.Close();
                buttonPressed = false;
            }
            bannerCaptured = false;
            return true;
        }
        buttonPressed = false;
        if (pressed)
        {
            bannerCaptured = false;
            sdk.VisibleBanners(banners);
            foreach (var b in banners)
                if (Raylib.CheckCollisionPointRec(viewportPixelTopLeft, BannerRect(b))) bannerCaptured = true;
        }
        bool taken = bannerCaptured;
        if (released) bannerCaptured = false;
        return taken;
    }

    /// <summary>The back key: closes the card once its close button works; true if it closed.</summary>
    public bool Back() => sdk.CurrentCard?.Close() ?? false;

    // ================= drawing =================

    /// <summary>Draws the banners and the card over everything else, inside the game's viewport.</summary>
    public void Draw(int viewportX, int viewportY, int viewportW, int viewportH)
    {
        vx = viewportX; vy = viewportY; vw = Math.Max(1, viewportW); vh = Math.Max(1, viewportH);
        sdk.VisibleBanners(banners);
        foreach (var b in banners)
        {
            var r = Offset(BannerRect(b));
            if (b.Size.height >= 150) DrawRectangleAd(r);
            else DrawBannerAd(r);
        }
        if (sdk.CurrentCard is { } card)
        {
            DrawCard(card);
            if (KeysUsed && card.CanClose) DrawButtonRing(Offset(CardButtonRect(card)));
        }
    }

    /// <summary>The player steers with keys or a pad: the card's one button wears the focus ring (Enter, Escape or the pad press it).</summary>
    public bool KeysUsed { get; set; }

    void DrawButtonRing(Rectangle r)
    {
        float g = 5f * Dp;
        var ring = new Rectangle(r.X - g, r.Y - g, r.Width + 2f * g, r.Height + 2f * g);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.5f, 10, MathF.Max(3f, 4f * Dp), Ink);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.5f, 10, MathF.Max(2f, 2.5f * Dp), Sun);
    }

    Rectangle Offset(Rectangle r) => new(r.X + vx, r.Y + vy, r.Width, r.Height);

    void DrawBannerAd(Rectangle r)
    {
        float d = Dp;
        Raylib.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Deep, Sky);
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, d), new Color(255, 255, 255, 90));
        float icon = r.Height * 0.7f;
        var iconRect = new Rectangle(r.X + 22f * d, r.Y + (r.Height - icon) * 0.5f, icon, icon);
        DrawAppIcon(iconRect);
        float tx = iconRect.X + icon + 8f * d;
        Text("Rush Lanes", tx, r.Y + r.Height * 0.18f, 15f * d, Paper);
        Text("Three lanes. One run. Go!", tx, r.Y + r.Height * 0.56f, 9f * d, new Color(220, 235, 255, 255), bold: false);
        var play = new Rectangle(r.X + r.Width - 70f * d, r.Y + (r.Height - 26f * d) * 0.5f, 60f * d, 26f * d);
        Raylib.DrawRectangleRounded(play, 0.5f, 8, Orange);
        TextCentered("PLAY", play, 11f * d, Paper);
        Badge(r.X + 2f * d, r.Y + 2f * d);
    }

    void DrawRectangleAd(Rectangle r)
    {
        float d = Dp;
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Sky, Deep);
        DrawLanes(new Rectangle(r.X, r.Y + r.Height * 0.08f, r.Width, r.Height * 0.52f));
        Text("Rush Lanes", r.X + 14f * d, r.Y + r.Height * 0.62f, 22f * d, Paper);
        Text("Dash, dodge and collect every coin!", r.X + 14f * d, r.Y + r.Height * 0.74f, 10f * d, new Color(220, 235, 255, 255), bold: false);
        var play = new Rectangle(r.X + r.Width - 110f * d, r.Y + r.Height - 40f * d, 96f * d, 28f * d);
        Raylib.DrawRectangleRounded(play, 0.5f, 8, Orange);
        TextCentered("PLAY FREE", play, 11f * d, Paper);
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, d), new Color(255, 255, 255, 90));
        Badge(r.X + 4f * d, r.Y + 4f * d);
    }

    void DrawCard(AdCard card)
    {
        float d = Dp;
        var full = new Rectangle(vx, vy, vw, vh);
        Raylib.DrawRectangleRec(full, Shade);
        var panel = new Rectangle(vx + 18f * d, vy + vh * 0.14f, vw - 36f * d, vh * 0.66f);
        // Sky above, fading to deep blue below, with rounded corners all round.
        float radius = 14f * d;
        Raylib.DrawRectangleRounded(panel, Roundness(panel, radius), 12, Deep);
        var upper = new Rectangle(panel.X, panel.Y, panel.Width, panel.Height * 0.6f);
        Raylib.DrawRectangleRounded(upper, Roundness(upper, radius), 12, Sky);
        Raylib.DrawRectangleGradientV((int)panel.X, (int)(panel.Y + panel.Height * 0.5f), (int)panel.Width, (int)(panel.Height * 0.5f - radius), Sky, Deep);
        DrawLanes(new Rectangle(panel.X, panel.Y + panel.Height * 0.05f, panel.Width, panel.Height * 0.5f));
        var icon = new Rectangle(panel.X + panel.Width * 0.5f - 28f * d, panel.Y + panel.Height * 0.57f, 56f * d, 56f * d);
        DrawAppIcon(icon);
        TextCenteredAt("Rush Lanes", panel.X + panel.Width * 0.5f, icon.Y + icon.Height + 10f * d, 26f * d, Paper);
        TextCenteredAt("The endless lane runner. Free to play.", panel.X + panel.Width * 0.5f, icon.Y + icon.Height + 42f * d, 11f * d, new Color(220, 235, 255, 255), bold: false);
        Badge(panel.X + 8f * d, panel.Y + 8f * d);

        if (card.Kind == AdCardKind.Rewarded)
        {
            string status = card.RewardEarned
                ? "Reward earned!"
                : "Reward in " + MathF.Ceiling(card.SecondsLeft).ToString("0", CultureInfo.InvariantCulture) + " s";
            var pill = new Rectangle(vx + vw * 0.5f - 80f * d, panel.Y + panel.Height + 18f * d, 160f * d, 34f * d);
            Raylib.DrawRectangleRounded(pill, 0.5f, 8, card.RewardEarned ? Sun : Paper);
            TextCentered(status, pill, 13f * d, Ink);
            float total = MathF.Max(0.01f, sdk.RewardedSeconds);
            float done = Math.Clamp(1f - card.SecondsLeft / total, 0f, 1f);
            var bar = new Rectangle(panel.X, panel.Y + panel.Height + 60f * d, panel.Width, 6f * d);
            Raylib.DrawRectangleRounded(bar, 1f, 6, new Color(255, 255, 255, 60));
            Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * done, bar.Height), 1f, 6, Sun);
        }

        var button = Offset(CardButtonRect(card));
        if (card.Kind == AdCardKind.Rewarded && !card.RewardEarned)
        {
            Raylib.DrawRectangleRounded(button, 0.5f, 8, new Color(255, 255, 255, 40));
            TextCentered("Skip (no reward)", button, 10f * d, Paper);
        }
        else if (card.CanClose)
        {
            Raylib.DrawCircle((int)(button.X + button.Width / 2), (int)(button.Y + button.Height / 2), button.Width / 2, Paper);
            DrawCross(button, Ink, 2.5f * d);
        }
        else
        {
            Raylib.DrawCircleLines((int)(button.X + button.Width / 2), (int)(button.Y + button.Height / 2), button.Width / 2, Muted);
            TextCentered(MathF.Ceiling(card.SecondsLeft).ToString("0", CultureInfo.InvariantCulture), button, 14f * d, Muted);
        }
    }

    // ================= pieces =================

    void Badge(float x, float y)
    {
        float d = Dp;
        var r = new Rectangle(x, y, 20f * d, 12f * d);
        Raylib.DrawRectangleRounded(r, 0.3f, 6, Sun);
        TextCentered("Ad", r, 8f * d, Ink);
    }

    /// <summary>The game's icon: three lanes in a rounded square with a coin.</summary>
    void DrawAppIcon(Rectangle r)
    {
        Raylib.DrawRectangleRounded(r, 0.3f, 8, Orange);
        float cx = r.X + r.Width * 0.5f, top = r.Y + r.Height * 0.18f, bottom = r.Y + r.Height * 0.86f;
        for (int i = -1; i <= 1; i++)
        {
            var a = new Vector2(cx + i * r.Width * 0.08f, top);
            var b = new Vector2(cx + i * r.Width * 0.3f, bottom);
            Raylib.DrawLineEx(a, b, MathF.Max(1f, r.Width * 0.05f), Paper);
        }
        Raylib.DrawCircleV(new Vector2(cx, r.Y + r.Height * 0.55f), r.Width * 0.12f, Sun);
    }

    /// <summary>Three lanes running to the horizon, with a row of coins.</summary>
    void DrawLanes(Rectangle r)
    {
        float cx = r.X + r.Width * 0.5f;
        var horizon = new Vector2(cx, r.Y + r.Height * 0.1f);
        var road = new Color(90, 96, 120, 255);
        Raylib.DrawTriangle(horizon, new Vector2(r.X + r.Width * 0.1f, r.Y + r.Height), new Vector2(r.X + r.Width * 0.9f, r.Y + r.Height), road);
        for (int i = -1; i <= 1; i += 2)
        {
            var end = new Vector2(cx + i * r.Width * 0.133f, r.Y + r.Height);
            Raylib.DrawLineEx(horizon, end, MathF.Max(1f, Dp * 1.5f), new Color(255, 255, 255, 160));
        }
        for (int k = 0; k < 5; k++)
        {
            float t = 0.25f + k * 0.17f;
            var p = Vector2.Lerp(horizon, new Vector2(cx + r.Width * 0.266f, r.Y + r.Height), t);
            Raylib.DrawCircleV(p, (2f + 6f * t) * Dp, Sun);
        }
    }

    static void DrawCross(Rectangle r, Color c, float thick)
    {
        float m = r.Width * 0.3f;
        Raylib.DrawLineEx(new Vector2(r.X + m, r.Y + m), new Vector2(r.X + r.Width - m, r.Y + r.Height - m), thick, c);
        Raylib.DrawLineEx(new Vector2(r.X + r.Width - m, r.Y + m), new Vector2(r.X + m, r.Y + r.Height - m), thick, c);
    }

    static float Roundness(Rectangle r, float radius) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    static int Size(float px) => Math.Max(8, (int)MathF.Round(px));

    /// <summary>The game's UI fonts: the cards speak in the game's own type. Raylib's font until they are set.</summary>
    internal Ui.UiFonts? Fonts { get; set; }

    Font Face(bool bold) => Fonts == null ? Raylib.GetFontDefault() : bold ? Fonts.Bold : Fonts.Regular;

    float Spacing(float size) => Fonts?.Spacing(size) ?? size / 10f;

    Vector2 Measure(string s, int size, bool bold) => Raylib.MeasureTextEx(Face(bold), s, size, Spacing(size));

    void Text(string s, float x, float y, float px, Color c, bool bold = true)
    {
        int size = Size(px);
        Raylib.DrawTextEx(Face(bold), s, new Vector2(MathF.Round(x), MathF.Round(y)), size, Spacing(size), c);
    }

    void TextCentered(string s, Rectangle r, float px, Color c)
    {
        int size = Size(px);
        var m = Measure(s, size, true);
        Text(s, r.X + (r.Width - m.X) * 0.5f, r.Y + (r.Height - m.Y) * 0.5f, size, c);
    }

    void TextCenteredAt(string s, float cx, float y, float px, Color c, bool bold = true)
    {
        int size = Size(px);
        Text(s, cx - Measure(s, size, bold).X * 0.5f, y, size, c, bold);
    }
}
