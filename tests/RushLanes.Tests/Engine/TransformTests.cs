/*
 * Checks positions, turns and scales in a tree of transforms, and the box bounds and attached
 * bodies that depend on them. Poses are compared with hand-worked numbers through Near and
 * SameTurn, or with the same sums written out in the test. LongWay and the loops in the edge-point
 * test repeat the arithmetic step by step and are compared exactly, so the order of their
 * operations matters. The remaining tests cover Euler angles, reparenting and the search for a
 * body above a collider.
 */
using System.Numerics;
using RushLanes.Engine;
using Xunit;

namespace RushLanes.Tests.Engine;

public class TransformTests
{
    public TransformTests() => World.Fresh();

    /// <summary>
    /// Measures plain distance, also when given angles, so 359.9999 and 0 count as far apart.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation (a quaternion and its negation are the same turn).</summary>
    static void SameTurn(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(1f - MathF.Abs(Quaternion.Dot(expected, actual)) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Moves, turns and scales at once, so leaving out or swapping a step in the conversion changes
    /// the result.
    /// </summary>
    static Transform Parent()
    {
        var parent = World.Object("parent", new Vector3(10, 0, 0)).transform;
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        return parent;
    }

    [Fact]
    public void Children_follow_their_parents_position_turn_and_scale()
    {
        var parent = Parent();
        var child = World.Object("child", parent: parent).transform;
        child.localPosition = new Vector3(1, 0, 0);
        // Scaling by 2 gives (2, 0, 0), the turn of 90 degrees takes right to -z, giving (0, 0,
        // -2), and the parent's position adds 10 on x.
        Near(new Vector3(10, 0, -2), child.position);
        Near(new Vector3(1, 0, 0), child.forward);     // the parent's turn of 90 degrees maps forward to right
        Near(new Vector3(2, 2, 2), child.lossyScale);

        child.position = new Vector3(10, 4, 4);
        // The way back: less the parent's position it is (0, 4, 4), turned back it is (-4, 4, 0),
        // and halved it is (-2, 2, 0).
        Near(new Vector3(-2, 2, 0), child.localPosition);
        Near(child.position, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));

        child.rotation = Quaternion.Identity;
        // Cancelling the parent's 90 degrees takes a local turn of -90, which is read back as 270.
        Near(new Vector3(0, 270, 0), child.localEulerAngles, 1e-3f);
        Near(Vector3.Zero, child.eulerAngles, 1e-3f);
        child.localEulerAngles = new Vector3(0, 0, 30);
        SameTurn(Mathf.Euler(0, 90, 30), child.rotation);

        var grandchild = World.Object("grandchild", parent: child).transform;
        grandchild.localPosition = new Vector3(0, 1, 0);
        Near(child.TransformPoint(new Vector3(0, 1, 0)), grandchild.position);
        Assert.Same(parent, grandchild.root);
    }

    /// <summary>
    /// The += reads the angles, adds to them and sets them again, so the getter has to return the
    /// angles that were set, brought into one turn: 300 + 100 comes back as 40, and 0 - 20 as 340.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 0, 0, 100, 0, 0, 130, 0)]
    [InlineData(0, 300, 0, 0, 100, 0, 0, 40, 0)]
    [InlineData(10, 20, 30, 5, 0, 0, 15, 20, 30)]
    [InlineData(0, 0, 0, -20, 0, 0, 340, 0, 0)]
    public void Euler_angles_add_up_and_come_back(float x, float y, float z, float dx, float dy, float dz, float ex, float ey, float ez)
    {
        var t = World.Object("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        t.eulerAngles += new Vector3(dx, dy, dz);
        Near(new Vector3(ex, ey, ez), t.eulerAngles, 1e-3f);
    }

    /// <summary>
    /// Compares turns and not angles, because different triples can describe one turn. At a pitch
    /// of 90 or -90, yaw and roll act about the same line, so the split between them is not unique.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(45, 0, 0)]
    [InlineData(-30, 120, 15)]
    [InlineData(89.5f, 20, 30)]
    [InlineData(90, 40, 0)]
    [InlineData(-90, 10, 25)]
    [InlineData(170, 200, -60)]
    [InlineData(12.5f, -170, 179)]
    public void Euler_angles_describe_the_same_turn(float x, float y, float z)
    {
        var q = Mathf.Euler(x, y, z);
        var e = Mathf.ToEuler(q);
        SameTurn(q, Mathf.Euler(e), 1e-5f);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Turning_by_euler_angles_is_about_the_objects_own_axes()
    {
        var t = World.Object("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        t.Rotate(90, 0, 0);        // pitch about its own right axis, which now points to -z
        // The yaw made forward point along +x, and pitching about the object's own right axis tips
        // it straight down. About the world's x axis it would have stayed at +x. Translate then
        // follows the same own axes, so 2 forward is 2 down.
        Near(new Vector3(0, -1, 0), t.forward);
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(0, -2, 0), t.position);
    }

    /// <summary>
    /// With the pose kept, the local values must absorb the parent's move, turn and scale.
    /// Otherwise they stay as they are and the world position changes: (1, 2, 3) doubles to (2, 4,
    /// 6), turns to (6, 4, -2) and lands at (16, 4, -2).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_only_when_asked(bool keepWorldPose)
    {
        var parent = Parent();
        var t = World.Object("t", new Vector3(1, 2, 3)).transform;
        t.eulerAngles = new Vector3(0, 30, 0);
        t.SetParent(parent, keepWorldPose);
        Assert.Same(parent, t.parent);
        Assert.Contains(t, parent.Children);
        if (keepWorldPose)
        {
            Near(new Vector3(1, 2, 3), t.position);
            Near(new Vector3(0, 30, 0), t.eulerAngles, 1e-3f);
            Near(Vector3.One, t.lossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), t.localPosition);
            Near(new Vector3(0, 30, 0), t.localEulerAngles, 1e-3f);
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), t.position);
        }

        // t is still a child of parent here, so this would close a loop. The check has to come
        // before t is detached.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(t));
        t.SetParent(null, true);
        Assert.Null(t.parent);
        Assert.DoesNotContain(t, parent.Children);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method. None has no case in the
    /// switch and tests a second read with nothing changed.
    /// </summary>
    public enum Change { None, ParentMoved, ParentTurned, ParentScaled, RootMoved, OwnTurn, OwnMove, Reparented, NewParentMoved, TurnOnTheSpot, BoxMoved, BoxResized }

    /// <summary>World values worked out the long way, from the local values up to the root.</summary>
    static (Vector3 pos, Quaternion rot, Vector3 scale) LongWay(Transform t)
    {
        var pos = t.localPosition;
        var rot = t.localRotation;
        var scale = t.localScale;
        // In each frame the point is scaled, then turned, then moved, going from the nearest
        // parent to the root. Scales multiply per axis without regard to turns.
        for (var p = t.parent; p != null; p = p.parent)
        {
            pos = Vector3.Transform(pos * p.localScale, p.localRotation) + p.localPosition;
            rot = Quaternion.Normalize(Quaternion.Concatenate(rot, p.localRotation));
            scale *= p.localScale;
        }
        return (pos, rot, scale);
    }

    [Theory]
    [InlineData(Change.None, false)]
    [InlineData(Change.ParentMoved, false)]
    [InlineData(Change.ParentTurned, true)]
    [InlineData(Change.ParentScaled, false)]
    [InlineData(Change.RootMoved, false)]
    [InlineData(Change.OwnTurn, false)]
    [InlineData(Change.OwnTurn, true)]
    [InlineData(Change.OwnMove, true)]
    [InlineData(Change.Reparented, false)]
    [InlineData(Change.NewParentMoved, true)]
    [InlineData(Change.TurnOnTheSpot, true)]
    [InlineData(Change.BoxMoved, true)]
    [InlineData(Change.BoxResized, false)]
    public void Kept_world_values_follow_every_change_above_them(Change change, bool offCentreBox)
    {
        var root = World.Object("root", new Vector3(0, 0, 5)).transform;
        var parent = Parent();
        parent.SetParent(root, false);
        var other = World.Object("other", new Vector3(-3, 1, 0)).transform;
        other.localScale = new Vector3(1, 3, 1);
        var t = World.Object("t", parent: parent).transform;
        t.localPosition = new Vector3(1, 2, 0);
        // The box centre decides whether a turn matters: at the origin of t it stays in place when
        // t turns, while at (0, 0, 2) it swings round and the bounds must move.
        var box = t.gameObject.With<BoxCollider>(b => { b.size = new Vector3(1, 2, 3); if (offCentreBox) b.center = new Vector3(0, 0, 2); });

        // Read everything once, so the values are kept, then change one thing.
        _ = (t.position, t.rotation, t.lossyScale);
        box.GetBounds(out _, out _);
        switch (change)
        {
            case Change.ParentMoved: parent.localPosition += new Vector3(0, 0, 4); break;
            case Change.ParentTurned: parent.Rotate(0, 45, 0); break;
            case Change.ParentScaled: parent.localScale = new Vector3(1, 0.5f, 3); break;
            case Change.RootMoved: root.position = new Vector3(7, 0, 0); break;
            case Change.OwnTurn: t.Rotate(0, 90, 0); break;
            case Change.OwnMove: t.localPosition = new Vector3(-1, 0, 0); break;
            case Change.Reparented: t.SetParent(other, false); break;
            case Change.NewParentMoved:
                // Kept again under the new parent, then the new parent moves.
                t.SetParent(other, false);
                _ = (t.position, t.rotation, t.lossyScale);
                box.GetBounds(out _, out _);
                other.localPosition += new Vector3(0, 2, 6);
                break;
            case Change.TurnOnTheSpot:
                // A turn that leaves the box where it was (kept as it is), then the parent moves under it.
                t.Rotate(0, 0, 0);
                box.GetBounds(out _, out _);
                parent.localPosition += new Vector3(0, 0, 4);
                break;
            case Change.BoxMoved: box.center = new Vector3(2, 0, 0); break;
            case Change.BoxResized: box.size = new Vector3(4, 4, 4); break;
        }

        var (pos, rot, scale) = LongWay(t);
        // Exact equality, with no tolerance. Float results depend on the order of operations, so
        // LongWay has to do its steps in the same order as the transform.
        Assert.Equal(pos, t.position);
        Assert.Equal(rot, t.rotation);
        Assert.Equal(scale, t.lossyScale);
        var c = t.TransformPoint(box.center);
        // The extents take scale but no turn. With nothing changed, the size (1, 2, 3) at scale 2
        // gives half extents of (1, 2, 3), although the parent is turned by 90 degrees.
        var half = Vector3.Abs(box.size * scale) * 0.5f;
        box.GetBounds(out var mn, out var mx);
        Near(c - half, mn, 1e-5f);
        Near(c + half, mx, 1e-5f);
    }

    /// <summary>
    /// Comparing bits tells 0 from -0 and lets a NaN match itself, neither of which == does.
    /// </summary>
    static int Bits(float v) => BitConverter.SingleToInt32Bits(v);

    static void SameBits(Vector3 expected, Vector3 actual) =>
        Assert.True(Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z),
            $"expected {expected.X:R} {expected.Y:R} {expected.Z:R}, got {actual.X:R} {actual.Y:R} {actual.Z:R}");

    // Signed zeros, a denormal, the largest values and the non-finite ones.
    public static readonly TheoryData<float, float, float> EdgePoints = new()
    {
        { 1.5f, -2.25f, 1e-30f }, { 0f, 3f, -7f }, { -0f, 3f, -7f }, { -0f, -0f, -0f }, { 1e-45f, -3.4e38f, 3.4e38f },
        { float.PositiveInfinity, 1f, 0f }, { float.NaN, -1f, 2f },
    };

    /// <summary>
    /// A frame that neither turns nor scales invites a shortcut, but the full sums still have
    /// effects: adding a position of 0 turns -0 into 0, and infinity times a zero term gives NaN.
    /// The results must show these too.
    /// </summary>
    [Theory]
    [MemberData(nameof(EdgePoints))]
    public void Points_through_frames_that_neither_turn_nor_scale_land_on_the_bits_of_the_full_sums(float x, float y, float z)
    {
        // Two plain frames (one at the origin, one placed) over a turned, scaled one, and a plain one at the bottom.
        var world = World.Object("world").transform;
        // The large z offset rounds small parts of a point away, so adding positions together in
        // another order could give other bits.
        var holder = World.Object("holder", new Vector3(5f, -0.5f, 1e6f), world).transform;
        var turned = World.Object("turned", new Vector3(0f, 2f, 0f), holder).transform;
        turned.Rotate(0, 30, 0);
        turned.localScale = new Vector3(1, 2, 1);
        var plain = World.Object("plain", new Vector3(-0f, 0f, 3f), turned).transform;
        var p = new Vector3(x, y, z);
        foreach (var t in new[] { world, holder, plain })
        {
            var expected = p;
            for (var f = t; f != null; f = f.parent) expected = Vector3.Transform(expected * f.localScale, f.localRotation) + f.localPosition;
            SameBits(expected, t.TransformPoint(p));

            var chain = new List<Transform>();
            // Inserting at the front puts the root first, since the way back has to undo the
            // outermost frame before the inner ones. Each step reverses the forward one: subtract,
            // turn back, divide.
            for (var f = t; f != null; f = f.parent) chain.Insert(0, f);
            var back = p;
            foreach (var f in chain)
            {
                var local = Vector3.Transform(back - f.localPosition, Quaternion.Inverse(f.localRotation));
                back = new Vector3(local.X / f.localScale.X, local.Y / f.localScale.Y, local.Z / f.localScale.Z);
            }
            SameBits(back, t.InverseTransformPoint(p));
        }
    }

    /// <summary>
    /// The same collider is asked again after each change, so an answer remembered from before a
    /// body was added, removed or left behind by reparenting would fail.
    /// </summary>
    [Fact]
    public void A_volume_finds_the_body_it_moves_with_after_the_tree_changes()
    {
        var holder = World.Object("holder");
        var loose = World.Object("loose");
        var t = World.Object("t", parent: holder.transform);
        var box = t.With<BoxCollider>();
        Assert.Null(box.attachedBody);

        var body = holder.With<Rigidbody>();
        Assert.Same(body, box.attachedBody);
        var controller = t.With<CharacterController>();
        Assert.Same(controller, box.attachedBody);     // the nearest body wins

        GameObject.Destroy(controller);
        // The destroyed controller is given a frame to go. After that the search reaches the body
        // on the holder again.
        World.Frames(1);
        Assert.Same(body, box.attachedBody);
        t.transform.SetParent(loose.transform);
        Assert.Null(box.attachedBody);
    }
}
