using Raylib_cs;
using RushLanes.Desktop.Rendering.Models;

namespace RushLanes.Desktop.Rendering;

/// <summary>
/// Builds every model once and looks them up by key. The window builds them on worker threads while it opens
/// (<see cref="BuildInBackground"/>) and uploads them once its graphics context is there.
/// </summary>
internal sealed class ModelLibrary : IDisposable
{
    public static readonly string[] Keys =
    {
        "girl0", "girl1", "girl2",
        "girlFly0", "girlFly1", "girlFly2",
        "unicorn",
        "rider0", "rider1", "rider2",
        "chaser", "chaserCaught",
        "trainRed", "trainGreen", "trainSlant",
        "barrierSmall", "barrierLarge",
        "coin", "magnet", "jetpack", "doubleCoins", "letter",
        "platform0", "platform1", "platform2", "platform3",
        "water", "sparkle",
        "cloud", "bird", "balloon", "windmill",
        "cube", "sphere", "cylinder",
    };

    private readonly Dictionary<string, IRenderModel> _models = new(StringComparer.Ordinal);
    private readonly IRenderModel _missing;
    private List<GpuMesh>? _notUploaded;

    /// <summary>Builds and uploads every model now, on the window's thread.</summary>
    public ModelLibrary()
    {
        _missing = StaticModel.Build("missing", Primitives.Missing);
        foreach (var key in Keys)
        {
            var m = Create(key);
            if (m is not null) _models[key] = m;
        }
    }

    private ModelLibrary(IRenderModel missing, IRenderModel?[] models, List<GpuMesh> notUploaded)
    {
        _missing = missing;
        for (int i = 0; i < Keys.Length; i++)
            if (models[i] is { } m) _models[Keys[i]] = m;
        _notUploaded = notUploaded;
    }

    /// <summary>
    /// Builds every model's geometry on worker threads, side by side, without touching the graphics context
    /// (it may not exist yet); <see cref="Upload"/> on the window's thread finishes the job.
    /// </summary>
    public static Task<ModelLibrary> BuildInBackground() => Task.Run(() =>
    {
        var models = new IRenderModel?[Keys.Length];
        var meshes = new List<GpuMesh>?[Keys.Length];
        IRenderModel missing = null!;
        var missingMeshes = GpuMesh.BakeWithoutUpload(() => missing = StaticModel.Build("missing", Primitives.Missing));
        Parallel.For(0, Keys.Length, i => meshes[i] = GpuMesh.BakeWithoutUpload(() => models[i] = Create(Keys[i])));
        var all = new List<GpuMesh>(missingMeshes);
        foreach (var list in meshes) all.AddRange(list!);
        return new ModelLibrary(missing, models, all);
    });

    /// <summary>Uploads what <see cref="BuildInBackground"/> baked; on the window's thread, before the first draw.</summary>
    public void Upload()
    {
        if (_notUploaded is null) return;
        GpuMesh.UploadAll(_notUploaded);
        _notUploaded = null;
    }

    public IRenderModel Get(string key) => _models.TryGetValue(key, out var m) ? m : _missing;

    private static IRenderModel? Create(string key) => key switch
    {
        "girl0" or "girl1" or "girl2" => Girls.Runner(key[^1] - '0'),
        "girlFly0" or "girlFly1" or "girlFly2" => Girls.Flyer(key[^1] - '0'),
        "rider0" or "rider1" or "rider2" => Girls.Rider(key[^1] - '0'),
        "unicorn" => Unicorn.Model(),
        "chaser" => Chaser.Model(),
        "chaserCaught" => new CaughtModel(),
        "trainRed" => StaticModel.BuildLod(key, Trains.Red, 45f, 0.7f),
        "trainGreen" => StaticModel.BuildLod(key, Trains.Green, 45f, 0.7f),
        "trainSlant" => StaticModel.BuildLod(key, Trains.Slant, 45f, 0.7f),
        "barrierSmall" => StaticModel.BuildLod(key, Trains.BarrierSmall, 40f, 0.8f),
        "barrierLarge" => StaticModel.BuildLod(key, Trains.BarrierLarge, 40f, 0.8f),
        "coin" => StaticModel.BuildLod(key, Pickups.Coin, 24f),
        "magnet" => new PowerUpModel(key, Pickups.MagnetIcon, Palette.Hex(0xFF9AC8)),
        "jetpack" => new PowerUpModel(key, Pickups.JetpackIcon, Palette.Hex(0xFFC46A)),
        "doubleCoins" => new PowerUpModel(key, Pickups.DoubleCoinsIcon, Palette.Hex(0xFFE680)),
        "letter" => new LetterModel(),
        "sparkle" => new SparkleModel(),
        "water" => StaticModel.Build(key, Water.Patch, ShadeMode.Water),
        "platform0" or "platform1" or "platform2" or "platform3" => new PlatformModel(key, key[^1] - '0'),
        "cloud" => StaticModel.Build(key, Decor.Cloud, sky: true),
        "balloon" => StaticModel.Build(key, Decor.Balloon, sky: true),
        "windmill" => StaticModel.Build(key, Decor.Windmill),
        "bird" => Decor.Bird(),
        "cube" => StaticModel.Build(key, Primitives.Cube),
        "sphere" => StaticModel.Build(key, Primitives.Sphere),
        "cylinder" => StaticModel.Build(key, Primitives.Cylinder),
        _ => null,
    };

    public void Dispose()
    {
        foreach (var m in _models.Values) m.Dispose();
        _missing.Dispose();
    }
}
