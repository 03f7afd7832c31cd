using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Small helpers to lay out screens in the portrait reference space (1080 x 1920, origin top-left).
/// Anchors are fractions of the parent: (0,0) its top-left corner, (1,1) its bottom-right.
/// </summary>
public static class UiBuilder
{
    public static readonly Color Ink = Color.FromHex(0x1B2340);
    public static readonly Color Gold = Color.FromHex(0xFFC629);
    public static readonly Color Sky = Color.FromHex(0x35A7FF);
    public static readonly Color Grass = Color.FromHex(0x3BD16F);
    public static readonly Color Coral = Color.FromHex(0xFF5A5F);
    public static readonly Color Panel = Color.FromHex(0xFFFFFF, 0.96f);
    public static readonly Color Dim = new(0.05f, 0.07f, 0.15f, 0.62f);

    /// <summary>An empty UI object (a rectangle) under a parent.</summary>
    public static GameObject Node(Transform? parent, string name, out RectTransform rect)
    {
        var go = new GameObject(name, parent);
        go.layer = 5;
        rect = go.AddComponent<RectTransform>();
        return go;
    }

    public static GameObject Node(Transform? parent, string name) => Node(parent, name, out _);

    /// <summary>A rectangle that fills its parent (inset by margins).</summary>
    public static GameObject Fill(Transform? parent, string name, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var go = Node(parent, name, out var rt);
        rt.Stretch(left, top, right, bottom);
        return go;
    }

    /// <summary>A rectangle anchored at a point of its parent with a size and an offset from that point.</summary>
    public static GameObject Place(Transform parent, string name, float ax, float ay, float w, float h, float x = 0, float y = 0)
    {
        var go = Node(parent, name, out var rt);
        rt.Place(ax, ay, w, h, x, y);
        return go;
    }

    public static Image AddImage(GameObject go, Color color, string? sprite = null, float corner = 0f, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        img.cornerRadius = corner;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text AddText(GameObject go, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        return t;
    }

    /// <summary>A label filling its own rectangle.</summary>
    public static Text Label(Transform parent, string name, string text, float ax, float ay, float w, float h, float size, Color color, float x = 0, float y = 0, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = Place(parent, name, ax, ay, w, h, x, y);
        return AddText(go, text, size, color, align);
    }

    /// <summary>
    /// A rounded button with a caption; the object carries the button's name so hosts and tests can press it.
    /// A press clicks and makes the button dip (<see cref="PressBounce"/>).
    /// </summary>
    public static Button Button(Transform parent, string name, string caption, float ax, float ay, float w, float h, Color face, Action onClick, float x = 0, float y = 0, float textSize = 64f, Color? textColor = null, string? sprite = null)
    {
        var go = Place(parent, name, ax, ay, w, h, x, y);
        AddImage(go, face, sprite ?? SpriteKeys.Button, corner: Math.Min(w, h) * 0.3f, raycast: true);
        var b = go.AddComponent<Button>();
        b.AddListener(go.AddComponent<PressBounce>().Pressed);
        b.AddListener(onClick);
        if (caption.Length > 0)
        {
            var label = Fill(go.transform, name + " Label");
            AddText(label, caption, textSize, textColor ?? Color.white);
        }
        return b;
    }

    /// <summary>A full-screen dimmer that also blocks presses on whatever lies beneath.</summary>
    public static GameObject Dimmer(Transform parent, string name, Color? color = null)
    {
        var go = Fill(parent, name);
        AddImage(go, color ?? Dim, raycast: true);
        return go;
    }

    /// <summary>An icon sprite, square, at a point of its parent.</summary>
    public static Image Icon(Transform parent, string name, string sprite, float ax, float ay, float size, float x = 0, float y = 0)
    {
        var go = Place(parent, name, ax, ay, size, size, x, y);
        return AddImage(go, Color.white, sprite);
    }

    /// <summary>A rounded white card.</summary>
    public static GameObject Card(Transform parent, string name, float ax, float ay, float w, float h, float x = 0, float y = 0)
    {
        var card = Place(parent, name, ax, ay, w, h, x, y);
        AddImage(card, Panel, SpriteKeys.Panel, 60);
        return card;
    }

    /// <summary>A scale pulse that plays whenever the object is shown.</summary>
    public static void Pulse(GameObject go, float scale, float duration)
    {
        var tw = go.AddComponent<ScaleTween>();
        tw.from = Vector3.One;
        tw.to = new Vector3(scale, scale, 1f);
        tw.duration = duration;
        tw.pingPong = true;
        tw.playOnEnable = true;
    }
}
