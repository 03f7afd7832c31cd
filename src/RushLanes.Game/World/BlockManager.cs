using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Chooses and creates the obstacle block of every platform piece that is laid or relaid. Blocks come from a
/// pool of their templates: the oldest finished blocks are put away and used again by later pieces.
/// </summary>
public sealed class BlockManager : Behaviour
{
    public static BlockManager? instance;
    static BlockManager() => FreshLaunch.Register(static () => instance = null);

    /// <summary>The easy block the first piece of a run gets.</summary>
    public Prefab? firstBlock;

    /// <summary>The blocks drawn at random for every later piece.</summary>
    public List<Prefab> blockTemplates = new();

    /// <summary>When not empty, blocks are taken from here in order instead (for trying out blocks).</summary>
    public List<Prefab> testBlocks = new();

    /// <summary>"All Blocks": every block created is its child.</summary>
    public GameObject blockContainer = null!;

    /// <summary>Index of the next entry of <see cref="testBlocks"/>.</summary>
    public int count;

    public bool isFirstBlock = true;

    /// <summary>
    /// How many finished blocks are kept under <see cref="blockContainer"/>. A block does all its work before its
    /// first frame (its obstacles and coins belong to the pools), so the oldest ones are put away for reuse.
    /// </summary>
    public int keptBlocks = 8;

    readonly Queue<GameObject> created = new(16);
    TemplatePool? spares;
    TemplatePool Spares => spares ??= new TemplatePool(new GameObject("Spare Blocks").transform);

    /// <summary>Blocks created since the scene started.</summary>
    public int blocksCreated;

    protected override void Awake()
    {
        instance = this;
        blockContainer = new GameObject("All Blocks");
        blockContainer.transform.ReserveChildren(keptBlocks + 1);
    }

    /// <summary>
    /// Makes blocks ahead while the scene is built: one of the first block and <paramref name="perTemplate"/> of
    /// every other, as many of one template as the kept blocks ever hold but for very long odds.
    /// </summary>
    public void MakeAhead(int perTemplate)
    {
        if (firstBlock != null) Spares.MakeAhead(firstBlock, 1);
        for (int i = 0; i < blockTemplates.Count; i++) Spares.MakeAhead(blockTemplates[i], perTemplate);
    }

    /// <summary>Blocks put away or made ahead, waiting to be used.</summary>
    public int SpareBlocks => Spares.FreeCount;

    /// <summary>Creates one block at a piece's origin.</summary>
    public GameObject? GenerateBlock(Vector3 position)
    {
        Prefab? template;
        if (testBlocks.Count > 0)
        {
            template = testBlocks[count];
            count = (count + 1) % testBlocks.Count;
        }
        else if (isFirstBlock)
        {
            template = firstBlock;
            isFirstBlock = false;
        }
        else if (blockTemplates.Count > 0)
        {
            template = blockTemplates[GameRandom.Range(0, blockTemplates.Count)];
        }
        else
        {
            Faults.Record("BlockManager: no block templates to choose from");
            return null;
        }
        if (template == null)
        {
            Faults.Record("BlockManager: the first block is not set");
            return null;
        }
        var block = Spares.Take(template, position, blockContainer.transform);
        blocksCreated++;
        created.Enqueue(block);
        while (created.Count > keptBlocks) Spares.Release(created.Dequeue());
        return block;
    }
}
