using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// One obstacle block: three lanes of cells. Before its first frame it may mirror the outer lanes,
/// then fills every cell with a train car, slanted car or barricade from the pools.
/// Row r lies at block z + <see cref="initialTrainGap"/> + <see cref="trainLength"/> × r.
/// A block taken again from its pool does all of this afresh.
/// </summary>
public sealed class BlockScript : Behaviour
{
    public BlockScript() => startAgainWhenEnabled = true;

    public const string Red = "Red";
    public const string Green = "Green";

    public ItemType[] leftLaneItem = Array.Empty<ItemType>();
    public ItemType[] centerLaneItem = Array.Empty<ItemType>();
    public ItemType[] rightLaneItem = Array.Empty<ItemType>();
    public float initialTrainGap = 150f;
    public float trainLength = 25f;

    /// <summary>Colour of the car last placed in the lane being filled: "", "Red" or "Green".</summary>
    public string currentTrainType = "";

    // Whether the outer lanes are exchanged; a block put away goes back to its template's pattern.
    bool mirrored;

    protected override void Start()
    {
        SwapLanes();
        PopulateBlocks();
    }

    protected override void OnDisable()
    {
        if (mirrored) Mirror();
    }

    /// <summary>Half of the time the left and right lanes change places; the centre lane never moves.</summary>
    public void SwapLanes()
    {
        if (GameRandom.value < 0.5f) Mirror();
    }

    void Mirror()
    {
        (leftLaneItem, rightLaneItem) = (rightLaneItem, leftLaneItem);
        mirrored = !mirrored;
    }

    public void PopulateBlocks()
    {
        PopulateAColumn(leftLaneItem, 0);
        PopulateAColumn(centerLaneItem, 1);
        PopulateAColumn(rightLaneItem, 2);
    }

    /// <summary>Fills one lane; consecutive train cells become one train of a single colour.</summary>
    public void PopulateAColumn(ItemType[] items, int lane)
    {
        currentTrainType = "";
        for (int r = 0; r < items.Length; r++)
        {
            var item = items[r];
            if (item != ItemType.Train) currentTrainType = "";
            switch (item)
            {
                case ItemType.Train: CreateTrain(r, lane); break;
                case ItemType.SlantTrain: CreateSlantTrain(r, lane); break;
                case ItemType.Barigade: CreateBarigade(r, lane); break;
            }
        }
    }

    public void CreateTrain(int row, int lane)
    {
        var pools = ObjectPoolingManager.instance;
        if (pools == null) return;
        ObjectPooling pool;
        if (currentTrainType == "")
        {
            if (GameRandom.Range(0, 2) == 1) { pool = pools.greenTrainPool; currentTrainType = Green; }
            else { pool = pools.redTrainPool; currentTrainType = Red; }
        }
        else pool = currentTrainType == Red ? pools.redTrainPool : pools.greenTrainPool;
        Place(pool, row, lane);
    }

    public void CreateSlantTrain(int row, int lane)
    {
        var pools = ObjectPoolingManager.instance;
        if (pools == null) return;
        Place(pools.slantTrainPool, row, lane);
    }

    public void CreateBarigade(int row, int lane)
    {
        var pools = ObjectPoolingManager.instance;
        if (pools == null) return;
        Place(GameRandom.value < 0.5f ? pools.smallBarigadePool : pools.largeBarigadePool, row, lane);
    }

    /// <summary>Where the obstacle of a cell stands: the lane's x plus the block's x, the block's height, the row's start.</summary>
    public Vector3 CellPosition(int row, int lane)
    {
        var origin = transform.position;
        return new Vector3(
            GameManager.Instance.lanePositions[lane] + origin.X,
            origin.Y,
            origin.Z + initialTrainGap + trainLength * row);
    }

    void Place(ObjectPooling pool, int row, int lane)
    {
        var obstacle = pool.GetObject();
        obstacle.transform.position = CellPosition(row, lane);
        obstacle.SetActive(true);
    }
}
