/*
 * Renders the game's models off-screen for checking: a labelled contact sheet, one still of the
 * player's view, and a timed run of that same view. Each entry point opens a window first, because
 * renderer and textures need its graphics context, and closes it only after the renderer is
 * disposed. The contact sheet turns a list of deferred drawing actions into pictures, one cell at
 * a time, through a shared off-screen texture. The still and the timed run share one scene
 * routine, which leaves the duration of its setup call in a static field for the timed run to
 * read. Pictures are read back from textures rather than from the window.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RushLanes.Game;

namespace RushLanes.Desktop.Rendering;

/// <summary>
/// Art review tools: a contact sheet of every model and clip, the player's-eye scene, and a
/// frame-time benchmark of a typical frame.
/// </summary>
public static class Gallery
{
    /// <summary>One cell of the contact sheet.</summary>
    private sealed record Panel(string Title, Vector3 Target, float Distance, float Yaw, float Pitch, Action<WorldRenderer> Draw, float Fov = 40f);

    private static readonly Color SkyBlue = Palette.Hex(0x58B8F5);
    /// <summary>
    /// RunSheet replaces End for each panel, so the 400 here is only the lower limit; the other
    /// values are used as they stand.
    /// </summary>
    private static readonly FogSettings GalleryFog = new(true, 60f, 400f, Palette.Hex(0xCFEAFB));

    /// <summary>Saves a 1280x1024 contact sheet of every model to <paramref name="outPath"/>.</summary>
    public static void Run(string outPath) => RunSheet(outPath, null, 1280, 1024);

    /// <summary>Contact sheet of the panels whose title starts with <paramref name="filter"/> (all when null).</summary>
    public static void RunSheet(string outPath, string? filter, int width, int height)
    {
        // The window comes first because it creates the graphics context that the renderer and
        // both render textures need.
        OpenWindow(width, height, "Rush Lanes - gallery");
        using (var renderer = new WorldRenderer())
        {
            // The filter is a comma-separated list of title prefixes, compared without regard to
            // case: "girl,train" keeps the girl, girlFly and train cells. Entries are not trimmed,
            // so a space after a comma becomes part of the prefix. ToList runs the iterator once,
            // fixing the count that the grid is computed from.
            var panels = BuildPanels().Where(p => filter is null || filter.Split(',').Any(f => p.Title.StartsWith(f, StringComparison.OrdinalIgnoreCase))).ToList();
            // Picks a column count that makes cells roughly square. All 56 panels at 1280x1024
            // give sqrt(56 * 1.25) = 8.4, so 9 columns and 7 rows. The Min stops a short list from
            // getting empty columns: one panel gives sqrt(1.25), which rounds up to 2, and is cut
            // back to 1.
            int cols = Math.Min(panels.Count, (int)MathF.Ceiling(MathF.Sqrt(panels.Count * (float)width / height)));
            // When the filter matches nothing, cols and rows are both 0; the Max calls here and
            // below prevent a division by zero, and the sheet is saved with its background only.
            int rows = (int)MathF.Ceiling(panels.Count / (float)Math.Max(cols, 1));
            // Integer division drops the remainder, which stays as background at the right and
            // bottom: 1280 / 9 is 142, leaving 2 pixels.
            int pw = width / Math.Max(cols, 1), ph = height / Math.Max(rows, 1);
            const int ss = 2; // supersampling for clean edges
            var panelTarget = Raylib.LoadRenderTexture(pw * ss, ph * ss);
            // At twice the size, each sheet pixel is sampled midway between four texels, so
            // bilinear filtering averages them.
            Raylib.SetTextureFilter(panelTarget.Texture, TextureFilter.Bilinear);
            var sheet = Raylib.LoadRenderTexture(width, height);

            // Cleared once, before the loop, since later passes each add one cell and must keep
            // the cells already there.
            Raylib.BeginTextureMode(sheet);
            Raylib.ClearBackground(Palette.Hex(0x20243A));
            Raylib.EndTextureMode();
            // Set once, so all cells are drawn with the same renderer time.
            renderer.TimeOverride = 1.3f;
            for (int i = 0; i < panels.Count; i++)
            {
                var p = panels[i];
                // Angles are given in degrees. Yaw 0 looks along +z and yaw 180 along -z; a
                // positive pitch looks down. Since fwd is this rotation applied to +z, stepping
                // back along it puts the target in the centre of the view: distance 12 with pitch
                // 8 places the camera about 1.7 above the target.
                var rot = Quaternion.CreateFromYawPitchRoll(p.Yaw * MathF.PI / 180f, p.Pitch * MathF.PI / 180f, 0);
                var fwd = Vector3.Transform(Vector3.UnitZ, rot);
                var camPos = p.Target - fwd * p.Distance;
                // Raylib's texture modes do not nest, so the panel is finished and closed before
                // the sheet is opened to receive it.
                Raylib.BeginTextureMode(panelTarget);
                // The fog end grows with the camera distance so a distant subject is not
                // swallowed; it exceeds 400 only beyond a distance of 133, and the farthest panel
                // stands at 75. The size passed is that of the supersampled texture, not the
                // window's.
                renderer.Begin(camPos, rot, p.Fov, 0.1f, 1500f, GalleryFog with { End = MathF.Max(400f, p.Distance * 3f) }, new Vector4(0, -1.0f, 0, 0), SkyBlue, pw * ss, ph * ss);
                p.Draw(renderer);
                renderer.End();
                Raylib.EndTextureMode();

                Raylib.BeginTextureMode(sheet);
                // Cells fill row by row: with 9 columns of 142x146, panel 10 is in column 1 of row
                // 1, at (142, 146).
                int x = (i % cols) * pw, y = (i / cols) * ph;
                // Render textures are stored bottom row first, so the negative source height turns
                // the picture upright while it is scaled down to the cell.
                Raylib.DrawTexturePro(panelTarget.Texture, new Rectangle(0, 0, pw * ss, -ph * ss), new Rectangle(x, y, pw, ph), Vector2.Zero, 0, Color.White);
                // Drawn after the picture, so the title strip covers its lowest 16 pixels; keep
                // subjects clear of that edge when framing a panel.
                Raylib.DrawRectangle(x, y + ph - 16, pw, 16, new Color(0, 0, 0, 110));
                Raylib.DrawText(p.Title, x + 5, y + ph - 14, 10, Color.White);
                Raylib.DrawRectangleLines(x, y, pw, ph, new Color(0, 0, 0, 90));
                Raylib.EndTextureMode();
            }
            Show(sheet, width, height);
            Save(sheet, outPath);
            // Both textures must be released while the window, and with it the graphics context,
            // still exists.
            Raylib.UnloadRenderTexture(panelTarget);
            Raylib.UnloadRenderTexture(sheet);
        }
        Raylib.CloseWindow();
    }

    private static void OpenWindow(int w, int h, string title)
    {
        // Set before InitWindow so that its informational messages do not mix with the lines this
        // class prints to standard output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, title);
    }

    /// <summary>
    /// Puts the texture on the window for one frame, flipped by the negative height for the same
    /// reason as in RunSheet. The texture must no longer be the active render target.
    /// </summary>
    private static void Show(RenderTexture2D rt, int w, int h)
    {
        Raylib.BeginDrawing();
        Raylib.DrawTextureRec(rt.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Copies the texture's pixels back to main memory, turns them upright and writes the file;
    /// raylib chooses the format from the file extension.
    /// </summary>
    private static void Save(RenderTexture2D rt, string outPath)
    {
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.ImageFlipVertical(ref img);
        // Made absolute first, so that even a bare file name such as "sheet.png" has a directory
        // part to create.
        var full = Path.GetFullPath(outPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool saved = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        // Checked only after the image is unloaded, so a failed write does not leak its memory.
        if (!saved) throw new IOException("the picture could not be written");
        Console.WriteLine($"saved {full}");
    }

    // ------------------------------------------------------------------ panels

    private static void Plinth(WorldRenderer r, float radius)
    {
        // The disc is 0.5 thick and centred at y = -0.25, which puts its top at y = 0, the height
        // at which the models stand.
        r.Draw(ModelKeys.Cylinder, null, 0, new Vector3(0, -0.25f, 0), Quaternion.Identity, new Vector3(radius * 2, 0.5f, radius * 2), Palette.Hex(0x9FE07A));
    }

    /// <summary>
    /// Builds a panel for one model at the origin. Nothing is drawn here: the lambda keeps the
    /// arguments until RunSheet calls it between Begin and End. A plinth of 0 leaves the disc out,
    /// and t is the time within the clip. The field of view stays at Panel's default of 40.
    /// </summary>
    private static Panel Model(string title, string key, string? clip, float t, Vector3 target, float dist, float yaw = 200f, float pitch = 12f, float plinth = 4f, bool shadow = false, string? label = null)
        => new(title, target, dist, yaw, pitch, r =>
        {
            if (plinth > 0) Plinth(r, plinth);
            if (shadow) r.DrawShadow(Vector3.Zero, 1.6f);
            r.Draw(key, clip, t, Vector3.Zero, Quaternion.Identity, Vector3.One, Color.White, label);
        });

    /// <summary>
    /// The order of the yields is the order of cells on the sheet, and the titles are what the
    /// filter matches, so renaming one changes which filters find it.
    /// </summary>
    private static IEnumerable<Panel> BuildPanels()
    {
        var girlTarget = new Vector3(0, 2.2f, 0);
        for (int g = 0; g < 3; g++)
        {
            // The lambda below runs after the whole list is built, when the shared loop variable g
            // has reached 3; the copy keeps this pass's index. The Model calls need no copy, as
            // they receive the value at once.
            int gg = g;
            yield return Model($"girl{g} idle (front)", ModelKeys.Girls[g], null, 0, girlTarget, 8.5f, 200f, 8f, 2.5f, true);
            yield return Model($"girl{g} Run (back)", ModelKeys.Girls[g], "Run", 0.15f, girlTarget, 8.5f, 25f, 10f, 2.5f, true);
            yield return Model($"girl{g} Jump", ModelKeys.Girls[g], "Jump", 0.3f, girlTarget, 8.5f, 120f, 8f, 2.5f, true);
            // The times 0.3, 0.5 and 0.7 show three phases of the clip across the three models.
            yield return Model($"girl{g} Roll", ModelKeys.Girls[g], "Roll", 0.3f + g * 0.2f, new Vector3(0, 1.2f, 0), 7f, 95f, 3f, 2.5f, true);
            // Built by hand because disc, shadow and camera target are all shifted to about z = -3
            // while the model stays at the origin, which Model cannot express.
            yield return new Panel($"girl{g} DeathOne", new Vector3(0, 0.6f, -3.4f), 12f, 115f, 22f, r =>
            {
                r.Draw(ModelKeys.Cylinder, null, 0, new Vector3(0, -0.25f, -3f), Quaternion.Identity, new Vector3(12f, 0.5f, 12f), Palette.Hex(0x9FE07A));
                r.DrawShadow(new Vector3(0, 0, -3.2f), 2.4f);
                r.Draw(ModelKeys.Girls[gg], "DeathOne", 1.0f, Vector3.Zero, Quaternion.Identity, Vector3.One, Color.White);
            });
        }
        for (int g = 0; g < 3; g++)
            yield return Model($"girlFly{g}", ModelKeys.Flyers[g], null, 0.2f, new Vector3(0, 2.2f, 0), 9f, g == 1 ? 30f : 135f, 10f, 0f);
        yield return Model("unicorn idle", ModelKeys.Unicorn, null, 0, new Vector3(0, 2.4f, 0), 15f, 235f, 10f, 4.5f, true);
        yield return Model("unicorn BearRun", ModelKeys.Unicorn, "BearRun", 0.2f, new Vector3(0, 2.4f, 0), 15f, 110f, 10f, 4.5f, true);
        yield return Model("unicorn BearSlide", ModelKeys.Unicorn, "BearSlide", 0.5f, new Vector3(0, 2.0f, 0), 15f, 110f, 10f, 4.5f, true);
        for (int g = 0; g < 3; g++)
        {
            // Copied for the same reason as above: the lambda outlives this pass of the loop.
            int gg = g;
            yield return new Panel($"rider{g} on unicorn" + (g == 1 ? " Flying" : ""), new Vector3(0, 3.2f, 0), 16f, g == 2 ? 30f : 230f, 10f, r =>
            {
                Plinth(r, 4.5f);
                r.Draw(ModelKeys.Unicorn, "BearRun", 0.1f + gg * 0.15f, Vector3.Zero, Quaternion.Identity, Vector3.One, Color.White);
                // The seat is a fixed offset from the unicorn's origin and does not follow its
                // clip; only rider 1 plays a clip of its own.
                r.Draw(ModelKeys.Riders[gg], gg == 1 ? "Flying" : null, 0.3f, SeatOffset, Quaternion.Identity, Vector3.One, Color.White);
            });
        }
        var chaserTarget = new Vector3(0, 2.4f, 0);
        yield return Model("chaser idle", ModelKeys.Chaser, null, 0, chaserTarget, 12f, 200f, 8f, 3f, true);
        yield return Model("chaser Run", ModelKeys.Chaser, "Run", 0.15f, chaserTarget, 12f, 120f, 8f, 3f, true);
        yield return Model("chaser Jump", ModelKeys.Chaser, "Jump", 0.35f, chaserTarget, 12f, 150f, 8f, 3f, true);
        yield return Model("chaser Roll", ModelKeys.Chaser, "Roll", 0.3f, new Vector3(0, 1.4f, 0), 10f, 110f, 8f, 3f, true);
        yield return Model("chaser Pick", ModelKeys.Chaser, "Pick", 0.4f, chaserTarget, 12f, 120f, 8f, 3f, true);
        yield return Model("chaser Attack", ModelKeys.Chaser, "Attack", 0.45f, chaserTarget, 12f, 120f, 8f, 3f, true);
        yield return Model("chaserCaught", ModelKeys.ChaserCaught, null, 0.3f, new Vector3(0, 3.4f, 0), 14f, 200f, 6f, 3.5f, true);
        yield return Model("trainRed", ModelKeys.TrainRed, null, 0, new Vector3(0, 3.5f, 6f), 28f, 28f, 12f, 0f);
        yield return Model("trainGreen", ModelKeys.TrainGreen, null, 0, new Vector3(0, 3.5f, 6f), 28f, -25f, 15f, 0f);
        yield return Model("trainSlant", ModelKeys.TrainSlant, null, 0, new Vector3(0, 3.5f, 8f), 30f, 35f, 15f, 0f);
        // A far camera with a narrow lens: at 75 units a 12 degree view spans about 16 units in
        // height, so the trains look near while their real distance still selects the simpler
        // meshes.
        yield return new Panel("trains far (LOD)", new Vector3(0, 3.5f, 10f), 75f, 15f, 8f, r =>
        {
            r.Draw(ModelKeys.TrainRed, null, 0, new Vector3(-6, 0, 0), Quaternion.Identity, Vector3.One, Color.White);
            r.Draw(ModelKeys.TrainSlant, null, 0, new Vector3(0, 0, 0), Quaternion.Identity, Vector3.One, Color.White);
            r.Draw(ModelKeys.TrainGreen, null, 0, new Vector3(6, 0, 0), Quaternion.Identity, Vector3.One, Color.White);
        }, 12f);
        yield return Model("barrierSmall", ModelKeys.BarrierSmall, null, 0, new Vector3(0, 1.1f, 0.6f), 9f, 20f, 12f, 3.5f);
        yield return Model("barrierLarge", ModelKeys.BarrierLarge, null, 0, new Vector3(0, 3.2f, 0.6f), 14f, 20f, 8f, 3.5f);
        yield return Model("coin", ModelKeys.Coin, null, 0, new Vector3(0, 1.2f, 0), 4.5f, 20f, 8f, 1.5f, true);
        yield return Model("magnet", ModelKeys.Magnet, null, 0, new Vector3(0, 3.0f, 0), 7f, 0f, 5f, 0f);
        yield return Model("jetpack", ModelKeys.Jetpack, null, 0, new Vector3(0, 3.0f, 0), 7f, 0f, 5f, 0f);
        yield return Model("doubleCoins", ModelKeys.DoubleCoins, null, 0, new Vector3(0, 3.0f, 0), 7f, 0f, 5f, 0f);
        // The last argument is the label telling the renderer which letter to show.
        yield return Model("letter A", ModelKeys.Letter, null, 0, new Vector3(0, 2.0f, 0), 6f, 0f, 5f, 0f, false, "A");
        // Distance 70 at pitch 32 puts the camera about 37 up and near z = 0.6, looking along the
        // piece from its start.
        for (int i = 0; i < 4; i++)
            yield return Model($"platform{i}", ModelKeys.Platforms[i], null, 0, new Vector3(0, 0, 60f), 70f, 0f, 32f, 0f);
        // Pieces are laid 250 apart, so the second begins where the first ends; the camera, near z
        // = 240, looks across the join to reveal a gap or step.
        yield return new Panel("seam platform0|1 at z=250", new Vector3(0, 0, 254f), 16f, 0f, 30f, r =>
        {
            r.Draw(ModelKeys.Platforms[0], null, 0, Vector3.Zero, Quaternion.Identity, Vector3.One, Color.White);
            r.Draw(ModelKeys.Platforms[1], null, 0, new Vector3(0, 0, 250f), Quaternion.Identity, Vector3.One, Color.White);
        }, 60f);
        // The track piece is moved back by 120 so that the water lies on its interior rather than
        // at its edge.
        yield return new Panel("water (on track)", new Vector3(0, 0, 5f), 16f, 200f, 35f, r =>
        {
            r.Draw(ModelKeys.Platforms[0], null, 0, new Vector3(0, 0, -120f), Quaternion.Identity, Vector3.One, Color.White);
            r.Draw(ModelKeys.Water, null, 0, Vector3.Zero, Quaternion.Identity, new Vector3(5.5f, 1f, 10f), Color.White);
        });
        yield return new Panel("mud (on track)", new Vector3(0, 0, 4f), 16f, 200f, 35f, r =>
        {
            r.Draw(ModelKeys.Platforms[0], null, 0, new Vector3(0, 0, -120f), Quaternion.Identity, Vector3.One, Color.White);
            r.Draw(ModelKeys.Mud, null, 0, Vector3.Zero, Quaternion.Identity, new Vector3(5f, 1f, 8f), Color.White);
        });
        yield return Model("sparkle", ModelKeys.Sparkle, null, 0.25f, new Vector3(0, 2.5f, 0), 10f, 180f, 5f, 0f);
        yield return Model("cloud", ModelKeys.Cloud, null, 0, new Vector3(0, 0, 0), 40f, 180f, 5f, 0f);
        yield return Model("bird", ModelKeys.Bird, null, 0.2f, new Vector3(0, 0, 0), 5f, 160f, 20f, 0f);
        yield return Model("balloon", ModelKeys.Balloon, null, 0, new Vector3(0, 7.5f, 0), 30f, 20f, 5f, 0f);
        yield return Model("windmill", ModelKeys.Windmill, null, 0, new Vector3(0, 0, 0), 25f, 15f, 5f, 0f);
        // The translucent train stands nearer to the camera and overlaps the opaque one, so
        // blending can be judged; alpha 110 is about 43 percent.
        yield return new Panel("faded tint (alpha 110)", new Vector3(0, 3.5f, 6f), 30f, 30f, 12f, r =>
        {
            r.Draw(ModelKeys.TrainGreen, null, 0, new Vector3(0, 0, 0), Quaternion.Identity, Vector3.One, Color.White);
            r.Draw(ModelKeys.TrainRed, null, 0, new Vector3(-3, 0, -8), Quaternion.Identity, Vector3.One, new Color(255, 255, 255, 110));
        });
        yield return new Panel("cube sphere cylinder", new Vector3(0, 0.6f, 0), 6f, 180f, 15f, r =>
        {
            Plinth(r, 3f);
            r.Draw(ModelKeys.Cube, null, 0, new Vector3(-1.6f, 0.5f, 0), Quaternion.Identity, Vector3.One, Palette.Red);
            r.Draw(ModelKeys.Sphere, null, 0, new Vector3(0, 0.5f, 0), Quaternion.Identity, Vector3.One, Palette.Yellow);
            r.Draw(ModelKeys.Cylinder, null, 0, new Vector3(1.6f, 0.5f, 0), Quaternion.Identity, Vector3.One, Palette.Blue);
            // This key names no model on purpose of the panel's check: the cell also shows how the
            // renderer treats an unknown key.
            r.Draw("no-such-model", null, 0, new Vector3(0, 0, 2.5f), Quaternion.Identity, new Vector3(0.3f), Color.White);
        });
    }

    /// <summary>Where a rider sits relative to the unicorn's origin.</summary>
    public static readonly Vector3 SeatOffset = new(0, 3.0f, -0.5f);

    // ------------------------------------------------------------------ the player's view

    private static readonly FogSettings SceneFog = new(true, 70f, 230f, Palette.Hex(0xD4EEFF));
    private static readonly Vector4 SceneCurve = new(0f, -3.0f, 0f, 0f);

    /// <summary>Draws a typical in-game frame: runner on three track pieces with traffic, coins and the chaser.</summary>
    private static double lastBeginMs;

    /// <summary>
    /// The caller selects the render target beforehand. The time t drives only poses and coin spin,
    /// and firstPiece must not be negative, as it indexes the four pieces modulo 4: 2 draws pieces
    /// 2, 3 and 0 ahead and piece 1 behind. With bench set, the clouds and balloon are skipped.
    /// </summary>
    private static void DrawScene(WorldRenderer r, float t, int firstPiece = 0, bool bench = false)
    {
        bool sky = !bench;
        // Stays at 30 for any t, so every frame has the same view and layout, which keeps
        // benchmark frames comparable.
        float runnerZ = 30f + t * 0f;
        var camPos = new Vector3(0, 8f, runnerZ - 12f);
        var lookAt = new Vector3(0, 2.5f, runnerZ + 10f);
        var fwd = Vector3.Normalize(lookAt - camPos);
        // The view direction is (0, -5.5, 22), giving a pitch of about 14 degrees; the sign is
        // turned because a positive pitch looks down.
        float pitch = MathF.Asin(-fwd.Y);
        var camRot = Quaternion.CreateFromYawPitchRoll(0, pitch, 0);
        // Times Begin alone; RunBench reads the result after this method returns, before the next
        // frame overwrites it.
        long tb = Stopwatch.GetTimestamp();
        r.Begin(camPos, camRot, 60f, 0.3f, 600f, SceneFog, SceneCurve, SkyBlue);
        lastBeginMs = Stopwatch.GetElapsedTime(tb).TotalMilliseconds;

        // The piece under the runner, the next two ahead and the one just passed.
        for (int i = 0; i < 3; i++)
            r.Draw(ModelKeys.Platforms[(firstPiece + i) % 4], null, 0, new Vector3(0, 0, -20f + i * 250f), Quaternion.Identity, Vector3.One, Color.White);
        // Covers z from -270 to -20, wholly behind the camera at z = 18, so it adds a piece that
        // is submitted but out of view.
        r.Draw(ModelKeys.Platforms[(firstPiece + 3) % 4], null, 0, new Vector3(0, 0, -270f), Quaternion.Identity, Vector3.One, Color.White);

        // Lane 0 (x = -6) gets the red train: it must appear on the left of the screen.
        r.Draw(ModelKeys.TrainRed, null, 0, new Vector3(-6, 0, runnerZ + 40f), Quaternion.Identity, Vector3.One, Color.White);
        r.Draw(ModelKeys.TrainRed, null, 0, new Vector3(-6, 0, runnerZ + 65f), Quaternion.Identity, Vector3.One, Color.White);
        r.Draw(ModelKeys.TrainGreen, null, 0, new Vector3(6, 0, runnerZ + 70f), Quaternion.Identity, Vector3.One, Color.White);
        r.Draw(ModelKeys.TrainGreen, null, 0, new Vector3(6, 0, runnerZ + 95f), Quaternion.Identity, Vector3.One, Color.White);
        r.Draw(ModelKeys.TrainSlant, null, 0, new Vector3(0, 0, runnerZ + 110f), Quaternion.Identity, Vector3.One, Color.White);
        r.Draw(ModelKeys.TrainRed, null, 0, new Vector3(0, 0, runnerZ + 134f), Quaternion.Identity, Vector3.One, Color.White);
        r.Draw(ModelKeys.TrainGreen, null, 0, new Vector3(-6, 0, runnerZ + 150f), Quaternion.Identity, Vector3.One, Color.White);
        r.Draw(ModelKeys.TrainRed, null, 0, new Vector3(6, 0, runnerZ + 160f), Quaternion.Identity, Vector3.One, Color.White);
        r.Draw(ModelKeys.BarrierSmall, null, 0, new Vector3(0, 0, runnerZ + 28f), Quaternion.Identity, Vector3.One, Color.White);
        r.Draw(ModelKeys.BarrierLarge, null, 0, new Vector3(6, 0, runnerZ + 45f), Quaternion.Identity, Vector3.One, Color.White);
        r.Draw(ModelKeys.BarrierSmall, null, 0, new Vector3(6, 0, runnerZ + 120f), Quaternion.Identity, Vector3.One, Color.White);
        r.Draw(ModelKeys.BarrierLarge, null, 0, new Vector3(0, 0, runnerZ + 90f), Quaternion.Identity, Vector3.One, Color.White);

        // One rotation shared by all coins, at 3 radians per unit of t, a full turn about every
        // 2.1.
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 3f);
        for (int i = 0; i < 40; i++)
        {
            // Forty coins in four runs of ten, in the lanes at 0, 6, 0 and -6. Coins are 3.2 apart
            // and runs start 36 apart, leaving 7.2 between runs. Coin 25 is the sixth of the third
            // run: x = 0, z = 30 + 6 + 16 + 72 = 124.
            float lane = (i / 10) switch { 0 => 0f, 1 => 6f, 2 => 0f, _ => -6f };
            float z = runnerZ + 6f + (i % 10) * 3.2f + (i / 10) * 36f;
            var pos = new Vector3(lane, 0, z);
            r.DrawShadow(pos, 0.7f);
            r.Draw(ModelKeys.Coin, null, 0, pos, spin, Vector3.One, Color.White);
        }
        r.Draw(ModelKeys.Magnet, null, 0, new Vector3(-6, -1.2f, runnerZ + 24f), Quaternion.Identity, Vector3.One, Color.White);
        r.Draw(ModelKeys.Letter, null, 0, new Vector3(6, 0, runnerZ + 30f), Quaternion.Identity, Vector3.One, Color.White, "R");

        r.DrawShadow(new Vector3(0, 0, runnerZ), 1.4f);
        r.Draw(ModelKeys.Girls[0], "Run", t, new Vector3(0, 0, runnerZ), Quaternion.Identity, Vector3.One, Color.White);
        r.DrawShadow(new Vector3(-1.8f, 0, runnerZ - 4.5f), 1.6f);
        // Runs 1.1 times as fast as the runner's clip, so the two do not stay in step; the
        // position must match the shadow drawn just before.
        r.Draw(ModelKeys.Chaser, "Run", t * 1.1f, new Vector3(-1.8f, 0, runnerZ - 4.5f), Quaternion.Identity, Vector3.One, Color.White);
        if (sky)
        {
            r.Draw(ModelKeys.Cloud, null, 0, new Vector3(-45, 58, runnerZ + 230f), Quaternion.Identity, new Vector3(2.4f), Color.White);
            r.Draw(ModelKeys.Cloud, null, 0, new Vector3(55, 70, runnerZ + 280f), Quaternion.Identity, new Vector3(3.0f), Color.White);
            r.Draw(ModelKeys.Balloon, null, 0, new Vector3(35, 38, runnerZ + 200f), Quaternion.Identity, Vector3.One, Color.White);
        }
        r.End();
    }

    /// <summary>Saves a 540x960 portrait screenshot of the player's view (optionally starting on another piece).</summary>
    public static void RunScene(string outPath, int firstPiece = 0)
    {
        const int w = 540, h = 960;
        OpenWindow(w, h, "Rush Lanes - scene");
        using (var renderer = new WorldRenderer())
        {
            // Matches the window's size, because DrawScene passes no size to Begin, unlike the
            // contact sheet.
            var rt = Raylib.LoadRenderTexture(w, h);
            // Three frames a sixtieth apart go into the same texture, so the saved picture and the
            // printed counts are those of the last.
            for (int f = 0; f < 3; f++)
            {
                renderer.TimeOverride = 2.0f + f / 60f;
                Raylib.BeginTextureMode(rt);
                DrawScene(renderer, 0.21f + f / 60f, firstPiece);
                Raylib.EndTextureMode();
                Show(rt, w, h);
            }
            Console.WriteLine($"draw calls {renderer.LastDrawCalls}, vertices {renderer.LastVertices}");
            Save(rt, outPath);
            Raylib.UnloadRenderTexture(rt);
        }
        Raylib.CloseWindow();
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glFinish();

    /// <summary>
    /// Waits until the GPU has completed all issued work. Where the library or function is missing,
    /// it only submits raylib's pending batch and does not wait, so timings there do not include
    /// GPU completion.
    /// </summary>
    private static void Finish()
    {
        try { glFinish(); }
        catch (DllNotFoundException) { Rlgl.DrawRenderBatchActive(); }
        catch (EntryPointNotFoundException) { Rlgl.DrawRenderBatchActive(); }
    }

    /// <summary>
    /// Draws the typical frame 300 times into a 540x960 window: four track pieces, twelve trains
    /// and barricades, forty coins with shadows, the runner and the inspector (plus a power-up and
    /// a letter; the scene screenshot's clouds and balloon are left out). Prints the world draw
    /// (Begin..End, waited to completion with glFinish), its CPU parts, the whole frame including
    /// the buffer swap, and the process's CPU time per frame.
    /// </summary>
    public static void RunBench(int frames = 300)
    {
        const int w = 540, h = 960;
        OpenWindow(w, h, "Rush Lanes - bench");
        using (var renderer = new WorldRenderer())
        {
            // Read after the renderer is constructed, so that its construction is not charged to
            // the frames.
            var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            var draw = new List<double>(frames);
            var frame = new List<double>(frames);
            var submit = new List<double>(frames);
            var flush = new List<double>(frames);
            var begin = new List<double>(frames);
            var sw = new Stopwatch();
            // The first 10 frames are warm-up: drawn, but left out of the recorded lists.
            for (int f = 0; f < frames + 10; f++)
            {
                sw.Restart();
                Raylib.BeginDrawing();
                // Drains earlier work before t0 is taken, so that it is not counted in this
                // frame's world draw.
                Finish();
                double t0 = sw.Elapsed.TotalMilliseconds;
                DrawScene(renderer, f / 60f, bench: true);
                // Taken before waiting, so tSubmit - t0 is the CPU's share, while t1 - t0 below
                // also includes the wait for the GPU.
                double tSubmit = sw.Elapsed.TotalMilliseconds;
                Finish();
                double t1 = sw.Elapsed.TotalMilliseconds;
                if (f >= 10) { submit.Add(tSubmit - t0); flush.Add(renderer.LastFlushMs); begin.Add(lastBeginMs); }
                Raylib.EndDrawing();
                // Waits once more after the swap, so the whole-frame time covers it.
                Finish();
                if (f >= 10)
                {
                    draw.Add(t1 - t0);
                    frame.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            // Sorts the list in place and then reads positions from it: for 300 samples, p10 is
            // item 30, the median item 150 and p95 item 285. The list must not be empty, so frames
            // must be at least 1.
            static string Stats(List<double> v)
            {
                v.Sort();
                return $"mean {v.Average():F2} ms, min {v[0]:F2}, p10 {v[v.Count / 10]:F2}, median {v[v.Count / 2]:F2}, p95 {v[(int)(v.Count * 0.95)]:F2}, max {v[^1]:F2} ms";
            }
            // These counts describe the last frame only, whereas the timings below summarise all
            // recorded frames.
            Console.WriteLine($"bench {frames} frames at {w}x{h}, {renderer.LastDrawCalls} draw calls, {renderer.LastVertices} vertices, {renderer.LastTriangles} triangles, {renderer.LastCulled} culled items");
            Console.WriteLine($"  world draw (Begin..End, finished): {Stats(draw)}");
            Console.WriteLine($"  of which CPU submission:          {Stats(submit)}");
            Console.WriteLine($"  of which issuing queued draws:     {Stats(flush)}");
            Console.WriteLine($"  of which Begin (sky, camera):      {Stats(begin)}");
            Console.WriteLine($"  whole frame (incl. swap):          {Stats(frame)}");
            // Asks for a new Process object because an existing one keeps the time it has already
            // read until refreshed.
            var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
            // Divides by frames + 10 because the warm-up frames used CPU time too. Time on several
            // threads adds up, so this can exceed the duration of a frame.
            Console.WriteLine($"  CPU time, all threads:             {cpu.TotalMilliseconds / (frames + 10):F2} ms per frame");
        }
        Raylib.CloseWindow();
    }
}
