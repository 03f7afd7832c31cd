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

/// <summary>A running timed routine; stopped with its owner or by name.</summary>
public sealed class Routine
{
    internal Behaviour? owner;
    internal IEnumerator<Wait>? body;
    internal string? name;
    internal float resumeAt;
    internal int resumeFrame, steppedFrame;
    internal bool alive;

    public bool IsRunning => alive;
    public string? Name => name;
}

/// <summary>
/// Delayed calls, repeating calls and routines of every behaviour, all on game time and the main loop.
/// Entries live in pooled lists so steady running allocates nothing.
/// </summary>
internal static class Scheduler
{
    sealed class Call
    {
        public Behaviour owner = null!;
        public Action method = null!;
        public float due, repeat;
        public bool alive;
    }

    static readonly List<Call> calls = new(256);
    static readonly Stack<Call> freeCalls = new(256);
    static readonly List<Routine> routines = new(64);
    static readonly Stack<Routine> freeRoutines = new(64);
    static bool callsDirty, routinesDirty;
    static Scheduler() => FreshLaunch.Register(Reset);

    public static int PendingCalls { get { int n = 0; foreach (var c in calls) if (c.alive) n++; return n; } }
    public static int RunningRoutines { get { int n = 0; foreach (var r in routines) if (r.alive) n++; return n; } }

    static void Reset()
    {
        calls.Clear(); freeCalls.Clear(); routines.Clear(); freeRoutines.Clear();
        callsDirty = routinesDirty = false;
    }

    public static void Invoke(Behaviour owner, Action method, float delay, float repeat)
    {
        if (!owner.IsAlive || !owner.gameObject.activeInHierarchy) return;
        var c = freeCalls.Count > 0 ? freeCalls.Pop() : new Call();
        c.owner = owner;
        c.method = method;
        c.due = Time.time + MathF.Max(0f, delay);
        c.repeat = repeat;
        c.alive = true;
        calls.Add(c);
    }

    public static void Cancel(Behaviour owner, Action method)
    {
        foreach (var c in calls)
            if (c.alive && c.owner == owner && c.method.Equals(method)) { c.alive = false; callsDirty = true; }
    }

    public static void CancelAll(Behaviour owner)
    {
        foreach (var c in calls)
            if (c.alive && c.owner == owner) { c.alive = false; callsDirty = true; }
    }

    public static bool IsInvoking(Behaviour owner, Action? method)
    {
        foreach (var c in calls)
            if (c.alive && c.owner == owner && (method == null || c.method.Equals(method))) return true;
        return false;
    }

    public static Routine? Start(Behaviour owner, IEnumerator<Wait> body, string? name)
    {
        if (!owner.IsAlive || !owner.gameObject.activeInHierarchy)
        {
            Faults.Record("Routine '" + (name ?? "?") + "' cannot start: '" + owner.gameObject.name + "' is inactive.");
            return null;
        }
        var r = new Routine();
        r.owner = owner;
        r.body = body;
        r.name = name;
        r.alive = true;
        routines.Add(r);
        Step(r);
        return r.alive ? r : null;
    }

    public static void Stop(Behaviour owner, string name)
    {
        foreach (var r in routines)
            if (r.alive && r.owner == owner && r.name == name) Kill(r);
    }

    public static void Stop(Routine? r)
    {
        if (r != null && r.alive) Kill(r);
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
        if (w.frame) { r.resumeFrame = Time.frameCount + 1; r.resumeAt = float.NegativeInfinity; }
        else { r.resumeFrame = 0; r.resumeAt = Time.time + w.seconds; }
    }

    /// <summary>Runs the calls and routines that are due, in the order they were scheduled.</summary>
    public static void Run()
    {
        float now = Time.time;
        int n = calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = calls[i];
            if (!c.alive || c.due > now) continue;
            if (c.repeat > 0f) c.due += c.repeat; else { c.alive = false; callsDirty = true; }
            try { c.method(); }
            catch (Exception e) { Faults.Record("Delayed call " + c.method.Method.Name + " on '" + c.owner.gameObject.name + "' failed: " + e); }
        }
        if (callsDirty) Compact(calls, freeCalls, static c => c.alive, ref callsDirty);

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
        if (routinesDirty) Compact(routines, freeRoutines, static r => r.alive, ref routinesDirty);
    }

    static void Compact<T>(List<T> list, Stack<T> free, Func<T, bool> alive, ref bool dirty) where T : class
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (alive(item)) list[w++] = item;
            else
            {
                // Routine handles may still be held by callers, so only calls are recycled.
                if (item is Call c) { c.method = null!; c.owner = null!; free.Push(item); }
                else if (item is Routine r) { r.body = null; r.owner = null; }
            }
        }
        list.RemoveRange(w, list.Count - w);
        dirty = false;
    }
}
