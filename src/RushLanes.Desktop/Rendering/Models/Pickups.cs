/*
 * Builds the meshes for coins, power-up icons and ground patches, and draws the animated pickups.
 * The static methods add shapes to a MeshBuilder; the model classes bake such shapes into GPU
 * meshes in their constructors and, in Submit, queue them with fresh matrices. Motion is computed
 * from the queue's time or the draw's clip time, with no stored animation state, so one model can
 * serve many instances. The models own their meshes, and LetterModel also owns a cache of glyph
 * textures; Dispose releases them, so Submit must not follow it.
 */
using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering.Models;

/// <summary>Coins, power-up icons in glow bubbles, letters, sparkles and water.</summary>
internal static class Pickups
{
    /// <summary>Coin of diameter 1.6 and thickness 0.25, faces towards ±z, centred at (0, 1.2, 0).</summary>
    public static void Coin(MeshBuilder b, bool far)
    {
        // Near coins use the lean version, which has 12 segments and a flat star. Both branches
        // share the centre at y = 1.2 and the radius of 0.8, so a coin keeps its size and place
        // when the detail level changes.
        if (!far) { CoinAt(b, new Vector3(0, 1.2f, 0), 1f, true); return; }
        // Far away a coin is a bright gold disc: round enough to read as a coin, and lit from within so that
        // turned away from the sun it stays gold instead of going a dull olive.
        var c = new Vector3(0, 1.2f, 0);
        b.Material(Palette.Hex(0xFFD83A), 0.55f, 1f);
        b.Cylinder(c + new Vector3(0, 0, -0.125f), c + new Vector3(0, 0, 0.125f), 0.8f, 0.8f, 10, false, false);
        b.Material(Palette.Hex(0xFFD02C), 0.6f, 0.9f);
        b.Disc(c + new Vector3(0, 0, -0.125f), -Vector3.UnitZ, 0.8f, 10);
        b.Disc(c + new Vector3(0, 0, 0.125f), Vector3.UnitZ, 0.8f, 10);
    }

    public static void CoinAt(MeshBuilder b, Vector3 c, float s, bool lean = false)
    {
        const float r = 0.8f, t = 0.125f;
        // The full version, with 28 segments, a recess wall and a solid star, is what
        // DoubleCoinsIcon uses.
        int seg = lean ? 12 : 28;
        b.Push().Translate(c).Scale(s);
        b.Material(Palette.Hex(0xFFD83A), 0.2f, 1f);
        b.Cylinder(new Vector3(0, 0, -t), new Vector3(0, 0, t), r, r, seg, false, false);
        for (int side = -1; side <= 1; side += 2)
        {
            float z = side * t;
            var n = Vector3.UnitZ * side;
            // Raised bright rim, recessed face, embossed star.
            b.Material(Palette.Hex(0xFFEC7A), 0.28f, 1f);
            b.Ring(new Vector3(0, 0, z), n, 0.63f, r, seg);
            if (!lean)
            {
                b.Material(Palette.Hex(0xF5B21E), 0.15f, 0.8f);
                // This wall joins the rim at radius 0.63 to the sunken face at radius 0.6, closing
                // the step between them.
                b.Cylinder(new Vector3(0, 0, z), new Vector3(0, 0, z * 0.6f), 0.63f, 0.6f, seg, false, false);
            }
            b.Material(Palette.Hex(0xFFCB22), 0.2f, 0.9f);
            // The lean coin has no wall, so its face is shallower and its radius of 0.64 reaches
            // just under the rim's inner edge at 0.63, which hides the gap.
            b.Disc(new Vector3(0, 0, lean ? z * 0.8f : z * 0.6f), n, lean ? 0.64f : 0.6f, seg);
            b.Material(Palette.Hex(0xFFF4B0), 0.35f, 1f);
            // On the +z side these are 0.075 and 0.145, so the star rises 0.02 above the rim at
            // 0.125. On the -z side both are negative and z1 is the smaller, hence the Min and Max
            // below; the two flags pick the outward end for that side.
            float z0 = z * 0.6f, z1 = z * 0.6f + side * 0.07f;
            if (lean)
            {
                // Just the star's face, raised a touch.
                var star = MeshBuilder.StarOutline(0.42f, 0.19f);
                // A fan of triangles around the centre; the modulo joins the last outline point
                // back to the first. At z = 0.125 the star lies at 0.14, in front of the face at
                // 0.1.
                for (int k = 0; k < star.Length; k++)
                    b.Triangle(new Vector3(0, 0, z * 0.8f + side * 0.04f), new Vector3(star[k], z * 0.8f + side * 0.04f), new Vector3(star[(k + 1) % star.Length], z * 0.8f + side * 0.04f), n);
            }
            else
                b.Extrude(MeshBuilder.StarOutline(0.42f, 0.19f), Math.Min(z0, z1), Math.Max(z0, z1), side < 0, side > 0);
        }
        b.Pop();
    }

    /// <summary>Red horseshoe magnet with silver tips, opening downwards.</summary>
    public static void MagnetIcon(MeshBuilder b)
    {
        b.Material(Palette.Hex(0xF0323C), 0.05f, 0.8f);
        // The half circle ends at x = -0.55 and x = 0.55 with the same 0.26 tube radius as the
        // legs, so the pieces meet without a step.
        b.TorusArc(new Vector3(0, 0.15f, 0), 0.55f, 0.26f, 0f, 180f, 18, 12);
        b.Cylinder(new Vector3(-0.55f, 0.15f, 0), new Vector3(-0.55f, -0.35f, 0), 0.26f, 0.26f, 14, false, false);
        b.Cylinder(new Vector3(0.55f, 0.15f, 0), new Vector3(0.55f, -0.35f, 0), 0.26f, 0.26f, 14, false, false);
        b.Material(Palette.Hex(0xEEF2F8), 0.1f, 1f);
        // The tips are 0.005 wider than the legs, and just their lower ends are capped, because
        // the upper ends meet the red legs.
        b.Cylinder(new Vector3(-0.55f, -0.35f, 0), new Vector3(-0.55f, -0.75f, 0), 0.265f, 0.265f, 14, false, true);
        b.Cylinder(new Vector3(0.55f, -0.35f, 0), new Vector3(0.55f, -0.75f, 0), 0.265f, 0.265f, 14, false, true);
        b.Material(Palette.White, 0.6f);
        b.Sphere(new Vector3(-0.3f, 0.62f, 0.18f), new Vector3(0.12f, 0.06f, 0.06f), 8, 4);
    }

    public static void JetpackIcon(MeshBuilder b)
    {
        b.Push().RotateY(180);
        Jetpack.Pack(b, new Vector3(0, 0.25f, 0.14f), 1.4f);
        b.Pop();
        // Solid stylised flames under the nozzles.
        for (int side = -1; side <= 1; side += 2)
        {
            // Follows from the pack's scale and height above: x is 0.25 * 1.4 = 0.35, and the
            // nozzle glow ends at 0.25 - 0.625 * 1.4 = -0.625, just over this top. Change the two
            // together.
            var top = new Vector3(side * 0.35f, -0.63f, -0.2f);
            b.Material(Palette.Hex(0xFF7A12), 0.9f);
            b.Cylinder(top, top + new Vector3(0, -0.75f, 0), 0.2f, 0.0f, 10, true, false);
            b.Material(Palette.Hex(0xFFE03A), 1f);
            // The yellow cone leans towards -z, so its lower part breaks out of the orange one on
            // that side and can be seen there.
            b.Cylinder(top + new Vector3(0, -0.02f, -0.06f), top + new Vector3(0, -0.45f, -0.1f), 0.12f, 0.0f, 8, true, false);
        }
    }

    public static void DoubleCoinsIcon(MeshBuilder b)
    {
        // Two stacked coins lying flat, a big "2x" standing in front.
        b.Push().Translate(0, -0.75f, 0.25f).RotateX(90);
        CoinAt(b, Vector3.Zero, 0.85f);
        b.Pop();
        // A coin at scale 0.85 is 0.2125 thick between its rims, so the rise of 0.23 from the coin
        // below leaves the rims just clear of each other.
        b.Push().Translate(0.1f, -0.52f, 0.3f).RotateX(90).RotateZ(20);
        CoinAt(b, Vector3.Zero, 0.85f);
        b.Pop();
        b.Push().Translate(0.35f, 0.25f, 0.5f).RotateY(-15);
        CoinAt(b, Vector3.Zero, 0.7f);
        b.Pop();
        b.Material(Palette.Hex(0xB81E2C), 0.1f, 0.3f);
        // The darker copy sits further back, lower and to one side, so it reads as a shadow behind
        // the bright text.
        Glyphs.Text(b, "2x", new Vector3(0.05f, 0.1f, -0.28f), 1.15f, 0.22f);
        b.Material(Palette.Hex(0xFF3B4A), 0.3f, 0.5f);
        Glyphs.Text(b, "2x", new Vector3(0f, 0.15f, -0.42f), 1.15f, 0.12f);
    }

    /// <summary>Glass bubble of radius r around c, tinted.</summary>
    public static void Bubble(MeshBuilder b, Vector3 c, float r, Color tint)
    {
        b.Material(tint, 0.0f, 0f);
        b.Sphere(c, new Vector3(r), 14, 8);
    }
}

/// <summary>A power-up: its icon floating inside a glow bubble, bobbing gently with world time.</summary>
internal sealed class PowerUpModel : IRenderModel
{
    /// <summary>
    /// Kept as two meshes because the icon rocks while its bubble doesn't, and because they are
    /// queued with different passes and shading.
    /// </summary>
    private readonly GpuMesh icon;
    private readonly GpuMesh bubble;
    private readonly float centre;

    public PowerUpModel(string name, Action<MeshBuilder> icon, Color glow, float centre = 3.0f, float radius = 1.45f)
    {
        // The icon callback should draw around the origin, since Submit lifts the result to the
        // centre height. It runs once, here, so the icon can't change afterwards.
        var b = new MeshBuilder { Detail = 0.6f };
        icon(b);
        this.icon = b.Bake(name);
        var g = new MeshBuilder();
        Pickups.Bubble(g, Vector3.Zero, radius, glow);
        this.bubble = g.Bake(name + ".bubble");
        this.centre = centre;
    }

    public void Submit(RenderQueue queue, in ModelDraw draw)
    {
        // Derives a phase from the world x and z, so neighbours don't bob in step and no state is
        // needed per instance. Two pickups 10 apart in x differ by 3.7 radians.
        float phase = draw.World.M41 * 0.37f + draw.World.M43 * 0.11f;
        float bob = MathF.Sin(queue.Time * 2.6f + phase) * 0.22f;
        float rock = MathF.Sin(queue.Time * 1.7f + phase) * 0.35f;
        // Row-vector order: the left matrix applies first. The icon therefore rocks about its own
        // middle, by up to 0.35 radians either way, before being lifted and placed in the world.
        var centre = Matrix4x4.CreateTranslation(0, this.centre + bob, 0) * draw.World;
        queue.Add(this.icon, Matrix4x4.CreateRotationY(rock) * centre, draw.Tint);
        queue.Add(this.bubble, centre, draw.Tint, Pass.Glow, ShadeMode.Glass);
    }

    public void Dispose()
    {
        this.icon.Dispose();
        this.bubble.Dispose();
    }
}

/// <summary>The letter pickup: a glowing bubble with the label's character inside, facing the camera.</summary>
internal sealed class LetterModel : IRenderModel
{
    private readonly GpuMesh bubble;
    private readonly GpuMesh quad;
    /// <summary>
    /// Filled on demand by Glyph and keyed by the upper-case character, so "r" and "R" share a
    /// texture.
    /// </summary>
    private readonly Dictionary<char, Texture2D> glyphs = new();

    public LetterModel()
    {
        var g = new MeshBuilder();
        Pickups.Bubble(g, Vector3.Zero, 1.1f, Palette.Hex(0x7FD8FF));
        this.bubble = g.Bake("letter.bubble");
        // The quad's texture coordinates must survive baking, because the glyph is mapped through
        // them.
        var q = new MeshBuilder { KeepsUV = true };
        q.Material(Palette.White, 1f);
        // Unit quad in the xy plane facing -z; uv (0,0) at the top-left as seen from the front.
        q.Quad(new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, -0.5f, 0), -Vector3.UnitZ);
        this.quad = q.Bake("letter.quad");
    }

    private Texture2D Glyph(char ch)
    {
        // A hit returns at once; a miss draws and uploads a texture, which needs raylib's window
        // and graphics context to exist.
        if (glyphs.TryGetValue(ch, out var tex)) return tex;
        // raylib's default font is a 10 px pixel font: draw it big with a soft dark outline.
        const int size = 128;
        var canvas = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        var font = Raylib.GetFontDefault();
        string s = ch.ToString();
        const float fontSize = 80f;
        var measure = Raylib.MeasureTextEx(font, s, fontSize, 0);
        // Centres the measured text in the square, then moves it down 4 pixels.
        var at = new Vector2((size - measure.X) * 0.5f, (size - measure.Y) * 0.5f + 4f);
        var outline = new Color(90, 30, 140, 255);
        // Eight copies, offset by 5 pixels in the surrounding directions, form the outline. They
        // must come first, as later text paints over them.
        for (int dy = -5; dy <= 5; dy += 5)
        for (int dx = -5; dx <= 5; dx += 5)
            if (dx != 0 || dy != 0) Raylib.ImageDrawTextEx(ref canvas, font, s, at + new Vector2(dx, dy), (int)fontSize, 0, outline);
        Raylib.ImageDrawTextEx(ref canvas, font, s, at, (int)fontSize, 0, new Color(255, 236, 120, 255));
        // The white copy is 3 pixels higher than the gold one, which leaves a gold edge showing
        // along the bottom.
        Raylib.ImageDrawTextEx(ref canvas, font, s, at + new Vector2(0, -3), (int)fontSize, 0, Color.White);
        Raylib.ImageBlurGaussian(ref canvas, 1);
        tex = Raylib.LoadTextureFromImage(canvas);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // The texture has its own copy on the GPU by now, so the image's native memory can be
        // freed; the garbage collector would not do it.
        Raylib.UnloadImage(canvas);
        glyphs[ch] = tex;
        return tex;
    }

    /// <summary>The glyph of the letter a pickup shows, made before the pickup first comes into view.</summary>
    public void Prepare(int instances, string? label)
    {
        // Must pick the character exactly as Submit does, or the prepared texture would go unused.
        // With no label nothing is made, and the "?" glyph is built when first submitted.
        if (!string.IsNullOrEmpty(label)) Glyph(char.ToUpperInvariant(label[0]));
    }

    public void Submit(RenderQueue queue, in ModelDraw draw)
    {
        float phase = draw.World.M41 * 0.37f + draw.World.M43 * 0.11f;
        float bob = MathF.Sin(queue.Time * 2.6f + phase) * 0.18f;
        var centreWorld = Vector3.Transform(new Vector3(0, 2.0f + bob, 0), draw.World);
        var centre = Matrix4x4.CreateTranslation(0, 2.0f + bob, 0) * draw.World;
        queue.Add(this.bubble, centre, draw.Tint, Pass.Glow, ShadeMode.Glass);
        // A missing label shows as "?"; a longer one shows its first character, so "rush" gives R.
        string label = string.IsNullOrEmpty(draw.Label) ? "?" : draw.Label;
        char ch = char.ToUpperInvariant(label[0]);
        // Billboard: the quad's -z faces the camera.
        var right = queue.CameraRight;
        var up = queue.CameraUp;
        var fwd = queue.CameraForward;
        // The cube root of the determinant recovers a uniform scale: at scale 2 the determinant is
        // 8, so s is 3.8. Abs keeps the size positive for a mirrored matrix.
        float s = 1.9f * MathF.Cbrt(MathF.Abs(draw.World.GetDeterminant()));
        // The rows are the images of the quad's x, y and z axes, followed by its position. World
        // rotation is left out so the letter stays upright to the camera, and the position is
        // pulled 0.3 towards the viewer, ahead of the bubble's centre. The quad is flat in z, so
        // the third row needs no scale.
        var bill = new Matrix4x4(
            right.X * s, right.Y * s, right.Z * s, 0,
            up.X * s, up.Y * s, up.Z * s, 0,
            fwd.X, fwd.Y, fwd.Z, 0,
            centreWorld.X - fwd.X * 0.3f, centreWorld.Y - fwd.Y * 0.3f, centreWorld.Z - fwd.Z * 0.3f, 1);
        queue.Add(this.quad, bill, draw.Tint, Pass.Glow, ShadeMode.Textured, Glyph(ch));
    }

    public void Dispose()
    {
        this.bubble.Dispose();
        this.quad.Dispose();
        // The textures are native resources too and are released along with the meshes.
        foreach (var t in glyphs.Values) Raylib.UnloadTexture(t);
    }
}

/// <summary>Golden and white star sparkles bursting outwards, looping every 0.6 s.</summary>
internal sealed class SparkleModel : IRenderModel
{
    private readonly GpuMesh gold;
    private readonly GpuMesh white;
    private readonly Vector3[] dirs;
    private readonly float[] delay;

    public SparkleModel()
    {
        this.gold = Star("sparkle.gold", Palette.Hex(0xFFD23A));
        this.white = Star("sparkle.white", Palette.Hex(0xFFFFFF));
        // The fixed seed gives the same burst for each model created.
        var rng = new Random(7);
        dirs = new Vector3[16];
        delay = new float[16];
        for (int i = 0; i < dirs.Length; i++)
        {
            // y falls in equal steps from 0.9375 to -0.9375 while the angle advances 2.39996
            // radians a time, which spreads the 16 directions over a sphere. r keeps them at unit
            // length until y is flattened by 0.8 and the length varied between 0.75 and 1.
            float a = i * 2.39996f, y = 1f - 2f * (i + 0.5f) / dirs.Length;
            float r = MathF.Sqrt(1f - y * y);
            dirs[i] = new Vector3(MathF.Cos(a) * r, y * 0.8f, MathF.Sin(a) * r) * (0.75f + 0.25f * (float)rng.NextDouble());
            // Stays below 0.25, so the divisor 1 - delay in Submit is above 0.75.
            delay[i] = (float)rng.NextDouble() * 0.25f;
        }
    }

    private static GpuMesh Star(string name, Color c)
    {
        var b = new MeshBuilder();
        b.Material(c, 1f);
        var pts = MeshBuilder.StarOutline(0.5f, 0.14f, 4, 90f);
        // Alpha drops from 255 at the centre to 195 at the star's tips, 0.5 away.
        b.Paint = (p, col) => Palette.WithAlpha(col, (byte)(255 - Math.Clamp(p.Length() * 2f, 0f, 1f) * 60));
        b.Extrude(pts, -0.01f, 0.01f);
        b.Paint = null;
        return b.Bake(name);
    }

    public void Submit(RenderQueue queue, in ModelDraw draw)
    {
        // Without a clip or a clip time the burst loops on world time; otherwise it follows the
        // draw's own time. Both wrap every 0.6.
        float t = draw.Clip is null && draw.ClipTime == 0 ? queue.Time : draw.ClipTime;
        float ph = t / 0.6f;
        ph -= MathF.Floor(ph);
        var right = queue.CameraRight;
        var up = queue.CameraUp;
        var fwd = queue.CameraForward;
        for (int i = 0; i < dirs.Length; i++)
        {
            // Stretches what is left of the cycle after the delay to 0..1, so late starters still
            // finish together. With delay 0.2 and ph 0.6, local is 0.5.
            float local = Math.Clamp((ph - delay[i]) / (1f - delay[i]), 0f, 1f);
            if (local <= 0f || local >= 1f) continue;
            // Fast at first, then slowing: halfway through its life a star has covered 75% of its
            // path.
            float ease = 1f - (1f - local) * (1f - local);
            var pos = Vector3.Transform(new Vector3(0, 2.5f, 0) + dirs[i] * 3f * ease, draw.World);
            // The sine makes a star grow from nothing and shrink back, so it doesn't pop in or
            // out; the first of each three is larger.
            float size = MathF.Sin(MathF.PI * local) * (i % 3 == 0 ? 1.1f : 0.75f);
            float spin = local * 3f + i;
            var r2 = right * MathF.Cos(spin) + up * MathF.Sin(spin);
            // Perpendicular to both the view direction and the turned right axis, so the star
            // spins while staying flat to the camera.
            var u2 = Vector3.Cross(fwd, r2);
            var m = new Matrix4x4(
                r2.X * size, r2.Y * size, r2.Z * size, 0,
                u2.X * size, u2.Y * size, u2.Z * size, 0,
                fwd.X, fwd.Y, fwd.Z, 0,
                pos.X, pos.Y, pos.Z, 1);
            queue.Add(i % 2 == 0 ? this.gold : this.white, m, draw.Tint, Pass.Glow);
        }
    }

    public void Dispose()
    {
        this.gold.Dispose();
        this.white.Dispose();
    }
}

/// <summary>Water patch (unit square on the track), rippling with world time in the shader.</summary>
internal static class Water
{
    public static void Patch(MeshBuilder b)
    {
        b.Material(Palette.Hex(0x2CB6F2), 0.15f, 0.9f);
        const int n = 8;
        // Splits the surface into 64 quads, which gives it vertices inside its area as well as
        // along the edges.
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        {
            float x0 = -0.5f + i / (float)n, x1 = x0 + 1f / n;
            float z0 = j / (float)n, z1 = z0 + 1f / n;
            b.Quad(new Vector3(x0, 0.1f, z0), new Vector3(x1, 0.1f, z0), new Vector3(x1, 0.1f, z1), new Vector3(x0, 0.1f, z1), Vector3.UnitY);
        }
        b.Material(Palette.Hex(0x1A8ED0), 0.1f, 0.5f);
        // Just the four sides, from the ground up to the surface at 0.1; the grid already forms
        // the top.
        b.BoxMinMax(new Vector3(-0.5f, 0f, 0f), new Vector3(0.5f, 0.1f, 1f), Faces.XNeg | Faces.XPos | Faces.ZNeg | Faces.ZPos);
    }
}

/// <summary>A mud patch: a brown puddle over the unit footprint (x ±0.5, z 0..1), darker pools and a few lumps.</summary>
internal static class Mud
{
    public static void Patch(MeshBuilder b)
    {
        b.Material(Palette.Hex(0x7A5230), 0f, 0.35f);
        b.Disc(new Vector3(0f, 0.03f, 0.5f), Vector3.UnitY, 0.5f, 24);
        b.Material(Palette.Hex(0x5C3B20), 0f, 0.6f);
        // The pools lie 0.01 above the puddle so the flat layers don't fight for the same depth.
        b.Disc(new Vector3(-0.18f, 0.04f, 0.36f), Vector3.UnitY, 0.2f, 16);
        b.Disc(new Vector3(0.2f, 0.04f, 0.66f), Vector3.UnitY, 0.16f, 16);
        b.Material(Palette.Hex(0x8E6440), 0f, 0.2f);
        b.Sphere(new Vector3(0.12f, 0.04f, 0.28f), new Vector3(0.07f, 0.035f, 0.06f), 8, 4);
        b.Sphere(new Vector3(-0.25f, 0.04f, 0.7f), new Vector3(0.06f, 0.03f, 0.05f), 8, 4);
        b.Sphere(new Vector3(0.32f, 0.04f, 0.45f), new Vector3(0.05f, 0.03f, 0.05f), 8, 4);
    }
}
