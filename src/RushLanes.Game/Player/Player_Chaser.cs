using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The chaser who runs behind the girl and sets the pace.</summary>
public sealed class Player_Chaser : Behaviour
{
    public static Player_Chaser? instance;

    public Transform? target;
    public float speed;
    public Animation? anim;

    protected override void Awake()
    {
        if (instance != null && instance.IsAlive) { Destroy(gameObject); return; }
        instance = this;
        anim = GetComponentInChildren<Animation>();
    }

    internal static void ResetForLaunch() => instance = null;
}
