/*
 * Swipes only change fields such as the lane, vertical speed, gravity and roll flag; Update turns
 * them into movement on its next pass. Each pass rebuilds the velocity if grounded, applies
 * gravity, moves the controller, then corrects lane and height on the transform and handles a
 * landing. PlayerPowerManager sets the jetpack fields and PlayerCollisionDetector puts the lane
 * back after a side bump.
 */
using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Moves the runner: always forward along +z, gliding sideways towards its lane, jumping, rolling and,
/// with the jetpack, flying. The velocity is integrated here every frame and applied through the
/// character controller. Nothing moves outside the playing run state.
/// </summary>
public sealed class PlayerScript : Behaviour
{
    public static PlayerScript? instance;
    static PlayerScript() => FreshLaunch.Register(static () => instance = null);

    public Transform myTransform = null!;
    public GameObject playerFBX = null!;
    public GameObject BearFbx = null!;
    public GameObject[] players = Array.Empty<GameObject>();
    public GameObject[] jetPackPlane = Array.Empty<GameObject>();
    public GameObject jetPackObject = null!;
    public CharacterController controller = null!;
    public float speed;
    public bool isGrounded;
    public int currentLane = 1;
    public int previousLane;
    /// <summary>
    /// Either 0 or 1, used as a factor that switches the climb on in Update.
    /// </summary>
    public int isJetPackActive;
    public float speedBoostDueToJetPack = 1f;
    public bool isRolling;
    public float gravity;
    public Vector3 moveDirection;
    public bool hasJumpedFromGround;
    public bool jumpJustPressed;

    GameManager gm = null!;

    protected override void Awake()
    {
        instance = this;
        myTransform = transform;
        gm = GameManager.Instance;
        speed = gm.playerStartSpeed;
        gravity = gm.gravity;
        previousLane = currentLane;
    }

    protected override void Start()
    {
        foreach (var p in players) p.SetActive(false);
        // The choice is held to 0..2, so 5 gives 2 and -1 gives 0; both arrays need an entry at
        // that index.
        int k = Math.Min(gm.gameStats.PlayerSelect, 2);
        if (k < 0) k = 0;
        playerFBX = players[k];
        playerFBX.SetActive(true);
        jetPackObject = jetPackPlane[k];
        jetPackObject.SetActive(false);
        previousLane = currentLane;
        gravity = gm.gravity;
        speed = gm.playerStartSpeed;
    }

    static bool JetpackFlying => PlayerPowerManager.instance is { } p && p.isJetpackEnabled;
    static bool Riding => PlayerPowerManager.instance is { } p && p.isUnicornRunPower;

    protected override void Update()
    {
        if (Game.gameState != Game.GameState.Playing) return;
        float dt = Time.deltaTime;

        isGrounded = controller.isGrounded;
        // The velocity is rebuilt only on the ground, so a new speed takes effect at the next
        // touch. The frame after a jump swipe is skipped because the controller still reports
        // ground and the rebuild would wipe out the upward speed.
        if (controller.isGrounded && !jumpJustPressed)
        {
            // Running gives no upward part; in flight with a boost of 2 the vector is (0, 1.6, 2)
            // times speed.
            var local = new Vector3(0f, speedBoostDueToJetPack * isJetPackActive * 0.8f, speedBoostDueToJetPack);
            moveDirection = myTransform.TransformDirection(local) * speed;
        }
        jumpJustPressed = false;
        if (!JetpackFlying) moveDirection.Y -= gravity * dt;
        // Caps the fall: under the dive's gravity of 1000, a 0.02 s frame adds 20, so the cap is
        // reached from rest in four frames.
        if (moveDirection.Y < -80f) moveDirection.Y = -80f;
        controller.Move(moveDirection * dt);

        var p = myTransform.position;
        p.X = Mathf.MoveTowards(p.X, gm.lanePositions[currentLane], gm.playerLeftRightSpeed * dt);
        // With no gravity in flight the upward speed stays, and this clamp is what levels the
        // runner off at jetPackHeight.
        p.Y = Mathf.Clamp(p.Y, 0f, gm.jetPackHeight);
        myTransform.position = p;

        if (hasJumpedFromGround && controller.isGrounded)
        {
            hasJumpedFromGround = false;
            // Altered gravity means a roll was started in the air; its own 1 s timer then brings
            // the run back, so landing does not cut it short. The test must come before gravity is
            // reset below.
            if (gravity == gm.gravity) PlayerAnimationController.instance?.PlayRunAnimation();
            if (PlayerPowerManager.instance != null) PlayerPowerManager.instance.isJetPackJustTurnedOff = false;
            gravity = gm.gravity;
        }
    }

    void PlaySwipeSound()
    {
        if (gm.currentState != GameManager.GameState.HUDController) return;
        var sound = SoundManager.Instance;
        sound?.Play_OneShot(sound._jumpSound);
    }

    /// <summary>Jump: only from the ground, never while flying or after the run is over.</summary>
    public void UpSwiped()
    {
        if (Game.gameState == Game.GameState.GameOver || JetpackFlying || !controller.isGrounded) return;
        PlaySwipeSound();
        jumpJustPressed = true;
        // jumpHeight is added as an upward speed, not a distance; gravity then wears it down frame
        // by frame.
        moveDirection.Y += gm.jumpHeight;
        var anim = PlayerAnimationController.instance;
        // A run call left from a roll or lane change would break into the jump clip; landing makes
        // that call instead.
        if (anim != null) anim.CancelInvoke(nameof(PlayerAnimationController.PlayRunAnimation));
        var a = playerFBX.GetComponent<Animation>();
        a?.Play("Jump");
        a?.Stop("Run");
        hasJumpedFromGround = true;
    }

    /// <summary>Roll: allowed in the air, where it drops the runner fast; lasts 1 s (or until landing after a jump).</summary>
    public void DownSwiped()
    {
        if (Game.gameState == Game.GameState.GameOver || JetpackFlying) return;
        var sound = SoundManager.Instance;
        sound?.oneshot.Stop();
        PlaySwipeSound();
        if (!controller.isGrounded) gravity = 1000f;
        isRolling = true;
        moveDirection.Y -= gm.jumpHeight;
        if (Riding) BearFbx.GetComponent<Animation>()?.Play("BearSlide");
        else playerFBX.GetComponent<Animation>()?.Play("Roll");
        var anim = PlayerAnimationController.instance;
        if (anim != null)
        {
            // Dropping earlier calls makes the full second count from the latest swipe.
            anim.CancelInvoke(nameof(PlayerAnimationController.PlayRunAnimation));
            anim.Invoke(nameof(PlayerAnimationController.PlayRunAnimation), 1f);
        }
    }

    public void RightSwiped() => ChangeLane(+1);
    public void LeftSwiped() => ChangeLane(-1);

    void ChangeLane(int step)
    {
        if (Game.gameState == Game.GameState.GameOver) return;
        int target = currentLane + step;
        // A swipe off the edge is refused before either lane field changes: from lane 2, a right
        // swipe gives 3 and previousLane still holds the lane a side bump returns to.
        if (target < 0 || target > 2) return;
        PlaySwipeSound();
        previousLane = currentLane;
        currentLane = target;
        // In the air no call is queued, since landing after a jump restarts the run.
        if (isGrounded)
        {
            var anim = PlayerAnimationController.instance;
            anim?.Invoke(nameof(PlayerAnimationController.PlayRunAnimation), 0.2f);
        }
    }
}
