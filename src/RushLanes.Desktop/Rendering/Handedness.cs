using System.Numerics;

namespace RushLanes.Desktop.Rendering;

/// <summary>
/// The game thinks left-handed (+x right, +y up, +z forward); raylib/OpenGL is right-handed.
/// Every conversion between the two goes through here: we mirror the x axis.
/// Meshes are authored in game space and mirrored once when they are uploaded
/// (their triangle winding is re-derived from the normals at that point, so back-face
/// culling keeps working); per-draw transforms are conjugated by the same mirror.
/// </summary>
internal static class Handedness
{
    /// <summary>Game-space point or direction to raylib space.</summary>
    public static Vector3 Position(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>Directions mirror the same way as points.</summary>
    public static Vector3 Direction(Vector3 d) => new(-d.X, d.Y, d.Z);

    /// <summary>Game-space rotation to raylib space (mirror conjugation M·R·M).</summary>
    public static Quaternion Rotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>
    /// Game-space affine matrix (System.Numerics row-vector convention) to the raylib-space
    /// matrix that acts on mirrored mesh vertices: M·A·M with M = diag(-1, 1, 1, 1).
    /// </summary>
    public static Matrix4x4 Transform(in Matrix4x4 a)
    {
        var r = a;
        // Flip every element whose row and column differ in "x-ness".
        r.M12 = -a.M12; r.M13 = -a.M13; r.M14 = -a.M14;
        r.M21 = -a.M21; r.M31 = -a.M31; r.M41 = -a.M41;
        return r;
    }

    /// <summary>True when a transform mirrors (negative determinant): triangles then face the other way.</summary>
    public static bool Flips(in Matrix4x4 a) => a.GetDeterminant() < 0f;
}
