/*
 * Checks UI layout, pointer clicks, presses by name and number text against a bare world, without
 * starting the game. The private helpers build canvases, rectangles and buttons; World.Frames then
 * advances the engine so that pointer state set through Input reaches the buttons. Expected
 * positions are in reference units on a 1080 by 1920 canvas with y running down, so pointer input
 * is flipped on its way in.
 */
using System.Numerics;
using RushLanes.Engine;
using Xunit;

namespace RushLanes.Tests.Engine;

public class UiTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so every theory row also starts from a fresh
    /// world.
    /// </summary>
    public UiTests() => World.Fresh();

    static GameObject Canvas(string name = "canvas", int order = 0)
    {
        var go = World.Object(name);
        go.With<Canvas>(c => c.sortingOrder = order);
        go.With<RectTransform>().Stretch();
        return go;
    }

    static RectTransform Rect(string name, GameObject parent) => World.Object(name, parent: parent.transform).With<RectTransform>();

    static void Expect(UiRect expected, UiRect actual)
    {
        // Compared to three decimals, because anchors and scales are worked out in floating point.
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }

    [Theory]
    // anchors (min, max), pivot, position, size, scale  ->  rectangle in reference units (origin top left, y down)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 1f, 490f, 910f, 100f, 100f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0f, 100f, 600f, 200f, 1f, 240f, 100f, 600f, 200f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 20f, 0f, -100f, 50f, 1f, 20f, 935f, 980f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -30f, -40f, 200f, 100f, 1f, 850f, 1780f, 200f, 100f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0f, 100f, 600f, 200f, 2f, -60f, 100f, 1200f, 400f)]
    public void Rectangles_are_laid_out_from_anchors_pivot_and_size(float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float scale, float x, float y, float width, float height)
    {
        // Anchor y 0 is the top edge. In the third row the anchors span the full width, so size x
        // is added to the span: 1080 - 100 = 980 wide, starting at 20. In the last row scale 2
        // grows the box about its pivot: 600 becomes 1200 and the left edge moves to 540 - 600 =
        // -60.
        var rt = Rect("box", Canvas());
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.pivot = new Vector2(pivotX, pivotY);
        rt.anchoredPosition = new Vector2(posX, posY);
        rt.sizeDelta = new Vector2(sizeX, sizeY);
        rt.transform.localScale = new Vector3(scale, scale, 1f);
        Expect(new UiRect(x, y, width, height), rt.GetRect());
    }

    [Fact]
    public void Nested_rectangles_are_laid_out_inside_their_parents()
    {
        var panel = Rect("panel", Canvas()).Place(0.5f, 0f, 600, 200, 0, 100, 0.5f, 0f);
        var inset = Rect("inset", panel.gameObject).Stretch(10, 20, 30, 40);
        // The panel is at (240, 100) and measures 600 by 200. The insets are left, top, right,
        // bottom: x 240 + 10, y 100 + 20, width 600 - 10 - 30, height 200 - 20 - 40.
        Expect(new UiRect(250, 120, 560, 140), inset.GetRect());

        panel.transform.localScale = new Vector3(2, 2, 1);
        // The panel doubles about its top centre pivot (540, 100), so its left edge moves to -60.
        // The insets double too: x -60 + 20 = -40 and y 100 + 40 = 140.
        Expect(new UiRect(-40, 140, 1120, 280), inset.GetRect());
    }

    /// <summary>
    /// A class and not a plain int, so the listener and the test share one counter after the helper
    /// has returned.
    /// </summary>
    sealed class Clicks { public int count; }

    static (Button button, Clicks clicks) ButtonAt(GameObject canvas, string name = "play", float x = 540, float y = 960)
    {
        var rt = Rect(name, canvas).Place(0, 0, 400, 200, x, y);
        rt.gameObject.With<Image>();
        var button = rt.gameObject.With<Button>();
        var clicks = new Clicks();
        button.AddListener(() => clicks.count++);
        return (button, clicks);
    }

    /// <summary>Sets the pointer at a point in reference units.</summary>
    static void Pointer(bool down, float x, float y) => Input.SetPointer(down, new Vector2(x, 1920f - y));

    [Theory]
    [InlineData(540f, 960f, 540f, 960f, false, 1)]
    [InlineData(540f, 960f, 700f, 1010f, false, 1)]      // released elsewhere on the same button
    [InlineData(540f, 960f, 540f, 960f, true, 1)]        // pressed and released between two frames
    [InlineData(540f, 960f, 540f, 300f, false, 0)]       // released off the button
    [InlineData(540f, 300f, 540f, 960f, false, 0)]       // pressed off the button
    public void A_press_and_release_over_a_button_clicks_it_once(float pressX, float pressY, float releaseX, float releaseY, bool quick, int clicks)
    {
        var (_, count) = ButtonAt(Canvas());
        World.Frames(1);
        Pointer(true, pressX, pressY);
        // In the quick case no frame runs between press and release, so the click has to come from
        // input held until the next frame.
        if (!quick) World.Frames(3);
        Pointer(false, releaseX, releaseY);
        // More than one frame runs after the release, so a click that repeated would be counted.
        World.Frames(3);
        Assert.Equal(clicks, count.count);
    }

    [Theory]
    [InlineData(true, 1, 0)]       // a full-screen raycast image drawn above blocks the button
    [InlineData(false, 1, 1)]      // one that takes no presses lets them through
    [InlineData(true, -1, 1)]      // one on a canvas drawn below does not block
    public void What_is_drawn_above_a_button_can_block_it(bool raycastTarget, int blockerOrder, int clicks)
    {
        var (_, count) = ButtonAt(Canvas());
        var blocker = Rect("veil", Canvas("veil canvas", blockerOrder));
        blocker.Stretch();
        blocker.gameObject.With<Image>(i => i.raycastTarget = raycastTarget);
        World.Frames(1);
        Pointer(true, 540, 960);
        World.Frames(1);
        // Checked while the pointer is still down: the veil has to be the hit exactly in the row
        // where no click is expected.
        Assert.Equal(clicks == 0, UiSystem.HitTest(new Vector2(540, 960)) is Image { gameObject.name: "veil" });
        Pointer(false, 540, 960);
        World.Frames(1);
        Assert.Equal(clicks, count.count);
    }

    [Fact]
    public void Pressing_by_name_skips_buttons_that_cannot_be_pressed()
    {
        var canvas = Canvas();
        // Three buttons share the name "play" and the same spot; only the third is both
        // interactable and active.
        var (locked, lockedClicks) = ButtonAt(canvas);
        locked.interactable = false;
        var (hidden, hiddenClicks) = ButtonAt(canvas);
        hidden.gameObject.SetActive(false);
        var (_, openClicks) = ButtonAt(canvas);
        // Placed at y 300, well clear of the others around y 960, so the pointer press further
        // down can only concern this one.
        var (alone, aloneClicks) = ButtonAt(canvas, "settings", y: 300);
        alone.interactable = false;

        Assert.True(UiSystem.Press("play"));
        Assert.False(UiSystem.Press("settings"));
        Assert.False(UiSystem.Press("nothing of that name"));
        // Only the open button counts a click; a refused press must not reach a listener.
        Assert.Equal((0, 0, 1, 0), (lockedClicks.count, hiddenClicks.count, openClicks.count, aloneClicks.count));

        // A locked button does not click when pressed with the pointer either.
        World.Frames(1);
        Pointer(true, 540, 300);
        World.Frames(1);
        Pointer(false, 540, 300);
        World.Frames(1);
        Assert.Equal(0, aloneClicks.count);
    }

    [Fact]
    public void A_number_shows_over_the_text_before_it_and_gives_way_to_the_next_text()
    {
        var text = World.Object("score").With<Text>();
        text.SetNumber(7);
        Assert.Equal("7", text.text);
        Assert.True(text.TryGetNumber(out int n) && n == 7);

        text.text = "GO!";
        // Setting words drops the number. If the old 7 were still remembered, the next
        // SetNumber(7) could be taken for no change and leave "GO!" standing.
        Assert.False(text.TryGetNumber(out _));
        text.SetNumber(7);                  // the same number as before the words: shown again
        Assert.Equal("7", text.text);
        text.SetNumber(-120);
        Assert.True(text.TryGetNumber(out n) && n == -120);
        Assert.Equal("-120", text.text);
    }
}
