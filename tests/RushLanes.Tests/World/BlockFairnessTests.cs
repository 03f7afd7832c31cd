/*
 * Runs the fairness checker over the shipped blocks and over small hand-written grids, so both the
 * level content and the checker itself are put to the test. Shipped blocks are checked as authored
 * and mirrored. The hand-made grids go through BlockPatterns.Parse and CheckBothWays, and are
 * compared by verdict and failing row.
 */
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests;

public class BlockFairnessTests
{
    [Fact]
    public void Every_shipped_block_is_fair_as_authored_and_mirrored()
    {
        // The failures are gathered as text before anything is asserted, so one run names all
        // unfair blocks and not just the first.
        var failures = BlockPatterns.LoadShipped()
            .SelectMany(b => new[] { BlockFairness.Check(b, mirrored: false), BlockFairness.Check(b, mirrored: true) })
            .Where(r => !r.IsFair)
            .Select(r => r.ToString())
            .ToList();
        Assert.True(failures.Count == 0, "unfair blocks:\n" + string.Join("\n", failures));
    }

    // Rows are written top (furthest) to bottom (row 0), separated by '|'. A fair block, or one
    // failing before row 0 (its gap), reports failing row -1.
    [Theory]
    [InlineData("three trains across a row", 25, ". . .|T S T|. . .", false, 1)]
    [InlineData("the only way on passes through a train", 25, "T T .|. T T", false, 1)]
    [InlineData("barricade after barricade, nowhere else to go", 50, "B T T|B T T", false, 1)]
    [InlineData("the jump goes with the runner into the next lane", 50, "T B T|B B T", false, 1)]
    [InlineData("a roll is not over two rows later", 50, "T B T|T . T|T B T", false, 2)]
    [InlineData("a wall of barricades in row 0 right after the previous block", 25, "B B B", false, 0)]
    [InlineData("too short a gap to come out of the previous block", 10, ". . .", false, -1)]
    [InlineData("zigzag with a free row to cross in", 25, ". T T|. . .|T T .|. . .|. T T", true, -1)]
    [InlineData("two lane changes inside one barricade row", 50, ". T T|B B B|T T .", true, -1)]
    [InlineData("off the barricade and into the open lane", 50, "B . B|B B B", true, -1)]
    [InlineData("barricades three rows apart in a walled lane", 50, "T B T|T . T|T . T|T B T", true, -1)]
    [InlineData("a barricade wall in row 0 after a long enough gap", 30, "B B B", true, -1)]
    public void Hand_made_blocks_are_judged(string what, float gap, string grid, bool fair, int failingRow)
    {
        // Parse wants one row per line, so each '|' becomes a line break under a generated header.
        // In ". . .|T S T|. . ." the last part is row 0, which makes the blocked middle row 1.
        var block = BlockPatterns.Parse($"block fixture gap {gap}\n" + grid.Replace('|', '\n'))[0];

        var result = BlockFairness.CheckBothWays(block);

        Assert.True(fair == result.IsFair, $"{what}: {result}");
        Assert.Equal(failingRow, result.FailingRow);
    }

    [Fact]
    public void First_block_must_stand_150_units_ahead()
    {
        // The side lanes are open in both rows, so the 50-unit gap is what has to be refused.
        var first = BlockPatterns.Parse("block first gap 50\n. . .\n. B .")[0];
        var result = BlockFairness.Check(first);
        Assert.False(result.IsFair);
        Assert.Contains("150", result.Reason);
    }
}
