using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Lays the ground coins of a block: each open or barricade cell gets, half of the time, a row of
/// three coins starting 3 units into the cell. Runs after the block has mirrored its lanes.
/// </summary>
public sealed class GenerateCoinsInBlock : Behaviour
{
    // A block taken again from its pool lays its coins afresh.
    public GenerateCoinsInBlock() => startAgainWhenEnabled = true;

    public const int CoinsPerRow = 3;
    public const float StartIntoCell = 3f;

    public BlockScript myBlockScript = null!;
    public ItemType[] leftLaneItem = Array.Empty<ItemType>();
    public ItemType[] centerLaneItem = Array.Empty<ItemType>();
    public ItemType[] rightLaneItem = Array.Empty<ItemType>();

    protected override void Start()
    {
        myBlockScript = GetComponent<BlockScript>()!;
        if (myBlockScript == null)
        {
            Faults.Record("GenerateCoinsInBlock on '" + gameObject.name + "' has no BlockScript beside it");
            return;
        }
        leftLaneItem = myBlockScript.leftLaneItem;
        centerLaneItem = myBlockScript.centerLaneItem;
        rightLaneItem = myBlockScript.rightLaneItem;
        GenerateCoins();
    }

    /// <summary>Every row, lanes left to right: cells without a train may get coins.</summary>
    public void GenerateCoins()
    {
        for (int r = 0; r < leftLaneItem.Length; r++)
        {
            for (int lane = 0; lane < 3; lane++)
            {
                var cells = Lane(lane);
                if (r >= cells.Length) continue;   // a lane shorter than the left one: a template mistake
                var item = cells[r];
                if (item == ItemType.None || item == ItemType.Barigade) GenerateCoins(lane, r);
            }
        }
    }

    /// <summary>The coin row of one cell, laid with probability one half.</summary>
    public void GenerateCoins(int lane, int row)
    {
        if (GameRandom.value < 0.5f) return;
        var pools = ObjectPoolingManager.instance;
        if (pools == null) return;
        var gm = GameManager.Instance;
        // Ground coins stand at the lane's own x and at height 0, whatever the block's x and y.
        float x = gm.lanePositions[lane];
        float z0 = transform.position.Z + myBlockScript.trainLength * row + myBlockScript.initialTrainGap + StartIntoCell;
        for (int i = 0; i < CoinsPerRow; i++)
        {
            var coin = pools.coinPool.GetObject();
            coin.transform.position = new Vector3(x, 0f, z0 + gm.gapBetweenCoins * i);
            coin.SetActive(true);
        }
    }

    ItemType[] Lane(int lane) => lane == 0 ? leftLaneItem : lane == 1 ? centerLaneItem : rightLaneItem;
}
