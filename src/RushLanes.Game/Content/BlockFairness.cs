using System.Text;

namespace RushLanes.Game;

/// <summary>Whether a block can be survived, and if not, where and why.</summary>
/// <param name="FailingRow">The first row no lane survives; -1 when the block fails before row 0 (its gap).</param>
public sealed record FairnessResult(string BlockName, bool Mirrored, bool IsFair, int FailingRow, string Reason)
{
    public override string ToString() =>
        $"block '{BlockName}'{(Mirrored ? " (mirrored)" : "")}: " + (IsFair ? "fair" : Reason);
}

/// <summary>
/// Decides whether a perfect player can get through a block, as authored and mirrored.
///
/// The model, at the runner's top speed of 55 units/s (slower only gives more time for
/// everything: more glide per row, and jumps and rolls that end sooner in distance):
///
/// * Rows are 25 units deep and follow each other without a break, so one row lasts 25/55 s.
///   A lane change (6 units at 30 units/s, 0.2 s) covers 11 units of track, so two lane changes
///   fit within a row and a third does not. The runner is taken to be centred in a lane as it
///   crosses the start of each row; a lane change that straddles two rows is not counted on.
/// * While gliding the runner overlaps both lanes, so a lane change within row r may only pass
///   between cells of row r that hold no train or slanted train. A barricade cell can be crossed
///   sideways: the barricade only fills the first ~1.5 units of its cell.
/// * Entering a row in a lane with a train or slanted train is running into its front: fatal.
///   (A train's side only bounces the runner back, which the lane-change rule already covers.)
/// * A barricade stands at the start of its row, so the runner meets it in the lane it enters
///   the row with. It may turn out small (jump it) or large (roll under it); the perfect player
///   reads which as it comes and does the right thing, so one barricade on its own is passable.
/// * A jump or roll ties the runner up for a while after the barricade: a jump is ~37 units
///   (0.67 s in the air), a roll 55 units (1 s). Taking the jump or roll as the barricade is
///   reached, which is when its size is surely known, the next two row starts (25 and 50 units
///   on) still fall inside the longer of the two. There the runner can meet no barricade: in
///   the air it cannot clear a second one with the same jump and a large one is fatal, and
///   rolling it cannot pass a small one. (A large one could be met during the roll, but the
///   barricade may as well turn out small, and a fair block survives every draw.) So after a
///   barricade, the runner's path must keep off barricades for the next two rows. It may glide
///   sideways while in the air or rolling, but the jump or roll goes with it into the new lane.
///   From the third row on (75 units) it is on its feet again.
/// * The runner may come into the block in any lane (the previous block may have left it
///   anywhere). Before row 0 it has at least the block's own gap of open track to move in. Every
///   block but the first must have a gap of at least 25 units, enough to reach any lane (two lane
///   changes take 22 units); the first block of a run always stands 150 units ahead.
///   Coming out of a block, the open stretch to the next block's row 0 is at least that next
///   block's gap, so whichever lane the runner survives in, it can pick its lane for the next.
///   The previous block may also have forced it over a barricade in its last row and ended
///   flush with its piece; then row 0 comes only 25 + gap units after that barricade, and with
///   a gap under 30 the runner meets row 0 still in its jump or roll. Blocks are checked
///   against that worst case.
///
/// A block is fair when, from every lane of entry, at least one lane survives every row.
/// Mirroring swaps lanes 0 and 2; the rules treat both sides alike, but both are checked.
/// </summary>
public static class BlockFairness
{
    public const float TopSpeed = 55f;
    public const float LaneSpacing = 6f;
    public const float GlideSpeed = 30f;

    /// <summary>Track covered during one lane change at top speed (11 units).</summary>
    public const float LaneChangeDistance = LaneSpacing / GlideSpeed * TopSpeed;

    /// <summary>Least gap before row 0 of a block that is not the first: enough to cross from one side lane to the other.</summary>
    public const float MinGapBetweenBlocks = 25f;

    public const float JumpSpeed = 40f;
    public const float Gravity = 120f;
    public const float RollTime = 1f;

    /// <summary>Track covered by a jump (up at 40, gravity 120) and by a roll, at top speed.</summary>
    public const float JumpDistance = 2f * JumpSpeed / Gravity * TopSpeed;
    public const float RollDistance = RollTime * TopSpeed;

    /// <summary>Rows after a barricade whose start the runner reaches before its jump or roll is over (2).</summary>
    public static readonly int BusyRows =
        (int)MathF.Ceiling(MathF.Max(JumpDistance, RollDistance) / BlockPatterns.TrainLength) - 1;

    const int Lanes = 3;

    // How the runner can be at the start of a row in one lane, as one byte: 0 cannot be there;
    // 1..BusyRows still in the jump or roll over the barricade that many rows back;
    // BusyRows + 1 free. Higher is better, so merging two ways into a lane takes the larger.
    const byte Unreachable = 0;
    static byte Free => (byte)(BusyRows + 1);

    /// <summary>Checks the block as authored and mirrored; returns the first failure, or the fair verdict.</summary>
    public static FairnessResult CheckBothWays(BlockPattern block)
    {
        var authored = Check(block, mirrored: false);
        if (!authored.IsFair) return authored;
        var mirrored = Check(block, mirrored: true);
        return mirrored.IsFair ? authored : mirrored;
    }

    public static FairnessResult Check(BlockPattern block, bool mirrored = false)
    {
        ArgumentNullException.ThrowIfNull(block);
        var b = mirrored ? block.Mirrored() : block;
        FairnessResult Fail(int row, string why) => new(block.Name, mirrored, false, row, why);

        int rows = b.Rows;
        if (rows == 0 || b.LeftLane.Length != rows || b.RightLane.Length != rows)
            return Fail(-1, "its lanes must have the same, non-zero number of rows");
        float end = b.InitialTrainGap + BlockPatterns.TrainLength * rows;
        if (end > BlockPatterns.PieceLength)
            return Fail(rows - 1, $"it ends at {end:0.##}, past the {BlockPatterns.PieceLength:0}-unit piece");
        if (block.Name == BlockPatterns.FirstBlockName)
        {
            if (b.InitialTrainGap != BlockPatterns.DefaultInitialTrainGap)
                return Fail(-1, $"the first block of a run stands {BlockPatterns.DefaultInitialTrainGap:0} units ahead, so its gap must be {BlockPatterns.DefaultInitialTrainGap:0}");
        }
        else if (b.InitialTrainGap < MinGapBetweenBlocks)
        {
            return Fail(-1, $"gap {b.InitialTrainGap:0.##} is under {MinGapBetweenBlocks:0} units: coming out of the previous block the runner may not reach every lane before row 0");
        }

        int steps = StepsWithin(BlockPatterns.TrainLength);
        int runUpSteps = StepsWithin(b.InitialTrainGap);
        Span<byte> entry = stackalloc byte[Lanes];
        Span<byte> after = stackalloc byte[Lanes];

        byte arrival = block.Name == BlockPatterns.FirstBlockName ? Free : ArrivalAfter(b.InitialTrainGap);

        for (int start = 0; start < Lanes; start++)
        {
            for (int lane = 0; lane < Lanes; lane++)
                entry[lane] = Math.Abs(lane - start) <= runUpSteps ? arrival : Unreachable;

            for (int r = 0; r < rows; r++)
            {
                bool alive = false;
                for (int lane = 0; lane < Lanes; lane++)
                {
                    after[lane] = Unreachable;
                    if (entry[lane] == Unreachable) continue;
                    switch (b.Lane(lane)[r])
                    {
                        case ItemType.None: after[lane] = (byte)Math.Min(entry[lane] + 1, Free); break;
                        case ItemType.Barigade: after[lane] = entry[lane] == Free ? (byte)1 : Unreachable; break;
                        default: break;   // a train's front
                    }
                    alive |= after[lane] != Unreachable;
                }
                if (!alive)
                    return Fail(r, DescribeDeadRow(b, r, entry, start, runUpSteps));

                // Glide within row r, only between cells without a train; what the runner is
                // doing (free or still in a jump or roll) goes with it.
                for (int s = 0; s < steps; s++)
                {
                    for (int lane = 0; lane < Lanes; lane++)
                    {
                        byte best = after[lane];
                        if (!Blocks(b.Lane(lane)[r]))
                        {
                            if (lane > 0 && !Blocks(b.Lane(lane - 1)[r])) best = Math.Max(best, after[lane - 1]);
                            if (lane < Lanes - 1 && !Blocks(b.Lane(lane + 1)[r])) best = Math.Max(best, after[lane + 1]);
                        }
                        entry[lane] = best;
                    }
                    entry.CopyTo(after);
                }
                after.CopyTo(entry);
            }
        }
        return new FairnessResult(block.Name, mirrored, true, -1, "fair");
    }

    /// <summary>
    /// How the runner reaches row 0 of a block with this gap if the block before ended flush with
    /// its piece on a barricade it had to pass: still busy at the first rows that lie within a
    /// jump or roll of that barricade.
    /// </summary>
    static byte ArrivalAfter(float gap)
    {
        float lastBarricadeToRow0 = BlockPatterns.TrainLength + gap;
        float busyFor = MathF.Max(JumpDistance, RollDistance) - lastBarricadeToRow0;
        int busyRows = busyFor > 0 ? (int)MathF.Ceiling(busyFor / BlockPatterns.TrainLength) : 0;
        return (byte)(Free - Math.Min(busyRows, BusyRows));
    }

    static bool Blocks(ItemType item) => item is ItemType.Train or ItemType.SlantTrain;

    static int StepsWithin(float distance) => (int)MathF.Floor(distance / LaneChangeDistance + 1e-4f);

    static readonly string[] LaneNames = ["lane 0 (left)", "lane 1 (centre)", "lane 2 (right)"];

    static string DescribeDeadRow(BlockPattern b, int r, ReadOnlySpan<byte> entry, int start, int runUpSteps)
    {
        var text = new StringBuilder();
        text.Append("row ").Append(r).Append(": no lane survives");
        if (runUpSteps < Lanes - 1) text.Append(" for a runner coming in on ").Append(LaneNames[start]);
        text.Append(" —");
        for (int lane = 0; lane < Lanes; lane++)
        {
            text.Append(lane == 0 ? " " : "; ").Append(LaneNames[lane]).Append(": ");
            var cell = b.Lane(lane)[r];
            if (cell == ItemType.Train) text.Append("train");
            else if (cell == ItemType.SlantTrain) text.Append("slanted train");
            else if (entry[lane] == Unreachable)
                text.Append(r == 0
                    ? $"out of reach within the {b.InitialTrainGap:0.##}-unit gap"
                    : $"cannot be reached, cut off by trains in row {r - 1}");
            else if (r - entry[lane] >= 0)
                text.Append($"barricade too soon after the one in row {r - entry[lane]} (the jump or roll over it is not over)");
            else
                text.Append($"barricade too soon after one in the previous block's last row (the {b.InitialTrainGap:0.##}-unit gap is too short for the jump or roll over it to be over)");
        }
        return text.ToString();
    }
}
