using System.Numerics;
using RushLanes.Desktop.Rendering;
using Xunit;

namespace RushLanes.Tests.Desktop;

/// <summary>
/// What the world renderer skips as out of sight: it must never skip anything the camera can see (a
/// gap in the picture), and should skip what lies wholly outside the view (time spent for nothing).
/// </summary>
public class CullingTests
{
    const float Tan = 0.6f;   // the view's half height and half width per metre of depth

    static RenderQueue Queue(float bendDown = 0f) => new()
    {
        CameraPos = Vector3.Zero,
        CameraForward = Vector3.UnitZ,
        CameraRight = Vector3.UnitX,
        CameraUp = Vector3.UnitY,
        TanHalfX = Tan,
        TanHalfY = Tan,
        Near = 0.3f,
        CullDistance = 150f,
        FarPlane = 1000f,
        Curve = new Vector4(0f, -bendDown, 0f, 0f),
    };

    /// <summary>A box of the given size with its minimum corner at the origin, baked without a window.</summary>
    static GpuMesh Box(Vector3 size)
    {
        GpuMesh? mesh = null;
        GpuMesh.BakeWithoutUpload(() =>
        {
            var b = new MeshBuilder();
            b.BoxMinMax(Vector3.Zero, size);
            mesh = b.Bake("box");
        });
        return mesh!;
    }

    [Theory]
    [InlineData(11.8f, 20f, true)]    // its near left edge 0.2 m inside the right edge of the view (12 m out at 20 m)
    [InlineData(12.8f, 20f, false)]   // its far left edge 0.2 m outside it (12.6 m out at 21 m)
    [InlineData(-0.5f, -5f, false)]   // behind the camera
    [InlineData(-0.5f, 160f, false)]  // beyond the fog's reach
    [InlineData(3.8f, 5f, false)]     // just off the right edge close up, where a metre is a big part of the view
    public void A_box_is_drawn_exactly_when_part_of_it_is_in_view(float x, float z, bool drawn)
    {
        using var box = Box(Vector3.One);
        var queue = Queue();
        Assert.Equal(drawn, queue.InView(box, Matrix4x4.CreateTranslation(x, -0.5f, z), out _));
    }

    /// <summary>
    /// A long thin board running away from the camera just under the bottom edge, sloped so that both ends are
    /// out of view; the world's bend lifts its middle into view (the bend is a curve, the corners a straight line).
    /// </summary>
    [Theory]
    [InlineData(-0.4f, true)]    // the middle rises 0.2 m into view
    [InlineData(-0.9f, false)]   // half a metre lower it stays out everywhere
    public void A_long_object_whose_middle_the_bend_lifts_into_view_is_drawn(float height, bool drawn)
    {
        using var board = Box(new Vector3(1f, 0.01f, 80f));
        var queue = Queue(bendDown: 2.4f);
        // Slope: the bottom edge drops 0.6 m per metre; the board drops 0.024 m less, so that the bend (2.4 m
        // per (depth / 100)^2) leaves its ends 0.18 m below the edge and its middle 0.2 m above it.
        var world = Matrix4x4.Identity;
        world.M32 = 0.024f - Tan;
        world.M41 = -0.5f;
        world.M42 = height + world.M32 * 10f;   // the board's near end, 10 m out, at that height
        world.M43 = 10f;
        Assert.Equal(drawn, queue.InView(board, world, out _));
    }

    /// <summary>
    /// A character out of sight is not posed at all; whether it is in sight goes by a box made from each joint's
    /// part. That box must hold the posed character in any pose, or a limb swung out of it would vanish.
    /// </summary>
    [Fact]
    public void The_box_a_character_is_culled_by_holds_it_in_any_pose()
    {
        var rng = new Random(12);
        GpuMesh.BakeWithoutUpload(() =>
        {
            using var rig = new Rig("test");
            int hips = rig.Add("hips", -1, 0f, 1f, 0f);
            int arm = rig.Add("arm", hips, 0.3f, 0.4f, 0f);
            int hand = rig.Add("hand", arm, 0.5f, 0f, 0f);
            rig.Add("bare", hips, 0f, 0.5f, 0f);   // a joint that carries nothing
            rig[hips].Box(Vector3.Zero, new Vector3(0.4f, 0.3f, 0.2f));
            rig[arm].Limb(Vector3.Zero, new Vector3(0.45f, 0f, 0f), 0.06f, 0.05f);
            rig[hand].Sphere(new Vector3(0.05f, 0f, 0f), 0.07f);
            rig.Bake();
            var pose = rig.NewPose();
            for (int k = 0; k < 200; k++)
            {
                pose.Reset();
                for (int j = 0; j < rig.Joints.Count; j++)
                {
                    pose.Set(j, Angle(rng), Angle(rng), Angle(rng));
                    pose.Scale[j] = new Vector3(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle(), 0.5f + rng.NextSingle());
                    pose.Offset[j] = new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) - new Vector3(0.5f);
                }
                pose.RootRot = new Vector3(Angle(rng), Angle(rng), Angle(rng));
                var joints = rig.Solve(pose, Matrix4x4.Identity);
                Assert.True(rig.Skin!.PosedBounds(joints, out var lo, out var hi));
                rig.Skin.PoseVertices(joints, out var min, out var max);
                const float e = 1e-4f;
                Assert.True(lo.X <= min.X + e && lo.Y <= min.Y + e && lo.Z <= min.Z + e, $"pose {k}: {lo} above {min}");
                Assert.True(hi.X >= max.X - e && hi.Y >= max.Y - e && hi.Z >= max.Z - e, $"pose {k}: {hi} below {max}");
            }
        });
    }

    static float Angle(Random rng) => rng.NextSingle() * 360f - 180f;
}
