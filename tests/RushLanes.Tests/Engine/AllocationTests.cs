/*
 * Builds scenes from code, runs them until warm, then reads this thread's allocated bytes before
 * and after a measured stretch and demands a difference of zero. Three tests share that pattern: a
 * busy scene, timers and routines restarted over and over, and ad events that write log lines.
 * Counters kept beside the work let each test show that the measured frames really did something.
 * Only the measured work may stand between the two readings, since a single new string or closure
 * there would fail the test.
 */
using System.Numerics;
using RushLanes.Engine;
using Xunit;
using Xunit.Abstractions;

namespace RushLanes.Tests.Engine;

/// <summary>
/// The engine's own loops must not allocate per frame once a scene is running: a busy scene is run for a
/// while, then the bytes this thread allocates over 600 more frames are counted.
/// </summary>
public class AllocationTests
{
    readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit makes a new instance per test, so each test starts from an empty world.
    /// </summary>
    public AllocationTests(ITestOutputHelper output) { this.output = output; World.Fresh(); }

    /// <summary>
    /// One instance is shared by the behaviours of the busy scene. The counters only grow, so the
    /// test copies them after the warm-up and works with differences.
    /// </summary>
    sealed class Tally
    {
        public int entries, calls, ticks, clicks, checks, lateUpdates, mouseDowns;
        /// <summary>
        /// Set by BuildBusyScene once the runner exists. The shuttles play through it from their
        /// eighth trigger entry on, so it must be in place before frames run.
        /// </summary>
        public AudioSource sound = null!;
        public AudioClip pickup = new("pickup", 0.2f);
    }

    /// <summary>Runs back and forth along z between two limits, through the others.</summary>
    sealed class Shuttle : Behaviour
    {
        public float speed, minZ, maxZ;
        public Tally tally = null!;
        protected override void Update()
        {
            var p = transform.position;
            p.Z += speed * Time.deltaTime;
            // The position goes back to the limit before the direction flips. Left beyond it, a
            // volume whose next frame is shorter could still be outside and flip again.
            if (p.Z > maxZ) { p.Z = maxZ; speed = -speed; }
            else if (p.Z < minZ) { p.Z = minZ; speed = -speed; }
            transform.position = p;
        }
        protected override void OnTriggerEnter(Collider other)
        {
            // The count is shared by all shuttles, so one pickup sounds for every eight entries in
            // the whole scene.
            if (++tally.entries % 8 == 0) tally.sound.PlayOneShot(tally.pickup);
        }
    }

    sealed class Target : Behaviour
    {
        public Tally tally = null!;
        protected override void OnMouseDown() => tally.mouseDowns++;
    }

    sealed class Spinner : Behaviour
    {
        public Tally tally = null!;
        /// <summary>
        /// At 60 frames a second this is 1.5 degrees a frame. Roots and their parts both spin, so
        /// parent and child transforms change in the same frame.
        /// </summary>
        protected override void Update() => transform.Rotate(0f, 90f * Time.deltaTime, 0f);
        protected override void LateUpdate() => tally.lateUpdates++;
    }

    sealed class Ticker : Behaviour
    {
        public Tally tally = null!;
        void Tick() => tally.calls++;
        protected override void Start()
        {
            InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
            StartRoutine(Loop(), nameof(Loop));
        }
        IEnumerator<Wait> Loop()
        {
            // A round takes 0.25 seconds and one more frame, about 0.267 seconds, so ten seconds
            // give some 37 ticks. The enumerator is made once in Start; measured frames only
            // resume it.
            while (true)
            {
                yield return Wait.Seconds(0.25f);
                tally.ticks++;
                yield return Wait.Frame;
            }
        }
    }

    /// <summary>Taken out of and back into a pool now and then; each time it is shown it schedules a repeating check.</summary>
    sealed class Pooled : Behaviour
    {
        public Tally tally = null!;
        void Check() => tally.checks++;
        protected override void OnEnable() => InvokeRepeating(nameof(Check), 0.05f, 0.05f);
    }

    sealed class Pool : Behaviour
    {
        public List<GameObject> items = new();
        int next;
        protected override void Update()
        {
            // One item is switched every tenth frame, in turn. With eight items each one is shown
            // for 80 frames, then hidden for 80. The list must be filled before the first frame,
            // as its count is the divisor.
            if (Time.frameCount % 10 != 0) return;
            var item = items[next++ % items.Count];
            item.SetActive(!item.activeSelf);
        }
    }

    /// <summary>
    /// Runs as the build action of World.Load and makes 517 game objects. The setup actions given
    /// to With run at once, so they can read the loop variable.
    /// </summary>
    static void BuildBusyScene(Tally tally)
    {
        var camera = World.Object("camera", new Vector3(0, 5, -10));
        camera.tag = "MainCamera";
        camera.With<Camera>();

        // 200 volumes in four lanes, half of them bodies, running through each other.
        for (int i = 0; i < 200; i++)
        {
            // Lanes lie at x 0, 3, 6 and 9, and z runs from 0 to 196 in steps of 4. The pattern
            // repeats after 100, so volumes 7 and 107 start at the same place.
            var v = World.Object("volume " + i, new Vector3((i % 4) * 3f, 0, i % 50 * 4f));
            v.With<BoxCollider>();
            if (i % 2 == 0) v.With<Rigidbody>();
            // Every third volume sets off backwards at 37, the others forwards at 23 to 29, so
            // they keep meeting: volume 3 starts with -37, volume 4 with 27.
            v.With<Shuttle>(s => { s.speed = i % 3 == 0 ? -37f : 23f + i % 7; s.minZ = 0; s.maxZ = 200; s.tally = tally; });
        }

        // 300 scenery objects in small trees.
        for (int i = 0; i < 75; i++)
        {
            var root = World.Object("scenery " + i, new Vector3(20, 0, i * 3f));
            root.With<Spinner>(s => s.tally = tally);
            for (int j = 0; j < 3; j++)
            {
                var child = World.Object("part", new Vector3(20 + j, 1, i * 3f), root.transform);
                child.With<Spinner>(s => s.tally = tally);
                child.With<MeshRenderer>();
            }
        }

        var runner = World.Object("runner");
        runner.With<Ticker>(t => t.tally = tally);
        var animation = runner.With<Animation>();
        animation.AddClip("run", 0.8f, true);
        animation.defaultClip = "run";
        var source = runner.With<AudioSource>();
        source.clip = new AudioClip("music", 30f, loopable: true);
        source.loop = true;
        source.playOnAwake = true;
        tally.sound = source;

        // A 3D target straight ahead of the camera, for taps that miss the UI.
        var target = World.Object("target", new Vector3(0, 5, 20));
        target.With<BoxCollider>(b => b.size = new Vector3(40, 40, 1));
        target.With<Target>(t => t.tally = tally);

        var pool = World.Object("pool").With<Pool>();
        for (int i = 0; i < 8; i++)
        {
            var item = World.Object("pooled " + i, parent: pool.transform);
            item.With<Pooled>(p => p.tally = tally);
            pool.items.Add(item);
        }

        // A small UI: a panel, a label, a bar and a pulsing button.
        var canvas = World.Object("canvas");
        canvas.With<Canvas>();
        canvas.With<RectTransform>().Stretch();
        var panel = World.Object("panel", parent: canvas.transform);
        panel.With<RectTransform>().Place(0.5f, 0f, 1000, 200, 0, 20, 0.5f, 0f);
        panel.With<Image>(i => i.sprite = "panel");
        panel.With<CanvasGroup>();
        var label = World.Object("score", parent: panel.transform);
        label.With<RectTransform>().Stretch(20, 20, 20, 20);
        label.With<Text>(t => t.text = "0");
        var bar = World.Object("bar", parent: panel.transform);
        bar.With<RectTransform>().Place(0.5f, 1f, 800, 20, 0, -10);
        bar.With<Slider>(s => s.value = 0.5f);
        var button = World.Object("pause", parent: canvas.transform);
        button.With<RectTransform>().Place(0.5f, 0.5f, 300, 300);
        button.With<Image>();
        // The closure is made once, while the scene is built, so a click has no delegate to
        // create.
        button.With<Button>().AddListener(() => tally.clicks++);
        button.With<ScaleTween>(t => { t.pingPong = true; t.playOnEnable = true; });
    }

    static void RunFrame()
    {
        // The number of the frame about to run. Presses and releases follow a cycle of 40 frames,
        // so any 600 frames in a row hold exactly 15 taps of each kind. The button sits at the
        // centre of the 1080 by 1920 screen, and (100, 300) lies clear of it.
        int f = Time.frameCount + 1;
        if (f % 40 == 0) Input.SetPointer(true, new Vector2(540, 960));     // a tap on the button
        else if (f % 40 == 3) Input.SetPointer(false, new Vector2(540, 960));
        else if (f % 40 == 20) Input.SetPointer(true, new Vector2(100, 300));    // one on the world
        else if (f % 40 == 23) Input.SetPointer(false, new Vector2(100, 300));
        Runtime.Frame(1f / 60f);
        // Collecting the draw list and reading its rectangles brings the UI's work into the
        // measurement. The index loop needs no enumerator, which could itself allocate.
        var items = UiSystem.CollectDrawList();
        for (int i = 0; i < items.Count; i++) _ = items[i].rect;
    }

    [Fact]
    public void A_busy_scene_runs_without_allocating()
    {
        var tally = new Tally();
        World.Load(() => BuildBusyScene(tally));
        Assert.True(Runtime.LiveObjectCount >= 500);
        // Two seconds of warm-up, three full tap cycles, so that lists can grow and code can run
        // for the first time before counting starts.
        for (int i = 0; i < 120; i++) RunFrame();

        // Copied before the first reading, because the copy is itself an allocation.
        var seen = new Tally { entries = tally.entries, calls = tally.calls, ticks = tally.ticks, clicks = tally.clicks, checks = tally.checks, mouseDowns = tally.mouseDowns };
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) RunFrame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"{Runtime.LiveObjectCount} objects, 600 frames: {allocated} bytes allocated; " +
            $"{tally.entries - seen.entries} trigger entries, {tally.calls - seen.calls} repeating calls, {tally.ticks - seen.ticks} routine resumes, " +
            $"{tally.checks - seen.checks} pooled checks, {tally.clicks - seen.clicks} clicks, {tally.mouseDowns - seen.mouseDowns} presses on the world");
        // The scene really was busy while it was measured.
        Assert.True(tally.entries - seen.entries > 100);
        // 600 frames of 1/60 second are ten seconds, or 100 calls at 0.1 second; one is spared for
        // rounding at the edge.
        Assert.True(tally.calls - seen.calls >= 99);
        Assert.True(tally.ticks - seen.ticks >= 30);
        Assert.True(tally.checks - seen.checks > 50);
        Assert.Equal(15, tally.clicks - seen.clicks);
        Assert.Equal(15, tally.mouseDowns - seen.mouseDowns);
        Assert.Equal(0L, allocated);
    }

    /// <summary>A routine body that can be run again, so only the scheduler's own entries could allocate.</summary>
    sealed class Frames : IEnumerator<Wait>
    {
        /// <summary>
        /// Frames still to wait. Again(3) makes MoveNext answer true three times and then false;
        /// Again(0) ends at the first call.
        /// </summary>
        int left;
        public Frames Again(int frames) { left = frames; return this; }
        public Wait Current => Wait.Frame;
        object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => left-- > 0;
        public void Reset() { }
        public void Dispose() { }
    }

    sealed class Scheduling : Behaviour
    {
        public int ends, beats;
        /// <summary>
        /// Taken in turn by round number, so a body comes up again only after two other rounds.
        /// </summary>
        public readonly Frames[] bodies = [new(), new(), new()];
        public void End() => ends++;
        void Beat() => beats++;

        // What the game does over and over: restart a timer, ask about it, start and stop a routine.
        public void Round(int i)
        {
            // The 0.05 second timer needs three frames but is restarted after one, so it does not
            // get to fire. The ends that are counted come from the zero-delay calls the test adds.
            CancelInvoke(nameof(End));
            Invoke(nameof(End), 0.05f);
            // Every seventh round drops all pending calls, so Beat is scheduled afresh on the
            // round after and fires at once. Its next beat is due 0.1 seconds later, about when
            // the next drop comes, which leaves roughly 85 beats in 600 rounds.
            if (!IsInvoking(nameof(Beat))) InvokeRepeating(nameof(Beat), 0f, 0.1f);
            if (i % 7 == 0) CancelInvoke();
            StartRoutine(bodies[i % 3].Again(i % 4), nameof(Frames));
            if (i % 5 == 0) StopRoutine(nameof(Frames));
        }
    }

    [Fact]
    public void Scheduling_cancelling_and_asking_allocate_nothing()
    {
        Scheduling s = null!;
        World.Load(() => s = World.Object("timers").With<Scheduling>());
        // The zero-delay call comes after Round, which would otherwise cancel it before the frame
        // runs. One every fourth round makes 150 in 600.
        for (int i = 0; i < 600; i++) { s.Round(i); if (i % 4 == 0) s.Invoke(nameof(Scheduling.End), 0f); Runtime.Frame(1f / 60f); }

        int ends = s.ends, beats = s.beats;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { s.Round(i); if (i % 4 == 0) s.Invoke(nameof(Scheduling.End), 0f); Runtime.Frame(1f / 60f); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"600 rounds: {allocated} bytes allocated; {s.ends - ends} ends, {s.beats - beats} beats");
        Assert.True(s.ends - ends >= 150);      // the calls really ran while they were measured
        Assert.True(s.beats - beats > 50);
        Assert.Equal(0L, allocated);
    }

    /// <summary>
    /// What a run's frames meet from the ad service: loads that finish or fail (the handler then asks the next
    /// unit), rewards paid, and the log line each of them writes, here with a log file open.
    /// </summary>
    [Fact]
    public void Ad_events_and_log_lines_allocate_nothing_once_warm()
    {
        // Declared first so that it is disposed last, after the log file inside it has been
        // closed.
        using var folder = new RushLanes.Tests.Storage.TempFolder();
        Log.OpenFile(folder.Root);
        var sdk = LocalAdSdk.Install();
        sdk.LoadDelay = 0f;
        var units = new[] { "banner", "fail-banner" };
        var ads = new IAd[units.Length];
        var rewarded = sdk.CreateRewarded("video");
        int loaded = 0, failed = 0, rewards = 0;
        // The handlers are created and attached once, before the warm-up, so the rounds only call
        // them.
        EventHandler onLoaded = (_, _) => { loaded++; Log.Info("a banner has loaded"); };
        EventHandler<AdFailedEventArgs> onFailed = (_, e) => { failed++; Log.Error(e.Message); };
        EventHandler<AdReward> onReward = (_, r) => { rewards++; Log.Info(r.Type); };
        for (int i = 0; i < units.Length; i++)
        {
            ads[i] = sdk.CreateInterstitial(units[i]);
            ads[i].Loaded += onLoaded;
            ads[i].FailedToLoad += onFailed;
        }
        rewarded.Loaded += onLoaded;
        rewarded.UserEarnedReward += onReward;
        // The first frame delivers the answers to the loads, the second the reward for the ad just
        // shown. A round brings two loads (banner and video), one failure and one reward, hence
        // 600, 300 and 300 over 300 rounds.
        void Round()
        {
            foreach (var ad in ads) ad.Load(sdk.BuildRequest());
            rewarded.Load(sdk.BuildRequest());
            Runtime.Frame(1f / 60f);
            rewarded.Show();
            Runtime.Frame(1f / 60f);
        }
        try
        {
            for (int i = 0; i < 50; i++) Round();
            int seenLoaded = loaded, seenFailed = failed, seenRewards = rewards;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) Round();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            output.WriteLine($"300 rounds: {allocated} bytes; {loaded - seenLoaded} loads, {failed - seenFailed} failures, {rewards - seenRewards} rewards");
            Assert.Equal(600, loaded - seenLoaded);
            Assert.Equal(300, failed - seenFailed);
            Assert.Equal(300, rewards - seenRewards);
            Assert.Equal(0L, allocated);
            Assert.Contains("ERROR No fill for ad unit 'fail-banner'.", Log.Lines());
        }
        finally { Log.CloseFile(); }
        Assert.Contains(" INFO  a banner has loaded", File.ReadAllText(folder["game.log"]));
    }
}
