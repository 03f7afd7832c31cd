using System.Collections.Immutable;

namespace RushLanes.Game;

/// <summary>
/// The names of the models the renderer builds from primitives. A scene object shows one by its key
/// (<c>MeshRenderer.model</c>); the renderer knows each of these, and an unknown one is a fault.
/// </summary>
public static class ModelKeys
{
    public const string Unicorn = "unicorn";
    public const string Chaser = "chaser";
    public const string ChaserCaught = "chaserCaught";
    public const string TrainRed = "trainRed";
    public const string TrainGreen = "trainGreen";
    public const string TrainSlant = "trainSlant";
    public const string BarrierSmall = "barrierSmall";
    public const string BarrierLarge = "barrierLarge";
    public const string Coin = "coin";
    public const string Magnet = "magnet";
    public const string Jetpack = "jetpack";
    public const string DoubleCoins = "doubleCoins";
    public const string Letter = "letter";
    public const string Water = "water";
    public const string Mud = "mud";
    public const string Sparkle = "sparkle";
    public const string Cloud = "cloud";
    public const string Bird = "bird";
    public const string Balloon = "balloon";
    public const string Windmill = "windmill";
    public const string Cube = "cube";
    public const string Sphere = "sphere";
    public const string Cylinder = "cylinder";

    /// <summary>The three girls running, flying the jetpack and riding the unicorn, by character index.</summary>
    public static readonly ImmutableArray<string> Girls = ImmutableArray.Create("girl0", "girl1", "girl2");
    public static readonly ImmutableArray<string> Flyers = ImmutableArray.Create("girlFly0", "girlFly1", "girlFly2");
    public static readonly ImmutableArray<string> Riders = ImmutableArray.Create("rider0", "rider1", "rider2");

    /// <summary>The four track pieces, by the index of their template.</summary>
    public static readonly ImmutableArray<string> Platforms = ImmutableArray.Create("platform0", "platform1", "platform2", "platform3");

    /// <summary>Every model key.</summary>
    public static readonly ImmutableArray<string> All = Girls.AddRange(Flyers).Add(Unicorn).AddRange(Riders).AddRange(ImmutableArray.Create(
        Chaser, ChaserCaught, TrainRed, TrainGreen, TrainSlant, BarrierSmall, BarrierLarge,
        Coin, Magnet, Jetpack, DoubleCoins, Letter)).AddRange(Platforms).AddRange(ImmutableArray.Create(
        Water, Mud, Sparkle, Cloud, Bird, Balloon, Windmill, Cube, Sphere, Cylinder));
}

/// <summary>
/// The names of the pictures the UI drawer paints (<c>Image.sprite</c>): shapes, icons, and the daily word's
/// letter tiles (<see cref="LetterSprites"/>). An image with no sprite is a plain rounded colour; an unknown
/// sprite is a fault.
/// </summary>
public static class SpriteKeys
{
    // Shapes in the image's colour.
    public const string Panel = "panel";
    public const string Button = "button";
    public const string Round = "round";
    public const string Ring = "ring";
    public const string Bar = "bar";

    // Icons.
    public const string Coin = "icon.coin";
    public const string Magnet = "icon.magnet";
    public const string Jetpack = "icon.jetpack";
    public const string DoubleCoins = "icon.doubleCoins";
    public const string Unicorn = "icon.unicorn";
    public const string Pause = "icon.pause";
    public const string Play = "icon.play";
    public const string Home = "icon.home";
    public const string Restart = "icon.restart";
    public const string Video = "icon.video";
    public const string Star = "icon.star";
    public const string Trophy = "icon.trophy";
    public const string Close = "icon.close";
    public const string Hand = "icon.hand";
    public const string Check = "icon.check";
    public const string Sound = "icon.sound";
    public const string SoundOff = "icon.soundOff";
    public const string ArrowUp = "icon.arrowUp";
    public const string ArrowDown = "icon.arrowDown";
    public const string ArrowsLeftRight = "icon.arrowsLeftRight";
    public const string Settings = "icon.settings";

    public static readonly ImmutableArray<string> Shapes = ImmutableArray.Create(Panel, Button, Round, Ring, Bar);

    public static readonly ImmutableArray<string> Icons = ImmutableArray.Create(
        Coin, Magnet, Jetpack, DoubleCoins, Unicorn, Pause, Play, Home, Restart, Video, Star, Trophy, Close, Hand, Check,
        Sound, SoundOff, ArrowUp, ArrowDown, ArrowsLeftRight, Settings);
}

/// <summary>The tags scene objects carry and the components that react to them test.</summary>
public static class Tags
{
    public const string Train = "Train";
    public const string SmallBarigade = "SmallBarigade";
    public const string LargeBarigade = "LargeBarigade";
    public const string Water = "Water";
    public const string SideCollider = "Side Collider";
    public const string Coin = "Coin";
    public const string MagnetPower = "MagnetPower";
    public const string DoubleCoin = "DoubleCoin";
    public const string JatPackPower = "JatPackPower";
    public const string Alphabet = "alphabet";
    /// <summary>The magnet's reach, a volume that moves with the runner.</summary>
    public const string CoinCollector = "CoinCollector";
    public const string Canvas = "Canvas";
}
