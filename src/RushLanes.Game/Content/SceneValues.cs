using System.Collections.Immutable;
using System.Numerics;

namespace RushLanes.Game;

/// <summary>The values the game scene sets on its objects: the tuning a designer would change.</summary>
public static class SceneValues
{
    /// <summary>Lane x positions, left to right; the centre lane must lie at x 0 (the jetpack coin row relies on it).</summary>
    public static readonly ImmutableArray<float> LanePositions = ImmutableArray.Create(-6f, 0f, 6f);

    /// <summary>Seconds of one unicorn ride.</summary>
    public const int UnicronPowerDuration = 10;

    /// <summary>The revive price before the first game over of a run (each game over adds 100).</summary>
    public const int FirstTimeSaveCoins = 0;

    /// <summary>The world curve: the far track bends down and a little sideways.</summary>
    public static readonly Vector4 PlatformCurveAmount = new(2f, -5.5f, 0f, 0f);

    /// <summary>
    /// Where the camera sits relative to the runner (behind and above), and its downward tilt. With the chaser's
    /// mark and size below, he is seen behind her at the bottom of the picture and never reaches up over her or
    /// her lane ahead, even when he stands right on his mark.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0f, 10f, -19.5f);
    public const float CameraPitch = 14f;
    public const float CameraFieldOfView = 62f;

    /// <summary>The point the chaser runs to, relative to the runner and on the ground (he trails it by about 4.5).</summary>
    public static readonly Vector3 ChaserTargetOffset = new(0f, 0f, -8.5f);
    /// <summary>The chaser's size, and the height of his model at size 1 (cap included).</summary>
    public const float ChaserScale = 0.8f;
    public const float ChaserModelHeight = 4.6f;
    public const float ChaserStartSpeed = 50f;
    public const float ChaserStartGap = 6f;

    /// <summary>The runner's trigger volume and the magnet's reach around her.</summary>
    public static readonly Vector3 RunnerVolumeSize = new(1.6f, 4.2f, 1.6f);
    public static readonly Vector3 MagnetReachSize = new(16f, 8f, 30f);

    /// <summary>Coins the daily word pays, by the words completed in the current cycle of seven (0 to 7).</summary>
    public static readonly int[] DailyRewardLadder = { 1000, 1000, 2500, 3000, 4000, 6000, 8000, 10000 };
}
