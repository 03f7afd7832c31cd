/*
 * Pins down when the engine wakes, starts, updates, disables and destroys behaviours, and how
 * prefab copies built ahead are woken, used and woken again. A test builds objects through
 * World.Load, a Prefab or a plain call, runs frames with World.Frames, and compares the lines its
 * probes wrote to the shared Journal. Journal.Take hands over the lines and empties the journal,
 * so each comparison covers only what happened since the previous Take or Clear, while
 * Journal.Lines leaves them in place. The expected arrays are ordered, so a change in engine order
 * shows up as a failed comparison.
 */
using System.Numerics;
using RushLanes.Engine;
using Xunit;

namespace RushLanes.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every row of a theory also starts from
    /// World.Fresh.
    /// </summary>
    public LifecycleTests() => World.Fresh();

    /// <summary>
    /// A tree whose child is made before its parent, with ids set only after AddComponent.
    /// Each Awake checks that the whole tree is already there.
    /// </summary>
    static GameObject BuildTree()
    {
        // Both probes are added before the objects are linked and before the ids are set. An Awake
        // run inside AddComponent would therefore write a line without the right id and count no
        // child under the root.
        var child = new GameObject("child");
        var childProbe = child.AddComponent<Probe>();
        var root = new GameObject("root");
        var rootProbe = root.AddComponent<Probe>();
        child.transform.SetParent(root.transform, false);
        rootProbe.id = "root";
        childProbe.id = "child";
        // Counting from transform.root gives the same answer for both probes, 1 child, but only
        // once SetParent has run.
        Action<Probe> check = p => p.Note("sees " + p.transform.root.childCount + " child, active " + p.gameObject.activeInHierarchy);
        rootProbe.onAwake = check;
        childProbe.onAwake = check;
        return root;
    }

    /// <summary>
    /// The same builder goes through both routes, a template copy and a scene load, and must leave
    /// the same journal.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Built_trees_wake_only_once_the_whole_tree_exists(bool fromTemplate)
    {
        GameObject? root = null;
        if (fromTemplate) root = GameObject.Instantiate(new Prefab("tree", BuildTree), new Vector3(1, 2, 3), Quaternion.Identity);
        else World.Load(() => root = BuildTree());

        // The child comes first because it was made first: waking follows creation here, not the
        // hierarchy. Each object finishes Awake and OnEnable before the next one begins.
        Assert.Equal(new[]
        {
            "child.Awake", "child.sees 1 child, active True", "child.OnEnable",
            "root.Awake", "root.sees 1 child, active True", "root.OnEnable",
        }, Journal.Take());
        Assert.True(root!.transform.GetChild(0).gameObject.activeInHierarchy);

        World.Frames(1);
        // Start waits for the first frame. The filter is needed because that frame writes other
        // moments too.
        Assert.Equal(new[] { "child.Start", "root.Start" }, Journal.Lines.Where(l => l.EndsWith(".Start")).ToArray());
    }

    /// <summary>A scene with an object to put copies under, and what a fresh copy of the template writes as it wakes (that copy is gone again).</summary>
    static (GameObject parent, List<string> wakeLines) SceneAndFreshWake(Prefab template)
    {
        GameObject? parent = null;
        World.Load(() => parent = World.Object("parent"));
        World.Frames(1);
        Journal.Clear();
        var fresh = GameObject.Instantiate(template.Prototype, parent!.transform);
        var wakeLines = Journal.Take();
        // Destruction is carried out during the next frame, so one frame must pass before the
        // journal is cleared. Otherwise the fresh copy would still be found by name and its last
        // lines would mix with the caller's.
        GameObject.Destroy(fresh);
        World.Frames(1);
        Journal.Clear();
        return (parent, wakeLines);
    }

    [Fact]
    public void A_copy_built_ahead_sleeps_out_of_sight_and_wakes_as_a_fresh_copy_would()
    {
        var template = new Prefab("tree", BuildTree);
        var (parent, expected) = SceneAndFreshWake(template);

        // The dormant copy must stay silent through two frames and be missed by each kind of
        // lookup tried below: by name, by type and by collecting the objects.
        var ahead = GameObject.InstantiateDormant(template.Prototype);
        World.Frames(2);
        Assert.Empty(Journal.Take());
        Assert.Null(GameObject.Find("root"));
        Assert.Null(GameObject.FindObjectOfType<Probe>());
        Assert.Null(Runtime.FindAnyByName("child"));
        var all = new List<GameObject>();
        Runtime.CollectObjects(all);
        Assert.DoesNotContain(all, o => o.name is "root" or "child");

        var root = ahead.Wake(parent.transform);
        // The expected lines were recorded from an ordinary Instantiate of the same prototype, so
        // waking late may not add, drop or reorder anything.
        Assert.Equal(expected, Journal.Take());
        Assert.Same(parent.transform, root.transform.parent);
        Assert.Same(root, GameObject.Find("root"));
        // While its objects are awake the copy cannot be woken a second time; IsUsable says so and
        // Wake throws.
        Assert.False(ahead.IsUsable);
        Assert.Throws<InvalidOperationException>(() => ahead.Wake(parent.transform));
        World.Frames(1);
        Assert.Equal(new[] { "child.Start", "root.Start" }, Journal.Lines.Where(l => l.EndsWith(".Start")).ToArray());
    }

    [Fact]
    public void A_copy_built_ahead_and_never_woken_goes_with_its_scene_unheard()
    {
        var template = new Prefab("tree", BuildTree);
        World.Load(() => World.Object("parent"));
        var ahead = GameObject.InstantiateDormant(template.Prototype);
        // Loading another scene ends the dormant copy along with the old one. It never woke, so
        // not even an OnDestroy line may appear.
        World.Load(() => World.Object("next"));
        World.Frames(1);
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("root.") || l.StartsWith("child."));
        Assert.False(ahead.IsUsable);
    }

    /// <summary>A tree with a hidden leaf, a tween and a button with a closure: what a menu is made of.</summary>
    static GameObject BuildPanel()
    {
        var root = new GameObject("panel");
        var probe = root.AddComponent<Probe>();
        probe.id = "panel";
        var child = new GameObject("label", root.transform);
        child.AddComponent<Probe>().id = "label";
        var text = child.AddComponent<Text>();
        text.text = "as built";
        var tween = child.AddComponent<ScaleTween>();
        tween.playOnEnable = true;
        var leaf = new GameObject("leaf", child.transform);
        leaf.AddComponent<Button>().AddListener(() => probe.Note("clicked"));
        // The leaf is hidden in the template itself, so a correct copy has it inactive after
        // waking, even if an earlier use switched it on.
        leaf.SetActive(false);
        return root;
    }

    /// <summary>Uses a woken panel the way a screen is used: fields, texts, children, components, calls and timers.</summary>
    static void UsePanel(GameObject root)
    {
        var label = root.transform.GetChild(0).gameObject;
        label.GetComponent<Text>()!.SetNumber(42);
        label.GetComponent<Probe>()!.id = "changed";
        label.transform.localPosition = new Vector3(5f, 6f, 7f);
        label.AddComponent<CanvasGroup>().alpha = 0.3f;
        label.transform.GetChild(0).gameObject.SetActive(true);
        new GameObject("added", root.transform).AddComponent<Probe>().id = "added";
        root.name = "renamed";
        // This call and the delayed Destroy below are still pending when the ten frames are over.
        // They are there to prove later that timers of the used copy do not reach the rewoken one.
        root.GetComponent<Probe>()!.Invoke(nameof(Probe.Delayed), 2f);
        GameObject.Destroy(label, 3f);
        World.Frames(10);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_destroyed_after_use_wakes_again_as_built_as_a_fresh_copy_would(bool sameFrame)
    {
        var template = new Prefab("panel", BuildPanel);
        var (parent, wakeLines) = SceneAndFreshWake(template);

        var copy = GameObject.InstantiateDormant(template.Prototype);
        var root = copy.Wake(parent.transform);
        World.Frames(1);
        UsePanel(root);
        Assert.False(copy.IsUsable);
        // Destructions asked for in the frame the copy is hidden belong to the used copy.
        var label = root.transform.GetChild(0).gameObject;
        // The label's text and leaf are destroyed separately from the root, and in the same frame.
        // If these requests outlived the reuse, the rewoken copy would lose parts a fresh one has.
        GameObject.Destroy(label.GetComponent<Text>());
        GameObject.Destroy(label.transform.GetChild(0).gameObject);
        root.SetActive(false);
        GameObject.Destroy(root);
        // With sameFrame the pending destruction has not been carried out yet when Wake is called,
        // so Wake itself has to complete it first.
        if (!sameFrame) World.Frames(1);
        Journal.Clear();

        Assert.True(copy.IsUsable);
        Assert.Same(root, copy.Wake(parent.transform));
        var lines = Journal.Take();
        // Hidden and shown again within one frame, the used copy is destroyed at once, before it wakes again.
        if (sameFrame) Assert.Equal(new[] { "added.OnDestroy", "changed.OnDestroy", "panel.OnDestroy" }, lines.Take(3).Order());
        // In the same-frame case the three OnDestroy lines come before the wake lines and are
        // skipped. Otherwise they were written during the extra frame and cleared with the
        // journal.
        Assert.Equal(wakeLines, lines.Skip(sameFrame ? 3 : 0));
        // A fresh copy serves as the reference: after reuse, the root must show no difference from
        // it, so name, id, text, position and added objects are back as built.
        var twin = GameObject.Instantiate(template.Prototype, parent.transform);
        Assert.Empty(CopyComparison.Differences(twin, root));
        // Hiding the twin before its first frame keeps its Start lines out of the next check. Its
        // OnDisable line goes with the Clear below.
        twin.SetActive(false);
        GameObject.Destroy(twin);
        Journal.Clear();

        World.Frames(1);
        // Take also removes the OnDestroy lines the twin writes in this frame, which would
        // otherwise fail the check for OnDestroy further down.
        Assert.Equal(new[] { "panel.Start", "label.Start" }, Journal.Take().Where(l => l.EndsWith(".Start")));
        // What the used copy had asked for does not reach the new one, and it is in the scene once, as built.
        World.Seconds(4f);
        // Four seconds outlast both the 2 second call and the 3 second destruction requested
        // during use, so either would have shown by now.
        Assert.DoesNotContain(Journal.Lines, l => l.EndsWith(".Delayed") || l.EndsWith(".OnDestroy"));
        var all = new List<GameObject>();
        Runtime.CollectObjects(all);
        // The names are sorted, so the check is about which objects exist: three and no more, with
        // neither "renamed" nor "added" left over.
        Assert.Equal(new[] { "label", "leaf", "panel" }, all.Where(o => o.transform.root == parent.transform && o != parent).Select(o => o.name).Order());
    }

    [Fact]
    public void A_copy_that_lost_an_object_to_another_parent_is_not_woken_again()
    {
        var template = new Prefab("panel", BuildPanel);
        GameObject? parent = null;
        World.Load(() => parent = World.Object("parent"));
        var copy = GameObject.InstantiateDormant(template.Prototype);
        var root = copy.Wake(parent!.transform);
        // The label now hangs under the scene's parent and survives the destruction of the root.
        // The copy can no longer be restored whole, so it stays unusable even after the frame that
        // destroys the root.
        root.transform.GetChild(0).SetParent(parent.transform, false);
        GameObject.Destroy(root);
        World.Frames(1);
        Assert.False(copy.IsUsable);
        Assert.Throws<InvalidOperationException>(() => copy.Wake(parent.transform));
    }

    /// <summary>
    /// Both lookups run inside the builder, before the load has woken the new objects, and must
    /// find them all the same.
    /// </summary>
    [Fact]
    public void A_builder_can_find_what_it_has_built()
    {
        GameObject? found = null;
        Probe? inChildren = null;
        World.Load(() =>
        {
            var root = new GameObject("root");
            new GameObject("panel", root.transform).With<Probe>(p => p.id = "panel");
            found = GameObject.Find("panel");
            inChildren = root.GetComponentInChildren<Probe>();
        });
        Assert.NotNull(found);
        Assert.NotNull(inChildren);
    }

    [Fact]
    public void One_frame_runs_its_moments_in_order()
    {
        World.Load(() =>
        {
            var runner = World.Object("runner");
            // Runner and coin both stand at the origin, so they overlap from the first physics
            // step and give exactly one Enter line.
            runner.With<BoxCollider>();
            runner.With<Rigidbody>();
            var probe = runner.With<Probe>(p => p.id = "a");
            probe.onAwake = p =>
            {
                // A delay of 0 does not run the call on the spot: it waits for the first frame and
                // comes after Update.
                p.Invoke(nameof(Probe.Delayed), 0f);
                p.StartRoutine(NoteAfterAFrame(p), nameof(NoteAfterAFrame));
            };
            World.Object("coin").With<BoxCollider>();
        });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Journal.Take());

        World.Frames(1);
        Assert.Equal(new[]
        {
            "a.Start", "a.FixedUpdate", "a.Enter:coin", "a.Update", "a.Delayed", "a.Routine", "a.LateUpdate",
        }, Journal.Take());

        World.Frames(1);
        // Start, the entry, the delayed call and the routine each happen once, so the second frame
        // holds only the repeating moments.
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Journal.Take());
    }

    static IEnumerator<Wait> NoteAfterAFrame(Probe p)
    {
        // The part after the yield runs in the frame's routine phase, between delayed calls and
        // LateUpdate.
        yield return Wait.Frame;
        p.Note("Routine");
    }

    [Fact]
    public void An_object_made_during_update_starts_next_frame_before_its_first_update()
    {
        var template = new Prefab("spawned", () => World.Object("spawned").With<Probe>(p => p.id = "new").gameObject);
        World.Load(() => World.Object("spawner").With<Probe>(p =>
        {
            p.id = "spawner";
            // The frame check limits spawning to the second frame; without it each Update would
            // add another object.
            p.onUpdate = _ => { if (Time.frameCount == 2) GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity); };
        }));
        World.Frames(1);
        Journal.Take();

        World.Frames(1);
        // Awake and OnEnable run inside Instantiate, in the middle of the spawner's Update. The
        // new object gets no Update or LateUpdate in the frame it was made.
        Assert.Equal(new[] { "spawner.FixedUpdate", "spawner.Update", "new.Awake", "new.OnEnable", "spawner.LateUpdate" }, Journal.Take());

        World.Frames(1);
        Assert.Equal(new[] { "new.Start", "spawner.FixedUpdate", "new.FixedUpdate", "spawner.Update", "new.Update", "spawner.LateUpdate", "new.LateUpdate" }, Journal.Take());
    }

    [Fact]
    public void Inactive_objects_are_woken_only_when_first_activated()
    {
        GameObject parent = null!, child = null!;
        World.Load(() =>
        {
            parent = World.Object("parent");
            parent.With<Probe>(p => p.id = "parent");
            child = World.Object("child", parent: parent.transform);
            child.With<Probe>(p => p.id = "child");
            // The parent is hidden while the builder is still running, so neither probe has been
            // woken yet and both stay silent.
            parent.SetActive(false);
        });
        World.Frames(2);
        Assert.Empty(Journal.Lines);
        // The child keeps its own active flag; only the inactive parent makes it inactive in the
        // hierarchy.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        // Activation wakes the tree within the SetActive call, parent before child, while Start
        // still waits for a frame.
        Assert.Equal(new[] { "parent.Awake", "parent.OnEnable", "child.Awake", "child.OnEnable" }, Journal.Take());
        Assert.True(child.activeInHierarchy);
        World.Frames(1);
        Assert.Equal(new[] { "parent.Start", "child.Start" }, Journal.Lines.Where(l => l.EndsWith(".Start")).ToArray());

        // Made outside any builder, then hidden before its behaviour is added.
        var late = World.Object("late");
        late.SetActive(false);
        late.With<Probe>(p => p.id = "late");
        World.Frames(1);
        Assert.Empty(Journal.Containing("late."));
        Journal.Clear();
        late.SetActive(true);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Journal.Take());
    }

    [Fact]
    public void Deactivation_disables_and_destruction_waits_for_the_end_of_the_frame()
    {
        GameObject target = null!;
        World.Load(() => target = World.Object("target").With<Probe>(p => p.id = "t").gameObject);
        World.Frames(1);
        Journal.Clear();

        // Switching off and on takes effect at once, within the calls. The object was awake and
        // started already, so Awake and Start are not repeated.
        target.SetActive(false);
        target.SetActive(true);
        World.Frames(1);
        Assert.Equal(new[] { "t.OnDisable", "t.OnEnable", "t.FixedUpdate", "t.Update", "t.LateUpdate" },
            Journal.Take());

        bool foundAfterDestroy = false;
        // The lookup right after Destroy must still succeed, since the object lives until the end
        // of the frame. That is also why its LateUpdate is still in the journal.
        target.GetComponent<Probe>()!.onUpdate = p => { GameObject.Destroy(p.gameObject); foundAfterDestroy = GameObject.Find("target") != null; };
        World.Frames(1);
        Assert.True(foundAfterDestroy);
        Assert.Equal(new[] { "t.FixedUpdate", "t.Update", "t.LateUpdate", "t.OnDisable", "t.OnDestroy" }, Journal.Take());
        Assert.True(target.isDestroyed);
        Assert.Null(GameObject.Find("target"));

        // An inactive object is destroyed without a second OnDisable.
        var hidden = World.Object("hidden").With<Probe>(p => p.id = "h").gameObject;
        hidden.SetActive(false);
        // Drops the OnDisable line written by SetActive, so a second one during destruction would
        // be noticed.
        Journal.Clear();
        GameObject.Destroy(hidden);
        World.Frames(1);
        Assert.Equal(new[] { "h.OnDestroy" }, Journal.Take());
    }

    /// <summary>Has helpers named like the moments it uses.</summary>
    sealed class Overloaded : Behaviour
    {
        /// <summary>
        /// Update(1) adds 1 per frame, so three frames must give 3 in both counters; a call to the
        /// wrong overload or a double call would change them.
        /// </summary>
        public int updates, lateUpdates;
        protected override void Update() => Update(1);
        void Update(int by) => updates += by;
        protected override void LateUpdate() => lateUpdates++;
        public void LateUpdate(string why) => Journal.Write(why);
        protected override void OnDestroy()
        {
            // Cleaning up by adding to the object that goes away must not break the destruction.
            gameObject.AddComponent<Probe>().id = "added while destroyed";
        }
    }

    [Fact]
    public void Moments_are_found_besides_helpers_of_the_same_name_and_on_destroy_may_add_components()
    {
        var o = World.Object("o").With<Overloaded>();
        World.Frames(3);
        Assert.Equal((3, 3), (o.updates, o.lateUpdates));
        GameObject.Destroy(o.gameObject);
        World.Frames(1);
        Assert.True(o.gameObject.isDestroyed);
        // The component added in OnDestroy must not raise an exception or keep the object alive.
        Assert.Equal(0, Runtime.ExceptionCount);
    }

    /// <summary>
    /// The steps follow total game time, not the number of frames: 4 frames of 0.05 s make 0.2 s
    /// and 10 steps, while 10 frames of 0.01 s make 0.1 s and only 5.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    public void Fixed_update_runs_once_per_fiftieth_of_a_second_of_game_time(float dt, int frames, int steps)
    {
        var deltas = new List<float>();
        World.Load(() => World.Object("fixed").With<FixedCounter>(f => f.deltas = deltas));
        World.Frames(frames, dt);
        Assert.Equal(steps, deltas.Count);
        // Inside a fixed step Time.deltaTime reads as the fixed step; once the frame is over it
        // reads as the frame's own length again.
        Assert.All(deltas, d => Assert.Equal(Time.fixedDeltaTime, d));
        Assert.Equal(dt, Time.deltaTime);

        // With the run clock held, the same number of frames adds no step at all.
        RunClock.Hold(FreezeReason.PausePanel);
        World.Frames(frames, dt);
        Assert.Equal(steps, deltas.Count);
    }

    sealed class FixedCounter : Behaviour
    {
        /// <summary>
        /// The test owns this list and hands it over while building, so it can read the count
        /// without looking up the behaviour.
        /// </summary>
        public List<float> deltas = null!;
        protected override void FixedUpdate() => deltas.Add(Time.deltaTime);
    }
}
