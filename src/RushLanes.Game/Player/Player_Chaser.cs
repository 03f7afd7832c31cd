using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The chaser who runs behind the girl and sets the pace: he runs to a point that travels with her, and
/// whenever he has caught up with it he sets his own speed and hers to the speed of the run's score band.
/// He stands still on the game-over panel.
/// </summary>
public sealed class Player_Chaser : Behaviour
{
    public static Player_Chaser? instance;
    static Player_Chaser() => FreshLaunch.Register(static () => instance = null);

    public Transform? target;
    public float speed;
    public Animation? anim;

    /// <summary>Closer than this to his target he counts as caught up.</summary>
    public const float CatchUpDistance = 4.5f;

    protected override void Awake()
    {
        if (instance != null && instance.IsAlive && instance != this) { Destroy(gameObject); return; }
        instance = this;
        anim = GetComponentInChildren<Animation>(true);
    }

    // Shown again (a run starts, a flight ends, a revive brings him back after his attack) he runs: an attack
    // cut short when he was swapped for the caught figure would otherwise freeze on its last pose.
    protected override void OnEnable() => PlayRunAnim();

    protected override void LateUpdate()
    {
        if (GameManager.Instance.currentState == GameManager.GameState.GameOver) return;
        ChasePlayer();
    }

    /// <summary>One frame's step: run towards the target, or, when caught up, set the pace of the score band.</summary>
    public void ChasePlayer()
    {
        if (target == null) return;
        var t = transform;
        Vector3 from = t.position, to = target.position;
        if (Vector3.Distance(from, to) >= CatchUpDistance)
        {
            t.position = Mathf.MoveTowards(from, to, speed * Time.deltaTime);
            return;
        }

        int band = ScoreBands.IndexOf(GamePlayGUI.instance?.score ?? 0);
        if (band < 0) return;
        float pace = ScoreBands.All[band].runnerSpeed;
        speed = pace;
        var runner = PlayerScript.instance;
        if (runner != null) runner.speed = pace;
    }

    public void Jump()
    {
        anim?.Play("Jump");
        Invoke(nameof(PlayRunAnim), 0.8f);
    }

    public void Slide()
    {
        anim?.Play("Roll");
        Invoke(nameof(PlayRunAnim), 0.8f);
    }

    public void PlayRunAnim() => anim?.Play("Run");

    public void PickUpCharacter() => Invoke(nameof(pick), 0.1f);

    public void pick() => anim?.Play("Pick");
}
