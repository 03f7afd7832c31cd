/*
 * Checks delayed calls, repeating calls and routines by running them for exact stretches of game
 * time and counting what they did. Most tests take a single Probe from Make, schedule work on it
 * by method or routine name, advance the world with World.Seconds or World.Frames, then count
 * journal entries. Pooled, Base and Derived are small behaviours for cases that count in their own
 * fields instead. The journal is shared, so what it holds at the start of a check matters to the
 * counts.
 */
using RushLanes.Engine;
using Xunit;

namespace RushLanes.Tests.Engine;

public class SchedulerTests
{
    public SchedulerTests() => World.Fresh();

    /// <summary>Frames and delays are binary fractions here, so game time adds up exactly.</summary>
    const float Dt = 1f / 32f, Beat = 0.125f;

    /// <summary>
    /// Clears the journal after loading, so entries written while the object was set up do not
    /// reach the counts.
    /// </summary>
    static Probe Make(string id = "p")
    {
        Probe probe = null!;
        World.Load(() => probe = World.Object(id).With<Probe>(p => p.id = id));
        Journal.Clear();
        return probe;
    }

    /// <summary>
    /// Waits before it notes, so the first tick comes one interval after the start, in step with a
    /// repeat whose delay equals its rate.
    /// </summary>
    static IEnumerator<Wait> Ticks(Probe p, string tick, float every)
    {
        while (true)
        {
            yield return Wait.Seconds(every);
            p.Note(tick);
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_delayed_calls_repeats_and_waits()
    {
        var p = Make();
        // After two beats (0.25 s) the repeat and the routine have each run twice and the delayed
        // call, due at 0.375 s, is still pending. One more beat after the freeze brings all three
        // due together, which shows that the second spent on hold counted for nothing.
        p.Invoke(nameof(Probe.Delayed), 3 * Beat);
        p.InvokeRepeating(nameof(Probe.Other), Beat, Beat);
        p.StartRoutine(Ticks(p, "Tick", Beat), nameof(Ticks));
        World.Seconds(2 * Beat, Dt);
        Assert.Equal(0, Journal.Count("p.Delayed"));
        Assert.Equal(2, Journal.Count("p.Other"));
        Assert.Equal(2, Journal.Count("p.Tick"));

        RunClock.Hold(FreezeReason.PausePanel);
        World.Seconds(1f, Dt);
        Assert.Equal(0, Journal.Count("p.Delayed"));
        Assert.Equal(2, Journal.Count("p.Other"));
        Assert.Equal(2, Journal.Count("p.Tick"));
        Assert.True(p.IsInvoking(nameof(Probe.Delayed)));

        RunClock.Release(FreezeReason.PausePanel);
        World.Seconds(Beat, Dt);
        Assert.Equal(1, Journal.Count("p.Delayed"));
        Assert.Equal(3, Journal.Count("p.Other"));
        Assert.Equal(3, Journal.Count("p.Tick"));
        Assert.False(p.IsInvoking(nameof(Probe.Delayed)));
    }

    [Fact]
    public void Cancelling_one_method_leaves_the_others()
    {
        var p = Make();
        p.Invoke(nameof(Probe.Delayed), Beat);
        // The same method is now pending twice, once as a single call and once as a repeat, and
        // cancelling by name must remove both.
        p.InvokeRepeating(nameof(Probe.Delayed), Beat, Beat);
        p.Invoke(nameof(Probe.Other), Beat);
        Assert.True(p.IsInvoking(nameof(Probe.Delayed)));
        Assert.True(p.IsInvoking());

        p.CancelInvoke(nameof(Probe.Delayed));
        Assert.False(p.IsInvoking(nameof(Probe.Delayed)));
        Assert.True(p.IsInvoking(nameof(Probe.Other)));
        World.Seconds(4 * Beat, Dt);
        Assert.Equal(0, Journal.Count("p.Delayed"));
        Assert.Equal(1, Journal.Count("p.Other"));
        // The single call is dropped once it has run, so nothing is left pending.
        Assert.False(p.IsInvoking());

        p.InvokeRepeating(nameof(Probe.Other), 0f, 1f);
        p.CancelInvoke();
        Assert.False(p.IsInvoking());
    }

    [Theory]
    [InlineData(0.5f, 0.25f, new[] { 0.5f, 0.75f, 1f, 1.25f, 1.5f })]
    [InlineData(0f, 0.5f, new[] { 0f, 0.5f, 1f, 1.5f })]
    [InlineData(0.125f, 1f, new[] { 0.125f, 1.125f })]
    public void A_repeating_call_runs_at_its_times(float delay, float rate, float[] expected)
    {
        var times = new List<float>();
        // Scheduling in Awake makes the delay count from time 0. The delays, rates and 0.125 steps
        // are binary fractions, so the times can be compared exactly: 0.125 with a rate of 1 gives
        // 0.125 and 1.125, and the next, 2.125, lies past the end of the run.
        World.Load(() => World.Object("r").With<Probe>(p => p.onAwake = q => { q.onStamp = () => times.Add(Time.time); q.InvokeRepeating(nameof(Probe.Stamp), delay, rate); }));
        World.Frames(1, 0f);     // time 0: a call due now runs in this frame
        World.Seconds(1.5f, 0.125f);
        Assert.Equal(expected, times);
    }

    /// <summary>
    /// Starts its repeat and its routine on each enabling and has no code to stop them, so it
    /// depends on deactivation ending both.
    /// </summary>
    sealed class Pooled : Behaviour
    {
        public int checks, ticks;
        void Check() => checks++;
        public void AddHundred() => checks += 100;
        protected override void OnEnable()
        {
            InvokeRepeating(nameof(Check), Beat, Beat);
            StartRoutine(Tick(), nameof(Tick));
        }
        IEnumerator<Wait> Tick() { while (true) { yield return Wait.Seconds(Beat); ticks++; } }
    }

    [Fact]
    public void Deactivation_ends_calls_and_routines_so_a_reused_object_runs_one_of_each()
    {
        Pooled pooled = null!;
        World.Load(() => pooled = World.Object("pooled").With<Pooled>());
        pooled.Invoke(nameof(Pooled.AddHundred), Beat / 2);
        World.Seconds(3 * Beat, Dt);
        // Three checks from the repeat plus 100 from the single call, whose large step keeps the
        // two apart in one counter.
        Assert.Equal(103, pooled.checks);

        for (int round = 0; round < 3; round++)
        {
            pooled.gameObject.SetActive(false);
            Assert.False(pooled.IsInvoking());
            World.Seconds(3 * Beat, Dt);
            pooled.gameObject.SetActive(true);
        }
        // A second holds eight beats. If the calls from earlier activations had survived the three
        // rounds, four sets would be running and the counts would be 32.
        pooled.checks = pooled.ticks = 0;
        World.Seconds(1f, Dt);
        Assert.Equal(8, pooled.checks);
        Assert.Equal(8, pooled.ticks);

        // Deactivating a parent ends the child's too.
        var parent = World.Object("parent");
        pooled.transform.SetParent(parent.transform);
        parent.SetActive(false);
        pooled.checks = pooled.ticks = 0;
        World.Seconds(1f, Dt);
        Assert.Equal(0, pooled.checks + pooled.ticks);
    }

    /// <summary>
    /// The count starts at 1, so a stopAfter of 0 means it does not stop itself. The note comes
    /// before the stop, so the pass that stops the name is still counted.
    /// </summary>
    static IEnumerator<Wait> Spin(Probe p, string name, int stopAfter)
    {
        for (int i = 1; ; i++)
        {
            p.Note(name);
            if (i == stopAfter) p.StopRoutine("spin");
            yield return Wait.Frame;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_by_name_stops_every_routine_of_that_name(bool fromInside)
    {
        var p = Make();
        p.StartRoutine(Spin(p, "first", 0), "spin");
        // From inside, the third pass falls in frame 2, after the start and frame 1. "first" was
        // started earlier and has already run in that frame, so both reach 3, the same as when the
        // stop comes from outside after two frames.
        p.StartRoutine(Spin(p, "second", fromInside ? 3 : 0), "spin");
        p.StartRoutine(Spin(p, "kept", 0), "kept");
        var other = World.Object("other").With<Probe>();
        other.id = "other";
        other.StartRoutine(Spin(other, "same name elsewhere", 0), "spin");
        World.Frames(2);
        if (!fromInside) p.StopRoutine("spin");
        World.Frames(3);

        // Each ran at its start and in frames 1 and 2.
        Assert.Equal(3, Journal.Count("p.first"));
        Assert.Equal(3, Journal.Count("p.second"));
        // One run at the start and five frames make 6. The routine on the other component shares
        // the stopped name but has a different owner, so it also reaches 6.
        Assert.Equal(6, Journal.Count("p.kept"));
        Assert.Equal(6, Journal.Count("other.same name elsewhere"));
        Assert.True(p.IsRoutineRunning("kept"));
        Assert.False(p.IsRoutineRunning("spin"));
    }

    static IEnumerator<Wait> TwoParts(Probe p)
    {
        p.Note("first part");
        yield return Wait.Seconds(Beat);
        p.Note("second part");
    }

    [Fact]
    public void A_routine_runs_up_to_its_first_wait_at_once()
    {
        var p = Make();
        Assert.True(p.StartRoutine(TwoParts(p), "two"));
        Assert.Equal(new[] { "p.first part" }, Journal.Take());
        Assert.True(p.IsRoutineRunning("two"));
        World.Seconds(Beat, Dt);
        // Take emptied the journal above, so the first part does not show up again here.
        Assert.Equal(new[] { "p.second part" }, Journal.Containing("part"));
        Assert.False(p.IsRoutineRunning("two"));
    }

    [Fact]
    public void A_zero_wait_resumes_in_the_next_frame()
    {
        var p = Make();
        p.onUpdate = q => { if (Time.frameCount == 2) q.StartRoutine(ZeroWaits(q), nameof(ZeroWaits)); };
        World.Frames(2);
        Assert.Equal(new[] { "p.step 2" }, Journal.Containing("step"));
        World.Frames(1);
        Assert.Equal(new[] { "p.step 2", "p.step 3" }, Journal.Containing("step"));
    }

    /// <summary>
    /// Has no end and waits for zero seconds, so resuming it within the same frame would loop
    /// forever. The frame number in the note shows which frame each pass ran in.
    /// </summary>
    static IEnumerator<Wait> ZeroWaits(Probe p)
    {
        while (true)
        {
            p.Note("step " + Time.frameCount);
            yield return Wait.Seconds(0f);
        }
    }

    /// <summary>
    /// Mine is private here, and .NET reflection on a derived type does not return private methods
    /// of its base, so finding it by name means looking at the base type as well.
    /// </summary>
    class Base : Behaviour
    {
        public int ran;
        void Mine() => ran++;
    }

    sealed class Derived : Base
    {
        public void Later() => Invoke("Mine", Beat);
    }

    [Fact]
    public void A_call_names_a_method_of_the_owners_type_and_an_unknown_name_is_an_error()
    {
        Derived d = null!;
        World.Load(() => d = World.Object("d").With<Derived>());
        d.Later();                                  // a private method of the base type
        Assert.True(d.IsInvoking("Mine"));
        World.Seconds(2 * Beat, Dt);
        Assert.Equal(1, d.ran);

        // Compared as a difference, so earlier faults do not matter. Two bad calls add exactly two
        // even after a beat has passed, so the refused repeat does not report again.
        int faults = Faults.Count;
        d.Invoke("Missing", 0f);
        d.InvokeRepeating(nameof(Base.ran), 0f, Beat);   // a field, not a method
        Assert.False(d.IsInvoking());
        World.Seconds(Beat, Dt);
        Assert.Equal(faults + 2, Faults.Count);
        Assert.Contains(Log.Lines(), l => l.Contains("'Derived' has no parameterless method 'Missing'", StringComparison.Ordinal));
    }
}
