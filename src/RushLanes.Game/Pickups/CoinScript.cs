using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Spins a coin and, while the magnet is on, pulls it towards the runner once it touches the magnet's reach.
/// Coins are pooled: a coin is collected or cleared by deactivating it, which also ends its pull.
/// </summary>
public sealed class CoinScript : Behaviour
{
    static CoinScript? instance;
    static CoinScript() => FreshLaunch.Register(static () => instance = null);

    /// <summary>The tag of the magnet's reach, a volume that moves with the runner.</summary>
    public const string CoinCollectorTag = Tags.CoinCollector;

    public float speed = 40f;
    public bool moveCoinTowardsPlayer;
    public bool isMagnetOn;

    public static CoinScript? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<CoinScript>();
            return instance;
        }
    }

    // A coin taken from the pool again starts at rest.
    protected override void Start() => moveCoinTowardsPlayer = false;
    protected override void OnDisable() => moveCoinTowardsPlayer = false;

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        var t = transform;
        t.Rotate(0f, 120f * dt, 0f);
        if (!moveCoinTowardsPlayer) return;
        var runner = PlayerScript.instance;
        if (runner == null) return;
        // The coin pool and the runner share one frame (both sit under the world root), so local positions compare.
        t.localPosition = Mathf.MoveTowards(t.localPosition, runner.transform.localPosition, speed * dt);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != CoinCollectorTag) return;
        var power = PlayerPowerManager.instance;
        if (power != null && power.isMagnetEnabled && !isMagnetOn) moveCoinTowardsPlayer = true;
    }
}
