using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The point the chaser runs to: a fixed distance behind the runner in her lane, always on the ground.
/// He follows her lane changes and her pace but stays on his feet when she jumps, so he never leaps up
/// into the middle of the picture.
/// </summary>
public sealed class ChaserMark : Behaviour
{
    public Transform? runner;
    public Vector3 offset;
    /// <summary>The height of the track under the runner.</summary>
    public float ground;

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (runner == null) return;
        var r = runner.position;
        transform.position = new Vector3(r.X + offset.X, ground + offset.Y, r.Z + offset.Z);
    }
}
