using System.Numerics;

namespace RushLanes.Engine;

/// <summary>
/// The keyboard's and the gamepad's focus ring over the buttons a player can reach right now: shown, interactable,
/// on the screen and not covered (a press at the button's centre would reach it, so a pop-up's backdrop hides what
/// lies under it). The order is reading order, top to bottom and left to right; arrows go to the nearest button
/// that way. The game moves and presses it from its own update; the renderer draws the ring while it is shown.
/// </summary>
public static class UiFocus
{
    /// <summary>Buttons whose centres lie closer than this (reference units) in height read as one row.</summary>
    public const float RowTolerance = 60f;

    static readonly List<Button> reachable = new(32);
    static readonly List<Button> scratch = new(64);
    static Button? current;

    /// <summary>The focused button, while the ring is shown.</summary>
    public static Button? Current => Shown ? current : null;

    /// <summary>The ring shows once a menu key has been used, and hides at a pointer press or while the run is steered.</summary>
    public static bool Shown { get; private set; }

    static UiFocus() => FreshLaunch.Register(static () => { current = null; Shown = false; IsBack = null; reachable.Clear(); scratch.Clear(); });

    /// <summary>Every button a player can reach now, in reading order.</summary>
    public static IReadOnlyList<Button> Reachable()
    {
        Collect();
        return reachable;
    }

    public static void Hide() => Shown = false;

    internal static void Forget(GameObject[] objects)
    {
        if (current != null && Runtime.Holds(objects, current.gameObject)) current = null;
    }

    /// <summary>Shows the ring: on the focused button if it can still be reached, else on the screen's main button.</summary>
    public static Button? Show()
    {
        Collect();
        if (current == null || IndexOf(current) < 0) current = Default();
        Shown = current != null;
        return current;
    }

    // By reference: the list's own search would make its comparer the first time, in the frame a run comes back.
    static int IndexOf(Button b)
    {
        for (int i = 0; i < reachable.Count; i++) if (ReferenceEquals(reachable[i], b)) return i;
        return -1;
    }

    /// <summary>Keeps the ring on a button that can be reached (a pop-up that opened or closed moves it).</summary>
    public static void Refresh()
    {
        if (!Shown) return;
        if (current != null && IsReachable(current)) return;
        Show();
    }

    /// <summary>Tab (+1) and Shift+Tab (-1): the next or previous button in reading order, round the end.</summary>
    public static Button? Step(int by)
    {
        bool wasShown = Shown && current != null && IsReachable(current);
        Show();
        if (!wasShown || reachable.Count == 0) return current;
        int i = IndexOf(current!);
        int n = reachable.Count;
        current = reachable[((i + by) % n + n) % n];
        return current;
    }

    /// <summary>An arrow: the nearest button in that direction (reference space, y down); stays put at the edge.</summary>
    public static Button? Move(Vector2 direction)
    {
        bool wasShown = Shown && current != null && IsReachable(current);
        Show();
        if (!wasShown || current == null) return current;
        var from = Centre(current);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < reachable.Count; i++)
        {
            var b = reachable[i];
            if (b == current) continue;
            var d = Centre(b) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Straight ahead wins over nearer buttons far off to the side.
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) current = best;
        return current;
    }

    /// <summary>Presses the focused button as a click would; false when the ring is not on a reachable button.</summary>
    public static bool Press()
    {
        if (!Shown || current == null || !IsReachable(current)) return false;
        return current.Click();
    }

    /// <summary>Puts the ring on a button (a screen's preferred first focus); false if it cannot be reached.</summary>
    public static bool Focus(Button b)
    {
        if (!IsReachable(b)) return false;
        current = b;
        Shown = true;
        return true;
    }

    /// <summary>The rectangle the ring goes round, in reference units.</summary>
    public static bool TryGetRing(out UiRect rect)
    {
        rect = default;
        var b = Current;
        if (b == null || !b.IsAlive || !b.isActiveAndEnabled) return false;
        var rt = b.gameObject.GetComponent<RectTransform>();
        if (rt == null) return false;
        rect = rt.GetRect();
        return true;
    }

    /// <summary>
    /// True when a press on the button would reach it: at its centre, or (partly covered) at one of four points
    /// halfway out to its corners, on the screen.
    /// </summary>
    public static bool IsReachable(Button b)
    {
        IReadOnlyList<UiDrawItem>? drawn = null;
        return IsReachable(b, ref drawn);
    }

    // The draw list is collected once, when the first button needs it, and the other buttons tried in the same
    // breath are hit-tested against it: nothing on the screens changes while buttons are only looked at.
    static bool IsReachable(Button b, ref IReadOnlyList<UiDrawItem>? drawn)
    {
        if (!b.IsAlive || !b.isActiveAndEnabled || !b.interactable) return false;
        var rt = b.gameObject.GetComponent<RectTransform>();
        if (rt == null) return false;
        var r = rt.GetRect();
        for (int i = 0; i < Samples.Length; i++)
        {
            var p = new Vector2(r.x + r.width * Samples[i].X, r.y + r.height * Samples[i].Y);
            if (p.X < 0f || p.Y < 0f || p.X > UiSystem.ReferenceWidth || p.Y > UiSystem.ReferenceHeight) continue;
            drawn ??= UiSystem.CollectDrawList();
            var hit = UiSystem.HitTest(drawn, p);
            if (hit != null && hit.GetComponentInParent<Button>() == b) return true;
        }
        return false;
    }

    /// <summary>Where a button is tried, as fractions of its rectangle: the centre first.</summary>
    public static readonly Vector2[] Samples = { new(0.5f, 0.5f), new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f) };

    static Vector2 Centre(Button b) => b.gameObject.GetComponent<RectTransform>()!.GetRect().center;

    static void Collect()
    {
        reachable.Clear();
        scratch.Clear();
        UiSystem.CollectButtons(scratch);
        IReadOnlyList<UiDrawItem>? drawn = null;
        for (int i = 0; i < scratch.Count; i++)
            if (IsReachable(scratch[i], ref drawn)) Insert(scratch[i]);
        scratch.Clear();
    }

    static void Insert(Button b)
    {
        var c = Centre(b);
        int at = reachable.Count;
        while (at > 0 && ReadsAfter(Centre(reachable[at - 1]), c)) at--;
        reachable.Insert(at, b);
    }

    static bool ReadsAfter(Vector2 a, Vector2 b) => MathF.Abs(a.Y - b.Y) > RowTolerance ? a.Y > b.Y : a.X > b.X;

    /// <summary>
    /// Tells the ring which buttons lead back (a close, a "no"): among buttons of the same size, the first focus goes
    /// to one of them, so a prompt's first focus is the harmless answer. The game sets it.
    /// </summary>
    public static Func<Button, bool>? IsBack;

    /// <summary>
    /// The screen's main button: the largest one that can be reached; among equals a way back, then the first in
    /// reading order.
    /// </summary>
    static Button? Default()
    {
        Button? best = null;
        float bestArea = -1f;
        bool bestBack = false;
        for (int i = 0; i < reachable.Count; i++)
        {
            var b = reachable[i];
            var r = b.gameObject.GetComponent<RectTransform>()!.GetRect();
            float area = r.width * r.height;
            bool back = IsBack?.Invoke(b) ?? false;
            if (area > bestArea + 1f || (MathF.Abs(area - bestArea) <= 1f && back && !bestBack))
            {
                bestArea = area;
                best = b;
                bestBack = back;
            }
        }
        return best;
    }
}
