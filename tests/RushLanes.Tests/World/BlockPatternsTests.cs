/*
 * Pins down the text format of block patterns: how rows and lanes are read, which mistakes are
 * refused, and what the shipped file must contain. Parsing is tested on inline text, while the
 * last test loads the real file through LoadShipped.
 */
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests;

public class BlockPatternsTests
{
    /// <summary>
    /// Short names let the expected lanes below look like the grid text; the underscore is a real
    /// constant here, not a discard.
    /// </summary>
    const ItemType _ = ItemType.None, T = ItemType.Train, S = ItemType.SlantTrain, B = ItemType.Barigade;

    [Fact]
    public void Parse_reads_rows_bottom_up_and_lanes_left_to_right()
    {
        // Comments, a blank line, lower-case cells and a header without a gap are mixed in on
        // purpose, and all must parse.
        var blocks = BlockPatterns.Parse("""
            # opening comment

            block one gap 50   # trailing comment
            S . b
            . T .
            B . T
            block two
            t . .
            """);

        Assert.Equal(2, blocks.Count);
        var one = blocks[0];
        Assert.Equal("one", one.Name);
        Assert.Equal(50f, one.InitialTrainGap);
        // The left column reads S, '.', B downwards, so bottom-up it becomes B, _, S.
        Assert.Equal(new[] { B, _, S }, one.LeftLane);
        Assert.Equal(new[] { _, T, _ }, one.CenterLane);
        Assert.Equal(new[] { T, _, B }, one.RightLane);
        Assert.Equal(BlockPatterns.DefaultInitialTrainGap, blocks[1].InitialTrainGap);
        Assert.Equal(new[] { T }, blocks[1].LeftLane);

        var mirrored = one.Mirrored();
        // Mirroring hands over the same array objects and copies nothing, so a write to a lane of
        // one block shows in the other.
        Assert.Same(one.RightLane, mirrored.LeftLane);
        Assert.Same(one.CenterLane, mirrored.CenterLane);
        Assert.Same(one.LeftLane, mirrored.RightLane);
    }

    [Theory]
    [InlineData("block a\n. X .", 2, "unknown cell 'X'")]
    [InlineData("block a\n. T", 2, "3 cells, found 2")]
    [InlineData("block a\n. T . .", 2, "3 cells, found 4")]
    [InlineData("block a\n. . .\nblock A\n. . .", 3, "already exists")]
    [InlineData("block a\n\nblock b\n. . .", 1, "'a' has no rows")]
    [InlineData("block a gap 150\n. . .\n. . .\n. . .\n. . .\n. . .", 1, "does not fit")]
    [InlineData("block a gap 240\n. . .", 1, "leaves no room")]
    [InlineData("block a gap far\n. . .", 1, "not a number")]
    [InlineData("block a gap -5\n. . .", 1, "negative")]
    [InlineData("block a\n. . .\nlevel 3", 3, "unknown keyword 'level'")]
    [InlineData("block a speed 3\n. . .", 1, "unknown keyword 'speed'")]
    [InlineData(". . .\nblock a\n. . .", 1, "before any 'block'")]
    [InlineData("block\n. . .", 1, "needs a name")]
    public void Parse_rejects_mistakes_naming_the_line(string text, int line, string problem)
    {
        var e = Assert.Throws<BlockFormatException>(() => BlockPatterns.Parse(text));
        // Lines count from 1. A mistake in a cell is reported at its own line, but a block without
        // rows or with a bad gap is reported at its header.
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith($"line {line}: ", e.Message);
    }

    [Fact]
    public void Shipped_file_has_the_first_block_and_a_varied_set_of_others()
    {
        var blocks = BlockPatterns.LoadShipped();
        // Single fails on a missing first block and on a duplicate one alike.
        var first = Assert.Single(blocks, b => b.Name == BlockPatterns.FirstBlockName);
        // Rows are 25 units deep, so four rows after the 150-unit gap end at 250. A fifth would
        // end at 275, which the parser refuses in the case above.
        Assert.True(first.Rows <= 4, "the first block must fit after its 150-unit gap");
        Assert.True(blocks.Count >= 13, $"only {blocks.Count - 1} blocks besides the first");
        var kinds = blocks.SelectMany(b => b.LeftLane.Concat(b.CenterLane).Concat(b.RightLane)).ToHashSet();
        // The sets must be equal, so each ItemType has to occur somewhere in the shipped blocks,
        // the empty cell included.
        Assert.Equal(Enum.GetValues<ItemType>().ToHashSet(), kinds);
    }
}
