using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The keys that mean the same on the keyboard and on a gamepad.</summary>
public static class Controls
{
    /// <summary>Escape, or the pad's back button.</summary>
    public static bool BackDown() => Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.PadBack);

    // The frame whose back key something already acted on: one press of the back key does one thing.
    static int backTakenFrame = -1;

    static Controls() => FreshLaunch.Register(static () => backTakenFrame = -1);

    /// <summary>The back key went down in this frame and nothing has acted on it yet; acting on it is then the caller's.</summary>
    public static bool TakeBack()
    {
        if (!BackDown() || backTakenFrame == Time.frameCount) return false;
        backTakenFrame = Time.frameCount;
        return true;
    }

    /// <summary>The run's pause and resume: P, the back keys, or the pad's Start.</summary>
    public static bool PauseDown() => Input.GetKeyDown(KeyCode.P) || BackDown() || Input.GetKeyDown(KeyCode.PadStart);

    /// <summary>Presses the focused button: Enter, the space bar, or the pad's confirm button.</summary>
    public static bool ConfirmDown() =>
        Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.PadConfirm);

    /// <summary>
    /// A flick of the stick: once it leaves the dead zone and reaches <see cref="StickFlick"/>, one gesture along
    /// its direction; the next waits until the stick has come back inside the dead zone.
    /// </summary>
    public const float StickFlick = 0.6f;

    /// <summary>Follows the stick; true (once per flick) with the stick's direction when a flick is made.</summary>
    public static bool Flicked(ref bool armed, out Vector2 direction)
    {
        direction = Input.stick;
        float length = direction.Length();
        if (length < Input.StickDeadZone) { armed = true; return false; }
        if (!armed || length < StickFlick) return false;
        armed = false;
        return true;
    }
}

/// <summary>
/// The keyboard and the gamepad through the screens: Tab and Shift+Tab, the arrows, the d-pad and the stick move a
/// focus ring among the buttons a player can reach; Enter, the space bar and the pad's confirm button press it;
/// Escape and the pad's back button press the screen's way back (its close, no, cancel or home button). While a
/// run is steered the keys belong to the run, and the pause card has its own back (resume).
/// </summary>
public sealed class MenuFocus : Behaviour
{
    GameManager? manager;
    bool stickArmed = true;
    // The player steers with keys or a pad (since the last pointer press): every screen then shows the ring at once.
    static bool keysInUse;

    static readonly KeyCode[] PlayerKeys =
    {
        KeyCode.Tab, KeyCode.Return, KeyCode.Space, KeyCode.Escape, KeyCode.P, KeyCode.UpArrow, KeyCode.DownArrow,
        KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.PadUp, KeyCode.PadDown,
        KeyCode.PadLeft, KeyCode.PadRight, KeyCode.PadConfirm, KeyCode.PadBack, KeyCode.PadUnicorn, KeyCode.PadStart,
    };

    static MenuFocus() => FreshLaunch.Register(static () => keysInUse = false);

    static bool AnyPlayerKeyDown()
    {
        for (int i = 0; i < PlayerKeys.Length; i++)
            if (Input.GetKeyDown(PlayerKeys[i])) return true;
        return Input.stick != System.Numerics.Vector2.Zero;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) keysInUse = false;
        else if (AnyPlayerKeyDown()) keysInUse = true;
        if (Steering())
        {
            UiFocus.Hide();
            Controls.Flicked(ref stickArmed, out _);
            return;
        }
        if (Input.GetMouseButtonDown(0)) UiFocus.Hide();
        // Back from a run (its end, the pause card) a key player finds the ring waiting.
        bool shownBefore = UiFocus.Shown;

        if (Input.GetKeyDown(KeyCode.Tab)) UiFocus.Step(Input.GetKey(KeyCode.Shift) ? -1 : 1);
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.PadUp)) UiFocus.Move(new Vector2(0f, -1f));
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.PadDown)) UiFocus.Move(new Vector2(0f, 1f));
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.PadLeft)) UiFocus.Move(new Vector2(-1f, 0f));
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.PadRight)) UiFocus.Move(new Vector2(1f, 0f));
        if (Controls.Flicked(ref stickArmed, out var flick))
            UiFocus.Move(MathF.Abs(flick.X) > MathF.Abs(flick.Y) ? new Vector2(MathF.Sign(flick.X), 0f) : new Vector2(0f, -MathF.Sign(flick.Y)));

        if (Controls.ConfirmDown())
        {
            // The first press shows where the ring is; the next presses the button under it.
            if (shownBefore && UiFocus.Current != null && UiFocus.IsReachable(UiFocus.Current)) UiFocus.Press();
            else UiFocus.Show();
        }
        if (Controls.BackDown() && !PauseCardOwnsBack() && BackButton() is { } back && Controls.TakeBack()) back.Click();
        if (keysInUse && !UiFocus.Shown) UiFocus.Show();
        UiFocus.Refresh();
    }

    /// <summary>The reachable button that leads back from the screen in front, if it has one.</summary>
    public static Button? BackButton()
    {
        var buttons = UiFocus.Reachable();
        for (int i = 0; i < buttons.Count; i++)
            if (IsBack(buttons[i].gameObject.name)) return buttons[i];
        return null;
    }

    static bool IsBack(string name) =>
        name.EndsWith("Close Button", StringComparison.Ordinal) || name.EndsWith("Home Button", StringComparison.Ordinal)
        || name.EndsWith("Ok Button", StringComparison.Ordinal)
        || name is "Exit No Button" or "Rate No Button" or "Cancel Video Button";

    static readonly Func<Button, bool> LeadsBack = static b => IsBack(b.gameObject.name);

    protected override void Awake() => UiFocus.IsBack = LeadsBack;

    GameManager? Manager()
    {
        if (manager == null || !manager.IsAlive) manager = FindObjectOfType<GameManager>();
        return manager;
    }

    /// <summary>The run is being steered: the arrows, the space bar and the stick move the runner.</summary>
    bool Steering() => Manager() is { } gm && gm.currentState == GameManager.GameState.HUDController && !PausePanelShown();

    bool PauseCardOwnsBack() => Manager() is { } gm && gm.currentState == GameManager.GameState.HUDController;

    static bool PausePanelShown() => HudController.Instance is { } hud && hud.pausePanel != null && hud.pausePanel.activeInHierarchy;
}
