using System.Collections.Frozen;
using Raylib_cs;
using RushLanes.Game;
using RushLanes.Desktop.Rendering.Models;

namespace RushLanes.Desktop.Rendering;

/// <summary>
/// Builds every model once and looks them up by key. The window builds them on worker threads while it opens
/// (<see cref="BuildInBackground"/>) and uploads them once its graphics context is there.
/// </summary>
internal sealed class ModelLibrary : IDisposable
{
    /// <summary>How each model the game can ask for is built: the renderer knows exactly these keys.</summary>
    internal static readonly FrozenDictionary<string, Func<IRenderModel>> Builders = MakeBuilders();

    static FrozenDictionary<string, Func<IRenderModel>> MakeBuilders()
    {
        var b = new Dictionary<string, Func<IRenderModel>>(StringComparer.Ordinal);
        for (int i = 0; i < ModelKeys.Girls.Length; i++)
        {
            int look = i;
            b[ModelKeys.Girls[i]] = () => Girls.Runner(look);
            b[ModelKeys.Flyers[i]] = () => Girls.Flyer(look);
            b[ModelKeys.Riders[i]] = () => Girls.Rider(look);
        }
        for (int i = 0; i < ModelKeys.Platforms.Length; i++)
        {
            string key = ModelKeys.Platforms[i];
            int piece = i;
            b[key] = () => new PlatformModel(key, piece);
        }
        b[ModelKeys.Unicorn] = Unicorn.Model;
        b[ModelKeys.Chaser] = Chaser.Model;
        b[ModelKeys.ChaserCaught] = () => new CaughtModel();
        b[ModelKeys.TrainRed] = () => SlicedModel.Build(ModelKeys.TrainRed, Trains.Red, 45f, 0.7f, Trains.Slices, Trains.SliceLength);
        b[ModelKeys.TrainGreen] = () => SlicedModel.Build(ModelKeys.TrainGreen, Trains.Green, 45f, 0.7f, Trains.Slices, Trains.SliceLength);
        b[ModelKeys.TrainSlant] = () => SlicedModel.Build(ModelKeys.TrainSlant, Trains.Slant, 45f, 0.7f, Trains.Slices, Trains.SliceLength);
        b[ModelKeys.BarrierSmall] = () => StaticModel.BuildLod(ModelKeys.BarrierSmall, Trains.BarrierSmall, 40f, 0.8f);
        b[ModelKeys.BarrierLarge] = () => StaticModel.BuildLod(ModelKeys.BarrierLarge, Trains.BarrierLarge, 40f, 0.8f);
        b[ModelKeys.Coin] = () => StaticModel.BuildLod(ModelKeys.Coin, Pickups.Coin, 24f);
        b[ModelKeys.Magnet] = () => new PowerUpModel(ModelKeys.Magnet, Pickups.MagnetIcon, Palette.Hex(0xFF9AC8));
        b[ModelKeys.Jetpack] = () => new PowerUpModel(ModelKeys.Jetpack, Pickups.JetpackIcon, Palette.Hex(0xFFC46A));
        b[ModelKeys.DoubleCoins] = () => new PowerUpModel(ModelKeys.DoubleCoins, Pickups.DoubleCoinsIcon, Palette.Hex(0xFFE680));
        b[ModelKeys.Letter] = () => new LetterModel();
        b[ModelKeys.Sparkle] = () => new SparkleModel();
        b[ModelKeys.Water] = () => StaticModel.Build(ModelKeys.Water, Water.Patch, ShadeMode.Water);
        b[ModelKeys.Mud] = () => StaticModel.Build(ModelKeys.Mud, Mud.Patch);
        b[ModelKeys.Cloud] = () => StaticModel.Build(ModelKeys.Cloud, Decor.Cloud, sky: true);
        b[ModelKeys.Balloon] = () => StaticModel.Build(ModelKeys.Balloon, Decor.Balloon, sky: true);
        b[ModelKeys.Windmill] = () => StaticModel.Build(ModelKeys.Windmill, Decor.Windmill);
        b[ModelKeys.Bird] = () => Decor.Bird(60f);
        b[ModelKeys.Cube] = () => StaticModel.Build(ModelKeys.Cube, Primitives.Cube);
        b[ModelKeys.Sphere] = () => StaticModel.BuildLod(ModelKeys.Sphere, Primitives.Sphere, 70f);
        b[ModelKeys.Cylinder] = () => StaticModel.Build(ModelKeys.Cylinder, Primitives.Cylinder);
        return b.ToFrozenDictionary(StringComparer.Ordinal);
    }

    /// <summary>Every model key this renderer builds, in the game's order.</summary>
    public static IReadOnlyList<string> Keys => ModelKeys.All;

    private readonly Dictionary<string, IRenderModel> models = new(StringComparer.Ordinal);
    private readonly UnknownKeys unknown = new("model", "a magenta box");
    private readonly IRenderModel missing;
    private List<GpuMesh>? notUploaded;

    /// <summary>Builds and uploads every model now, on the window's thread.</summary>
    public ModelLibrary()
    {
        this.missing = StaticModel.Build("missing", Primitives.Missing);
        foreach (var (key, build) in Builders) this.models[key] = build();
    }

    private ModelLibrary(IRenderModel missing, Dictionary<string, IRenderModel> models, List<GpuMesh> notUploaded)
    {
        this.missing = missing;
        this.models = models;
        this.notUploaded = notUploaded;
    }

    /// <summary>
    /// Builds every model's geometry on worker threads, side by side, without touching the graphics context
    /// (it may not exist yet); <see cref="Upload"/> on the window's thread finishes the job.
    /// </summary>
    public static Task<ModelLibrary> BuildInBackground() => Task.Run(() =>
    {
        var builders = Builders.ToArray();
        var models = new IRenderModel[builders.Length];
        var meshes = new List<GpuMesh>[builders.Length];
        IRenderModel missing = null!;
        var all = GpuMesh.BakeWithoutUpload(() => missing = StaticModel.Build("missing", Primitives.Missing));
        Parallel.For(0, builders.Length, i => meshes[i] = GpuMesh.BakeWithoutUpload(() => models[i] = builders[i].Value()));
        var byKey = new Dictionary<string, IRenderModel>(StringComparer.Ordinal);
        for (int i = 0; i < builders.Length; i++)
        {
            byKey[builders[i].Key] = models[i];
            all.AddRange(meshes[i]);
        }
        return new ModelLibrary(missing, byKey, all);
    });

    /// <summary>Uploads what <see cref="BuildInBackground"/> baked; on the window's thread, before the first draw.</summary>
    public void Upload()
    {
        if (this.notUploaded is null) return;
        GpuMesh.UploadAll(this.notUploaded);
        this.notUploaded = null;
    }

    /// <summary>The model of a key; an unknown key is reported once as a fault and drawn as a magenta box.</summary>
    public IRenderModel Get(string key)
    {
        if (this.models.TryGetValue(key, out var m)) return m;
        this.unknown.Met(key);
        return missing;
    }

    public void Dispose()
    {
        foreach (var m in this.models.Values) m.Dispose();
        this.missing.Dispose();
    }
}
