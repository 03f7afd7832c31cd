using System.Numerics;

namespace RushLanes.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>The root of a UI tree. Canvases draw over the 3D world in their sorting order.</summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;

    protected override void OnEnable() => UiSystem.Register(this);
    protected override void OnDisable() => UiSystem.Unregister(this);
}

/// <summary>
/// A rectangle laid out inside its parent's rectangle, in the portrait reference resolution
/// (1080 x 1920 units, origin at the TOP left, y down). Anchors are fractions of the parent
/// (0,0 top-left .. 1,1 bottom-right); the pivot is a fraction of the own rectangle; the object's
/// local scale scales the rectangle about its pivot (used by pulse tweens).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Anchored at a point of the parent (fractions), with a size and an offset.</summary>
    public RectTransform Place(float ax, float ay, float width, float height, float x = 0, float y = 0, float px = 0.5f, float py = 0.5f)
    {
        anchorMin = anchorMax = new Vector2(ax, ay);
        pivot = new Vector2(px, py);
        sizeDelta = new Vector2(width, height);
        anchoredPosition = new Vector2(x, y);
        return this;
    }

    /// <summary>The rectangle in reference units, with every scale on the way applied.</summary>
    public UiRect GetRect() { Compute(out var r, out _); return r; }

    /// <summary>The rectangle in reference units and the scale the rectangle's contents are drawn at (every scale on the way).</summary>
    public UiRect GetRect(out float scale) { Compute(out var r, out scale); return r; }

    internal void Compute(out UiRect rect, out float cumulativeScale)
    {
        UiRect parentRect;
        float s;
        var parentRt = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (parentRt == null) { parentRect = new UiRect(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight); s = 1f; }
        else parentRt.Compute(out parentRect, out s);

        float aMinX = parentRect.x + anchorMin.X * parentRect.width, aMaxX = parentRect.x + anchorMax.X * parentRect.width;
        float aMinY = parentRect.y + anchorMin.Y * parentRect.height, aMaxY = parentRect.y + anchorMax.Y * parentRect.height;
        var scale = transform.localScale;
        float w = (aMaxX - aMinX + sizeDelta.X * s) * scale.X;
        float h = (aMaxY - aMinY + sizeDelta.Y * s) * scale.Y;
        float refX = aMinX + (aMaxX - aMinX) * pivot.X, refY = aMinY + (aMaxY - aMinY) * pivot.Y;
        float px = refX + anchoredPosition.X * s, py = refY + anchoredPosition.Y * s;
        rect = new UiRect(px - pivot.X * w, py - pivot.Y * h, w, h);
        cumulativeScale = s * scale.X;
    }
}

public readonly record struct UiRect(float x, float y, float width, float height)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
}

/// <summary>Something a canvas draws. Raycast targets take pointer presses (and block what lies under them).</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException(gameObject.name + " has no RectTransform");
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A picture: a sprite (a name the renderer knows: "panel", "round", "icon.magnet", ...) or a plain colour, optionally filled partway.</summary>
public sealed class Image : Graphic
{
    public string? sprite;
    public FillMethod fillMethod = FillMethod.None;
    float fill = 1f;
    /// <summary>Corner rounding in reference units for plain panels.</summary>
    public float cornerRadius;

    public float fillAmount { get => fill; set => fill = Mathf.Clamp01(value); }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Text : Graphic
{
    string value = "";
    int number;
    bool numberPending, showsNumber;

    /// <summary>The text shown. A number set with <see cref="SetNumber"/> is turned into text only when read.</summary>
    public string text
    {
        get
        {
            if (numberPending)
            {
                value = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                numberPending = false;
            }
            return value;
        }
        set { this.value = value ?? ""; numberPending = false; showsNumber = false; }
    }

    /// <summary>The number shown, when the text is one set with <see cref="SetNumber"/>: a renderer can draw it without a string.</summary>
    public bool TryGetNumber(out int n)
    {
        n = number;
        return showsNumber;
    }

    /// <summary>
    /// Shows a whole number. Counters that change every frame use this: nothing is allocated until the text
    /// is actually read (by the renderer), and then only when the number has changed.
    /// </summary>
    public void SetNumber(int n)
    {
        if (showsNumber && n == number) return;
        number = n;
        numberPending = true;
        showsNumber = true;
    }

    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold = true;
    public Color outlineColor = new(0, 0, 0, 0.55f);
    public Text() => raycastTarget = false;
}

/// <summary>A bar with a value between its limits.</summary>
public sealed class Slider : Graphic
{
    public float minValue, maxValue = 1f;
    float v;
    public Color fillColor = Color.FromHex(0x3BD16F);
    public float value { get => v; set => v = Mathf.Clamp(value, minValue, maxValue); }
    public float normalizedValue => maxValue > minValue ? (v - minValue) / (maxValue - minValue) : 0f;
    public Slider() => raycastTarget = false;
}

/// <summary>A pressable button: a press and release over it calls its click handlers while it is interactable.</summary>
public sealed class Button : Behaviour
{
    public bool interactable = true;
    readonly List<Action> handlers = new(1);

    public void AddListener(Action handler) => handlers.Add(handler);
    public void RemoveAllListeners() => handlers.Clear();
    public int ListenerCount => handlers.Count;

    /// <summary>Runs the click handlers as a press would (only when interactable and shown).</summary>
    public bool Click()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (int i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Runtime.Report(e, this, "Click"); }
        }
        return true;
    }
}

/// <summary>Multiplies the alpha of everything drawn under it.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
}

/// <summary>One thing for the renderer to draw on the UI layer.</summary>
public readonly record struct UiDrawItem(Graphic graphic, UiRect rect, float alpha, float scale);

/// <summary>Layout, drawing order and pointer handling of every canvas.</summary>
public static class UiSystem
{
    public const float ReferenceWidth = 1080f, ReferenceHeight = 1920f;

    static readonly List<Canvas> canvases = new(8);
    static readonly List<UiDrawItem> items = new(512);
    static Button? pressed;

    public static bool PointerOverUi { get; private set; }
    public static IReadOnlyList<Canvas> Canvases => canvases;

    internal static void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal static void Unregister(Canvas c) => canvases.Remove(c);
    static UiSystem() => FreshLaunch.Register(Reset);
    static void Reset() { canvases.Clear(); items.Clear(); pressed = null; PointerOverUi = false; }

    /// <summary>Forgets a press begun, or a focus ring left, on a button among these objects (they are being built anew).</summary>
    internal static void Forget(GameObject[] objects)
    {
        if (pressed != null && Runtime.Holds(objects, pressed.gameObject)) pressed = null;
        UiFocus.Forget(objects);
    }

    /// <summary>A screen pixel (origin bottom-left) in reference units (origin top-left).</summary>
    public static Vector2 ScreenToReference(Vector3 screen)
    {
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        return new Vector2(screen.X * ReferenceWidth / w, (h - screen.Y) * ReferenceHeight / h);
    }

    /// <summary>Everything the canvases draw this frame, back to front.</summary>
    public static IReadOnlyList<UiDrawItem> CollectDrawList()
    {
        items.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled) continue;
            Walk(c.transform, 1f);
        }
        return items;
    }

    static void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortingOrder > c.sortingOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    static void Walk(Transform t, float alpha)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) alpha *= group.alpha;
        if (alpha <= 0.001f) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.isActiveAndEnabled)
            {
                var rt = go.GetComponent<RectTransform>();
                if (rt == null) continue;
                rt.Compute(out var rect, out float s);
                items.Add(new UiDrawItem(g, rect, alpha, s));
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], alpha);
    }

    /// <summary>The topmost raycast target under a reference point, if any.</summary>
    public static Graphic? HitTest(Vector2 reference) => HitTest(CollectDrawList(), reference);

    /// <summary>The topmost raycast target under a reference point among the items of a draw list collected this frame.</summary>
    internal static Graphic? HitTest(IReadOnlyList<UiDrawItem> list, Vector2 reference)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (item.graphic.raycastTarget && item.rect.Contains(reference)) return item.graphic;
        }
        return null;
    }

    internal static void ProcessPointer()
    {
        bool down = Input.GetMouseButtonDown(0), up = Input.GetMouseButtonUp(0);
        if (!down && !up) return;
        var hit = HitTest(ScreenToReference(Input.mousePosition));
        if (down)
        {
            PointerOverUi = hit != null;
            pressed = hit?.GetComponentInParent<Button>();
        }
        else
        {
            var over = hit?.GetComponentInParent<Button>();
            var b = pressed;
            pressed = null;
            if (b != null && b == over && b.IsAlive) b.Click();
            PointerOverUi = false;
        }
    }

    /// <summary>
    /// Presses the first shown, interactable button on an object with this name, as a player would;
    /// false when there is none.
    /// </summary>
    public static bool Press(string objectName)
    {
        var objects = Runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.isDestroyed || !go.activeInHierarchy || go.name != objectName) continue;
            var b = go.GetComponent<Button>();
            if (b == null || !b.isActiveAndEnabled || !b.interactable) continue;
            InputLog.Active?.Press(objectName);
            return b.Click();
        }
        return false;
    }

    /// <summary>Every active, interactable button (for tools that press buttons at random).</summary>
    public static void CollectButtons(List<Button> into)
    {
        var objects = Runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.isDestroyed || !go.activeInHierarchy) continue;
            var b = go.GetComponent<Button>();
            if (b != null && b.isActiveAndEnabled && b.interactable) into.Add(b);
        }
    }
}
