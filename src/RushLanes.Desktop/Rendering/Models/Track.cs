/*
 * Builds the geometry of four themed track pieces and draws it at three levels of detail.
 * PlatformModel calls Track.Piece once per level with a fresh MeshBuilder, uploads the results as
 * slices, and in Submit chooses near or far cells by depth. Piece stores the level in a
 * thread-static field that the helpers read through Far, Far2 and Step, so they depend on Piece
 * having set it on the same thread. Each level reseeds the same Random and the helpers draw
 * equally many numbers whatever the level, so houses and trees keep their places when the detail
 * changes.
 */
using System.Numerics;
using RushLanes.Game;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering.Models;

/// <summary>
/// The four 250-long track pieces: gravel bed with three railway tracks, kerb walls, verges and
/// scenery on both sides. Every piece shares the same cross-section at z = 0 and z = 250 so they
/// join seamlessly; scenery stays clear of the ends. Long geometry is cut into short segments so
/// the curved-world bend in the vertex shader stays smooth.
/// </summary>
internal static class Track
{
    /// <summary>
    /// Taken from the game so that the drawn piece is as long as the piece the game logic uses. The
    /// slices in PlatformModel and the wrap in Hash depend on it too.
    /// </summary>
    public const float Length = GameHost.PieceLength;
    // Long strips are cut every 12.5: short enough for the curved-world bend to stay smooth.
    private const float Seg = 12.5f;
    private static readonly float[] Lanes = GameHost.LanePositions.ToArray();

    private static readonly Color[] HouseWalls = { Palette.Hex(0xFFE7B8), Palette.Hex(0xFFC9A8), Palette.Hex(0xBFE6FF), Palette.Hex(0xD8F5C0), Palette.Hex(0xFFD6E8), Palette.Hex(0xE9D8FF) };
    private static readonly Color[] Roofs = { Palette.Hex(0xE8503A), Palette.Hex(0x4F74DA), Palette.Hex(0x3FAF6A), Palette.Hex(0x9A5E44), Palette.Hex(0xF08A3C), Palette.Hex(0xC8467A) };
    private static readonly Color[] Blocks = { Palette.Hex(0xF5A37A), Palette.Hex(0x7EC8E3), Palette.Hex(0xFFD36B), Palette.Hex(0xB49CE8), Palette.Hex(0x8FDDB0), Palette.Hex(0xF28BA8), Palette.Hex(0xECE4D2) };

    /// <summary>
    /// Repeatable value in [0, 1) for a position, used to vary shades. z is wrapped into the piece
    /// first, so 250 becomes 0 and -5 becomes 245; vertices at both ends of a piece with the same x
    /// therefore get the same shade and no seam shows.
    /// </summary>
    private static float Hash(float x, float z)
    {
        z %= Length;
        if (z < 0) z += Length;
        // Rounding z to a tenth absorbs small float differences before the large factors, which
        // would otherwise turn them into quite different results.
        float h = MathF.Sin(x * 12.9898f + MathF.Round(z * 10f) / 10f * 78.233f) * 43758.5453f;
        return h - MathF.Floor(h);
    }

    /// <summary>Building the distant stand-in: same layout (same random draws), far fewer vertices.</summary>
    [ThreadStatic] private static int lod;     // pieces are built side by side on worker threads
    /// <summary>
    /// True for the horizon level as well, so code that treats the two differently has to test Far2
    /// first or inside a Far branch.
    /// </summary>
    private static bool Far => lod >= 1;
    /// <summary>The horizon build: only the big shapes remain.</summary>
    private static bool Far2 => lod >= 2;

    /// <summary>Builds a piece at a level of detail: 0 near, 1 mid-distance, 2 horizon.</summary>
    public static void Piece(MeshBuilder b, int index, int lod)
    {
        // Must come before any helper runs: they read the level from this field, not from a
        // parameter, and a worker thread may still hold the level of the piece it built last.
        Track.lod = lod;
        b.Detail = lod == 0 ? 0.8f : lod == 1 ? 0.5f : 0.3f;
        // Seeded by the piece alone, not by the level, so all three builds replay the same
        // sequence. A helper that skips a draw at one level would shift everything placed after
        // it.
        var rng = new Random(1234 + index * 977);
        // Things standing on the ground come first: drawn in this order, the ground pixels they
        // hide are rejected by the depth test instead of being filled and then painted over.
        switch (index)
        {
            case 0: Suburb(b, rng); break;
            case 1: Station(b, rng); break;
            case 2: Park(b, rng); break;
            default: Downtown(b, rng); break;
        }
        // Hills draw from the same sequence after the theme, so adding or removing a draw in a
        // theme also moves that piece's hills.
        Hills(b, rng, index);
        Walls(b);
        Rails(b);
        Ground(b);
    }

    // ------------------------------------------------------------------ the common cross-section

    private static float Step => Far2 ? 50f : Far ? 25f : Seg;

    /// <summary>
    /// Lays a flat band from x0 to x1 over the whole piece, split into xs columns and Step-long
    /// rows. The splits give the jitter vertices to vary as well as letting the band bend.
    /// </summary>
    private static void Strip(MeshBuilder b, float x0, float x1, float y, Color c, float jitter, int xs)
    {
        b.Material(c);
        // Maps the hash to a brightness factor between 1 - jitter and 1 + jitter; with 0.07 that
        // is 0.93 to 1.07.
        b.Paint = (p, col) => Palette.Shade(col, 1f - jitter + 2f * jitter * Hash(p.X, p.Z));
        // Integer division turns 2 columns into 0, so Max keeps at least one; 4 columns also
        // become 1.
        if (Far) xs = Math.Max(1, xs / 3);
        if (Far2) xs = 1;
        // The 0.01 margin stops the loop from adding a segment beyond the end if z falls just
        // short of Length.
        for (float z = 0; z < Length - 0.01f; z += Step)
        for (int i = 0; i < xs; i++)
        {
            float xa = x0 + (x1 - x0) * i / xs, xb = x0 + (x1 - x0) * (i + 1) / xs;
            b.Quad(new Vector3(xa, y, z), new Vector3(xb, y, z), new Vector3(xb, y, z + Step), new Vector3(xa, y, z + Step), Vector3.UnitY);
        }
        // Paint stays on the builder until cleared, and later shapes would otherwise pick up the
        // ground jitter.
        b.Paint = null;
    }

    private static void Ground(MeshBuilder b)
    {
        if (Far2)
        {
            // At the horizon one strip from wall to wall replaces the seven narrower ones; the
            // darker beds then come from Rails.
            Strip(b, -9f, 9f, -0.05f, Palette.Hex(0xA0947F), 0.07f, 1);
        }
        else
        {
            // Light gravel between the tracks, darker ballast under each: side by side, never
            // layered, so every ground pixel is filled once.
            var gravel = Palette.Hex(0xB3A797);
            Strip(b, -9f, -7.9f, -0.05f, gravel, 0.07f, 1);
            Strip(b, -4.1f, -1.9f, -0.05f, gravel, 0.07f, 2);
            Strip(b, 1.9f, 4.1f, -0.05f, gravel, 0.07f, 2);
            Strip(b, 7.9f, 9f, -0.05f, gravel, 0.07f, 1);
            // Each bed is 3.8 wide. The fixed gravel edges above leave gaps exactly for lanes at
            // -6, 0 and 6 (for example 4.1 to 7.9 around 6), so moving a lane means moving those
            // edges as well.
            foreach (float lane in Lanes)
                Strip(b, lane - 1.9f, lane + 1.9f, -0.05f, Palette.Hex(0x94887A), 0.06f, 2);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            // Verge then wider grass out to x = 40.
            Strip(b, side < 0 ? -16f : 9.8f, side < 0 ? -9.8f : 16f, 0.0f, Palette.Hex(0x8AD654), 0.06f, 2);
            Strip(b, side < 0 ? -42f : 16f, side < 0 ? -16f : 42f, 0.0f, Palette.Hex(0x7CCB4A), 0.08f, 4);
        }
    }

    private static void Rails(MeshBuilder b)
    {
        foreach (float lane in Lanes)
        {
            if (Far)
            {
                // Far away the sleepers blur into a darker bed with bright rails.
                b.Material(Palette.Hex(0x86664C));
                // The bed lies at 0, which is 0.05 above the gravel, so the two do not fight for
                // the same depth.
                for (float z = 0; z < Length - 0.01f; z += Step)
                    b.Quad(new Vector3(lane - 1.6f, 0.0f, z), new Vector3(lane + 1.6f, 0.0f, z), new Vector3(lane + 1.6f, 0.0f, z + Step), new Vector3(lane - 1.6f, 0.0f, z + Step), Vector3.UnitY);
                b.Material(Palette.Hex(0xE4E9F0), 0.1f, 1f);
                // Governs both loops below: the horizon build gets the beds but no rails. At
                // mid-distance the rails are 0.24 wide instead of 0.2 and only their tops are
                // built.
                if (!Far2)
                foreach (float dx in new[] { -1.0f, 1.0f })
                for (float z = 0; z < Length - 0.01f; z += Step)
                    b.BoxMinMax(new Vector3(lane + dx - 0.12f, 0.0f, z), new Vector3(lane + dx + 0.12f, 0.32f, z + Step), Faces.YPos);
                continue;
            }
            // Sleepers: only the faces the camera can see (top and the near side).
            b.Material(Palette.Hex(0x9A6A44), 0f, 0.1f);
            b.Paint = (p, c) => Palette.Shade(c, 0.9f + 0.2f * Hash(p.X * 0.1f, p.Z));
            // Sleepers sit at 1.25, 3.75 and so on up to 248.75. Starting half a spacing in keeps
            // the 2.5 rhythm across the joint to the next piece.
            for (float z = 1.25f; z < Length; z += 2.5f)
                b.BoxMinMax(new Vector3(lane - 1.6f, -0.05f, z - 0.3f), new Vector3(lane + 1.6f, 0.07f, z + 0.3f), Faces.YPos);
            b.Paint = null;
            foreach (float dx in new[] { -1.0f, 1.0f })
            {
                float x = lane + dx;
                for (float z = 0; z < Length - 0.01f; z += Seg)
                {
                    // Steel rail with a bright polished head.
                    b.Material(Palette.Hex(0x6E7684), 0f, 0.6f);
                    b.BoxMinMax(new Vector3(x - 0.1f, 0.0f, z), new Vector3(x + 0.1f, 0.3f, z + Seg), Faces.XNeg | Faces.XPos);
                    b.Material(Palette.Hex(0xE4E9F0), 0.1f, 1f);
                    // The head starts at 0.3, where the side faces end, so the rail is closed
                    // without building a hidden face between them.
                    b.BoxMinMax(new Vector3(x - 0.1f, 0.3f, z), new Vector3(x + 0.1f, 0.32f, z + Seg), Faces.YPos);
                }
            }
        }
    }

    private static void Walls(MeshBuilder b)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            // xi is the face towards the track and xo the outer one. On the left xi is -9 and xo
            // is -9.8, which is why the boxes below sort them with Min and Max.
            float xi = side * 9.0f, xo = side * 9.8f;
            for (float z = 0; z < Length - 0.01f; z += Step)
            {
                if (Far)
                {
                    b.Material(Palette.Hex(0xE6E0D4), 0f, 0.15f);
                    // One box replaces the wall and its coping, with the same total height of 0.9.
                    // The mid level keeps the top and the face towards the track, the horizon only
                    // the top.
                    b.BoxMinMax(new Vector3(MathF.Min(xi, xo), -0.05f, z), new Vector3(MathF.Max(xi, xo), 0.9f, z + Step), Far2 ? Faces.YPos : Faces.YPos | (side < 0 ? Faces.XPos : Faces.XNeg));
                    continue;
                }
                b.Material(Palette.Hex(0xDCD5C8), 0f, 0.15f);
                b.BoxMinMax(new Vector3(MathF.Min(xi, xo), -0.05f, z), new Vector3(MathF.Max(xi, xo), 0.75f, z + Seg), Faces.XNeg | Faces.XPos);
                b.Material(Palette.Hex(0xF0EBE0), 0f, 0.15f);
                b.BoxMinMax(new Vector3(MathF.Min(xi, xo) - 0.05f, 0.75f, z), new Vector3(MathF.Max(xi, xo) + 0.05f, 0.9f, z + Seg), Faces.YPos | Faces.XNeg | Faces.XPos);
                // Yellow safety band along the inner face.
                b.Material(Palette.Hex(0xFFCC33), 0.05f, 0.2f);
                // Moves the band 0.005 towards the track so that it does not share a plane with
                // the wall and flicker.
                float xf = side < 0 ? xi + 0.005f : xi - 0.005f;
                b.Quad(new Vector3(xf, 0.45f, z), new Vector3(xf, 0.45f, z + Seg), new Vector3(xf, 0.6f, z + Seg), new Vector3(xf, 0.6f, z), new Vector3(-side, 0, 0));
            }
        }
    }

    // ------------------------------------------------------------------ scenery pieces

    private static Color Pick(Random r, Color[] set) => set[r.Next(set.Length)];

    /// <summary>
    /// Faces of a roadside box the runner's camera can ever see: the side facing the track, the
    /// end facing the camera (-z) and, optionally, the top. The outer side and the far end always
    /// face away, so they are left out.
    /// </summary>
    private static Faces Visible(int side, bool top) => (side < 0 ? Faces.XPos : Faces.XNeg) | Faces.ZNeg | (top ? Faces.YPos : Faces.None);

    /// <summary>
    /// Covers a wall with a grid of panes. origin is the wall's corner at ground level, along and
    /// normal are expected to be unit vectors, and y0 is the height at which the grid starts. It
    /// takes no random numbers, so returning early at the horizon leaves the layout unchanged.
    /// </summary>
    private static void Windows(MeshBuilder b, Vector3 origin, Vector3 along, Vector3 normal, float width, float height, int cols, int rows, float y0, Color frame, bool lit = false)
    {
        float cw = width / cols, rh = height / rows;
        // A pane fills 55% of its cell in each direction. A wall 9 wide with 3 columns has cells
        // of 3 and panes of 1.65.
        float ww = cw * 0.55f, wh = rh * 0.55f;
        if (Far2) return;
        if (Far)
        {
            // One glazed band per floor.
            b.Material(Palette.Hex(0x5A8CC8), lit ? 0.35f : 0f, 0.8f);
            for (int r = 0; r < rows; r++)
            {
                // The band is inset by a fifth of a cell at both ends: for a width of 9 and 3
                // columns it starts at 0.6 and is 7.8 long. The step along the normal lifts it off
                // the wall.
                var c0 = origin + along * (cw * 0.2f) + Vector3.UnitY * (y0 + (r + 0.5f) * rh) + normal * 0.04f;
                var a = along * (width - cw * 0.4f);
                var u = Vector3.UnitY * (wh * 0.5f);
                b.Quad(c0 - u, c0 + a - u, c0 + a + u, c0 + u, normal);
            }
            return;
        }
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < cols; c++)
        {
            var centre = origin + along * ((c + 0.5f) * cw) + Vector3.UnitY * (y0 + (r + 0.5f) * rh) + normal * 0.03f;
            var a = along * (ww * 0.5f);
            var u = Vector3.UnitY * (wh * 0.5f);
            // Together with the 0.03 already in centre, the pane stands 0.05 in front of the wall,
            // which keeps the two surfaces apart in the depth buffer.
            var g = centre + normal * 0.02f;
            b.Material(Palette.Hex(0x3A6FB0), lit ? 0.35f : 0f, 1f);
            // The blend factor runs from 0 at the pane's top edge to 1 at its bottom edge, giving
            // a vertical gradient. The clamp catches rounding just outside the pane.
            b.Paint = (p, col) => Palette.Mix(Palette.Hex(0xA8DAFF), col, Math.Clamp((centre.Y + wh * 0.5f - p.Y) / wh, 0f, 1f));
            b.Quad(g - a - u, g + a - u, g + a + u, g - a + u, normal);
            b.Paint = null;
        }
    }

    /// <summary>A house on a side of the track, its front facing the rails.</summary>
    private static void House(MeshBuilder b, Random r, int side, float z, float depthFromTrack)
    {
        // Size, colours and ridge height are drawn before any test of the level, and nothing below
        // draws again, so a house uses up the same numbers in every build.
        float w = 7f + (float)r.NextDouble() * 4f;     // along z
        float d = 6f + (float)r.NextDouble() * 3f;     // along x
        float h = 4.5f + (float)r.NextDouble() * 2.5f;
        float xi = side * depthFromTrack, xo = side * (depthFromTrack + d);
        float x0 = MathF.Min(xi, xo), x1 = MathF.Max(xi, xo);
        var wall = Pick(r, HouseWalls);
        var roof = Pick(r, Roofs);
        b.Material(wall, 0f, 0.1f);
        b.BoxMinMax(new Vector3(x0, 0, z), new Vector3(x1, h, z + w), Visible(side, false));
        // Pitched roof along z with gable ends.
        float ridge = h + 2.2f + (float)r.NextDouble();
        float xm = (x0 + x1) * 0.5f;
        b.Material(roof, 0f, 0.3f);
        // Normal of the -x slope: rise and run swapped with the rise negated, so it points up and
        // outwards. The other slope mirrors it in x.
        var nL = Vector3.Normalize(new Vector3(-(ridge - h), (xm - x0) + 0.5f, 0));
        var nR = new Vector3(-nL.X, nL.Y, 0);
        b.Quad(new Vector3(x0 - 0.5f, h - 0.3f, z - 0.4f), new Vector3(xm, ridge, z - 0.4f), new Vector3(xm, ridge, z + w + 0.4f), new Vector3(x0 - 0.5f, h - 0.3f, z + w + 0.4f), nL);
        b.Quad(new Vector3(x1 + 0.5f, h - 0.3f, z - 0.4f), new Vector3(xm, ridge, z - 0.4f), new Vector3(xm, ridge, z + w + 0.4f), new Vector3(x1 + 0.5f, h - 0.3f, z + w + 0.4f), nR);
        b.Material(wall, 0f, 0.1f);
        // Only the -z gable is closed; the far one faces away from the camera.
        b.Triangle(new Vector3(x0, h, z), new Vector3(x1, h, z), new Vector3(xm, ridge - 0.2f, z), -Vector3.UnitZ);
        // Chimney.
        b.Material(Palette.Hex(0xB8664A), 0f, 0.1f);
        // The base at h lies under the roof surface, so the chimney appears to come through it. It
        // stands 0.8 beyond the ridge, on the side away from the track.
        if (!Far) b.BoxMinMax(new Vector3(xm + side * 0.8f - 0.4f, h, z + w * 0.7f), new Vector3(xm + side * 0.8f + 0.4f, ridge + 0.6f, z + w * 0.7f + 0.8f), Faces.NoBottom);
        // Windows on the face looking at the track and the near gable; a door.
        var face = new Vector3(xi, 0, z);
        var n = new Vector3(-side, 0, 0);
        Windows(b, face, Vector3.UnitZ, n, w, h - 1f, 3, 2, 0.6f, Palette.White);
        // The single row is centred at h - 0.4 and reaches up into the gable. With h = 5 the panes
        // span 3.5 to 5.7, which leaves the 2.4 high door below them free.
        Windows(b, new Vector3(x0, 0, z), Vector3.UnitX, -Vector3.UnitZ, d, h - 1f, 2, 1, 0.6f + (h - 1f) * 0.5f, Palette.White);
        b.Material(Palette.Hex(0x8A4E32), 0f, 0.2f);
        if (!Far) b.BoxMinMax(new Vector3(x0 + d * 0.35f, 0, z - 0.05f), new Vector3(x0 + d * 0.35f + 1.3f, 2.4f, z), Faces.ZNeg);
    }

    /// <summary>A city block with a window grid and a flat roof with a parapet and clutter.</summary>
    private static void Tower(MeshBuilder b, Random r, int side, float z, float fromTrack, float w, float d, float h, Color? colour = null)
    {
        float xi = side * fromTrack, xo = side * (fromTrack + d);
        float x0 = MathF.Min(xi, xo), x1 = MathF.Max(xi, xo);
        // A given colour skips Pick and so takes one number fewer from the sequence. That is
        // harmless between levels, but adding or removing the argument at a call moves everything
        // after it.
        var c = colour ?? Pick(r, Blocks);
        b.Material(c, 0f, 0.1f);
        // Shades the walls from 0.86 at the ground to full colour at the roof. The boxes that
        // follow are plain, so the paint is cleared straight after.
        b.Paint = (p, col) => Palette.Shade(col, 0.86f + 0.14f * Math.Clamp(p.Y / h, 0f, 1f));
        b.BoxMinMax(new Vector3(x0, 0, z), new Vector3(x1, h, z + w), Visible(side, true));
        b.Paint = null;
        // Parapet.
        b.Material(Palette.Shade(c, 0.8f), 0f, 0.1f);
        // A solid slab 0.5 high that overhangs by 0.2, so its top covers the roof face below it.
        if (!Far2) b.BoxMinMax(new Vector3(x0 - 0.2f, h, z - 0.2f), new Vector3(x1 + 0.2f, h + 0.5f, z + w + 0.2f), Visible(side, true));
        // Ground floor band (shops).
        b.Material(Palette.Shade(c, 0.7f), 0f, 0.2f);
        // Puts the shop band 0.05 in front of the wall that faces the track, which is x1 on the
        // left and x0 on the right.
        float xf = side < 0 ? x1 + 0.05f : x0 - 0.05f;
        if (!Far2) b.BoxMinMax(new Vector3(MathF.Min(xf, xi), 0, z - 0.05f), new Vector3(MathF.Max(xf, xi), 2.4f, z + w + 0.05f), side < 0 ? Faces.XPos | Faces.ZNeg : Faces.XNeg | Faces.ZNeg);
        // Leaves out the ground floor and allows 3.2 per storey, with two as the minimum: h = 14
        // gives 3 floors, while h = 8 works out at 1 and is raised to 2.
        int floors = Math.Max(2, (int)((h - 3f) / 3.2f));
        int cols = Math.Max(2, (int)(w / 3f));
        Windows(b, new Vector3(xi, 0, z), Vector3.UnitZ, new Vector3(-side, 0, 0), w, h - 3.2f, cols, floors, 2.9f, Palette.Shade(c, 1.15f));
        Windows(b, new Vector3(x0, 0, z), Vector3.UnitX, -Vector3.UnitZ, d, h - 3.2f, Math.Max(2, (int)(d / 3f)), floors, 2.9f, Palette.Shade(c, 1.15f));
        // Roof clutter.
        b.Material(Palette.Hex(0xC8CED8), 0f, 0.4f);
        if (!Far) b.BevelBox(new Vector3((x0 + x1) * 0.5f, h + 0.6f, z + w * 0.35f), new Vector3(d * 0.3f, 1.2f, w * 0.2f), 0.15f);
        // The draw has to stand before the Far test. Swapped, && would skip it in the simplified
        // builds, and every later object in the piece would land elsewhere than in the near build.
        if (r.NextDouble() < 0.5 && !Far)
        {
            b.Material(Palette.Hex(0x8E6A4E), 0f, 0.1f);
            var tc = new Vector3((x0 + x1) * 0.5f + side * d * 0.2f, h, z + w * 0.7f);
            b.Cylinder(tc, tc + new Vector3(0, 2.4f, 0), 1.1f, 1.1f, 10, false, false);
            b.Material(Palette.Hex(0x5C4434), 0f, 0.1f);
            b.Cylinder(tc + new Vector3(0, 2.4f, 0), tc + new Vector3(0, 3.3f, 0), 1.25f, 0f, 10, false, false);
        }
    }

    private static void RoundTree(MeshBuilder b, Random r, Vector3 at, float s)
    {
        b.Material(Palette.Hex(0x8A5A3A), 0f, 0.1f);
        if (!Far2) b.Cylinder(at, at + new Vector3(0, 2.2f * s, 0), 0.32f * s, 0.24f * s, 6, false, false);
        // Drawn ahead of the early returns below, so a tree uses exactly one number at each level.
        var g = r.NextDouble() < 0.5 ? Palette.Hex(0x4FBF4A) : Palette.Hex(0x3DAE52);
        b.Material(g, 0f, 0.15f);
        if (Far2)
        {
            // A ten-triangle crown is plenty out at the horizon.
            b.Sphere(at + new Vector3(0, 3.7f * s, 0), new Vector3(2.0f * s), 17, 2);
            return;
        }
        if (Far)
        {
            b.Sphere(at + new Vector3(0, 3.7f * s, 0), new Vector3(1.9f * s, 1.9f * s, 1.9f * s), 12, 6);
            return;
        }
        // Marks where the crown begins, after the trunk, so that DropInside is given only the
        // crown to work on. The SolidOf arguments repeat those of the two Sphere calls and have to
        // be changed together with them.
        var crown = b.Here;
        b.Sphere(at + new Vector3(0, 3.4f * s, 0), new Vector3(1.8f * s, 1.6f * s, 1.8f * s), 9, 6);
        b.Material(Palette.Shade(g, 1.12f), 0f, 0.15f);
        b.Sphere(at + new Vector3(0.5f * s, 4.4f * s, -0.4f * s), new Vector3(1.1f * s), 7, 4);
        // The two halves of the crown overlap: what lies inside the other is never seen.
        b.DropInside([b.SolidOf(at + new Vector3(0, 3.4f * s, 0), new Vector3(1.8f * s, 1.6f * s, 1.8f * s), 9, 6),
                      b.SolidOf(at + new Vector3(0.5f * s, 4.4f * s, -0.4f * s), new Vector3(1.1f * s), 7, 4)], crown);
    }

    /// <summary>
    /// Takes no Random, so its reduced form needs no matching draws. Near, three cones overlap at
    /// bases 1.2, 2.6 and 4.0 (times s), each narrower and lighter than the one below; further away
    /// one cone from 1.2 to 5.8 replaces them.
    /// </summary>
    private static void Pine(MeshBuilder b, Vector3 at, float s)
    {
        b.Material(Palette.Hex(0x7A4E32), 0f, 0.1f);
        b.Cylinder(at, at + new Vector3(0, 1.4f * s, 0), 0.28f * s, 0.22f * s, 6, false, false);
        var g = Palette.Hex(0x2E9E5A);
        for (int i = 0; i < (Far ? 1 : 3); i++)
        {
            b.Material(Palette.Shade(g, 1f + i * 0.08f), 0f, 0.1f);
            var c0 = at + new Vector3(0, (1.2f + i * 1.4f) * s, 0);
            b.Cylinder(c0, c0 + new Vector3(0, (Far ? 4.6f : 2.4f) * s, 0), (1.8f - i * 0.45f) * s, 0f, 8, true, false, false);
        }
    }

    private static void Lamp(MeshBuilder b, int side, float x, float z)
    {
        // May return at once because a lamp uses no random numbers.
        if (Far) return;
        b.Material(Palette.Hex(0x4A5566), 0f, 0.5f);
        b.Cylinder(new Vector3(x, 0, z), new Vector3(x, 6.5f, z), 0.14f, 0.1f, 6, false, false);
        // Subtracting side points the arm at the track: a lamp at x = -10.4 has its arm end at
        // -9.2, above the kerb wall.
        b.Cylinder(new Vector3(x, 6.4f, z), new Vector3(x - side * 1.2f, 6.7f, z), 0.08f, 0.08f, 5, false, false);
        b.BevelBox(new Vector3(x - side * 1.3f, 6.65f, z), new Vector3(0.7f, 0.22f, 0.4f), 0.06f);
        b.Material(Palette.Hex(0xFFF2B0), 0.9f);
        b.Box(new Vector3(x - side * 1.3f, 6.52f, z), new Vector3(0.5f, 0.05f, 0.3f), Faces.YNeg);
    }

    private static void Fence(MeshBuilder b, int side, float x, float z0, float z1, Color c)
    {
        b.Material(c, 0f, 0.15f);
        // Governs the post loop only. At a distance just the upper rail remains.
        if (!Far)
        for (float z = z0; z < z1; z += 2.0f)
            b.BoxMinMax(new Vector3(x - 0.08f, 0, z), new Vector3(x + 0.08f, 1.3f, z + 0.22f), Visible(side, true));
        // Rails are cut like the ground so that they bend with it, and the last cut is clipped to
        // z1: from 4 to 246 that is 19 full lengths and one of 4.5. The 0.1 margin avoids a sliver
        // at the end.
        for (float z = z0; z < z1 - 0.1f; z += Seg)
        {
            float ze = MathF.Min(z + Seg, z1);
            b.BoxMinMax(new Vector3(x - 0.1f, 0.85f, z), new Vector3(x + 0.1f, 1.05f, ze), Faces.YPos | Faces.XNeg | Faces.XPos);
            if (!Far) b.BoxMinMax(new Vector3(x - 0.1f, 0.35f, z), new Vector3(x + 0.1f, 0.52f, ze), Faces.YPos | Faces.XNeg | Faces.XPos);
        }
    }

    private static void Hills(MeshBuilder b, Random r, int index)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 3; i++)
            {
                // The three hills start near 35, 115 and 195 with up to 20 of shift. Their
                // half-length is at most 0.9 * 36 = 32.4, so they stay between 2.6 and 247.4 and
                // do not cross a joint.
                float z = 35f + i * 80f + (float)r.NextDouble() * 20f;
                float x = side * (62f + (float)r.NextDouble() * 20f);
                float rad = 22f + (float)r.NextDouble() * 14f;
                b.Material(i % 2 == 0 ? Palette.Hex(0x6CC35A) : Palette.Hex(0x82D06A), 0f, 0.05f);
                // The centre is sunk by 0.35 of the radius, so the top stands at 0.4 of it: a
                // radius of 30 gives a hill 12 high.
                b.Sphere(new Vector3(x, -rad * 0.35f, z), new Vector3(rad, rad * 0.75f, rad * 0.9f), 12, 6, 10f, 90f);
            }
        }
    }

    private static void Bushes(MeshBuilder b, Random r, float x, float z)
    {
        // Drawn before the Far return so that the simplified builds use up the same number
        // although they show no bush.
        bool flowers = r.NextDouble() < 0.5;
        if (Far) return;
        var bush = b.Here;
        b.Material(Palette.Hex(0x52C24E), 0f, 0.1f);
        b.Sphere(new Vector3(x, 0.5f, z), new Vector3(1.1f, 0.9f, 1.1f), 8, 5);
        if (flowers)
        {
            b.Material(Palette.Hex(0xFF6FA8), 0.1f, 0.2f);
            b.Sphere(new Vector3(x + 0.3f, 1.25f, z - 0.5f), new Vector3(0.2f), 6, 3);
            b.Material(Palette.Hex(0xFFE14D), 0.1f, 0.2f);
            b.Sphere(new Vector3(x - 0.4f, 1.2f, z + 0.2f), new Vector3(0.2f), 6, 3);
        }
        // The bush sits in the grass (at 0): its bottom is under the ground, the flowers' lower halves in the bush.
        b.DropInside([b.SolidOf(new Vector3(x, 0.5f, z), new Vector3(1.1f, 0.9f, 1.1f), 8, 5)], bush);
        // Cuts a little below the grass rather than exactly at 0, so the bush still reaches into
        // the ground without a gap.
        b.DropBelow(-0.06f, bush);
    }

    // ------------------------------------------------------------------ piece themes

    private static void Suburb(MeshBuilder b, Random r)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            Fence(b, side, side * 12.5f, 4f, 246f, Palette.White);
            // Houses are at most 11 long and start at least 15 apart, so neighbours cannot
            // overlap. The last one starts before 232 and its walls end before 243, clear of the
            // joint.
            for (float z = 8f; z < 232f; z += 15f + (float)r.NextDouble() * 6f)
                House(b, r, side, z, 15.5f + (float)r.NextDouble() * 3f);
            for (float z = 6f; z < 244f; z += 9f + (float)r.NextDouble() * 8f)
                RoundTree(b, r, new Vector3(side * (11f + (float)r.NextDouble() * 1.2f), 0, z), 0.8f + (float)r.NextDouble() * 0.4f);
            // Lamps stand from 12.5 to 237.5, so the spacing of 25 continues into the next piece.
            for (float z = 12.5f; z < 245f; z += 25f) Lamp(b, side, side * 10.4f, z);
        }
    }

    private static void Station(MeshBuilder b, Random r)
    {
        // Left: a station platform with a canopy and benches.
        const float z0 = 30f, z1 = 170f;
        b.Material(Palette.Hex(0xE2DCCF), 0f, 0.1f);
        for (float z = z0; z < z1 - 0.01f; z += Seg)
        {
            b.BoxMinMax(new Vector3(-19f, 0, z), new Vector3(-10.2f, 1.3f, z + Seg), Faces.YPos | Faces.XPos);
            b.Material(Palette.Hex(0xFFD23A), 0.05f, 0.2f);
            b.BoxMinMax(new Vector3(-11.0f, 1.3f, z), new Vector3(-10.4f, 1.32f, z + Seg), Faces.YPos);
            // Restores the platform colour for the next segment and, after the last one, for the
            // end face built below the loop.
            b.Material(Palette.Hex(0xE2DCCF), 0f, 0.1f);
        }
        // A thin box used for its one face: it closes the platform's end towards the camera.
        b.BoxMinMax(new Vector3(-19f, 0, z0), new Vector3(-10.2f, 1.3f, z0 + 0.01f), Faces.ZNeg);
        for (float z = z0 + 8f; z < z1 - 4f; z += 16f)
        {
            b.Material(Palette.Hex(0x2E7BF0), 0f, 0.5f);
            b.Cylinder(new Vector3(-16f, 1.3f, z), new Vector3(-16f, 7.2f, z), 0.25f, 0.25f, 8, false, false);
            // The roof posts are kept at every level because the canopy would otherwise float; the
            // benches are near detail only.
            if (Far) continue;
            b.Material(Palette.Hex(0x8A5A3A), 0f, 0.1f);
            b.BevelBox(new Vector3(-17.3f, 1.75f, z + 5f), new Vector3(0.8f, 0.15f, 3f), 0.05f);
            b.BevelBox(new Vector3(-17.65f, 2.3f, z + 5f), new Vector3(0.15f, 0.8f, 3f), 0.05f);
            b.Material(Palette.Hex(0x4A5566), 0f, 0.4f);
            b.Box(new Vector3(-17.3f, 1.5f, z + 4f), new Vector3(0.6f, 0.4f, 0.15f));
            b.Box(new Vector3(-17.3f, 1.5f, z + 6f), new Vector3(0.6f, 0.4f, 0.15f));
        }
        for (float z = z0; z < z1 - 0.01f; z += Seg)
        {
            b.Material(Palette.Hex(0xFF5A4A), 0f, 0.3f);
            var n = Vector3.Normalize(new Vector3(0.25f, 1f, 0));
            b.Quad(new Vector3(-19.5f, 7.8f, z), new Vector3(-10.6f, 7.0f, z), new Vector3(-10.6f, 7.0f, z + Seg), new Vector3(-19.5f, 7.8f, z + Seg), new Vector3(-n.X, n.Y, 0));
            // The underside, 0.2 below the top sheet, is what is seen from track level; the white
            // edge strip hides the gap between the two.
            b.Quad(new Vector3(-19.5f, 7.6f, z), new Vector3(-10.6f, 6.8f, z), new Vector3(-10.6f, 6.8f, z + Seg), new Vector3(-19.5f, 7.6f, z + Seg), -Vector3.UnitY);
            b.Material(Palette.White, 0f, 0.2f);
            b.BoxMinMax(new Vector3(-10.7f, 6.5f, z), new Vector3(-10.5f, 7.0f, z + Seg), Faces.XPos | Faces.YNeg);
        }
        b.Material(Palette.Hex(0xFF5A4A), 0f, 0.3f);
        b.BoxMinMax(new Vector3(-19.5f, 6.8f, z0), new Vector3(-10.6f, 7.8f, z0 + 0.05f), Faces.ZNeg);
        // Hanging station sign and clock.
        if (!Far) StationSigns(b);
        StationHall(b, r);
    }

    private static void StationSigns(MeshBuilder b)
    {
        b.Material(Palette.Hex(0x1F3C88), 0.05f, 0.3f);
        b.BevelBox(new Vector3(-12.5f, 5.6f, 60f), new Vector3(0.3f, 1.1f, 5f), 0.08f);
        b.Material(Palette.White, 0.5f);
        b.Box(new Vector3(-12.33f, 5.6f, 60f), new Vector3(0.05f, 0.5f, 4f), Faces.XPos);
        b.Material(Palette.White, 0.2f, 0.3f);
        b.Cylinder(new Vector3(-12.6f, 5.6f, 110f), new Vector3(-12.3f, 5.6f, 110f), 0.8f, 0.8f, 16);
        b.Material(Palette.Hex(0x1E1E28));
        b.Box(new Vector3(-12.25f, 5.8f, 110f), new Vector3(0.04f, 0.5f, 0.08f), Faces.XPos);
        b.Box(new Vector3(-12.25f, 5.6f, 110.2f), new Vector3(0.04f, 0.08f, 0.4f), Faces.XPos);
    }

    private static void StationHall(MeshBuilder b, Random r)
    {
        // Station hall behind the platform.
        Tower(b, r, -1, 60f, 20f, 40f, 14f, 11f, Palette.Hex(0xFFE0B0));
        b.Material(Palette.Hex(0xE8503A), 0f, 0.3f);
        b.Cylinder(new Vector3(-27f, 11f, 80f), new Vector3(-27f, 17f, 80f), 6f, 0f, 12, false, false, false);
        for (float z = 6f; z < 26f; z += 9f) RoundTree(b, r, new Vector3(-12.5f, 0, z), 0.9f);
        for (float z = 176f; z < 244f; z += 10f) RoundTree(b, r, new Vector3(-12.5f, 0, z), 0.9f);
        for (float z = 180f; z < 236f; z += 18f) Tower(b, r, -1, z, 16f, 14f, 10f, 12f + (float)r.NextDouble() * 14f);
        // Right: a row of city blocks.
        for (float z = 6f; z < 236f;)
        {
            float w = 10f + (float)r.NextDouble() * 8f;
            // Ends the row before a block would pass 244. From z = 230, a width of 15 would end at
            // 245 and is dropped.
            if (z + w > 244f) break;
            Tower(b, r, 1, z, 14f + (float)r.NextDouble() * 4f, w, 10f + (float)r.NextDouble() * 6f, 14f + (float)r.NextDouble() * 26f);
            z += w + 2f + (float)r.NextDouble() * 3f;
        }
        for (float z = 12.5f; z < 245f; z += 25f) Lamp(b, 1, 10.4f, z);
    }

    private static void Park(MeshBuilder b, Random r)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            for (float z = 5f; z < 245f; z += 3.5f + (float)r.NextDouble() * 5f)
            {
                // Keeps trunks between 11.5 and 35.5, inside the fence at 36.
                float x = side * (11.5f + (float)r.NextDouble() * 24f);
                // A round tree draws once more inside its method and a pine does not. The choice
                // itself comes from the sequence, so each level still takes the same path.
                if (r.NextDouble() < 0.45) Pine(b, new Vector3(x, 0, z), 0.9f + (float)r.NextDouble() * 0.6f);
                else RoundTree(b, r, new Vector3(x, 0, z), 0.8f + (float)r.NextDouble() * 0.5f);
            }
            // The shift in z is an argument, so it is drawn before the flower choice made inside
            // Bushes.
            for (float z = 10f; z < 240f; z += 14f) Bushes(b, r, side * 10.8f, z + (float)r.NextDouble() * 4f);
            Fence(b, side, side * 36f, 4f, 246f, Palette.Hex(0xC8946A));
        }
        // A couple of cottages and a pond.
        House(b, r, -1, 70f, 20f);
        House(b, r, 1, 150f, 18f);
        b.Material(Palette.Hex(0x3CC0F0), 0.15f, 1f);
        // Water at 0.05 and its sandy rim at 0.04 lie just above the grass at 0, so that they are
        // not hidden by it or flicker against it.
        b.Disc(new Vector3(24f, 0.05f, 90f), Vector3.UnitY, 7f, 20);
        b.Material(Palette.Hex(0xD8C8A0));
        b.Ring(new Vector3(24f, 0.04f, 90f), Vector3.UnitY, 7f, 8f, 20);
    }

    private static void Downtown(MeshBuilder b, Random r)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            for (float z = 5f; z < 236f;)
            {
                float w = 9f + (float)r.NextDouble() * 10f;
                if (z + w > 245f) break;
                // Towers on the left rise from 10 to 42 and those on the right from 8 to 28,
                // giving the street an uneven skyline.
                float h = side < 0 ? 10f + (float)r.NextDouble() * 32f : 8f + (float)r.NextDouble() * 20f;
                Tower(b, r, side, z, 13.5f + (float)r.NextDouble() * 3f, w, 9f + (float)r.NextDouble() * 8f, h);
                z += w + 1.5f + (float)r.NextDouble() * 4f;
            }
            for (float z = 12.5f; z < 245f; z += 25f) Lamp(b, side, side * 10.4f, z);
            for (float z = 20f; z < 240f; z += 30f) RoundTree(b, r, new Vector3(side * 11.6f, 0, z), 0.75f);
        }
        // Billboards on posts facing the track.
        foreach (var (side, z, c) in new[] { (-1, 55f, Palette.Hex(0xFF5FA8)), (1, 130f, Palette.Hex(0x2E7BF0)), (-1, 200f, Palette.Hex(0xFFC21A)) })
        {
            float x = side * 12.2f;
            b.Material(Palette.Hex(0x4A5566), 0f, 0.4f);
            b.Cylinder(new Vector3(x, 0, z + 2f), new Vector3(x, 6f, z + 2f), 0.2f, 0.2f, 6, false, false);
            b.Cylinder(new Vector3(x, 0, z + 6f), new Vector3(x, 6f, z + 6f), 0.2f, 0.2f, 6, false, false);
            b.Material(Palette.White, 0.1f, 0.2f);
            b.BoxMinMax(new Vector3(x - 0.2f, 6f, z), new Vector3(x + 0.2f, 10f, z + 8f), Faces.All);
            b.Material(c, 0.25f, 0.3f);
            // The panel face is 0.2 from x, so 0.21 puts the coloured sheet 0.01 in front of it,
            // on the side facing the track.
            float xf = x - side * 0.21f;
            b.Quad(new Vector3(xf, 6.3f, z + 0.3f), new Vector3(xf, 6.3f, z + 7.7f), new Vector3(xf, 9.7f, z + 7.7f), new Vector3(xf, 9.7f, z + 0.3f), new Vector3(-side, 0, 0));
            b.Material(Palette.Hex(0xFFD23A), 0.4f, 1f);
            // Moves the star to the middle of the board, which spans 6 to 10 in height and 8 along
            // z, and turns its flat outline to face across the track. The rotation's sign follows
            // the side.
            b.Push().Translate(xf - side * 0.02f, 8f, z + 4f).RotateY(side * 90f);
            b.Extrude(MeshBuilder.StarOutline(1.3f, 0.55f), -0.03f, 0.03f);
            // Undoes the move and turn; without it the next billboard and then the hills, walls
            // and rails would be built in the star's space.
            b.Pop();
        }
    }
}

/// <summary>
/// A track piece drawn in cells: up close, 25-long slices cut into the track and the scenery beside
/// it, near and far on each side (so what is off screen or behind the camera is skipped); further
/// away, 50-long slices of a simplified build, one draw each.
/// </summary>
internal sealed class PlatformModel : IRenderModel
{
    /// <summary>
    /// NearSlices has to be a multiple of FarSlices, since Submit swaps one far slice for a whole
    /// number of near ones.
    /// </summary>
    private const int NearSlices = 10, FarSlices = 5;
    /// <summary>Where the near cells are cut across x: outer scenery, scenery, track, scenery, outer scenery.</summary>
    private static readonly float[] NearColumns = { -20f, -9.9f, 9.9f, 20f };
    /// <summary>
    /// Depths at which detail drops: Submit compares the first with the slice's smallest depth, and
    /// the second is handed to each far mesh along with its horizon mesh.
    /// </summary>
    private const float FarDistance = 32f, HorizonDistance = 105f;
    /// <summary>Track pieces are drawn after the things standing on them (see RenderQueue).</summary>
    private const float GroundBias = 10000f;
    /// <summary>
    /// Cells ordered slice by slice, with the columns of a slice next to each other; Submit's
    /// indexing relies on this. An entry may be null.
    /// </summary>
    private readonly GpuMesh?[] near;
    private readonly GpuMesh?[] far;

    public PlatformModel(string name, int index)
    {
        var near = new MeshBuilder();
        Track.Piece(near, index, 0);
        var far = new MeshBuilder();
        Track.Piece(far, index, 1);
        var horizon = new MeshBuilder();
        Track.Piece(horizon, index, 2);
        // The column edges at 9.9 lie just beyond the wall's coping, which ends at 9.85, so the
        // walls go with the track and not with the scenery.
        this.near = GpuMesh.UploadSlices(name, near, Track.Length / NearSlices, NearSlices, NearColumns);
        // Without column edges every triangle lands in the one column: one cell per slice.
        this.far = GpuMesh.UploadSlices(name + ".far", far, Track.Length / FarSlices, FarSlices, default);
        var horizonCells = GpuMesh.UploadSlices(name + ".horizon", horizon, Track.Length / FarSlices, FarSlices, default);
        for (int i = 0; i < FarSlices; i++)
        {
            var h = horizonCells[i];
            // A horizon mesh is kept only by attaching it to the far mesh of the same slice. If
            // there is no far mesh to hold it, it is released here, as no field would refer to it.
            if (this.far[i] is { } f && h is not null) { f.Far = h; f.FarDistance = HorizonDistance; }
            else h?.Dispose();
        }
    }

    public int VertexCount => this.near.Sum(s => s?.VertexCount ?? 0);
    /// <summary>
    /// Counts the mid-distance meshes; the horizon meshes attached to them are not included.
    /// </summary>
    public int FarVertexCount => this.far.Sum(s => s?.VertexCount ?? 0);
    public int TriangleCount => this.near.Sum(s => s?.TriangleCount ?? 0);
    public int FarTriangleCount => this.far.Sum(s => s?.TriangleCount ?? 0);

    public void Submit(RenderQueue queue, in ModelDraw draw)
    {
        // Near cells that cover one far slice: 10 / 5 slices times 5 columns gives 10. Far slice 1
        // (z from 50 to 100) therefore matches near cells 10 to 19.
        int perFar = NearSlices / FarSlices * (NearColumns.Length + 1);
        for (int f = 0; f < FarSlices; f++)
        {
            var far = this.far[f];
            if (far is not null)
            {
                // One test on the far slice spares testing its ten near cells when it is out of
                // view. A slice without a far mesh skips the test and goes straight to its near
                // cells.
                if (!queue.InView(far, draw.World, out float minDepth)) continue;
                // Exactly one level is queued per slice: beyond this depth the far mesh, otherwise
                // the near cells. Queuing both would draw the same ground twice.
                if (minDepth > FarDistance)
                {
                    queue.Add(far, draw.World, draw.Tint, sortBias: GroundBias);
                    continue;
                }
            }
            for (int k = 0; k < perFar; k++) queue.Add(this.near[f * perFar + k], draw.World, draw.Tint, sortBias: GroundBias);
        }
    }

    /// <summary>
    /// Releases the near and far meshes. The horizon meshes have no list here, because the
    /// constructor gave each one to a far mesh or disposed of it.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in this.near) s?.Dispose();
        foreach (var s in this.far) s?.Dispose();
    }
}
