using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

public enum SwipeDirection { Up = 0, Left = 1, Right = 2, Down = 3 }

/// <summary>
/// The gesture reader of a run: a release of the primary pointer is a tap or a swipe; two counted taps
/// call the unicorn. Acts only while the HUD is in front and the run is playing. The keyboard's arrows
/// (or WASD) swipe and the space bar double-taps, through the very same gates.
/// </summary>
public sealed class SwipeControl : Behaviour
{
    public float timeOfSwipe;
    public int TapCount;
    public float touchStartingTime;
    public float touchEndingTime;
    // The press's moment on the double clock: a swipe's length stays exact however long the game has run.
    double pressedAt;
    public Vector2 touchStartingPos;
    public Vector2 touchEndingPos;

    const float MinSwipePixels = 20f;

    // Whether the press now held went down during the run. A release belongs to its own press only: a button
    // on another screen (the video revive) can bring the run back in the very click, and its release must
    // not be read as a tap or a swipe from wherever the last run press was.
    bool pressTaken;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) pressTaken = false;
        if (GameManager.Instance.currentState != GameManager.GameState.HUDController) return;

        if (Input.GetMouseButtonDown(0)) Press();
        else if (Input.GetMouseButtonUp(0)) Release();

        // The pause panel takes the pointer and the keys: nothing made on it moves the runner.
        if (Game.gameState != Game.GameState.Playing || PausePanelShown()) return;
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.W) || Input.GetKeyDown(KeyCode.PadUp)) KeySwipe(SwipeDirection.Up);
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.S) || Input.GetKeyDown(KeyCode.PadDown)) KeySwipe(SwipeDirection.Down);
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A) || Input.GetKeyDown(KeyCode.PadLeft)) KeySwipe(SwipeDirection.Left);
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D) || Input.GetKeyDown(KeyCode.PadRight)) KeySwipe(SwipeDirection.Right);
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.PadUnicorn)) CallUnicorn();
        // The stick's gesture: a flick is a swipe along the stick's direction, read by the same angles as a finger's.
        if (Controls.Flicked(ref stickArmed, out var flick)) SwipeAlong(flick);
    }

    bool stickArmed = true;

    /// <summary>Performs the swipe a vector (y up) makes; a downward one at 45 to 67.5 degrees is none and is logged.</summary>
    void SwipeAlong(Vector2 swipe)
    {
        var dir = Classify(swipe, out float d);
        if (dir == null)
        {
            Log.Error(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        Swiped(dir.Value);
    }

    void Press()
    {
        if (Game.gameState != Game.GameState.Playing || PausePanelShown()) return;
        pressTaken = true;
        touchStartingTime = Time.time;
        pressedAt = Time.timeAsDouble;
        var p = Input.mousePosition;
        touchStartingPos = new Vector2(p.X, p.Y);
    }

    static bool PausePanelShown()
    {
        var hud = HudController.Instance;
        return hud != null && hud.pausePanel != null && hud.pausePanel.activeInHierarchy;
    }

    static bool Riding => PlayerPowerManager.instance is { } p && p.isUnicornRunPower;

    void CallUnicorn()
    {
        if (Riding) return;
        TapCount = 0;
        GameManager.Instance.UnicornActiveOnDoubleTap();
    }

    void KeySwipe(SwipeDirection d) => Swiped(d);

    void Release()
    {
        if (Game.gameState != Game.GameState.Playing || !pressTaken) return;
        pressTaken = false;
        if (PausePanelShown()) return;
        var p = Input.mousePosition;
        touchEndingPos = new Vector2(p.X, p.Y);
        touchEndingTime = Time.time;

        if (GameManager.Instance.currentState == GameManager.GameState.HUDController && !PausePanelShown())
        {
            timeOfSwipe = (float)(Time.timeAsDouble - pressedAt);
            if (timeOfSwipe >= 0.029f) TapCount++;
            if (TapCount > 1 && !Riding)
            {
                TapCount = 0;
                GameManager.Instance.UnicornActiveOnDoubleTap();
            }
        }

        var swipe = touchEndingPos - touchStartingPos;
        if (swipe.Length() < MinSwipePixels) return;
        SwipeAlong(swipe);
    }

    /// <summary>
    /// The direction of a swipe vector (screen pixels, y up) from its angle to the leftward axis; null for a
    /// downward swipe between 45 and 67.5 degrees, which is no command. <paramref name="angle"/> is that angle.
    /// </summary>
    public static SwipeDirection? Classify(Vector2 swipe, out float angle)
    {
        float len = swipe.Length();
        float cos = len > 0f ? Vector2.Dot(swipe / len, new Vector2(-1f, 0f)) : 1f;
        angle = MathF.Acos(Mathf.Clamp(cos, -1f, 1f)) * Mathf.Rad2Deg;
        bool above = swipe.Y > 0f;
        if (angle < 45f) return SwipeDirection.Left;
        if (above && angle >= 45f && angle < 135f) return SwipeDirection.Up;
        if (!above && angle >= 67.5f && angle < 135f) return SwipeDirection.Down;
        if (angle >= 135f) return SwipeDirection.Right;
        return null;
    }

    public void Swiped(SwipeDirection swipedDirection)
    {
        TapCount = 0;
        var player = PlayerScript.instance;
        if (player == null) return;
        TutorialManager.Instance?.GestureMade(swipedDirection);
        switch (swipedDirection)
        {
            case SwipeDirection.Up: player.UpSwiped(); break;
            case SwipeDirection.Left: player.LeftSwiped(); break;
            case SwipeDirection.Right: player.RightSwiped(); break;
            case SwipeDirection.Down: player.DownSwiped(); break;
        }
    }
}

/// <summary>
/// A plain touch reader: a moving finger becomes a swipe as soon as it has travelled 2% of the screen
/// width, with no state checks. (A scene carrying it beside <see cref="SwipeControl"/> would move twice.)
/// </summary>
public sealed class SwipeController : Behaviour
{
    public bool m_IsSwiping;
    public Vector2 m_StartingTouch;

    protected override void Update()
    {
        if (Input.touchCount != 1) return;
        var touch = Input.GetTouch(0);
        var player = PlayerScript.instance;
        if (m_IsSwiping && player != null)
        {
            var diff = (touch.position - m_StartingTouch) / Math.Max(1, Screen.width);
            if (diff.Length() > 0.02f)
            {
                if (MathF.Abs(diff.Y) > MathF.Abs(diff.X))
                {
                    if (diff.Y < 0f) player.DownSwiped(); else player.UpSwiped();
                }
                else
                {
                    if (diff.X < 0f) player.LeftSwiped(); else player.RightSwiped();
                }
                m_IsSwiping = false;
            }
        }
        if (touch.phase == TouchPhase.Began) { m_StartingTouch = touch.position; m_IsSwiping = true; }
        else if (touch.phase == TouchPhase.Ended) m_IsSwiping = false;
    }
}

/// <summary>A touch double-tap reader based on the platform's tap count.</summary>
public sealed class DoubleTapScript : Behaviour
{
    public float touchDuration;
    public Touch touch;

    protected override void Update()
    {
        if (Input.touchCount == 0) { touchDuration = 0f; return; }
        touchDuration += Time.deltaTime;
        touch = Input.GetTouch(0);
        if (touch.phase == TouchPhase.Ended && touchDuration < 0.2f) StartRoutine(DoubleTap(), nameof(DoubleTap));
    }

    public IEnumerator<Wait> DoubleTap()
    {
        yield return Wait.Seconds(0.3f);
        if (touch.tapCount == 2)
        {
            bool riding = PlayerPowerManager.instance is { } p && p.isUnicornRunPower;
            if (!riding && Game.gameState != Game.GameState.GameOver) GameManager.Instance.UnicornActiveOnDoubleTap();
            StopRoutine(nameof(DoubleTap));
        }
    }
}
