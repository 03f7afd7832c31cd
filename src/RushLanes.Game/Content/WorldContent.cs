using System.Globalization;
using System.Numerics;
using System.Text;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The endless track of the game scene: the ground the runner stands on, the platform manager with its four
/// piece templates (scenery, water and ambient decorations ride on the pieces), the obstacle blocks, the six
/// pools with their obstacle and coin templates, the power-ups, the jetpack coin row and the world curve.
/// </summary>
public static class WorldContent
{
    /// <summary>The one material of everything on the track: the world curve set on it bends it all alike.</summary>
    public static readonly Material WorldMaterial = new("World");
    static WorldContent() => FreshLaunch.Register(static () => WorldMaterial.ClearVectors());

    /// <summary>The first piece's near end lies a little behind the runner's start at z 0.</summary>
    public static readonly Vector3 StartPos = new(0f, 0f, -20f);

    public const float PieceLength = BlockPatterns.PieceLength;

    /// <summary>A piece is relaid once the camera is this far into it: 10 units past its far end.</summary>
    public const float DestroyPointZ = PieceLength + 10f;

    // ---- obstacle geometry (matches the models: near end at the origin, along +z) ----

    public static readonly Vector3 TrainSize = new(5f, 7.5f, 24f);
    /// <summary>The side volumes lie just outside a car's long sides: a lane change into a car meets them first.</summary>
    public const float SideColliderThickness = 1.5f;
    public static readonly Vector3 SmallBarigadeSize = new(5.2f, 2.2f, 1.2f);
    public static readonly Vector3 LargeBarigadeSize = new(5.6f, 6.5f, 1.2f);
    public static readonly Vector3 CoinSize = new(1.6f, 2.4f, 1.6f);
    /// <summary>Power-ups stand 1.2 below ground; their icon floats 3 above that.</summary>
    public const float PowerUpIconHeight = 3f;
    public static readonly Vector3 PowerUpSize = new(2.4f, 2.4f, 2.4f);

    /// <summary>A water patch of a piece: centre x, width, and where it starts and how long it is along the piece.</summary>
    public sealed record WaterPatch(int Piece, string Name, float X, float Width, float Z, float Length);

    /// <summary>
    /// Water lies in the first 25 units of a piece, where no block puts anything (every block after the first
    /// starts at least 25 units in, and every block ends by the end of its own piece). The wide patch is a
    /// jump: 8 long, it leaves room to land after a barricade at the very end of the block before and
    /// lands well before the second row of the next block.
    /// </summary>
    public static readonly WaterPatch[] WaterPatches =
    {
        new(1, "Pond", 6f, 5f, 12f, 10f),
        new(3, "Stream", 0f, 18f, 12f, 8f),
    };

    /// <summary>
    /// Mud lies in a side lane where a block's coin rows may pass over it: the mud swallows the first coin laid
    /// on it (the runner just runs through it).
    /// </summary>
    public static readonly System.Collections.Immutable.ImmutableArray<WaterPatch> MudPatches = System.Collections.Immutable.ImmutableArray.Create(
        new WaterPatch(3, "Mud", 6f, 4.5f, 100f, 7f));

    // ---- pools ----

    // Objects each pool makes while the scene is built, a little more than ten minutes of running at the top
    // pace ever had in use at once (the report's pool sizes), so that the pools grow without creating anything.
    public const int CoinsMadeAhead = 200;
    public const int TrainsMadeAhead = 40;
    public const int SlantTrainsMadeAhead = 20;
    public const int BarigadesMadeAhead = 20;
    /// <summary>Blocks of each template made ahead: eight kept blocks hold five of one template only once in many runs.</summary>
    public const int BlocksMadeAhead = 5;
    public const int PowerUpsMadeAhead = 2;

    // ---- templates ----

    public static readonly Prefab CoinTemplate = new("Coin", BuildCoin);
    public static readonly Prefab RedTrainTemplate = new("Red Train", () => BuildTrain("Red Train", ModelKeys.TrainRed));
    public static readonly Prefab GreenTrainTemplate = new("Green Train", () => BuildTrain("Green Train", ModelKeys.TrainGreen));
    public static readonly Prefab SlantTrainTemplate = new("Slant Train", () => BuildTrain("Slant Train", ModelKeys.TrainSlant));
    public static readonly Prefab SmallBarigadeTemplate = new("Small Barigade", () => BuildBarigade("Small Barigade", Tags.SmallBarigade, ModelKeys.BarrierSmall, SmallBarigadeSize));
    public static readonly Prefab LargeBarigadeTemplate = new("Large Barigade", () => BuildBarigade("Large Barigade", Tags.LargeBarigade, ModelKeys.BarrierLarge, LargeBarigadeSize));
    public static readonly Prefab MagnetTemplate = new("Magnet Power", () => BuildPowerUp("Magnet Power", Tags.MagnetPower, ModelKeys.Magnet));
    public static readonly Prefab JetpackTemplate = new("Jetpack Power", () => BuildPowerUp("Jetpack Power", Tags.JatPackPower, ModelKeys.Jetpack));
    public static readonly Prefab DoubleCoinsTemplate = new("Double Coins Power", () => BuildPowerUp("Double Coins Power", Tags.DoubleCoin, ModelKeys.DoubleCoins));

    public static readonly Prefab[] PlatformTemplates =
    {
        new("Platform 0", () => BuildPlatform(0)),
        new("Platform 1", () => BuildPlatform(1)),
        new("Platform 2", () => BuildPlatform(2)),
        new("Platform 3", () => BuildPlatform(3)),
    };

    static readonly Lazy<(Prefab first, Prefab[] others)> blocks = new(BuildBlockTemplates);
    public static Prefab FirstBlockTemplate => blocks.Value.first;
    public static IReadOnlyList<Prefab> BlockTemplates => blocks.Value.others;

    public static void Build(SceneContext ctx)
    {
        // The ground the runner stands on: one long solid strip under all three lanes.
        var ground = new GameObject("Ground", ctx.world.transform);
        ModelFactory.Volume(ground, new Vector3(0f, -0.5f, 500_000f), new Vector3(18f, 1f, 1_000_200f), trigger: false);

        // The world curve goes on the shared material once, for everything drawn with it.
        var curve = new GameObject("World Curve", ctx.world.transform);
        var curveRenderer = curve.AddComponent<MeshRenderer>();
        curveRenderer.model = ModelKeys.Cube;
        curveRenderer.enabled = false;
        curveRenderer.sharedMaterial = WorldMaterial;
        curve.AddComponent<SetShaderOffsets>();

        var pm = new GameObject("Platform Manager").AddComponent<PlatformManager>();
        pm.startPos = StartPos;
        pm.minNoOfPlatform = 4;
        pm.platform = new List<Prefab>(PlatformTemplates);
        pm.MakeAhead();

        var bm = new GameObject("Block Manager").AddComponent<BlockManager>();
        bm.firstBlock = FirstBlockTemplate;
        bm.blockTemplates = new List<Prefab>(BlockTemplates);
        bm.MakeAhead(BlocksMadeAhead);

        // The pools sit at the world's origin, unrotated and unscaled, under the world the runner lives in.
        var poolsObject = new GameObject("Object Pooling Manager", ctx.world.transform);
        var pools = poolsObject.AddComponent<ObjectPoolingManager>();
        pools.coinPool = Pool(poolsObject, "Coin Pool", CoinTemplate, CoinsMadeAhead);
        pools.redTrainPool = Pool(poolsObject, "Red Train Pool", RedTrainTemplate, TrainsMadeAhead);
        pools.greenTrainPool = Pool(poolsObject, "Green Train Pool", GreenTrainTemplate, TrainsMadeAhead);
        pools.slantTrainPool = Pool(poolsObject, "Slant Train Pool", SlantTrainTemplate, SlantTrainsMadeAhead);
        pools.smallBarigadePool = Pool(poolsObject, "Small Barigade Pool", SmallBarigadeTemplate, BarigadesMadeAhead);
        pools.largeBarigadePool = Pool(poolsObject, "Large Barigade Pool", LargeBarigadeTemplate, BarigadesMadeAhead);

        var generator = new GameObject("Power Up Generator").AddComponent<PowerUpGenerator>();
        generator.powerUps = new List<Prefab> { MagnetTemplate, JetpackTemplate, DoubleCoinsTemplate };
        generator.MakeAhead(PowerUpsMadeAhead);

        new GameObject("Upper Coins").AddComponent<UpperCoinsScript>();

        // Behind the menus the first stretch of track already stands where the run will lay it.
        var backdrop = new GameObject("Menu Backdrop");
        backdrop.transform.position = StartPos;
        for (int i = 0; i < 2; i++)
        {
            var stretch = new GameObject("Backdrop " + i.ToString(CultureInfo.InvariantCulture), backdrop.transform);
            stretch.transform.localPosition = new Vector3(0f, 0f, PieceLength * i);
            Look(stretch, ModelKeys.Platforms[i]);
            Decorate(stretch.transform, i);
        }
        backdrop.AddComponent<MenuBackdrop>();

        ReportExtras.PoolSizes = AppendPoolSizes;
    }

    static ObjectPooling Pool(GameObject manager, string name, Prefab template, int madeAhead)
    {
        var go = new GameObject(name, manager.transform);
        var pool = go.AddComponent<ObjectPooling>();
        pool.objectToPool = new List<Prefab> { template };
        pool.MakeAhead(madeAhead);
        return pool;
    }

    /// <summary>Each pool's object count, for the run report.</summary>
    public static void AppendPoolSizes(StringBuilder sb)
    {
        var pools = ObjectPoolingManager.instance;
        if (pools == null || !pools.IsAlive) return;
        var inv = CultureInfo.InvariantCulture;
        sb.Append("\"coinPool\":").Append(pools.coinPool.objectArrayList.Count.ToString(inv));
        sb.Append(",\"redTrainPool\":").Append(pools.redTrainPool.objectArrayList.Count.ToString(inv));
        sb.Append(",\"greenTrainPool\":").Append(pools.greenTrainPool.objectArrayList.Count.ToString(inv));
        sb.Append(",\"slantTrainPool\":").Append(pools.slantTrainPool.objectArrayList.Count.ToString(inv));
        sb.Append(",\"smallBarigadePool\":").Append(pools.smallBarigadePool.objectArrayList.Count.ToString(inv));
        sb.Append(",\"largeBarigadePool\":").Append(pools.largeBarigadePool.objectArrayList.Count.ToString(inv));
    }

    // ================= obstacle, coin and power-up templates =================

    static MeshRenderer Look(GameObject go, string model, float shadow = 0f)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.model = model;
        r.sharedMaterial = WorldMaterial;
        r.shadowRadius = shadow;
        return r;
    }

    static GameObject Decoration(Transform parent, string name, string model, Vector3 localPosition, float scale = 1f, float yaw = 0f)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        go.transform.localScale = new Vector3(scale);
        if (yaw != 0f) go.transform.localRotation = Mathf.Euler(0f, yaw, 0f);
        Look(go, model);
        return go;
    }

    /// <summary>A passed pooled object goes back to its pool once the camera is past this child.</summary>
    static void Despawn(GameObject root, float z)
    {
        var d = new GameObject("Despawn", root.transform);
        d.transform.localPosition = new Vector3(0f, 0f, z);
        d.AddComponent<DestroyObstacle>();
    }

    static void Obstacle(GameObject root)
    {
        root.AddComponent<Rigidbody>().isKinematic = true;
        root.AddComponent<TouchWithHurdle>();
    }

    static GameObject BuildTrain(string name, string model)
    {
        var root = new GameObject(name) { tag = Tags.Train };
        Look(root, model);
        ModelFactory.Volume(root, new Vector3(0f, TrainSize.Y * 0.5f, TrainSize.Z * 0.5f), TrainSize);
        Obstacle(root);
        float sideX = TrainSize.X * 0.5f + SideColliderThickness * 0.5f;
        foreach (var (side, x) in new[] { ("Left", -sideX), ("Right", sideX) })
        {
            var s = new GameObject(side + " Side Collider", root.transform) { tag = Tags.SideCollider };
            ModelFactory.Volume(s, new Vector3(x, TrainSize.Y * 0.5f, TrainSize.Z * 0.5f), new Vector3(SideColliderThickness, TrainSize.Y, TrainSize.Z));
        }
        Despawn(root, TrainSize.Z + 2f);
        return root;
    }

    static GameObject BuildBarigade(string name, string tag, string model, Vector3 size)
    {
        var root = new GameObject(name) { tag = tag };
        Look(root, model, shadow: 0f);
        ModelFactory.Volume(root, new Vector3(0f, size.Y * 0.5f, size.Z * 0.5f), size);
        Obstacle(root);
        // A power-up or a letter placed inside a barricade could never be taken: the barricade clears it.
        root.AddComponent<HurdleForCoins>();
        Despawn(root, size.Z + 2f);
        return root;
    }

    static GameObject BuildCoin()
    {
        var root = new GameObject("Coin") { tag = Tags.Coin };
        Look(root, ModelKeys.Coin, shadow: 0.6f);
        ModelFactory.Volume(root, new Vector3(0f, CoinSize.Y * 0.5f, 0f), CoinSize);
        root.AddComponent<CoinScript>();
        Despawn(root, 1f);
        return root;
    }

    static GameObject BuildPowerUp(string name, string tag, string model)
    {
        var root = new GameObject(name) { tag = tag };
        ModelFactory.Volume(root, new Vector3(0f, PowerUpIconHeight, 0f), PowerUpSize);
        // The icon turns slowly on the spot (its model floats on the turning axis).
        var icon = new GameObject("Icon", root.transform);
        Look(icon, model, shadow: 0.9f);
        icon.AddComponent<Rotate>();
        var despawn = new GameObject("Destroy Power Up", root.transform);
        despawn.transform.localPosition = new Vector3(0f, 0f, 2f);
        despawn.AddComponent<DestroyPowerUp>();
        return root;
    }

    // ================= blocks =================

    static (Prefab, Prefab[]) BuildBlockTemplates()
    {
        Prefab? first = null;
        var others = new List<Prefab>();
        foreach (var pattern in BlockPatterns.LoadShipped())
        {
            var p = pattern;
            var template = new Prefab("Block " + p.Name, () => BuildBlock(p));
            if (p.Name == BlockPatterns.FirstBlockName) first = template;
            else others.Add(template);
        }
        return (first!, others.ToArray());
    }

    static GameObject BuildBlock(BlockPattern pattern)
    {
        var root = new GameObject("Block " + pattern.Name);
        var block = root.AddComponent<BlockScript>();
        block.leftLaneItem = (ItemType[])pattern.LeftLane.Clone();
        block.centerLaneItem = (ItemType[])pattern.CenterLane.Clone();
        block.rightLaneItem = (ItemType[])pattern.RightLane.Clone();
        block.initialTrainGap = pattern.InitialTrainGap;
        block.trainLength = BlockPatterns.TrainLength;
        // Added after the block script, so the coins follow the lanes as mirrored.
        root.AddComponent<GenerateCoinsInBlock>();
        if (pattern.Name == BlockPatterns.FirstBlockName) TutorialContent.AddHintVolumes(root, pattern);
        return root;
    }

    // ================= platform pieces =================

    static GameObject BuildPlatform(int index)
    {
        var root = new GameObject("Platform " + index.ToString(CultureInfo.InvariantCulture));
        Look(root, ModelKeys.Platforms[index]);

        var spawn = new GameObject(PlatformManager.SpawnPointName, root.transform);
        spawn.transform.localPosition = new Vector3(0f, 0f, PieceLength);
        var destroyPoint = new GameObject("Destroy Point", root.transform);
        destroyPoint.transform.localPosition = new Vector3(0f, 0f, DestroyPointZ);
        destroyPoint.AddComponent<DestroyPointOnPlatform>();

        foreach (var w in WaterPatches)
            if (w.Piece == index) AddWater(root, w);
        foreach (var m in MudPatches)
            if (m.Piece == index) AddMud(root, m);

        Decorate(root.transform, index);
        return root;
    }

    static void AddWater(GameObject piece, WaterPatch w)
    {
        var water = new GameObject(w.Name, piece.transform) { tag = Tags.Water };
        water.transform.localPosition = new Vector3(w.X, 0f, w.Z);
        water.transform.localScale = new Vector3(w.Width, 1f, w.Length);
        Look(water, ModelKeys.Water);
        // The unit water box (x ±0.5, y 0..0.1, z 0..1), scaled with the patch.
        ModelFactory.Volume(water, new Vector3(0f, 0.05f, 0.5f), new Vector3(1f, 0.1f, 1f));
        water.AddComponent<Rigidbody>().isKinematic = true;
        water.AddComponent<WaterColliderScript>();
    }

    static void AddMud(GameObject piece, WaterPatch m)
    {
        var mud = new GameObject(m.Name, piece.transform);
        mud.transform.localPosition = new Vector3(m.X, 0f, m.Z);
        mud.transform.localScale = new Vector3(m.Width, 1f, m.Length);
        Look(mud, ModelKeys.Mud);
        ModelFactory.Volume(mud, new Vector3(0f, 0.5f, 0.5f), new Vector3(1f, 1f, 1f));
        // The body that lets the patch meet the coins over it comes with the piece, not at its first laying in a run.
        mud.AddComponent<Rigidbody>().isKinematic = true;
        mud.AddComponent<MudHurdles>();
    }

    /// <summary>One authored decoration layout per piece, so the four pieces look different as they come round.</summary>
    static void Decorate(Transform piece, int index)
    {
        float side = index % 2 == 0 ? 1f : -1f;

        // Windmills in the fields beside the track, sails turning on their hubs.
        Windmill(piece, new Vector3(30f * side, 0f, 55f + 20f * index), 1f + 0.1f * index);
        Windmill(piece, new Vector3(-34f * side, 0f, 175f - 15f * index), 1.2f);

        // Clouds drifting slowly across the sky, coming back round from the other side.
        for (int c = 0; c < 3; c++)
        {
            float z = 40f + 80f * c + 15f * index;
            float x = (c % 2 == 0 ? -1f : 1f) * side * (45f + 12f * c);
            var cloud = Decoration(piece, "Cloud " + c.ToString(CultureInfo.InvariantCulture), ModelKeys.Cloud, new Vector3(x, 48f + 7f * c + 2f * index, z), 1f + 0.25f * ((c + index) % 3));
            var drift = cloud.AddComponent<SimpleTranslation>();
            drift.direction = new Vector3(c % 2 == 0 ? 1f : -1f, 0f, 0f);
            drift.speed = 1.5f + 0.5f * c;
            cloud.AddComponent<KeepBesideTrack>();
        }

        // A small flock circling over the fields.
        var flock = new GameObject("Flock", piece);
        flock.transform.localPosition = new Vector3(-22f * side, 24f + 3f * index, 120f + 10f * index);
        flock.AddComponent<Rotate>();
        // Each bird faces along its circle (the flock turns clockwise seen from above).
        Decoration(flock.transform, "Bird 0", ModelKeys.Bird, new Vector3(8f, 0f, 0f), 1f, 180f);
        Decoration(flock.transform, "Bird 1", ModelKeys.Bird, new Vector3(-7f, 1.2f, 0f), 0.9f, 0f);
        Decoration(flock.transform, "Bird 2", ModelKeys.Bird, new Vector3(0f, -0.8f, -7.5f), 0.8f, 270f);

        // A lone bird gliding up and down a slanting line beside the track.
        var glider = Decoration(piece, "Gliding Bird", ModelKeys.Bird, new Vector3(16f * side, 18f, 200f - 25f * index), 1f, side > 0 ? 90f : 270f);
        var glide = glider.AddComponent<TranslationScript>();
        glide.translate = true;
        glide.angle = 20f;
        glide.distance = 12f;
        glide.speed = 12f;

        // Hot-air balloons over every other piece, bobbing gently.
        if (index % 2 == 1)
        {
            var balloon = Decoration(piece, "Balloon", ModelKeys.Balloon, new Vector3(26f * side, 34f, 150f), 1.1f);
            var bob = balloon.AddComponent<TranslationScript>();
            bob.translate = true;
            bob.angle = 90f;
            bob.distance = 3f;
            bob.speed = 4f;
        }
    }

    static void Windmill(Transform piece, Vector3 at, float scale)
    {
        // A white tower with the sails' rotor on a hub at its front, turned about the hub's own axis.
        var mill = new GameObject("Windmill", piece);
        mill.transform.localPosition = at;
        mill.transform.localScale = new Vector3(scale);
        mill.transform.localRotation = Mathf.Euler(0f, at.X > 0 ? -20f : 20f, 0f);
        var tower = Decoration(mill.transform, "Tower", ModelKeys.Cylinder, new Vector3(0f, 5.5f, 0f));
        tower.transform.localScale = new Vector3(2.6f, 11f, 2.6f);
        var cap = Decoration(mill.transform, "Cap", ModelKeys.Sphere, new Vector3(0f, 11f, 0f));
        cap.transform.localScale = new Vector3(2.9f, 2.2f, 2.9f);
        var hub = Decoration(mill.transform, "Sails", ModelKeys.Windmill, new Vector3(0f, 11f, -1.6f));
        var spin = hub.AddComponent<RotationScript>();
        spin.rotate = true;
        spin.speed = 1.6f;
    }
}
