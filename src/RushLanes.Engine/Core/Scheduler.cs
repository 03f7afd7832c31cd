namespace RushLanes.Engine;

/// <summary>What a routine waits for before it resumes: seconds of game time, or the next frame.</summary>
public readonly struct Wait
{
    internal readonly float seconds;
    internal readonly bool frame;

    Wait(float seconds, bool frame) { this.seconds = seconds; this.frame = frame; }

    /// <summary>Resume once this many seconds of game time have passed (frozen while the time scale is 0).</summary>
    public static Wait Seconds(float s) => new(s, false);

    /// <summary>Resume in the next frame.</summary>
    public static Wait Frame => new(0f, true);
}

/// <summary>A running timed routine of one behaviour, known by its name; recycled once it has ended.</summary>
internal sealed class Routine
{
    internal Behaviour? owner;
    internal IEnumerator<Wait>? body;
    internal string name = "";
    internal double resumeAt;
    internal int resumeFrame, steppedFrame;
    internal bool alive;
}

/// <summary>
/// Delayed calls, repeating calls and routines of every behaviour, all on game time and the main loop.
/// A call is kept as its owner and the method it names (found once per type); calls and routines live in
/// pooled entries, so scheduling and steady running allocate nothing.
/// </summary>
internal static class Scheduler
{
    sealed class Call
    {
        public Behaviour owner = null!;
        public DelayedMethod method = null!;
        public double due;
        public float repeat;
        public bool alive;
    }

    static readonly List<Call> calls = new(256);
    static readonly Stack<Call> freeCalls = new(256);
    static readonly List<Routine> routines = new(64);
    static readonly Stack<Routine> freeRoutines = new(64);
    static bool callsDirty, routinesDirty;
    static Scheduler() => FreshLaunch.Register(Reset);

    // Entries made at a launch: more than a long run ever has pending at once, so none is made during play.
    const int CallsMadeAhead = 1024, RoutinesMadeAhead = 64;

    static void Reset()
    {
        calls.Clear(); freeCalls.Clear(); routines.Clear(); freeRoutines.Clear();
        calls.EnsureCapacity(CallsMadeAhead);
        for (int i = 0; i < CallsMadeAhead; i++) freeCalls.Push(new Call());
        for (int i = 0; i < RoutinesMadeAhead; i++) freeRoutines.Push(new Routine());
        callsDirty = routinesDirty = false;
    }

    /// <summary>The method a call names on this owner; an unknown name is an error in the game's code.</summary>
    static DelayedMethod? Resolve(Behaviour owner, string methodName)
    {
        var m = owner.traits.Method(methodName);
        if (m == null) Faults.Record("'" + owner.GetType().Name + "' has no parameterless method '" + methodName + "' to call later.");
        return m;
    }

    public static void Invoke(Behaviour owner, string methodName, float delay, float repeat)
    {
        if (!owner.IsAlive || !owner.gameObject.activeInHierarchy) return;
        var method = Resolve(owner, methodName);
        if (method == null) return;
        var c = freeCalls.Count > 0 ? freeCalls.Pop() : new Call();
        c.owner = owner;
        c.method = method;
        c.due = Time.timeAsDouble + MathF.Max(0f, delay);
        c.repeat = repeat;
        c.alive = true;
        calls.Add(c);
    }

    public static void Cancel(Behaviour owner, string methodName)
    {
        var method = Resolve(owner, methodName);
        if (method == null) return;
        foreach (var c in calls)
            if (c.alive && c.owner == owner && c.method == method) { c.alive = false; callsDirty = true; }
    }

    public static void CancelAll(Behaviour owner)
    {
        foreach (var c in calls)
            if (c.alive && c.owner == owner) { c.alive = false; callsDirty = true; }
    }

    public static bool IsInvoking(Behaviour owner, string? methodName)
    {
        DelayedMethod? method = null;
        if (methodName != null && (method = Resolve(owner, methodName)) == null) return false;
        foreach (var c in calls)
            if (c.alive && c.owner == owner && (method == null || c.method == method)) return true;
        return false;
    }

    public static bool Start(Behaviour owner, IEnumerator<Wait> body, string name)
    {
        if (!owner.IsAlive || !owner.gameObject.activeInHierarchy)
        {
            Faults.Record("Routine '" + name + "' cannot start: '" + owner.gameObject.name + "' is inactive.");
            body.Dispose();
            return false;
        }
        var r = freeRoutines.Count > 0 ? freeRoutines.Pop() : new Routine();
        r.owner = owner;
        r.body = body;
        r.name = name;
        r.alive = true;
        routines.Add(r);
        Step(r);
        return r.alive;
    }

    public static void Stop(Behaviour owner, string name)
    {
        foreach (var r in routines)
            if (r.alive && r.owner == owner && r.name == name) Kill(r);
    }

    public static bool IsRunning(Behaviour owner, string name)
    {
        foreach (var r in routines)
            if (r.alive && r.owner == owner && r.name == name) return true;
        return false;
    }

    public static void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
            if (r.alive && r.owner == owner) Kill(r);
    }

    /// <summary>Ends everything an object's behaviours have scheduled (it was deactivated or destroyed).</summary>
    public static void EndFor(GameObject go)
    {
        foreach (var c in calls)
            if (c.alive && c.owner.gameObject == go) { c.alive = false; callsDirty = true; }
        foreach (var r in routines)
            if (r.alive && r.owner!.gameObject == go) Kill(r);
    }

    static void Kill(Routine r)
    {
        r.alive = false;
        routinesDirty = true;
        try { r.body?.Dispose(); } catch (Exception e) { Faults.Record("Routine dispose failed: " + e.Message); }
    }

    static void Step(Routine r)
    {
        r.steppedFrame = Time.frameCount;
        bool more;
        try { more = r.body!.MoveNext(); }
        catch (Exception e)
        {
            Faults.Record("Routine '" + r.name + "' on '" + r.owner!.gameObject.name + "' failed: " + e);
            more = false;
        }
        if (!r.alive) return;              // stopped from inside itself
        if (!more) { Kill(r); return; }
        var w = r.body!.Current;
        if (w.frame) { r.resumeFrame = Time.frameCount + 1; r.resumeAt = double.NegativeInfinity; }
        else { r.resumeFrame = 0; r.resumeAt = Time.timeAsDouble + w.seconds; }
    }

    /// <summary>Runs the calls and routines that are due, in the order they were scheduled.</summary>
    public static void Run()
    {
        double now = Time.timeAsDouble;
        int n = calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = calls[i];
            if (!c.alive || c.due > now) continue;
            if (c.repeat > 0f) c.due += c.repeat; else { c.alive = false; callsDirty = true; }
            try { c.method.call(c.owner); }
            catch (Exception e) { Faults.Record("Delayed call " + c.method.name + " on '" + c.owner.gameObject.name + "' failed: " + e); }
        }
        if (callsDirty) CompactCalls();

        int m = routines.Count;
        int frame = Time.frameCount;
        for (int i = 0; i < m; i++)
        {
            var r = routines[i];
            // Every wait lasts until a later frame, even one of no seconds.
            if (!r.alive || r.steppedFrame == frame) continue;
            bool due = r.resumeFrame > 0 ? frame >= r.resumeFrame : r.resumeAt <= now;
            if (due) Step(r);
        }
        if (routinesDirty) CompactRoutines();
    }

    // Ended entries go back to their free lists; nothing outside the scheduler holds them.
    static void CompactCalls()
    {
        int w = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.alive) { calls[w++] = c; continue; }
            c.owner = null!; c.method = null!;
            freeCalls.Push(c);
        }
        calls.RemoveRange(w, calls.Count - w);
        callsDirty = false;
    }

    static void CompactRoutines()
    {
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.alive) { routines[w++] = r; continue; }
            r.owner = null; r.body = null; r.name = "";
            freeRoutines.Push(r);
        }
        routines.RemoveRange(w, routines.Count - w);
        routinesDirty = false;
    }
}
