using System.Numerics;
using Raylib_cs;
using RushLanes.Engine;
using RushLanes.Game;

namespace RushLanes.Desktop;

/// <summary>
/// Hands the window's mouse and keyboard to the game before each frame. The left mouse button is
/// the primary pointer (and so the first touch); only changes are written, so anything else that
/// writes input (the autopilot) is left alone.
/// </summary>
internal sealed class InputBridge
{
    static readonly (KeyboardKey key, KeyCode code)[] Keys =
    {
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.W, KeyCode.W), (KeyboardKey.A, KeyCode.A), (KeyboardKey.S, KeyCode.S), (KeyboardKey.D, KeyCode.D),
        (KeyboardKey.P, KeyCode.P), (KeyboardKey.Tab, KeyCode.Tab),
    };

    bool pointerDown;

    /// <summary>True while a press that began inside the game's view is held.</summary>
    public bool PointerDown => pointerDown;

    public void Feed(in Viewport view, bool pointerTaken)
    {
        FeedPointer(view, pointerTaken);
        FeedKeys();
    }

    void FeedPointer(in Viewport view, bool pointerTaken)
    {
        var window = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);

        // A press starts only inside the view and only when nothing over the view took it.
        if (pressed && !pointerDown && !pointerTaken && view.Contains(window))
        {
            pointerDown = true;
            Input.SetPointer(true, view.ToScreen(window));
        }
        var screen = view.ToScreenClamped(window);
        if (pointerDown && (released || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            pointerDown = false;
            Input.SetPointer(false, screen);
        }
        else Input.SetPointerPosition(screen);
    }

    void FeedKeys()
    {
        foreach (var (key, code) in Keys)
        {
            if (Raylib.IsKeyPressed(key)) { Input.SetKey(code, true); KeysUsed = true; }
            if (Raylib.IsKeyReleased(key)) Input.SetKey(code, false);
        }
        // Either Shift: the engine knows one (it turns Tab backwards).
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (shift != shiftDown) Input.SetKey(KeyCode.Shift, shift);
        shiftDown = shift;
    }

    bool shiftDown;

    /// <summary>The player has used the keyboard in this launch (an ad card then rings its button too).</summary>
    public bool KeysUsed { get; private set; }

    /// <summary>Lets go of the pointer and every key (while an ad holds the game, nothing may stay pressed).</summary>
    public void Release(in Viewport view)
    {
        if (pointerDown) Input.SetPointer(false, view.ToScreenClamped(Raylib.GetMousePosition()));
        pointerDown = false;
        foreach (var (_, code) in Keys) Input.SetKey(code, false);
        Input.SetKey(KeyCode.Shift, false);
        shiftDown = false;
    }
}
