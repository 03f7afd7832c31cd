/*
 * Tests the endless track: four pieces are laid end to end, and a piece the camera has passed is
 * moved to the front instead of a new one being made. The first test plays a real run for a
 * minute. The others use LaidTrack, a small scene with 100-unit pieces and a camera moved by hand.
 * Each piece has a spawn point where the next one starts and a destroy point that is compared with
 * the camera about once a second. Each laying or relaying also asks BlockManager for a block at
 * the origin of the piece, so blocks are checked along with pieces.
 */
using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.World;

public class PlatformRecyclingTests
{
    /// <summary>
    /// Where the next piece has to start. The child is looked up by name, so a piece without it
    /// makes the test fail here.
    /// </summary>
    static Vector3 SpawnPointOf(GameObject piece) => piece.transform.Find(PlatformManager.SpawnPointName)!.position;

    /// <summary>Pieces in track order: each starts exactly where the one before ends, and the manager continues from the last.</summary>
    static void AssertChain(PlatformManager pm)
    {
        // Sorted by z because a relaid piece keeps its index in the list. After one relay, index 0
        // is the furthest piece.
        var pieces = pm.laidPlatforms.OrderBy(p => p.transform.position.Z).ToList();
        for (int i = 1; i < pieces.Count; i++)
            Assert.Equal(SpawnPointOf(pieces[i - 1]), pieces[i].transform.position);
        Assert.Equal(SpawnPointOf(pieces[^1]), pm.spawnPoint);
    }

    [Fact]
    public void The_run_lays_four_pieces_end_to_end_and_keeps_relaying_the_same_four()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 3 });
        host.StepSeconds(1.2f);
        var pm = PlatformManager.instance!;
        Assert.Equal(4, pm.laidPlatforms.Count);
        Assert.Equal(WorldContent.StartPos, pm.laidPlatforms[0].transform.position);
        AssertChain(pm);
        var runner = host.Player!;
        Assert.True(runner.transform.position.Z > pm.laidPlatforms[0].transform.position.Z
                    && runner.transform.position.Z < SpawnPointOf(pm.laidPlatforms[0]).Z, "the runner stands on the first piece");

        // Let a runner that touches nothing run through a few minutes of track.
        runner.controller.detectCollisions = false;
        // Remembered to work out afterwards how many pieces were relaid, from how far the front
        // has moved.
        float lastFront = pm.spawnPoint.Z;
        host.StepSeconds(60f);

        Assert.True(runner.transform.position.Z > 2500f, "the runner ran on: z " + runner.transform.position.Z);
        AssertChain(pm);
        var all = new List<GameObject>();
        Runtime.CollectObjects(all);
        // Counts names made of "Platform " and one more character, 9 + 1 = 10, which leaves out
        // "Platform Manager". Four in all means that no piece was made during the run.
        Assert.Equal(4, all.Count(o => o.name.Length == 10 && o.name.StartsWith("Platform ", StringComparison.Ordinal)));
        Assert.True(pm.spawnPoint.Z > lastFront + 2000f, "the front end moved on with the runner");
        var cam = Camera.main!.transform.position.Z;
        // The 50 units allow for the distance the camera covers between two checks.
        Assert.All(pm.laidPlatforms, p => Assert.True(p.transform.Find("Destroy Point")!.position.Z >= cam - 50f,
            "a passed piece waits at most one check before it is relaid"));

        // One block per piece laid or relaid, each at the origin its piece had then: the last four stand on the pieces now.
        int relays = (int)Math.Round((pm.spawnPoint.Z - lastFront) / WorldContent.PieceLength);
        var bm = BlockManager.instance!;
        var blocks = bm.blockContainer.transform.Children;
        Assert.Equal(4 + relays, bm.blocksCreated);
        Assert.Equal(Math.Min(4 + relays, bm.keptBlocks), blocks.Count);     // the oldest finished blocks are removed
        // Blocks are children in the order they were laid, so the newest four are at the end. Both
        // sides are sorted by z because the list of pieces is not in track order.
        var lastBlocks = blocks.Skip(blocks.Count - 4).Select(b => b.position).OrderBy(p => p.Z);
        Assert.Equal(pm.laidPlatforms.Select(p => p.transform.position).OrderBy(p => p.Z), lastBlocks);
        Assert.Equal(0, Runtime.ExceptionCount);
    }

    const float Length = 100f;

    /// <summary>
    /// A minimal piece with both markers at its far end: the next piece starts where this one ends,
    /// and it is finished with once the camera passes that same z.
    /// </summary>
    static readonly Prefab TestPiece = new("Test Piece", () =>
    {
        var root = new GameObject("Test Piece");
        new GameObject(PlatformManager.SpawnPointName, root.transform).transform.localPosition = new Vector3(0f, 0f, Length);
        var dp = new GameObject("Destroy Point", root.transform);
        dp.transform.localPosition = new Vector3(0f, 0f, Length);
        dp.AddComponent<DestroyPointOnPlatform>();
        return root;
    });

    static (PlatformManager pm, GameObject cam) LaidTrack()
    {
        // The block manager is set up before the track starts, because gameStartFunction lays the
        // first piece at once and that piece needs a block. The single test block makes the choice
        // the same each time. The camera starts at 0, behind the destroy points.
        WorldFixture.Fresh();
        var cam = WorldFixture.Camera(0f);
        var bm = new GameObject("Block Manager").AddComponent<BlockManager>();
        bm.testBlocks.Add(WorldFixture.Bare("Test Block"));
        var pm = new GameObject("Platform Manager").AddComponent<PlatformManager>();
        for (int i = 0; i < 4; i++) pm.platform.Add(TestPiece);
        pm.gameStartFunction();
        return (pm, cam);
    }

    [Fact]
    public void Pieces_are_laid_0_3_seconds_apart_each_with_a_block_at_its_origin()
    {
        var (pm, _) = LaidTrack();
        // The first piece is there without any step; the other three follow over time.
        Assert.Single(pm.laidPlatforms);
        WorldFixture.StepSeconds(0.31f);
        Assert.Equal(2, pm.laidPlatforms.Count);
        // 0.96 seconds in all, just past the 0.9 at which the fourth piece is due.
        WorldFixture.StepSeconds(0.65f);
        Assert.Equal(4, pm.laidPlatforms.Count);
        Assert.Equal(4, pm.Count);
        AssertChain(pm);
        Assert.Equal(new[] { 0f, 100f, 200f, 300f }, BlockManager.instance!.blockContainer.transform.Children.Select(b => b.position.Z));
    }

    [Fact]
    public void A_destroy_point_level_with_the_camera_stays_and_goes_once_the_camera_is_past()
    {
        var (pm, cam) = LaidTrack();
        var first = pm.laidPlatforms[0];
        // Exactly level with the destroy point of the first piece. Three seconds cover several
        // checks, and none of them may move it.
        cam.transform.position = new Vector3(0f, 9.5f, Length);
        WorldFixture.StepSeconds(3f);
        Assert.Equal(0f, first.transform.position.Z);

        // A hundredth of a unit past is enough, and 1.01 seconds is long enough for one check to
        // come round.
        cam.transform.position = new Vector3(0f, 9.5f, Length + 0.01f);
        WorldFixture.StepSeconds(1.01f);
        // The four pieces end at 400, so that is where the relaid one goes.
        Assert.Equal(4 * Length, first.transform.position.Z);
        AssertChain(pm);
        Assert.Equal(4 * Length, BlockManager.instance!.blockContainer.transform.Children[^1].position.Z);
    }

    [Fact]
    public void Two_pieces_overtaken_between_checks_both_go_to_the_front_in_the_order_of_their_checks()
    {
        var (pm, cam) = LaidTrack();
        // Waits until all four pieces are down, so the relaid ones join a complete track.
        WorldFixture.StepSeconds(1.5f);
        // At 250 the camera is past the destroy points at 100 and 200 but not the one at 300, so
        // exactly two pieces must move.
        cam.transform.position = new Vector3(0f, 9.5f, 2.5f * Length);
        WorldFixture.StepSeconds(1.01f);

        Assert.Equal(4 * Length, pm.laidPlatforms[0].transform.position.Z);
        Assert.Equal(5 * Length, pm.laidPlatforms[1].transform.position.Z);
        AssertChain(pm);
        var blocks = BlockManager.instance!.blockContainer.transform.Children;
        // The first four blocks came with the first laying; what follows belongs to the two relaid
        // pieces, in the order they moved.
        Assert.Equal(new[] { 4 * Length, 5 * Length }, blocks.Skip(4).Select(b => b.position.Z));
    }

    [Fact]
    public void A_relaid_piece_does_not_sweep_its_water_across_the_track_it_jumps_over()
    {
        var (pm, cam) = LaidTrack();
        // Water on the first piece, and a train standing on the third piece in the same lane.
        var water = WorldFixture.Box("Water", "Water", new Vector3(0f, 0f, 10f), new Vector3(5f, 0.1f, 8f), body: true);
        // Keeps its place in the world, so the water stays at z 10 of the first piece and travels
        // with it when that is relaid.
        water.transform.SetParent(pm.laidPlatforms[0].transform, true);
        water.AddComponent<WaterColliderScript>();
        // Stands at 250, between the water's old place at 10 and its new one at 410. A move that
        // swept through the space between would touch it, and water removes trains.
        var train = WorldFixture.Box("Train", "Train", new Vector3(0f, 0f, 250f), new Vector3(5f, 7.5f, 24f), body: true);
        WorldFixture.StepSeconds(1.5f);

        // Only the first piece, with its destroy point at 100, has been passed.
        cam.transform.position = new Vector3(0f, 9.5f, Length + 1f);
        WorldFixture.StepSeconds(1.01f);

        // Checked first to show that the water really jumped; otherwise an untouched train would
        // prove nothing.
        Assert.Equal(4 * Length + 10f, water.transform.position.Z);
        Assert.True(train.activeSelf, "the relaid water did not touch the train it jumped over");
    }
}
