using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Gives a replayed launch its recorded frames and inputs: the length of each frame, the host's inputs before
/// it, and, through <see cref="ReplayPilot"/>, the pilot's inputs at the pilot's place inside it.
/// </summary>
public sealed class ReplayPlayback
{
    readonly Replay replay;
    int frame, run, leftInRun, nextEvent;

    public ReplayPlayback(Replay replay)
    {
        this.replay = replay;
        leftInRun = replay.FrameRepeats.Length > 0 ? replay.FrameRepeats[0] : 0;
    }

    public Replay Replay => replay;

    /// <summary>The frame about to run (or running), counted from the launch.</summary>
    public int Frame => frame;

    /// <summary>True once the run's last frame has been played.</summary>
    public bool Finished => frame > replay.EndFrame;

    /// <summary>True while the frames before the run itself are played (a window skips drawing them).</summary>
    public bool BeforeRun => frame < replay.StartFrame;

    /// <summary>The next frame's length, with the host's inputs for it given to the game; false when the replay is over.</summary>
    public bool BeginFrame(out float dt)
    {
        dt = 0f;
        if (Finished) return false;
        while (leftInRun == 0) leftInRun = replay.FrameRepeats[++run];
        dt = replay.FrameTimes[run];
        leftInRun--;
        // Inputs of an earlier frame still waiting (the pilot did not run then) go in now rather than never.
        var events = replay.Events;
        while (nextEvent < events.Length && events[nextEvent].Frame < frame) events[nextEvent++].Apply();
        ApplyUntil(frame, pilot: false);
        return true;
    }

    public void EndFrame() => frame++;

    /// <summary>The pilot's inputs for the frame running now, given in order.</summary>
    public void ApplyPilotInputs() => ApplyUntil(frame, pilot: true);

    void ApplyUntil(int upTo, bool pilot)
    {
        var events = replay.Events;
        while (nextEvent < events.Length && events[nextEvent].Frame == upTo && events[nextEvent].Pilot == pilot)
            events[nextEvent++].Apply();
    }
}

/// <summary>
/// Stands where the autopilot stood in a launch it played, and gives back the autopilot's recorded inputs from
/// the same place in each frame.
/// </summary>
public sealed class ReplayPilot : Behaviour
{
    public ReplayPlayback? playback;

    protected override void Update() => playback?.ApplyPilotInputs();
}
