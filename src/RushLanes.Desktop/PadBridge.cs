using System.Numerics;
using Raylib_cs;
using RushLanes.Engine;

namespace RushLanes.Desktop;

/// <summary>What a gamepad gives in one frame: whether one is attached, its buttons and its left stick (y down, as pads report it).</summary>
internal struct PadState
{
    public bool Connected;
    public string? Name;
    public bool Up, Down, Left, Right, Confirm, Back, Unicorn, Start;
    public Vector2 Stick;
}

/// <summary>
/// Hands the first attached gamepad to the game before each frame, as keys of its own and a stick: the d-pad, the
/// bottom face button (confirm), the right one (back), the left one (the unicorn), Start, and the left stick with
/// its dead zone. Only changes are written, so they are recorded like any other input; a pad pulled out lets go
/// of everything it held, and one plugged in mid-run takes over at once.
/// </summary>
internal sealed class PadBridge
{
    const int MaxPads = 4;
    /// <summary>Stick values are handed over in steps of 1/64, so a resting pad's noise is no stream of inputs.</summary>
    const float StickSteps = 64f;

    PadState last;

    public bool Connected => last.Connected;

    /// <summary>The first gamepad Raylib reports, or none.</summary>
    public static PadState Read()
    {
        for (int i = 0; i < MaxPads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            return new PadState
            {
                Connected = true,
                Name = Raylib.GetGamepadName_(i),
                Up = Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceUp),
                Down = Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceDown),
                Left = Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceLeft),
                Right = Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceRight),
                Confirm = Raylib.IsGamepadButtonDown(i, GamepadButton.RightFaceDown),
                Back = Raylib.IsGamepadButtonDown(i, GamepadButton.RightFaceRight),
                Unicorn = Raylib.IsGamepadButtonDown(i, GamepadButton.RightFaceLeft),
                Start = Raylib.IsGamepadButtonDown(i, GamepadButton.MiddleRight),
                Stick = new Vector2(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY)),
            };
        }
        return default;
    }

    /// <summary>The stick as the game reads it: y up, exactly zero inside the dead zone, at most 1 long, in steps.</summary>
    public static Vector2 Shape(Vector2 padStick)
    {
        var v = new Vector2(padStick.X, -padStick.Y);
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        float length = v.Length();
        if (length < Input.StickDeadZone) return Vector2.Zero;
        if (length > 1f) v /= length;
        return new Vector2(MathF.Round(v.X * StickSteps) / StickSteps, MathF.Round(v.Y * StickSteps) / StickSteps);
    }

    /// <summary>Writes what changed since the last frame into the engine's input.</summary>
    public void Feed(in PadState now)
    {
        var pad = now.Connected ? now : default;
        if (now.Connected && !last.Connected) Log.Info("Gamepad connected: " + (now.Name ?? "unnamed"));
        if (!now.Connected && last.Connected) Log.Info("Gamepad disconnected");
        Key(KeyCode.PadUp, last.Up, pad.Up);
        Key(KeyCode.PadDown, last.Down, pad.Down);
        Key(KeyCode.PadLeft, last.Left, pad.Left);
        Key(KeyCode.PadRight, last.Right, pad.Right);
        Key(KeyCode.PadConfirm, last.Confirm, pad.Confirm);
        Key(KeyCode.PadBack, last.Back, pad.Back);
        Key(KeyCode.PadUnicorn, last.Unicorn, pad.Unicorn);
        Key(KeyCode.PadStart, last.Start, pad.Start);
        var stick = Shape(pad.Stick);
        if (stick != Shape(last.Stick)) Input.SetStick(stick);
        last = pad;
    }

    /// <summary>True in the frame the pad's confirm or back button went down (an ad card's close takes either).</summary>
    public static bool Pressed(in PadState before, in PadState now) => (now.Confirm && !before.Confirm) || (now.Back && !before.Back);

    public PadState Last => last;

    /// <summary>
    /// Lets go of everything the pad held, for the game (while an ad holds it); what is held now stays the ad's
    /// until it is let go, so the press that closes a card is not also the game's.
    /// </summary>
    public void Release(in PadState now)
    {
        Key(KeyCode.PadUp, last.Up, false);
        Key(KeyCode.PadDown, last.Down, false);
        Key(KeyCode.PadLeft, last.Left, false);
        Key(KeyCode.PadRight, last.Right, false);
        Key(KeyCode.PadConfirm, last.Confirm, false);
        Key(KeyCode.PadBack, last.Back, false);
        Key(KeyCode.PadUnicorn, last.Unicorn, false);
        Key(KeyCode.PadStart, last.Start, false);
        if (Shape(last.Stick) != Vector2.Zero) Input.SetStick(Vector2.Zero);
        last = now.Connected ? now : default;
    }

    static void Key(KeyCode code, bool was, bool isDown)
    {
        if (was != isDown) Input.SetKey(code, isDown);
    }
}
