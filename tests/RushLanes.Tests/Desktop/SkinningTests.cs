using System.Numerics;
using RushLanes.Desktop.Rendering;
using Xunit;

namespace RushLanes.Tests.Desktop;

public class SkinningTests
{
    [Fact]
    public void Copies_in_one_pose_share_a_mesh_and_a_copy_is_posed_again_only_when_its_pose_changes()
    {
        GpuMesh.BakeWithoutUpload(() =>
        {
            using var rig = new Rig("bird");
            int body = rig.Add("body", -1, 0f, 0f, 0f);
            int wing = rig.Add("wing", body, 0.3f, 0f, 0f);
            rig[body].Sphere(Vector3.Zero, 0.3f);
            rig[wing].Box(new Vector3(0.4f, 0f, 0f), new Vector3(0.6f, 0.05f, 0.3f));
            rig.Bake();
            var pose = rig.NewPose();
            var skin = rig.Skin!;
            // Solve hands out the same array each time, as it does when drawing.
            GpuMesh? Copy(float wingAngle, long frame, bool posed)
            {
                pose.Reset();
                pose.Set(wing, 0f, 0f, wingAngle);
                var mesh = skin.CopyFor(rig.Solve(pose, Matrix4x4.Identity), frame, out bool mustPose);
                Assert.Equal(posed, mustPose);
                return mesh;
            }

            var up = Copy(30f, 1, posed: true);
            Assert.Same(up, Copy(30f, 1, posed: false));
            var down = Copy(-30f, 1, posed: true);
            Assert.NotSame(up, down);

            // Next frame: the first copy still holds "up"; the second is needed for a pose it does not hold.
            Assert.Same(up, Copy(30f, 2, posed: false));
            Assert.Same(down, Copy(10f, 2, posed: true));
            // Copies are handed out in order: the frame's first pose goes into the first copy.
            Assert.Same(up, Copy(10f, 3, posed: true));
        });
    }
}
