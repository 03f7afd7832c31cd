using System.Collections.Immutable;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>Where the scene's fog starts and where it is complete, in units along the view.</summary>
public readonly record struct FogRange(float start, float end)
{
    public void Apply()
    {
        RenderSettings.fogStartDistance = start;
        RenderSettings.fogEndDistance = end;
    }
}

/// <summary>The view a pace step or the end of a flight sets: the main camera's far clip and, where it changes, the fog.</summary>
public readonly record struct BandView(float farClip, FogRange? fog = null);

/// <summary>
/// One band of the score: from its lowest score up to the next band's. The pace the chaser sets (for the runner and
/// himself) once he has caught up, his speed after a side bump, the view of the pace step that reaches the band
/// and the speed and view restored when a flight ends in it. The first band has no pace step and a flight that
/// ends in it restores nothing but the flight's own far clip.
/// </summary>
public readonly record struct ScoreBand(int from, float runnerSpeed, float sideBumpChaserSpeed, BandView? paceStep, BandView? afterFlight);

/// <summary>The pace of a run, in steps by score: every reader of the bands reads this one table.</summary>
public static class ScoreBands
{
    static readonly FogRange Near = new(100.6f, 145.6f);

    /// <summary>The bands, lowest first.</summary>
    public static readonly ImmutableArray<ScoreBand> All = ImmutableArray.Create(
        new ScoreBand(1, 35f, 50f, null, null),
        new ScoreBand(3001, 40f, 50f, new BandView(190f), new BandView(200f, new FogRange(122.6f, 160.6f))),
        new ScoreBand(6001, 45f, 70f, new BandView(170f, new FogRange(120.6f, 165.6f)), new BandView(180f, new FogRange(120.6f, 165.6f))),
        new ScoreBand(9001, 50f, 70f, new BandView(160f), new BandView(170f, Near)),
        new ScoreBand(14001, 55f, 80f, new BandView(150f, Near), new BandView(160f, Near)));

    /// <summary>The chaser's speed after a side bump before the score has reached the first band.</summary>
    public const float SideBumpChaserSpeedBeforeBands = 100f;

    /// <summary>The index in <see cref="All"/> of the band the score lies in, or -1 below the first band (a score of 0).</summary>
    public static int IndexOf(int score)
    {
        for (int i = All.Length - 1; i >= 0; i--)
            if (score >= All[i].from) return i;
        return -1;
    }

    /// <summary>The chaser's speed after the runner bumped into the side of an obstacle at this score.</summary>
    public static float SideBumpChaserSpeed(int score)
    {
        int i = IndexOf(score);
        return i < 0 ? SideBumpChaserSpeedBeforeBands : All[i].sideBumpChaserSpeed;
    }
}

/// <summary>The far clip and fog distances of the run's view outside the score bands.</summary>
public static class ViewDistances
{
    /// <summary>The camera's reach when the scene is built and when a run starts.</summary>
    public const float RunFarClip = 220f;

    /// <summary>The fog a run switches on shortly after it starts.</summary>
    public static readonly FogRange RunFog = new(123.2f, 181.4f);

    /// <summary>During a flight the view closes in.</summary>
    public const float FlightFarClip = 140f;
    public static readonly FogRange FlightFog = new(100.6f, 145.6f);

    /// <summary>The reach a flight's end restores before the score band's own view.</summary>
    public const float AfterFlightFarClip = 200f;
}
