using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Flags that live for the whole launch and survive reloads of the game scene: whether the reload should
/// start a run at once, the game overs since the last rate-us prompt, and whether the daily word was completed.
/// The holder object carries the tag "ObjectDontDestory"; a copy that a reload brings removes itself.
/// </summary>
public sealed class ScriptDontDestory : Behaviour
{
    public const string HolderTag = "ObjectDontDestory";

    static ScriptDontDestory? instance;
    static ScriptDontDestory() => FreshLaunch.Register(static () => instance = null);

    public bool checkFromGameOver;
    public int rateUsCounter;
    public bool isDailyTaskComplete;

    public static ScriptDontDestory Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<ScriptDontDestory>();
            return instance ?? throw new InvalidOperationException("The scene has no cross-scene flag holder.");
        }
    }

    protected override void Awake()
    {
        if (GameObject.CountWithTag(HolderTag) < 2) GameObject.DontDestroyOnLoad(gameObject);
        else Destroy(gameObject);
    }
}

/// <summary>Keeps its object across scene loads, unconditionally.</summary>
public sealed class DoNotDistroy : Behaviour
{
    protected override void Start() => GameObject.DontDestroyOnLoad(gameObject);
}

/// <summary>Removes its own object as soon as it is created.</summary>
public sealed class DestroyOnStart : Behaviour
{
    protected override void Awake() => Destroy(gameObject);
}

/// <summary>Turns a 3D object with a volume into a button: a press on it calls a method of a component 0.2 s later.</summary>
public sealed class MyButtonScript : Behaviour
{
    public Behaviour? scriptToCall;
    /// <summary>The name of the parameterless method of <see cref="scriptToCall"/> to call, set by the scene.</summary>
    public string? methodToInvoke;
    public AudioSource? soundOnClick;

    protected override void OnMouseDown()
    {
        if (scriptToCall == null || methodToInvoke == null) return;
        soundOnClick?.Play();
        scriptToCall.Invoke(methodToInvoke, 0.2f);
    }
}

/// <summary>Relays its object's enabling and disabling to configured call lists.</summary>
public sealed class OnEnableDisable : Behaviour
{
    public List<Action>? Enable_Event;
    public List<Action>? Disable_Event;

    protected override void OnEnable()
    {
        if (Enable_Event == null) return;
        foreach (var a in Enable_Event) a();
    }

    protected override void OnDisable()
    {
        if (Disable_Event == null) return;
        foreach (var a in Disable_Event) a();
    }
}

/// <summary>Switches on a particle object when an animation asks for it.</summary>
public sealed class AnimParticleScript : Behaviour
{
    public GameObject? particleObj;
    public void animParticleFunc() => particleObj?.SetActive(true);
}

/// <summary>
/// A developer aid: while the space key is held, saves one numbered screenshot per frame.
/// The host supplies the capture; the folder and name prefix are a setting.
/// </summary>
public sealed class TakingScreenShots : Behaviour
{
    public int current;
    public string folderAndPrefix = "screenshots/shot_";
    /// <summary>Set by the host: saves the current frame at a resolution multiple to a file.</summary>
    public static Action<string, int>? Capture;
    static TakingScreenShots() => FreshLaunch.Register(static () => Capture = null);

    protected override void Start() => current = PlayerPrefs.GetInt("ScreenShot", 0);

    protected override void Update()
    {
        if (!Input.GetKey(KeyCode.Space)) return;
        Capture?.Invoke(folderAndPrefix + current.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png", 6);
        Saturating.Increment(ref current);
        PlayerPrefs.SetInt("ScreenShot", current);
    }
}
