using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Lays the platform pieces of a run end to end along +z and relays passed pieces at the front.
/// After the first few pieces are laid nothing is created or destroyed: pieces only move.
/// </summary>
public sealed class PlatformManager : Behaviour
{
    public const string SpawnPointName = "Spwan Point";

    public static PlatformManager? instance;
    static PlatformManager() => FreshLaunch.Register(static () => instance = null);

    /// <summary>Where the origin (near end) of the first piece goes.</summary>
    public Vector3 startPos;

    /// <summary>The piece templates; the i-th piece laid at the start is made from the i-th entry.</summary>
    public List<Prefab> platform = new();

    /// <summary>Where the next piece's origin goes: the far end of the piece at the front of the chain.</summary>
    public Vector3 spawnPoint;

    public int minNoOfPlatform = 4;

    /// <summary>Index in <see cref="platform"/> of the next template to use; never wraps.</summary>
    public int Count;

    /// <summary>The pieces laid for this run, in laying order.</summary>
    public List<GameObject> laidPlatforms = new();

    // The pieces of the run, made while the scene is built and laid (woken) when the run starts.
    TemplatePool? pieces;
    TemplatePool Pieces => pieces ??= new TemplatePool(new GameObject("Pieces To Lay").transform);

    protected override void Awake() => instance = this;

    /// <summary>Makes the pieces a run lays ahead, while the scene is built, so that starting a run creates nothing.</summary>
    public void MakeAhead()
    {
        for (int i = 0; i < minNoOfPlatform && i < platform.Count; i++) Pieces.MakeAhead(platform[i], 1);
        laidPlatforms.EnsureCapacity(minNoOfPlatform);
    }

    /// <summary>Starts laying the run's track: the first piece now, the others 0.3 s apart.</summary>
    public void gameStartFunction()
    {
        // The list made room for the pieces while the scene was built: starting a run from the menu allocates nothing.
        laidPlatforms.Clear();
        spawnPoint = startPos;
        var laying = IsRoutineRunning(GenerateInitialPlatforms) ? new Laying(this) : this.laying;
        StartRoutine(laying.Restart(), GenerateInitialPlatforms);
    }

    // The routine's name, as the scheduler knows it.
    const string GenerateInitialPlatforms = nameof(GenerateInitialPlatforms);

    // Made with the manager; a second one only for a start while the first is still laying.
    readonly Laying laying;

    public PlatformManager() => laying = new Laying(this);

    /// <summary>Lays the first pieces, one every 0.3 s, each with its block.</summary>
    sealed class Laying(PlatformManager manager) : IEnumerator<Wait>
    {
        int i;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public Laying Restart()
        {
            i = 0;
            return this;
        }

        public bool MoveNext()
        {
            var m = manager;
            if (i >= m.minNoOfPlatform) return false;
            if (m.Count >= m.platform.Count)
            {
                Faults.Record("PlatformManager: only " + m.platform.Count + " platform templates for " + m.minNoOfPlatform + " pieces");
                i = int.MaxValue;
                return false;
            }
            var template = m.platform[m.Count];
            m.Count++;
            var piece = m.Pieces.Take(template, m.spawnPoint, null);
            var next = piece.transform.Find(SpawnPointName);
            m.laidPlatforms.Add(piece);
            if (next == null)
            {
                Faults.Record("PlatformManager: platform '" + piece.name + "' has no child named '" + SpawnPointName + "'");
                i = int.MaxValue;
                return false;
            }
            m.spawnPoint = next.position;
            BlockManager.instance?.GenerateBlock(piece.transform.position);
            i++;
            Current = Wait.Seconds(0.3f);
            return true;
        }

        public void Reset() => Restart();

        public void Dispose() { }
    }

    /// <summary>Moves a passed piece to the front end of the chain and lays a fresh block on it.</summary>
    public void RePosition(Transform temp)
    {
        temp.position = spawnPoint;
        var next = temp.Find(SpawnPointName);
        if (next == null)
        {
            Faults.Record("PlatformManager: platform '" + temp.name + "' has no child named '" + SpawnPointName + "'");
            return;
        }
        spawnPoint = next.position;
        BlockManager.instance?.GenerateBlock(temp.position);
    }
}

/// <summary>
/// The destroy point of a platform piece: once the camera has passed it, the piece is relaid at the front.
/// Checked once a second, not every frame.
/// </summary>
public sealed class DestroyPointOnPlatform : Behaviour
{
    protected override void Start() => InvokeRepeating(nameof(CheckForCameraPosition), 1f, 1f);

    public void CheckForCameraPosition()
    {
        var cam = Camera.main;
        var manager = PlatformManager.instance;
        if (cam == null || manager == null) return;
        var piece = transform.parent;
        if (piece == null) return;
        if (transform.position.Z < cam.transform.position.Z) manager.RePosition(piece);
    }
}
