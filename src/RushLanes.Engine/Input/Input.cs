using System.Numerics;

namespace RushLanes.Engine;

public enum KeyCode
{
    None, Escape, Space, Return, UpArrow, DownArrow, LeftArrow, RightArrow,
    W, A, S, D, P, F11,
    // Menu keys: Tab (with either Shift) moves the focus ring backwards and forwards.
    Tab, Shift,
    // A gamepad, as the window hands it over: the d-pad, the face buttons that press, go back and call the unicorn, Start.
    PadUp, PadDown, PadLeft, PadRight, PadConfirm, PadBack, PadUnicorn, PadStart,
    Count
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>
/// Pointer, touches and keys. The host (window or test) writes the raw state before each frame with the
/// Set* calls; the frame turns it into "went down this frame" and "went up this frame" edges.
/// Screen pixels have their origin at the bottom left, y up.
/// </summary>
public static class Input
{
    static bool pointerRaw, pointerNow, pointerPrev;
    static bool pointerQueuedDown, pointerQueuedUp;
    static Vector2 pointerPos;
    static readonly bool[] keysRaw = new bool[(int)KeyCode.Count], keysNow = new bool[(int)KeyCode.Count], keysPrev = new bool[(int)KeyCode.Count];
    static readonly bool[] keysQueuedDown = new bool[(int)KeyCode.Count], keysQueuedUp = new bool[(int)KeyCode.Count];
    static readonly Touch[] touchesRaw = new Touch[4];
    static readonly Touch[] touches = new Touch[4];
    static int touchCountRaw, touchCountNow;
    static Vector2 stickRaw, stickNow;

    // tap counting for touches
    static double lastTapTime = -10d;
    static Vector2 lastTapPos;
    static int tapCount;
    static Vector2 touchPrevPos;

    public static Vector3 mousePosition => new(pointerPos.X, pointerPos.Y, 0f);
    public static int touchCount => touchCountNow;
    public static Touch GetTouch(int i) => touches[i];

    public static bool GetMouseButton(int button) => button == 0 && pointerNow;
    public static bool GetMouseButtonDown(int button) => button == 0 && pointerNow && !pointerPrev;
    public static bool GetMouseButtonUp(int button) => button == 0 && !pointerNow && pointerPrev;

    /// <summary>
    /// Inside this radius a gamepad's stick counts as at rest: the window hands the game exactly zero there, and a
    /// stick gesture is over once the stick is back inside it.
    /// </summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>The gamepad's left stick this frame: x right, y up, each -1..1; zero at rest.</summary>
    public static Vector2 stick => stickNow;

    public static bool GetKey(KeyCode k) => keysNow[(int)k];
    public static bool GetKeyDown(KeyCode k) => keysNow[(int)k] && !keysPrev[(int)k];
    public static bool GetKeyUp(KeyCode k) => !keysNow[(int)k] && keysPrev[(int)k];

    // ---- written by the host ----

    /// <summary>The primary pointer (mouse button 0, which is also the first touch) and its position in pixels.</summary>
    public static void SetPointer(bool down, Vector2 position)
    {
        InputLog.Active?.Pointer(pointerRaw, down, position);
        if (down && !pointerRaw) pointerQueuedDown = true;
        if (!down && pointerRaw) pointerQueuedUp = true;
        pointerRaw = down;
        pointerPos = position;
    }

    public static void SetPointerPosition(Vector2 position)
    {
        InputLog.Active?.PointerMove(pointerPos, position);
        pointerPos = position;
    }

    public static void SetKey(KeyCode k, bool down)
    {
        InputLog.Active?.Key(k, keysRaw[(int)k], down);
        if (down && !keysRaw[(int)k]) keysQueuedDown[(int)k] = true;
        if (!down && keysRaw[(int)k]) keysQueuedUp[(int)k] = true;
        keysRaw[(int)k] = down;
    }

    /// <summary>The gamepad's left stick (x right, y up); the host writes it only when it changes.</summary>
    public static void SetStick(Vector2 value)
    {
        if (value == stickRaw) return;
        InputLog.Active?.Stick(value);
        stickRaw = value;
    }

    public static bool PointerHeld => pointerRaw;

    internal static void BeginFrame()
    {
        stickNow = stickRaw;
        pointerPrev = pointerNow;
        pointerNow = Advance(pointerPrev, pointerRaw, ref pointerQueuedDown, ref pointerQueuedUp);
        for (int i = 0; i < keysNow.Length; i++)
        {
            keysPrev[i] = keysNow[i];
            keysNow[i] = Advance(keysPrev[i], keysRaw[i], ref keysQueuedDown[i], ref keysQueuedUp[i]);
        }

        // The first touch mirrors the primary pointer, with a tap count for quick repeats.
        touchCountNow = 0;
        if (pointerNow || pointerPrev)
        {
            ref var t = ref touches[0];
            t.fingerId = 0;
            t.deltaPosition = pointerPos - touchPrevPos;
            t.position = pointerPos;
            if (pointerNow && !pointerPrev)
            {
                t.phase = TouchPhase.Began;
                double now = Time.unscaledTimeAsDouble;
                if (now - lastTapTime < 0.3f && Vector2.Distance(pointerPos, lastTapPos) < 60f) tapCount++;
                else tapCount = 1;
                lastTapTime = now;
                lastTapPos = pointerPos;
            }
            else if (!pointerNow) t.phase = TouchPhase.Ended;
            else t.phase = t.deltaPosition.LengthSquared() > 0.01f ? TouchPhase.Moved : TouchPhase.Stationary;
            t.tapCount = tapCount;
            touchCountNow = 1;
        }
        touchPrevPos = pointerPos;
        for (int i = 0; i < touchCountRaw && touchCountNow < touches.Length; i++) touches[touchCountNow++] = touchesRaw[i];
    }

    /// <summary>
    /// The state of a button this frame. A press and a release that both happened between two frames still
    /// count as one press this frame and one release the next (and a release and press while held, as a
    /// release then a press), so quick taps are never lost and none are made up.
    /// </summary>
    static bool Advance(bool prev, bool raw, ref bool queuedDown, ref bool queuedUp)
    {
        if (queuedDown && !prev) { queuedDown = false; return true; }
        if (queuedUp && prev) { queuedUp = false; return false; }
        queuedDown = queuedUp = false;
        return raw;
    }

    /// <summary>Extra touches beyond the primary pointer (multi-touch hosts).</summary>
    public static void SetExtraTouches(ReadOnlySpan<Touch> extra)
    {
        touchCountRaw = Math.Min(extra.Length, touchesRaw.Length);
        for (int i = 0; i < touchCountRaw; i++) touchesRaw[i] = extra[i];
    }

    internal static void EndFrame() { }

    static Input() => FreshLaunch.Register(Reset);

    static void Reset()
    {
        pointerRaw = pointerNow = pointerPrev = pointerQueuedDown = pointerQueuedUp = false;
        pointerPos = Vector2.Zero;
        stickRaw = stickNow = Vector2.Zero;
        Array.Clear(keysRaw); Array.Clear(keysNow); Array.Clear(keysPrev); Array.Clear(keysQueuedDown); Array.Clear(keysQueuedUp);
        touchCountRaw = touchCountNow = 0;
        lastTapTime = -10f; tapCount = 0;
        lastTapPos = touchPrevPos = Vector2.Zero;
        Array.Clear(touches); Array.Clear(touchesRaw);
    }
}
