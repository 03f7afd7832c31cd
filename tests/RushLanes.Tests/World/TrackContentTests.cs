/*
 * Checks the game's track content at three levels. Template tests read the prototypes directly for
 * tags, volumes and layout, the collision theory sends a probe through a small physics world, and
 * the scene tests start a seeded GameHost and step it. The block and water tests are arithmetic
 * over the shipped patterns, in which a row is 25 units long and a block begins its initial gap
 * after the start of its piece. Z grows in the direction of the run, so the far end of an object
 * is the last part the camera passes.
 */
using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.World;

public class TrackContentTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the theories name a template by key and look it up
    /// here.
    /// </summary>
    static readonly Dictionary<string, Prefab> Templates = new()
    {
        ["red"] = WorldContent.RedTrainTemplate,
        ["green"] = WorldContent.GreenTrainTemplate,
        ["slant"] = WorldContent.SlantTrainTemplate,
        ["small"] = WorldContent.SmallBarigadeTemplate,
        ["large"] = WorldContent.LargeBarigadeTemplate,
        ["coin"] = WorldContent.CoinTemplate,
        ["magnet"] = WorldContent.MagnetTemplate,
        ["jetpack"] = WorldContent.JetpackTemplate,
        ["double"] = WorldContent.DoubleCoinsTemplate,
    };

    [Theory]
    [InlineData("red", "Train", "trainRed", true)]
    [InlineData("green", "Train", "trainGreen", true)]
    [InlineData("slant", "Train", "trainSlant", true)]
    [InlineData("small", "SmallBarigade", "barrierSmall", true)]
    [InlineData("large", "LargeBarigade", "barrierLarge", true)]
    [InlineData("coin", "Coin", "coin", true)]
    [InlineData("magnet", "MagnetPower", "magnet", false)]
    [InlineData("jetpack", "JatPackPower", "jetpack", false)]
    [InlineData("double", "DoubleCoin", "doubleCoins", false)]
    public void Track_templates_carry_their_tag_model_and_a_despawn_child_behind_them(string key, string tag, string model, bool pooled)
    {
        var root = Templates[key].Prototype;
        Assert.Equal(tag, root.tag);
        // Inactive objects are included, so the lookup does not depend on whether the prototype is
        // switched on.
        var renderer = root.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
        Assert.Equal(model, renderer.model);
        var box = root.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        // Only the maximum is needed: its z is the far end of the volume, which the camera reaches
        // last.
        box.GetBounds(out _, out var max);

        // The flag picks the script to expect: pooled objects carry DestroyObstacle, power-ups
        // carry DestroyPowerUp.
        Transform despawn = pooled
            ? root.GetComponentInChildren<DestroyObstacle>(includeInactive: true)!.transform
            : root.GetComponentInChildren<DestroyPowerUp>(includeInactive: true)!.transform;
        Assert.NotSame(root.transform, despawn);
        Assert.Same(root.transform, despawn.parent);
        // The child may stand up to 0.9 short of the far end. For the red train, whose volume ends
        // at z 24, that means 23.1 or beyond. Further forward, the obstacle could vanish while its
        // rear was still in view.
        Assert.True(despawn.position.Z >= max.Z - 0.9f, key + ": the despawn child sits at the rear");
        // Trains and barricades need a kinematic body and the hurdle script; a coin is pooled too
        // but has its own script, checked below.
        if (pooled && tag != "Coin")
        {
            Assert.True(root.GetComponent<Rigidbody>()!.isKinematic);
            Assert.NotNull(root.GetComponent<TouchWithHurdle>());
        }
        if (tag == "Coin") Assert.NotNull(root.GetComponent<CoinScript>());
    }

    /// <summary>
    /// The train and the barricades extend forwards from their origin (z 0 to 24 for the red
    /// train), while the coin and the magnet are centred on it. Width is given as a half: 2.5
    /// around x 0 must yield -2.5 to 2.5.
    /// </summary>
    [Theory]
    [InlineData("red", 0f, 2.5f, 0f, 7.5f, 0f, 24f)]
    [InlineData("small", 0f, 2.6f, 0f, 2.2f, 0f, 1.2f)]
    [InlineData("large", 0f, 2.8f, 0f, 6.5f, 0f, 1.2f)]
    [InlineData("coin", 0f, 0.8f, 0f, 2.4f, -0.8f, 0.8f)]
    [InlineData("magnet", 0f, 1.2f, 1.8f, 4.2f, -1.2f, 1.2f)]
    public void Volumes_match_their_models(string key, float x, float halfWidth, float y0, float y1, float z0, float z1)
    {
        Templates[key].Prototype.GetComponent<BoxCollider>()!.GetBounds(out var min, out var max);
        Assert.Equal(new Vector3(x - halfWidth, y0, z0), min);
        Assert.Equal(new Vector3(x + halfWidth, y1, z1), max);
    }

    /// <summary>A stand-in for the runner: its volume and controller, moved each physics step, noting what it touches.</summary>
    sealed class Probe : Behaviour
    {
        public Vector3 velocity;
        public readonly List<(string tag, int step)> touched = new();
        /// <summary>
        /// Stamped on each contact, so that the test can tell whether the side was touched in an
        /// earlier step than the front.
        /// </summary>
        int step;

        protected override void FixedUpdate()
        {
            step++;
            // Sets the position directly instead of going through the controller, so the path is
            // exactly the given velocity and no contact alters it.
            transform.position += velocity * Time.fixedDeltaTime;
        }

        protected override void OnTriggerEnter(Collider other) => touched.Add((other.tag, step));
    }

    /// <summary>
    /// Lanes are 6 apart and the obstacle starts at z 100. A sideways 30 a second covers 6 units,
    /// one whole lane, in the 0.2 s simulated, starting beside the obstacle at z 105 or 110. A
    /// forward 50 a second covers 10 units, from z 90 up to the front face. A null in the last
    /// column means that nothing may be touched.
    /// </summary>
    [Theory]
    [InlineData("a lane change from the centre into a train", "red", 6f, 0f, 110f, 30f, 0f, "Side Collider")]
    [InlineData("a lane change from the right into a centre train", "green", 0f, 6f, 110f, -30f, 0f, "Side Collider")]
    [InlineData("a lane change from the left into a slanted car", "slant", 0f, -6f, 105f, 30f, 0f, "Side Collider")]
    [InlineData("head on", "red", 6f, 6f, 90f, 0f, 50f, "Train")]
    [InlineData("past a train in the next lane", "green", 6f, 0f, 90f, 0f, 50f, null)]
    [InlineData("past a large barricade in the next lane", "large", -6f, 0f, 95f, 0f, 50f, null)]
    [InlineData("head on into a small barricade", "small", 0f, 0f, 95f, 0f, 50f, "SmallBarigade")]
    public void A_lane_change_into_an_obstacle_meets_its_side_first_and_only_a_head_on_run_meets_its_front(
        string what, string key, float obstacleX, float runnerX, float runnerZ, float vx, float vz, string? first)
    {
        WorldFixture.Fresh();
        GameObject.Instantiate(Templates[key], new Vector3(obstacleX, 0f, 100f), Quaternion.Identity);
        var runner = new GameObject("Runner");
        runner.transform.position = new Vector3(runnerX, 0f, runnerZ);
        runner.AddComponent<CharacterController>();
        // Raised by half its height so that the volume stands on the ground instead of being sunk
        // halfway into it.
        ModelFactory.Volume(runner, new Vector3(0f, SceneValues.RunnerVolumeSize.Y * 0.5f, 0f), SceneValues.RunnerVolumeSize);
        var probe = runner.AddComponent<Probe>();
        probe.velocity = new Vector3(vx, 0f, vz);

        // Long enough to cross one lane (0.2 s) or a few units of track.
        for (int i = 0; i < 10; i++) Runtime.Frame(0.02f);

        // Lanes must not overlap: passing in the next lane may not brush even a side volume.
        if (first == null)
        {
            Assert.True(probe.touched.Count == 0, what + ": touched " + string.Join(", ", probe.touched));
            return;
        }
        Assert.True(probe.touched.Count > 0, what + ": touched nothing");
        Assert.Equal(first, probe.touched[0].tag);
        if (first == "Side Collider")
        {
            // The front comes at least one physics step later (if the runner was not bounced back).
            var front = probe.touched.First(t => t.tag == "Train");
            // Being equal is not enough, because contacts in the same step would leave no step in
            // which the side alone had been touched. The First call above also fails the test if
            // the probe never reaches the train itself.
            Assert.True(front.step > probe.touched[0].step, what);
        }
        else Assert.DoesNotContain(probe.touched, t => t.tag == "Side Collider");
    }

    [Fact]
    public void Everything_on_the_track_is_drawn_with_the_one_world_material_that_carries_the_curve()
    {
        var renderers = new List<MeshRenderer>();
        foreach (var t in Templates.Values.Concat(WorldContent.PlatformTemplates))
            t.Prototype.GetComponentsInChildren(renderers, includeInactive: true);
        // Guards the next line, since Assert.All passes on an empty list.
        Assert.True(renderers.Count > 30);
        Assert.All(renderers, r => Assert.Same(WorldContent.WorldMaterial, r.sharedMaterial));

        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Seed = 4 });
        host.Step(2);
        var curve = Assert.Single(host.Find("World Curve")!.Components.OfType<SetShaderOffsets>());
        Assert.Same(WorldContent.WorldMaterial, curve.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(host.GameManager.platformCurveAmount, WorldContent.WorldMaterial.GetVector("_QOffset"));
        // Rules out the case where the two vectors above agree only because no curve was ever set.
        Assert.NotEqual(Vector4.Zero, host.GameManager.platformCurveAmount);
    }

    [Fact]
    public void The_scene_holds_the_managers_and_six_pools_at_the_world_origin()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Seed = 4 });
        host.Step(2);
        var pools = ObjectPoolingManager.instance!;
        var world = host.Find("World")!.transform;
        Assert.Same(world, pools.transform.parent);
        // The order must match the template list below, because the two are compared position by
        // position.
        var ordered = new[] { pools.coinPool, pools.redTrainPool, pools.greenTrainPool, pools.slantTrainPool, pools.smallBarigadePool, pools.largeBarigadePool };
        Assert.Equal(new[] { WorldContent.CoinTemplate, WorldContent.RedTrainTemplate, WorldContent.GreenTrainTemplate,
            WorldContent.SlantTrainTemplate, WorldContent.SmallBarigadeTemplate, WorldContent.LargeBarigadeTemplate },
            ordered.Select(p => Assert.Single(p.objectToPool)));
        // With the world, the pool holder and each pool at the identity, an object's local
        // position under its pool equals its world position.
        foreach (var t in new[] { world, pools.transform }.Concat(ordered.Select(p => p.transform)))
        {
            Assert.Equal(Vector3.Zero, t.position);
            Assert.Equal(Quaternion.Identity, t.rotation);
            Assert.Equal(Vector3.One, t.lossyScale);
        }
        Assert.Equal(new[] { "MagnetPower", "JatPackPower", "DoubleCoin" }, PowerUpGenerator.instance!.powerUps.Select(p => p.Prototype.tag));
        Assert.NotNull(UpperCoinsScript.instance);
        Assert.NotNull(BlockManager.instance!.firstBlock);
        // One fewer than the shipped patterns, because the first block is held apart in
        // firstBlock.
        Assert.Equal(BlockPatterns.LoadShipped().Count - 1, BlockManager.instance.blockTemplates.Count);
        Assert.Empty(PlatformManager.instance!.laidPlatforms);   // nothing is laid before a run starts

        var pm = PlatformManager.instance;
        Assert.Equal(4, pm.platform.Count);
        Assert.Equal(4, pm.minNoOfPlatform);
        foreach (var piece in pm.platform.Select(p => p.Prototype))
        {
            // The point lies exactly one piece length on, so a piece laid there joins without gap
            // or overlap.
            Assert.Equal(new Vector3(0f, 0f, WorldContent.PieceLength), piece.transform.Find(PlatformManager.SpawnPointName)!.localPosition);
            var dp = piece.GetComponentInChildren<DestroyPointOnPlatform>(includeInactive: true)!;
            Assert.Same(piece.transform, dp.transform.parent);
            // The camera has passed the whole piece (and everything standing on it) before it goes.
            Assert.True(dp.transform.localPosition.Z > WorldContent.PieceLength);
        }
    }

    [Fact]
    public void Behind_the_menus_the_start_of_the_track_stands_until_the_run_lays_its_own()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Seed = 4 });
        host.StepSeconds(1f);
        var backdrop = host.Find("Menu Backdrop")!;
        Assert.True(backdrop.activeInHierarchy);
        Assert.Equal(WorldContent.StartPos, backdrop.transform.position);
        Assert.Null(backdrop.GetComponentInChildren<BoxCollider>(includeInactive: true));   // scenery only

        GamePlayManager.Instance.StartRunNow();
        host.Step(2);
        Assert.False(backdrop.activeSelf);
        // The first laid piece must take the backdrop's place with the same model, so that the
        // swap changes nothing in view.
        var first = PlatformManager.instance!.laidPlatforms[0];
        Assert.Equal(backdrop.transform.position, first.transform.position);
        // The backdrop carries its model on its first child, a laid piece on its own root, hence
        // the different lookups.
        Assert.Equal(backdrop.transform.GetChild(0).GetComponent<MeshRenderer>()!.model, first.GetComponent<MeshRenderer>()!.model);
    }

    [Fact]
    public void Blocks_carry_their_authored_lanes_and_gap()
    {
        var patterns = BlockPatterns.LoadShipped();
        // The first block is kept separately from the others, so it has to be added to cover every
        // pattern.
        var templates = new[] { WorldContent.FirstBlockTemplate }.Concat(WorldContent.BlockTemplates).ToList();
        Assert.Equal(patterns.Count, templates.Count);
        foreach (var t in templates)
        {
            var bs = t.Prototype.GetComponent<BlockScript>()!;
            // Templates and patterns are tied together only by name. Single also fails when two
            // patterns share one, so names must stay unique.
            var pattern = Assert.Single(patterns, p => "Block " + p.Name == t.name);
            Assert.Equal(pattern.LeftLane, bs.leftLaneItem);
            Assert.Equal(pattern.CenterLane, bs.centerLaneItem);
            Assert.Equal(pattern.RightLane, bs.rightLaneItem);
            Assert.Equal(pattern.InitialTrainGap, bs.initialTrainGap);
            // The water test below uses the same 25 as its row length, so the two must change
            // together.
            Assert.Equal(25f, bs.trainLength);
            // The coin layer comes after the block script, so it copies the lanes once they are mirrored.
            var comps = t.Prototype.Components.ToList();
            Assert.True(comps.IndexOf(bs) < comps.IndexOf(t.Prototype.GetComponent<GenerateCoinsInBlock>()!));
        }
        Assert.Equal(BlockPatterns.FirstBlockName, patterns.Single(p => "Block " + p.Name == WorldContent.FirstBlockTemplate.name).Name);
    }

    [Fact]
    public void Water_lies_where_no_block_puts_anything_and_leaves_a_fair_jump()
    {
        var patterns = BlockPatterns.LoadShipped();
        float jumpAtTop = BlockFairness.JumpDistance;                                                 // 36.7 at 55
        // Time in the air is twice the jump speed over gravity, about 0.67 s whatever the pace, so
        // distance grows with speed: 26.7 at 40 and 36.7 at 55.
        float jumpAtSlowest = 2f * BlockFairness.JumpSpeed / BlockFairness.Gravity * 40f;           // 26.7 at 40
        Assert.NotEmpty(WorldContent.WaterPatches);
        // Three lanes of 6 make 18, so this patch cannot be dodged, only jumped.
        Assert.Contains(WorldContent.WaterPatches, w => w.Width >= 18f);                              // one across the track
        Assert.Contains(WorldContent.WaterPatches, w => w.Width <= 6f);                               // one in a single lane

        foreach (var w in WorldContent.WaterPatches)
        {
            var piece = WorldContent.PlatformTemplates[w.Piece].Prototype;
            var water = piece.transform.Find(w.Name)!.gameObject;
            Assert.Equal("Water", water.tag);
            Assert.True(water.GetComponent<Rigidbody>()!.isKinematic);
            Assert.NotNull(water.GetComponent<WaterColliderScript>());
            water.GetComponent<BoxCollider>()!.GetBounds(out var min, out var max);
            // A patch gives its centre in x but its near edge in z. The volume is only 0.1 high,
            // so a runner in the air clears it.
            Assert.Equal(new Vector3(w.X - w.Width / 2f, 0f, w.Z), min);
            Assert.Equal(new Vector3(w.X + w.Width / 2f, 0.1f, w.Z + w.Length), max);
            Assert.NotEqual(0, w.Piece);   // the runner starts on the first piece

            // Any block may land on any piece: none reaches back into the water, and the block before ends with its piece.
            foreach (var p in patterns)
            {
                Assert.True(p.InitialTrainGap >= w.Z + w.Length, $"{p.Name} starts in the {w.Name}");
                // Rows take 25 each, so a gap of 40 with four rows would end at 140. Ending within
                // the piece keeps a block out of the next piece's water.
                Assert.True(p.InitialTrainGap + 25f * p.Rows <= WorldContent.PieceLength);
                // Still in the air over the row 0 of a close block, the runner needs an open cell to come down in.
                if (p.InitialTrainGap < w.Z + jumpAtTop)
                    Assert.Contains(ItemType.None, new[] { p.LeftLane[0], p.CenterLane[0], p.RightLane[0] });
                // And it is down again before the block's second row.
                Assert.True(w.Z + jumpAtTop < p.InitialTrainGap + 25f, $"{p.Name}: still in the air at row 1 after the {w.Name}");
            }
            // A jump over a barricade at the start of the block before's last row has landed before the water begins.
            Assert.True(WorldContent.PieceLength - 25f + jumpAtTop - WorldContent.PieceLength <= w.Z, w.Name + " comes too soon after a barricade");
            // Short enough to jump even at the slowest pace.
            Assert.True(w.Length < jumpAtSlowest * 0.6f, w.Name + " is too long to jump");
        }
    }

    [Fact]
    public void Minutes_of_running_leave_no_passed_obstacle_on_the_track_and_the_pools_within_five_pieces_worth()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 11 });
        host.StepSeconds(1.2f);
        var runner = host.Player!;
        runner.controller.detectCollisions = false;   // a runner that touches nothing runs on for ever
        var pools = ObjectPoolingManager.instance!;
        var all = new[] { pools.coinPool, pools.redTrainPool, pools.greenTrainPool, pools.slantTrainPool, pools.smallBarigadePool, pools.largeBarigadePool };

        // What one block can ask of each pool at most, from the shipped blocks (any train cell may come red, or green).
        var patterns = BlockPatterns.LoadShipped();
        // Counts the cells over all three lanes whose type is one of the given kinds.
        int Cells(BlockPattern p, params ItemType[] kinds) => p.LeftLane.Concat(p.CenterLane).Concat(p.RightLane).Count(kinds.Contains);
        int maxTrains = patterns.Max(p => Cells(p, ItemType.Train));
        int maxSlants = patterns.Max(p => Cells(p, ItemType.SlantTrain));
        int maxBarigades = patterns.Max(p => Cells(p, ItemType.Barigade));
        // Allows three coins for each cell that is empty or holds a barricade.
        int maxCoins = 3 * patterns.Max(p => Cells(p, ItemType.None, ItemType.Barigade));
        // Listed in the same order as the pools above. Trains and barricades appear twice, because
        // one block may draw all of them in a single colour or size, so each pool must be allowed
        // the full number.
        var perBlock = new[] { maxCoins, maxTrains, maxTrains, maxSlants, maxBarigades, maxBarigades };

        // Eighteen checks of 10 s make three minutes; looking at intervals also catches an
        // obstacle that lingers and goes only later.
        for (int check = 0; check < 18; check++)
        {
            host.StepSeconds(10f);
            float cam = Camera.main!.transform.position.Z;
            foreach (var pool in all)
                foreach (var o in pool.objectArrayList.Where(o => o.activeSelf))
                {
                    // Only active objects are visited, so the lookup needs no includeInactive.
                    float rear = o.GetComponentInChildren<DestroyObstacle>()!.transform.position.Z;
                    // Passed objects go back at their next check, at most 2 s (110 units at the top pace) late.
                    Assert.True(rear > cam - 2f * 55f - 5f, $"{o.name} at {rear} is long passed (camera {cam})");
                }
        }

        // Without this the checks above could pass on a runner that stood still. Some 181 s at the
        // slowest pace of 40 would give only about 7250, so the run must also have sped up.
        Assert.True(runner.transform.position.Z > 8000f, "the runner ran on: " + runner.transform.position.Z);
        for (int i = 0; i < all.Length; i++)
        {
            // Four pieces ahead and the one just passed.
            Assert.InRange(all[i].objectArrayList.Count, 1, 5 * perBlock[i]);
            Assert.All(all[i].objectArrayList, o => Assert.Same(all[i].transform, o.transform.parent));
        }
        // Builds the exact fragment expected in the report, so the names must follow the order of
        // the pools and match the report's own key order.
        string sizes = string.Join(",", new[] { "coinPool", "redTrainPool", "greenTrainPool", "slantTrainPool", "smallBarigadePool", "largeBarigadePool" }
            .Select((n, i) => $"\"{n}\":{all[i].objectArrayList.Count}"));
        Assert.Contains("\"poolSizes\":{" + sizes + "}", host.ReportJson());
        // Failures that were only counted or logged during the run still fail the test here.
        Assert.Equal(0, Runtime.ExceptionCount);
        Assert.Equal(0, Log.ErrorCount);
    }
}
