using System.Numerics;

namespace RushLanes.Engine;

/// <summary>What reached the game from outside at one moment: a pointer, a key, a button pressed by name, an ad card closed, the screen's size.</summary>
public enum InputEventKind : byte { PointerDown, PointerUp, PointerMove, KeyDown, KeyUp, Press, CloseCard, ScreenSize, Stick }

/// <summary>
/// One recorded input. <see cref="Frame"/> counts the host's frames from the launch (frames under a full-screen
/// ad included); <see cref="Pilot"/> marks an input the pilot gave from inside a frame, which a replay gives back
/// at the same place in that frame rather than before it.
/// </summary>
public readonly record struct InputEvent(int Frame, bool Pilot, InputEventKind Kind, int Code, float X, float Y, string? Name)
{
    /// <summary>Gives this input to the game again, as the player (or pilot) first gave it.</summary>
    public void Apply()
    {
        switch (Kind)
        {
            case InputEventKind.PointerDown: Input.SetPointer(true, new Vector2(X, Y)); break;
            case InputEventKind.PointerUp: Input.SetPointer(false, new Vector2(X, Y)); break;
            case InputEventKind.PointerMove: Input.SetPointerPosition(new Vector2(X, Y)); break;
            case InputEventKind.KeyDown: Input.SetKey((KeyCode)Code, true); break;
            case InputEventKind.KeyUp: Input.SetKey((KeyCode)Code, false); break;
            case InputEventKind.Press: if (Name != null) UiSystem.Press(Name); break;
            case InputEventKind.CloseCard: (AdSystem.Sdk as LocalAdSdk)?.CurrentCard?.Close(); break;
            case InputEventKind.Stick: Input.SetStick(new Vector2(X, Y)); break;
            case InputEventKind.ScreenSize: Screen.width = (int)X; Screen.height = (int)Y; break;
        }
    }
}

/// <summary>
/// Records everything the game is given from outside, stamped by frame, so that a launch can be played again
/// exactly: the host's inputs between frames (the window's mouse and keys, buttons pressed by name, ad cards
/// closed) and the pilot's inputs from inside its own update. Inputs the game makes for itself inside a frame
/// are not recorded: they follow from the recorded ones. The buffers grow by doubling, so recording a frame
/// allocates nothing once they have room.
/// </summary>
public sealed class InputLog
{
    /// <summary>The recording in progress, if any; the input calls report to it.</summary>
    public static InputLog? Active;

    static InputLog() => FreshLaunch.Register(static () => Active = null);


    InputEvent[] events = new InputEvent[1024];
    int eventCount;
    float[] frameTimes = new float[4096];
    int[] frameRepeats = new int[4096];
    int frameRuns;
    int frames;
    bool insideFrame, pilot;
    int screenWidth, screenHeight;

    /// <summary>Frames recorded so far (the index the next frame gets).</summary>
    public int FrameCount => frames;
    public int EventCount => eventCount;
    public ReadOnlySpan<InputEvent> Events => events.AsSpan(0, eventCount);

    /// <summary>The frame lengths as runs of equal values: (length, how many frames in a row).</summary>
    public int FrameTimeRuns => frameRuns;
    public float FrameTimeOfRun(int run) => frameTimes[run];
    public int RepeatsOfRun(int run) => frameRepeats[run];

    /// <summary>The host starts a frame of this length: what was given from now on belongs to the frame after it.</summary>
    public void BeginFrame(float dt)
    {
        if (frameRuns > 0 && frameTimes[frameRuns - 1] == dt && BitConverter.SingleToInt32Bits(frameTimes[frameRuns - 1]) == BitConverter.SingleToInt32Bits(dt))
            frameRepeats[frameRuns - 1]++;
        else
        {
            if (frameRuns == frameTimes.Length)
            {
                Array.Resize(ref frameTimes, frameRuns * 2);
                Array.Resize(ref frameRepeats, frameRuns * 2);
            }
            frameTimes[frameRuns] = dt;
            frameRepeats[frameRuns] = 1;
            frameRuns++;
        }
        insideFrame = true;
    }

    /// <summary>The host's frame is over: inputs now wait for the next one.</summary>
    public void EndFrame()
    {
        insideFrame = false;
        frames++;
    }

    /// <summary>The pilot gives input from inside its update between these two calls.</summary>
    public void BeginPilot() => pilot = true;
    public void EndPilot() => pilot = false;

    // ---- what the input calls report ----

    internal void Pointer(bool wasDown, bool down, Vector2 at)
    {
        var kind = down == wasDown ? InputEventKind.PointerMove : down ? InputEventKind.PointerDown : InputEventKind.PointerUp;
        Add(kind, 0, at.X, at.Y, null);
    }

    internal void PointerMove(Vector2 from, Vector2 to)
    {
        if (from != to) Add(InputEventKind.PointerMove, 0, to.X, to.Y, null);
    }

    internal void Key(KeyCode key, bool wasDown, bool down)
    {
        if (wasDown != down) Add(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, (int)key, 0f, 0f, null);
    }

    internal void Stick(Vector2 value) => Add(InputEventKind.Stick, 0, value.X, value.Y, null);

    internal void Press(string name) => Add(InputEventKind.Press, 0, 0f, 0f, name);

    internal void CloseCard() => Add(InputEventKind.CloseCard, 0, 0f, 0f, null);

    /// <summary>The size of the screen the game lays itself out for, recorded when it changes.</summary>
    public void ScreenSizeIfChanged(int width, int height)
    {
        if (width == screenWidth && height == screenHeight) return;
        screenWidth = width;
        screenHeight = height;
        Add(InputEventKind.ScreenSize, 0, width, height, null);
    }

    /// <summary>Makes room for this many more frames and inputs now, so that recording them allocates nothing.</summary>
    public void Reserve(int moreFrames, int moreEvents)
    {
        if (frameTimes.Length - frameRuns < moreFrames)
        {
            Array.Resize(ref frameTimes, frameRuns + moreFrames);
            Array.Resize(ref frameRepeats, frameRuns + moreFrames);
        }
        if (events.Length - eventCount < moreEvents) Array.Resize(ref events, eventCount + moreEvents);
    }

    /// <summary>The lengths of the first <paramref name="frameCount"/> frames, as runs of equal values.</summary>
    public void CopyFrames(int frameCount, out float[] times, out int[] repeats)
    {
        int runs = 0, total = 0;
        while (runs < frameRuns && total < frameCount) total += frameRepeats[runs++];
        times = frameTimes.AsSpan(0, runs).ToArray();
        repeats = frameRepeats.AsSpan(0, runs).ToArray();
        if (runs > 0 && total > frameCount) repeats[runs - 1] -= total - frameCount;
    }

    /// <summary>The inputs given up to and including a frame.</summary>
    public InputEvent[] CopyEvents(int lastFrame)
    {
        int n = 0;
        while (n < eventCount && events[n].Frame <= lastFrame) n++;
        return events.AsSpan(0, n).ToArray();
    }

    void Add(InputEventKind kind, int code, float x, float y, string? name)
    {
        // Inside a frame only the pilot's own inputs count; anything else there is the game reacting to input.
        if (insideFrame && !pilot) return;
        if (eventCount == events.Length) Array.Resize(ref events, eventCount * 2);
        // An input given between frames belongs to the next frame; the pilot's to the frame it runs in.
        events[eventCount++] = new InputEvent(frames, insideFrame, kind, code, x, y, name);
    }
}
