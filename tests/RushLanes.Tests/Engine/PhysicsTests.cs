/*
 * Tests trigger entries between box volumes, box queries, and how a CharacterController moves
 * against solid boxes. The trigger tests place objects by setting positions, run frames so the
 * physics steps, and then read the shared Journal, where each line has the form
 * "listener<entered". The controller tests mostly need no frames: Move acts at once, and position
 * and isGrounded are read right after it. Volumes are unit cubes unless a size is set, so two of
 * them on one axis overlap when their centres are less than 1 apart.
 */
using System.Numerics;
using RushLanes.Engine;
using Xunit;

namespace RushLanes.Tests.Engine;

public class TriggerTests
{
    public TriggerTests() => World.Fresh();

    /// <summary>
    /// Says which object carries the Rigidbody or CharacterController, and so which side, if any,
    /// counts as moving.
    /// </summary>
    public enum Body { None, OnRunner, OnRunnerParent, Controller, OnCoin, OnBoth, OneBodyForBoth }

    /// <summary>A runner volume at z = 0 and a coin volume at z = 10, both 1 unit cubes, each noting what enters it.</summary>
    static (GameObject runner, GameObject coin) Lane(Body body = Body.OnRunner)
    {
        GameObject runner = null!, coin = null!;
        World.Load(() =>
        {
            var holder = World.Object("holder");
            runner = World.Object("runner", parent: holder.transform);
            runner.With<BoxCollider>();
            runner.With<TriggerNotes>();
            // Only for OneBodyForBoth does the coin share the runner's holder, so that a single
            // Rigidbody above them owns both volumes.
            coin = World.Object("coin", new Vector3(0, 0, 10), body == Body.OneBodyForBoth ? holder.transform : null);
            coin.With<BoxCollider>();
            coin.With<TriggerNotes>();
            switch (body)
            {
                case Body.OnRunner: runner.With<Rigidbody>(); break;
                case Body.OnRunnerParent: holder.With<Rigidbody>(); break;
                case Body.Controller: runner.With<CharacterController>(); break;
                case Body.OnCoin: coin.With<Rigidbody>(); break;
                case Body.OnBoth: runner.With<Rigidbody>(); coin.With<Rigidbody>(); break;
                case Body.OneBodyForBoth: holder.With<Rigidbody>(); break;
            }
        });
        return (runner, coin);
    }

    /// <summary>The entries noted since the last look, in no particular order (both sides hear of each entry).</summary>
    static string[] Entries() => Journal.Take().Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// In ordinal order, to match the sorted result of Entries.
    /// </summary>
    static readonly string[] BothSides = { "coin<runner", "runner<coin" };

    static void Place(GameObject go, float z, int frames = 1)
    {
        // Setting the position reports nothing by itself; entries are found in the frames that
        // follow.
        go.transform.position = new Vector3(0, 0, z);
        World.Frames(frames);
    }

    [Fact]
    public void Overlapping_volumes_enter_once_and_again_after_separating()
    {
        var (runner, _) = Lane();
        World.Frames(3);
        Assert.Empty(Journal.Lines);

        // The coin spans 9.5 to 10.5 and the runner now 9.3 to 10.3. Five frames of overlap must
        // still give one entry per side.
        Place(runner, 9.8f, frames: 5);
        Assert.Equal(BothSides, Entries());

        Place(runner, 9.2f, frames: 5);     // still overlapping
        Assert.Empty(Journal.Lines);
        // Leaving is silent, but it must be noticed, or the return below would not count as a new
        // entry.
        Place(runner, 30f, frames: 3);
        Assert.Empty(Journal.Lines);
        Place(runner, 10.3f);
        Assert.Equal(BothSides, Entries());
    }

    /// <summary>
    /// Two cases stay silent: no body at all, and both volumes under the same body.
    /// </summary>
    [Theory]
    [InlineData(Body.None, false)]
    [InlineData(Body.OnRunner, true)]
    [InlineData(Body.OnRunnerParent, true)]
    [InlineData(Body.Controller, true)]
    [InlineData(Body.OnCoin, true)]
    [InlineData(Body.OnBoth, true)]
    [InlineData(Body.OneBodyForBoth, false)]
    public void Only_pairs_with_a_moving_body_report(Body body, bool reports)
    {
        var (runner, _) = Lane(body);
        Place(runner, 10f, frames: 2);
        Assert.Equal(reports ? BothSides : Array.Empty<string>(), Entries());
    }

    [Fact]
    public void A_controller_with_detection_off_reports_nothing_until_switched_back_on()
    {
        var (runner, _) = Lane(Body.Controller);
        var second = World.Object("second coin", new Vector3(0, 0, 20));
        second.With<BoxCollider>();
        var controller = runner.GetComponent<CharacterController>()!;

        controller.detectCollisions = false;
        // Walks through the coin at 10 in steps of 0.25, so the silence comes from the switch and
        // not from skipping over it.
        for (float z = 0; z <= 15; z += 0.25f) Place(runner, z);
        Assert.Empty(Journal.Lines);

        controller.detectCollisions = true;
        // The runner now stands at 15, clear of both coins; switching detection on must not
        // deliver the missed entry late.
        World.Frames(3);
        Assert.Empty(Journal.Lines);
        for (float z = 15; z <= 25; z += 0.25f) Place(runner, z);
        // The second coin has no TriggerNotes, so only the runner's side writes a line.
        Assert.Equal(new[] { "runner<second coin" }, Journal.Take());
    }

    /// <summary>
    /// At 300 units per second a frame covers 5 units at 1/60 s and 6 at 0.02 s. The runner and a
    /// coin are 1 unit thick each, so checking end positions alone would miss coins.
    /// </summary>
    [Theory]
    [InlineData(110f, 1f / 60f)]
    [InlineData(110f, 1f / 30f)]
    [InlineData(300f, 1f / 60f)]
    [InlineData(300f, 0.02f)]
    public void Fast_movers_do_not_tunnel_through_thin_volumes(float speed, float dt)
    {
        var (runner, coin) = Lane();
        runner.With<Mover>(m => m.velocity = new Vector3(0, 0, speed));
        // Coins a little over a step apart, at offsets that do not line up with the steps.
        coin.SetActive(false);
        for (int i = 0; i < 12; i++)
            World.Object("coin " + i, new Vector3(0, 0, 40 + i * 13.37f)).With<BoxCollider>();
        // The time is chosen to cover about 400 units at any speed; the last coin stands at 40 +
        // 11 * 13.37 = 187.07.
        World.Seconds(400f / speed, dt);
        Assert.True(runner.transform.position.Z > 250f);
        // The journal is not sorted here: each coin must be reported once and in the order it is
        // passed.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "runner<coin " + i), Journal.Take());
    }

    [Fact]
    public void A_volume_relayed_ahead_does_not_hit_what_lies_along_the_jump()
    {
        var (runner, coin) = Lane();
        // The jump from 0 to 50 passes the coin at 10 and counts as a placement, so it leaves no
        // entry.
        Place(runner, 50f, frames: 2);
        coin.transform.position = new Vector3(0, 0, -100);
        World.Frames(2);
        coin.transform.position = new Vector3(0, 0, 200);      // laid again at the front of the run
        World.Frames(2);
        Assert.Empty(Journal.Lines);

        // A body that jumps rather than moves says so, and is not swept either.
        coin.transform.position = new Vector3(0, 0, 100);
        World.Frames(1);
        runner.transform.position = new Vector3(0, 0, 150);
        // Must come after the move and before the next frame, so that the step starts from the new
        // place instead of sweeping from 50 to 150.
        runner.GetComponent<BoxCollider>()!.ResetSweep();
        World.Frames(2);
        Assert.Empty(Journal.Lines);
        Place(runner, 50f);      // moved back 100 without saying so: still a placement, not a sweep
        Assert.Empty(Journal.Lines);
        coin.transform.position = new Vector3(0, 0, 56);
        World.Frames(1);
        // The runner ends at 61.5 to 62.5, clear of the coin's 55.5 to 56.5, so only the sweep
        // over these 12 units can find it.
        Place(runner, 62f);      // a move shorter than a placement is swept across the coin
        Assert.Equal(BothSides, Entries());
    }

    public enum Nudge { HolderMoved, HolderTurned, CentreMoved, CentreMovedAndLookedAt, Grown }

    /// <summary>
    /// Each case brings the coin from z = 20 onto the runner at 0 by other means than its own
    /// transform. Turning the holder at 10 by half a turn puts the coin at 10 - 10 = 0; a size of
    /// 41 around 20 reaches down to -0.5.
    /// </summary>
    [Theory]
    [InlineData(Nudge.HolderMoved)]
    [InlineData(Nudge.HolderTurned)]
    [InlineData(Nudge.CentreMoved)]
    [InlineData(Nudge.CentreMovedAndLookedAt)]
    [InlineData(Nudge.Grown)]
    public void A_resting_volume_brought_onto_a_body_reports_however_it_got_there(Nudge nudge)
    {
        // The coin rests for a while under a holder of its own, then reaches the runner without moving itself.
        GameObject holder = null!, coin = null!;
        World.Load(() =>
        {
            var runner = World.Object("runner");
            runner.With<BoxCollider>();
            runner.With<TriggerNotes>();
            runner.With<Rigidbody>();
            holder = World.Object("coin holder", new Vector3(0, 0, 10));
            coin = World.Object("coin", parent: holder.transform);
            coin.transform.localPosition = new Vector3(0, 0, 10);
            coin.With<BoxCollider>();
            coin.With<TriggerNotes>();
        });
        // Lets the coin rest for several steps first, so a step that skips resting volumes would
        // have to notice the change.
        World.Frames(10);
        Journal.Take();
        var box = coin.GetComponent<BoxCollider>()!;
        switch (nudge)
        {
            case Nudge.HolderMoved: holder.transform.position = new Vector3(0, 0, -10); break;
            case Nudge.HolderTurned: holder.transform.Rotate(0, 180, 0); break;
            case Nudge.CentreMoved: box.center = new Vector3(0, 0, -20); break;
            case Nudge.CentreMovedAndLookedAt:
                box.center = new Vector3(0, 0, -20);
                var seen = new List<BoxCollider>();
                // The query already finds the box in its new place, before any step. It must not
                // use up the change, or the following step would report no entry.
                Physics.OverlapBox(new Vector3(-1, -1, -1), new Vector3(1, 1, 1), seen);
                Assert.Contains(box, seen);
                break;
            case Nudge.Grown: box.size = new Vector3(1, 1, 41); break;
        }
        World.Frames(2);
        Assert.Equal(BothSides, Entries());
    }

    public enum Since { Nothing, Moved, CentreMoved, Grown, Added }

    /// <summary>
    /// The query box covers z from 4 to 6, where the row has nothing. The far volume at 50 gets
    /// there by moving to 5, by a centre of -45, or by growing to span 2.5 to 97.5.
    /// </summary>
    [Theory]
    [InlineData(Since.Nothing)]
    [InlineData(Since.Moved)]
    [InlineData(Since.CentreMoved)]
    [InlineData(Since.Grown)]
    [InlineData(Since.Added)]
    public void A_box_query_finds_what_changed_since_the_last_step_wherever_it_stood(Since since)
    {
        // A row of volumes along the track, stepped; then the far one (or a new one) reaches a box near the start.
        var row = new List<BoxCollider>();
        World.Load(() =>
        {
            for (int i = 0; i < 6; i++) row.Add(World.Object("v" + i, new Vector3(0, 0, 10 * i)).With<BoxCollider>());
        });
        World.Frames(3);
        var far = row[5];
        switch (since)
        {
            case Since.Moved: far.transform.position = new Vector3(0, 0, 5); break;
            case Since.CentreMoved: far.center = new Vector3(0, 0, -45); break;
            case Since.Grown: far.size = new Vector3(1, 1, 95); break;
            case Since.Added: far = World.Object("new", new Vector3(0, 0, 5)).With<BoxCollider>(); break;
        }
        var seen = new List<BoxCollider>();
        // No frame runs between the change and this query, so it cannot rely on the places
        // recorded in the last step.
        Physics.OverlapBox(new Vector3(-1, -1, 4), new Vector3(1, 1, 6), seen);
        Assert.Equal(since == Since.Nothing ? [] : new[] { far }, seen);

        // The whole row in the order the step left it, the changed one where it stood then.
        seen.Clear();
        Physics.OverlapBox(new Vector3(-1, -1, -100), new Vector3(1, 1, 100), seen);
        Assert.Equal(since == Since.Added ? 7 : 6, seen.Count);
        Assert.Equal(row.Take(5), seen.Take(5));
    }

    [Fact]
    public void Switched_off_volumes_stop_reporting_and_report_again_when_back()
    {
        var (runner, coin) = Lane();
        coin.SetActive(false);
        Place(runner, 10f, frames: 2);
        // The runner steps away before the coin comes back, so switching the coin on again does
        // not start an overlap.
        Place(runner, 0f);
        coin.SetActive(true);
        // The first pass had the whole object off; this one has only the collider disabled on an
        // active object.
        coin.GetComponent<BoxCollider>()!.enabled = false;
        Place(runner, 10f, frames: 2);
        Place(runner, 0f);
        Assert.Empty(Journal.Lines);

        coin.GetComponent<BoxCollider>()!.enabled = true;
        Place(runner, 10f, frames: 2);
        Assert.Equal(BothSides, Entries());

        // Switched off while overlapping, then back on: a fresh entry.
        runner.SetActive(false);
        World.Frames(1);
        runner.SetActive(true);
        World.Frames(1);
        Assert.Equal(BothSides, Entries());
    }
}

public class CharacterControllerTests
{
    public CharacterControllerTests() => World.Fresh();

    static BoxCollider Solid(string name, Vector3 center, Vector3 size)
    {
        var box = World.Object(name, center).With<BoxCollider>();
        // Solid boxes have to opt out of being triggers; the trigger tests above rely on boxes
        // reporting entries without setting this.
        box.isTrigger = false;
        box.size = size;
        return box;
    }

    /// <summary>A player standing (feet at its position) over a floor whose top is at y = 0.</summary>
    static CharacterController Player(float y, Action? extra = null)
    {
        CharacterController player = null!;
        World.Load(() =>
        {
            Solid("floor", new Vector3(0, -0.5f, 50), new Vector3(10, 1, 100));
            // Extra boxes are built in the same load as the floor and before the player.
            extra?.Invoke();
            player = World.Object("player", new Vector3(0, y, 5)).With<CharacterController>();
        });
        return player;
    }

    /// <summary>
    /// From a height of 3 the last row falls 8 * 0.4 = 3.2: seven moves leave 0.2, and the eighth
    /// would end at -0.2 but must stop at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f, 1f })]            // lands exactly on the floor
    [InlineData(new[] { 2.5f, 2.5f })]            // would sink into it
    [InlineData(new[] { 0.4f, 0.4f, 0.4f, 0.4f, 0.4f, 0.4f, 0.4f, 0.4f })]
    public void Lands_on_a_solid_box_and_is_grounded_only_there(float[] falls)
    {
        var player = Player(3f);
        for (int i = 0; i < falls.Length; i++)
        {
            float before = player.transform.position.Y;
            player.Move(new Vector3(0, -falls[i], 0));
            // A move that would end at or below the floor's top has to stop exactly at 0 and set
            // isGrounded; any other takes its full length in the air.
            bool landed = before - falls[i] <= 0f;
            Assert.Equal(landed, player.isGrounded);
            Assert.Equal(landed ? 0f : before - falls[i], player.transform.position.Y, 4);
        }
        player.Move(new Vector3(0, -0.1f, 0));      // standing: gravity keeps pressing
        Assert.True(player.isGrounded);
        Assert.Equal(0f, player.transform.position.Y, 4);

        player.Move(new Vector3(0, 1.5f, 0));
        Assert.False(player.isGrounded);
        Assert.Equal(1.5f, player.transform.position.Y, 4);
    }

    [Fact]
    public void Runs_over_the_seams_between_floor_tiles_but_stops_at_a_wall()
    {
        var player = Player(0f, () =>
        {
            Solid("next tile", new Vector3(0, -0.5f, 110), new Vector3(10, 1, 20));
            Solid("side tile", new Vector3(10, -0.5f, 110), new Vector3(10, 1, 20));
            Solid("wall", new Vector3(0, 2.5f, 115), new Vector3(10, 5, 1));
        });
        // Sixty moves of 2 would take the player from 5 to 125. On the way it crosses the seam at
        // z = 100 while being pressed down, and must neither catch on the tile's edge nor lose the
        // ground.
        for (int i = 0; i < 60; i++)
        {
            player.Move(new Vector3(0, -0.1f, 2f));
            Assert.True(player.isGrounded);
        }
        // The wall's front face is at 115 - 0.5 = 114.5, and the player's centre stops one radius
        // before it.
        Assert.Equal(114.5f - player.radius, player.transform.position.Z, 3);

        // Slides along the wall and over the seam at x = 5 onto the side tile; contact with the
        // wall must not hold back sideways movement.
        for (int i = 0; i < 10; i++) player.Move(new Vector3(1f, -0.1f, 0));
        Assert.Equal(10f, player.transform.position.X, 3);
        Assert.True(player.isGrounded);
    }

    [Fact]
    public void A_solid_box_added_while_running_holds_the_player_up()
    {
        var player = Player(6f);
        // Made after the load, unlike the other boxes, so Move must take solids into account that
        // join later.
        var ledge = World.Object("ledge", new Vector3(0, 2, 5)).With<BoxCollider>();
        ledge.isTrigger = false;
        ledge.size = new Vector3(4, 2, 4);
        World.Frames(2);
        for (int i = 0; i < 10; i++) player.Move(new Vector3(0, -1f, 0));
        Assert.True(player.isGrounded);
        // The ledge's top is at 2 + 1 = 3. Ten drops of 1 from a height of 6 would otherwise carry
        // the player down to the floor.
        Assert.Equal(3f, player.transform.position.Y, 4);
    }
}

/// <summary>Moves its object at a constant velocity in Update.</summary>
sealed class Mover : Behaviour
{
    public Vector3 velocity;
    /// <summary>
    /// Writes the position directly, scaled by the frame time, so the physics sees one jump per
    /// frame whose length grows with the frame.
    /// </summary>
    protected override void Update() => transform.position += velocity * Time.deltaTime;
}
