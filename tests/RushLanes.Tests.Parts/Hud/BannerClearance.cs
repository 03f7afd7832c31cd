using RushLanes.Engine;

namespace RushLanes.Tests.Hud;

/// <summary>
/// What a banner covers on screen now: every UI item the player sees (drawn above the topmost full-screen
/// backdrop, not itself a backdrop spanning the screen's width, and not see-through) whose rectangle overlaps a
/// shown banner.
/// </summary>
internal static class BannerClearance
{
    const float BackdropAlpha = 0.5f, VisibleAlpha = 0.05f;

    static bool FullScreen(UiRect r) => FullWidth(r) && r.y <= 0.5f && r.y + r.height >= UiSystem.ReferenceHeight - 0.5f;

    /// <summary>Bands and glows that span the screen's width are backdrops: what they carry is checked, not they.</summary>
    static bool FullWidth(UiRect r) => r.x <= 0.5f && r.x + r.width >= UiSystem.ReferenceWidth - 0.5f;

    static float Alpha(UiDrawItem item) => item.graphic.color.a * item.alpha;

    static bool Overlap(UiRect a, UiRect b) =>
        a.x < b.x + b.width - 0.5f && b.x < a.x + a.width - 0.5f && a.y < b.y + b.height - 0.5f && b.y < a.y + a.height - 0.5f;

    /// <summary>"item name over banner WxH" for every covered item; empty when the screen is clear.</summary>
    public static List<string> CoveredItems(LocalAdSdk ads)
    {
        var covered = new List<string>();
        var banners = ads.VisibleBanners();
        if (banners.Count == 0) return covered;
        var items = UiSystem.CollectDrawList();
        int first = 0;
        for (int i = items.Count - 1; i >= 0; i--)
            if (FullScreen(items[i].rect) && Alpha(items[i]) >= BackdropAlpha) { first = i + 1; break; }
        for (int i = first; i < items.Count; i++)
        {
            var item = items[i];
            if (FullWidth(item.rect) || Alpha(item) < VisibleAlpha || item.rect.width <= 0 || item.rect.height <= 0) continue;
            if (item.graphic is Text t && t.text.Length == 0) continue;
            foreach (var b in banners)
                if (Overlap(item.rect, b.Rect))
                    covered.Add(item.graphic.gameObject.name + " under the " + b.Size.width + "x" + b.Size.height + " banner (its rectangle " + item.rect + ")");
        }
        return covered;
    }
}
