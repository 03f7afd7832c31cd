/*
 * Tests how blocks are chosen for track pieces and how a chosen block lays its obstacles and
 * coins. The choosing tests drive a BlockManager with bare prefabs, and one starts a whole run.
 * The laying tests go through Lay, which builds a new scene for each seed, steps it, and reads the
 * result back from the object pools. Mirroring, train colour, barricade size and coins are random,
 * so those tests repeat over many seeds and accept a range of counts. The last test follows blocks
 * as they are put away and used again.
 */
using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.World;

public class BlockTests
{
    const ItemType N = ItemType.None, T = ItemType.Train, S = ItemType.SlantTrain, B = ItemType.Barigade;

    /// <summary>
    /// Builds a manager with one first block and two templates but no test blocks. The scene is
    /// reset before anything is created, so nothing from an earlier test is left in it.
    /// </summary>
    static BlockManager Manager(out Prefab first, out Prefab[] templates)
    {
        WorldFixture.Fresh();
        first = WorldFixture.Bare("First");
        templates = new[] { WorldFixture.Bare("X"), WorldFixture.Bare("Y") };
        var bm = new GameObject("Block Manager").AddComponent<BlockManager>();
        bm.firstBlock = first;
        bm.blockTemplates.AddRange(templates);
        return bm;
    }

    [Fact]
    public void Test_blocks_are_used_in_order_from_the_first_piece_on_and_the_first_block_never()
    {
        var bm = Manager(out _, out _);
        var a = WorldFixture.Bare("A");
        var b = WorldFixture.Bare("B");
        bm.testBlocks.AddRange(new[] { a, b });

        // Five pieces for two test blocks force the list to wrap around twice.
        var made = Enumerable.Range(0, 5).Select(i => bm.GenerateBlock(new Vector3(0f, 0f, 250f * i))!).ToList();

        Assert.Equal(new[] { a, b, a, b, a }, made.Select(m => m.prefab));
        // The position in the list wraps with it: five pieces over two blocks leave 1, which is 5
        // mod 2.
        Assert.Equal(1, bm.count);
        Assert.All(made, m => Assert.Same(bm.blockContainer.transform, m.transform.parent));
        Assert.Equal(new[] { 0f, 250f, 500f, 750f, 1000f }, made.Select(m => m.transform.position.Z));
    }

    [Fact]
    public void Without_test_blocks_the_first_piece_gets_the_first_block_and_later_ones_a_random_template()
    {
        var bm = Manager(out var first, out var templates);

        // The first piece takes the first block, which leaves 39 draws between two templates. With
        // even odds it is practically impossible that one of them never turns up, so the set
        // comparison below is stable.
        var made = Enumerable.Range(0, 40).Select(i => bm.GenerateBlock(new Vector3(0f, 0f, 250f * i))!.prefab).ToList();

        Assert.Same(first, made[0]);
        Assert.False(bm.isFirstBlock);
        Assert.DoesNotContain(first, made.Skip(1));
        Assert.Equal(templates.ToHashSet(), made.Skip(1).Select(p => p!).ToHashSet());
        Assert.Equal("All Blocks", bm.blockContainer.name);
    }

    [Fact]
    public void A_run_opens_with_the_shipped_first_block_on_the_first_piece()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 5 });
        // Pieces are laid 0.3 seconds apart, so the fourth is down after about 0.9 seconds and 1.2
        // leaves some room.
        host.StepSeconds(1.2f);
        var blocks = BlockManager.instance!.blockContainer.transform.Children;
        Assert.Equal(4, blocks.Count);
        Assert.Same(WorldContent.FirstBlockTemplate, blocks[0].gameObject.prefab);
        Assert.Equal(WorldContent.StartPos, blocks[0].position);
        Assert.All(blocks.Skip(1), b => Assert.Contains(b.gameObject.prefab!, WorldContent.BlockTemplates));
    }

    /// <summary>An obstacle the block laid: which pool it came from, and where it stands.</summary>
    sealed record Placed(string Pool, Vector3 Position);

    /// <summary>Lays one block (left, centre, right lanes) in a fresh little scene and returns what it placed.</summary>
    static (List<Placed> obstacles, List<Vector3> coins) Lay(int seed, ItemType[] left, ItemType[] center, ItemType[] right,
        Vector3? at = null, float gap = 150f, bool coins = false)
    {
        // The lanes and the gap are set after AddComponent and before the step, because the block
        // lays its cells during the step. The pools must exist by then, since they supply the
        // obstacles. Coins are laid only if the coin component is added too.
        WorldFixture.Fresh(seed);
        WorldFixture.GameManager();
        var pools = WorldFixture.Pools();
        var block = new GameObject("Block");
        block.transform.position = at ?? new Vector3(0f, 0f, 1000f);
        var bs = block.AddComponent<BlockScript>();
        bs.leftLaneItem = left;
        bs.centerLaneItem = center;
        bs.rightLaneItem = right;
        bs.initialTrainGap = gap;
        if (coins) block.AddComponent<GenerateCoinsInBlock>();
        WorldFixture.Step();

        // What was laid is read from the pools: an active object counts as placed, an inactive one
        // is a spare.
        var obstacles = new List<Placed>();
        foreach (var pool in new[] { pools.redTrainPool, pools.greenTrainPool, pools.slantTrainPool, pools.smallBarigadePool, pools.largeBarigadePool })
            foreach (var o in pool.objectArrayList.Where(o => o.activeSelf))
                obstacles.Add(new Placed(pool.name, o.transform.position));
        var coinPositions = pools.coinPool.objectArrayList.Where(o => o.activeSelf).Select(o => o.transform.position).ToList();
        // Sorted by lane and then by distance, so the result does not depend on the order of the
        // pools or of the objects in them.
        return (obstacles.OrderBy(o => o.Position.X).ThenBy(o => o.Position.Z).ToList(), coinPositions);
    }

    [Fact]
    public void Cells_stand_at_the_lane_plus_the_block_x_at_the_block_height_one_train_length_per_row()
    {
        // Row 0 stands at 500 + 50 = 550 and row 1 one train length of 25 further, at 575. The
        // height 2 is taken over from the block.
        var (obstacles, _) = Lay(1, new[] { T, N }, new[] { N, S }, new[] { N, B }, at: new Vector3(10f, 2f, 500f), gap: 50f);

        // Mirrored or not, the cells of the authored rows stand at these places.
        var positions = obstacles.Select(o => o.Position).OrderBy(p => p.Z).ThenBy(p => p.X).ToList();
        // The outer lanes lie 6 units to either side of the block's x of 10, hence 4 or 16.
        float outer = positions[0].X;
        Assert.Contains(outer, new[] { 4f, 16f });
        Assert.Equal(new Vector3(outer, 2f, 550f), positions[0]);
        Assert.Equal(new Vector3(10f, 2f, 575f), positions[1]);
        Assert.Equal(new Vector3(20f - outer, 2f, 575f), positions[2]);
    }

    [Theory]
    [InlineData("an unbroken train keeps its colour, the car after an open cell is drawn anew", new[] { T, T, N, T })]
    [InlineData("a barricade between two cars breaks the train", new[] { T, B, T, T })]
    public void Consecutive_train_cells_share_one_colour_and_any_other_cell_starts_a_new_draw(string what, ItemType[] lane)
    {
        // Two hundred seeds make the share of colour changes steady enough to be checked against a
        // range.
        int colourChanges = 0, runs = 200;
        for (int seed = 1; seed <= runs; seed++)
        {
            // A new array holds the zero value of ItemType, which must lay no train, or the count
            // of three cars below would fail.
            var none = new ItemType[lane.Length];
            var (obstacles, _) = Lay(seed, lane, none, (ItemType[])none.Clone());
            // The filter drops the barricade of the second pattern. It would let a slanted train
            // through if its pool name contains "Train", so those are ruled out separately below.
            var cars = obstacles.Where(o => o.Pool.Contains("Train")).OrderBy(o => o.Position.Z).ToList();
            Assert.Equal(3, cars.Count);
            Assert.All(cars, c => Assert.DoesNotContain("Slant", c.Pool));
            // The last two train cells of each pattern are: the unbroken pair in the first, the pair after the break in the second.
            if (lane[1] == T) Assert.True(cars[0].Pool == cars[1].Pool, what + ": seed " + seed);
            else Assert.True(cars[1].Pool == cars[2].Pool, what + ": seed " + seed);
            // These two cars stand on either side of the break. In T, T, N, T they are the second
            // and third car; in T, B, T, T they are the first and second.
            var before = lane[1] == T ? cars[1] : cars[0];
            var after = lane[1] == T ? cars[2] : cars[1];
            if (before.Pool != after.Pool) colourChanges++;
        }
        // Drawn anew: the colour after the break matches the one before only about half of the time.
        Assert.InRange(colourChanges, runs * 3 / 10, runs * 7 / 10);
    }

    [Fact]
    public void Mirroring_exchanges_only_the_outer_lanes_about_half_of_the_time()
    {
        int swapped = 0, runs = 200;
        for (int seed = 1; seed <= runs; seed++)
        {
            // The three lanes hold different things, so each obstacle tells which authored lane it
            // came from.
            var (obstacles, _) = Lay(seed, new[] { T, N }, new[] { N, S }, new[] { N, B });
            var slant = Assert.Single(obstacles, o => o.Pool.Contains("Slant"));
            // The centre lane is the same mirrored or not: x 0, and 1000 + 150 + 25 = 1175 for row
            // 1.
            Assert.Equal(new Vector3(0f, 0f, 1175f), slant.Position);
            var train = Assert.Single(obstacles, o => o.Pool.Contains("Red") || o.Pool.Contains("Green"));
            var barricade = Assert.Single(obstacles, o => o.Pool.Contains("Barigade"));
            Assert.Equal(1150f, train.Position.Z);
            Assert.Equal(-train.Position.X, barricade.Position.X);
            // The train is authored in the left lane, at negative x, so a positive x means the
            // block was mirrored.
            if (train.Position.X > 0f) swapped++;
        }
        Assert.InRange(swapped, runs * 3 / 10, runs * 7 / 10);
    }

    [Fact]
    public void Barricades_come_small_or_large_about_equally()
    {
        int small = 0, total = 0;
        for (int seed = 1; seed <= 50; seed++)
        {
            // Each lane has two barricades, so a block lays six whether mirrored or not, and 50
            // seeds give the 300 expected below.
            var (obstacles, _) = Lay(seed, new[] { B, N, B, N }, new[] { N, B, N, B }, new[] { B, N, B, N });
            small += obstacles.Count(o => o.Pool.StartsWith("Small", StringComparison.Ordinal));
            total += obstacles.Count;
        }
        Assert.Equal(300, total);
        // Between 120 and 180 of the 300 may be small.
        Assert.InRange(small, total * 4 / 10, total * 6 / 10);
    }

    [Fact]
    public void Coins_of_a_row_lie_3_units_into_the_cell_6_apart_at_the_lane_x_on_the_ground()
    {
        // Found by seed, so the test does not depend on which rows happen to get coins.
        for (int seed = 1; seed <= 50; seed++)
        {
            // The block stands at x 10 and height 5 to show that coins, unlike obstacles, take
            // neither from it: they are expected at the plain lane x and at height 0.
            var (_, coins) = Lay(seed, new[] { N, N }, new[] { N, N }, new[] { N, N }, at: new Vector3(10f, 5f, 1000f), coins: true);
            // Row 1 begins at 1000 + 150 + 25 = 1175. Its coins lie 3, 9 and 15 units in, at 1178,
            // 1184 and 1190, while those of row 0 end at 1165 and are filtered out.
            var row1Centre = coins.Where(c => c.X == 0f && c.Z > 1175f).Select(c => c.Z).OrderBy(z => z).ToList();
            if (row1Centre.Count == 0) continue;
            Assert.Equal(new[] { 1178f, 1184f, 1190f }, row1Centre);
            Assert.All(coins, c => Assert.Contains(c.X, new[] { -6f, 0f, 6f }));
            Assert.All(coins, c => Assert.Equal(0f, c.Y));
            // A cell gets three coins or none, so the total divides by three.
            Assert.Equal(0, coins.Count % 3);
            return;
        }
        // Reached only if none of the 50 seeds gave that cell coins; without this the test would
        // pass having checked nothing.
        Assert.Fail("no seed put coins in row 1 of the centre lane");
    }

    [Fact]
    public void Only_open_and_barricade_cells_get_coins_each_half_of_the_time_and_never_beside_where_a_train_went()
    {
        // Indexed by lane as authored: 0 holds the train, 1 the open cell, 2 the barricade.
        var perLane = new int[3];
        int runs = 200;
        for (int seed = 1; seed <= runs; seed++)
        {
            var (obstacles, coins) = Lay(seed, new[] { T }, new[] { N }, new[] { B }, coins: true);
            float trainX = Assert.Single(obstacles, o => o.Pool.Contains("Train")).Position.X;
            Assert.DoesNotContain(coins, c => c.X == trainX);
            // The only row starts at 1150, so its coins lie at 1153, 1159 and 1165.
            Assert.All(coins, c => Assert.InRange(c.Z, 1153f, 1165f));
            // Count by lane as authored: mirrored blocks put the authored right lane on the left.
            bool mirrored = trainX > 0f;
            // Only the first coin of a cell is looked at, so a cell counts once and not three
            // times.
            foreach (var c in coins.Where(c => c.Z == 1153f))
            {
                int lane = Array.IndexOf(new[] { -6f, 0f, 6f }, c.X);
                // In a mirrored block a coin at x -6 has lane 0, and 2 - 0 = 2 leads back to the
                // authored right lane.
                perLane[mirrored ? 2 - lane : lane]++;
            }
        }
        Assert.Equal(0, perLane[0]);
        Assert.InRange(perLane[1], runs * 3 / 10, runs * 7 / 10);
        Assert.InRange(perLane[2], runs * 3 / 10, runs * 7 / 10);
    }

    [Fact]
    public void A_block_put_away_is_used_again_by_a_later_piece_and_lays_its_own_pattern_there_afresh()
    {
        WorldFixture.Fresh(3);
        WorldFixture.GameManager();
        var pools = WorldFixture.Pools();
        // The same template serves as first block and as the only later choice, so each piece gets
        // this pattern and a reused block can be told by its object alone.
        var template = new Prefab("Block T", () =>
        {
            var go = new GameObject("Block T");
            var bs = go.AddComponent<BlockScript>();
            bs.leftLaneItem = new[] { T, N };
            bs.centerLaneItem = new[] { N, S };
            bs.rightLaneItem = new[] { N, B };
            return go;
        });
        var bm = new GameObject("Block Manager").AddComponent<BlockManager>();
        bm.firstBlock = template;
        bm.blockTemplates.Add(template);
        // One block stays laid and one is made ahead, so two objects have to be enough for the
        // whole test.
        bm.keptBlocks = 1;
        bm.MakeAhead(1);
        // Taken before the first step. The check further down subtracts what the pools hold, so
        // obstacles and coins do not hide an extra block.
        int objects = Runtime.LiveObjectCount;

        var blocks = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            // Pieces are 1000 units apart, so an obstacle's z tells which of the six it was laid
            // for.
            blocks.Add(bm.GenerateBlock(new Vector3(0f, 0f, 1000f * i))!);
            WorldFixture.Step();
            // A block waits to be used again unmirrored, as authored, however it was laid.
            foreach (var waiting in blocks.Where(b => !b.activeSelf)) Assert.Equal(new[] { T, N }, waiting.GetComponent<BlockScript>()!.leftLaneItem);
        }

        // Two blocks take turns: each one put away is laid again further on, with its whole pattern.
        Assert.Equal(2, blocks.Distinct().Count());
        var all = new[] { pools.coinPool, pools.redTrainPool, pools.greenTrainPool, pools.slantTrainPool, pools.smallBarigadePool, pools.largeBarigadePool };
        Assert.Equal(objects, Runtime.LiveObjectCount - all.Sum(p => p.objectArrayList.Count));      // no block made after the two
        var slants = pools.slantTrainPool.objectArrayList.Select(o => o.transform.position.Z).ToHashSet();
        // The gap is left at its default of 150, so each slanted train stands 150 + 25 = 175 units
        // into its piece: 175, 1175 and so on up to 5175. Inactive pool objects are read as well,
        // and those at negative z are left out.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => 1000f * i + 175f).ToHashSet(), slants.Where(z => z >= 0f).ToHashSet());
        // Single also shows that the block put away no longer hangs in the container.
        var kept = bm.blockContainer.transform.Children.Single().GetComponent<BlockScript>()!;
        Assert.Same(blocks[^1].transform, kept.transform);
        Assert.False(blocks[^2].activeSelf);
        // Counts blocks laid, not objects made: six layings came from two objects.
        Assert.Equal(6, bm.blocksCreated);
    }
}
