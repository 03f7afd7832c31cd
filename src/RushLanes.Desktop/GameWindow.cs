using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RushLanes.Desktop.Ads;
using RushLanes.Desktop.Rendering;
using RushLanes.Desktop.Ui;
using RushLanes.Engine;
using RushLanes.Game;
using Color = Raylib_cs.Color;

namespace RushLanes.Desktop;

/// <summary>
/// The desktop window over the headless host. One pass of the loop: read the window's input into the
/// engine, step the game by the real frame time, then draw the world, the UI and the ad overlay: straight
/// into the window when it is exactly the game's 9:16 view, else into an off-screen view of that size
/// placed between bars.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    const string Title = "Rush Lanes";
    const float LongestFrame = 0.1f;
    static readonly Color BarColour = new(10, 12, 22, 255);

    readonly DesktopOptions options;
    GameHost host;
    WorldRenderer renderer = null!;
    WorldView world = null!;
    UiView ui = null!;
    // What the views are made from, until the loop's first pass makes them (see MakeViews).
    ModelLibrary? viewModels;
    UiFonts.Rasters? viewFonts;
    readonly InputBridge input = new();
    readonly PadBridge padInput = new();
    readonly WindowPlacement placement = new();
    readonly FramePacer pacer = new(60);
    IAudioBackend? audio;
    // The sound device while it opens (see SoundReady).
    Task<IAudioBackend?>? soundOpening;
    AdOverlay ads;
    // A run the player asked to watch is playing; the player's own launch comes back when it ends.
    bool watching;
    RenderTexture2D view;
    bool viewReady;
    Viewport viewport;

    // Draw time of each frame once the game has run a second (start-up work is left out).
    double drawMsSum, drawMsMax;
    // The same frames split where the bare yardstick splits its own: up to the end of the world, the UI and
    // ads over it, and EndDrawing (the rasteriser's tail and the swap).
    double worldMsSum, uiMsSum, endDrawingMsSum;
    long worldDoneAt;
    int drawFrames;
    double clockSeconds;

    /// <summary>Checks that a window can be had; the reason when it cannot.</summary>
    public static string? DisplayProblem() => DisplayProbe.Problem();

    /// <summary>Opens the window once <see cref="DisplayProblem"/> has found none; null, or the reason it failed.</summary>
    static string? OpenWindow(int width, int height, string title)
    {
        try
        {
            RaylibLog.Install();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "the graphics library could not be loaded (" + e.Message + ")";
        }
        if (!Raylib.IsWindowReady()) return "the window or its OpenGL context could not be created";
        return null;
    }

    public static string NoDisplayMessage(string reason) =>
        "Rush Lanes needs a display with OpenGL 3.3: " + reason + ". Use --headless to run without a window.";

    public static int Run(DesktopOptions options, Replay? replay = null)
    {
        // Opening the window takes most of the start-up: meanwhile the models' geometry, the fonts' glyphs and,
        // once the display is known to be fit, the game's first scene are built on worker threads. What needs
        // the graphics context (the uploads) waits for the window, on this thread.
        var modelBuild = ModelLibrary.BuildInBackground();
        var fontBuild = UiFonts.RasteriseInBackground();
        if (DisplayProblem() is { } noDisplay)
        {
            Console.Error.WriteLine(NoDisplayMessage(noDisplay));
            return 2;
        }
        // Its own thread: the pool's are busy with the models and the compile warm-up.
        var hostBuild = Task.Factory.StartNew(() => GameHost.Start(Program.HostOptions(options, replay)), TaskCreationOptions.LongRunning);
        // The methods compiled optimised at their first call have no ahead-of-time code: a worker of their own
        // compiles them before the first frame calls them.
        JitWarmup.StartOptimisedOnly(typeof(Runtime).Assembly, typeof(GameHost).Assembly);
        JitWarmup.Start(typeof(Runtime).Assembly, typeof(GameHost).Assembly, typeof(GameWindow).Assembly);
        if (OpenWindow(options.Width, options.Height, Title) is { } problem)
        {
            Console.Error.WriteLine(NoDisplayMessage(problem));
            hostBuild.GetAwaiter().GetResult().Dispose();
            return 2;
        }
        var host = hostBuild.GetAwaiter().GetResult();
        using var window = new GameWindow(options, host, modelBuild.GetAwaiter().GetResult(), fontBuild.GetAwaiter().GetResult());
        return window.Loop();
    }

    GameWindow(DesktopOptions o, GameHost host, ModelLibrary models, UiFonts.Rasters fonts)
    {
        options = o;
        this.host = host;
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape is the game's back key
        Raylib.SetWindowMinSize(180, 320);

        SystemLinks.Install();
        RaylibLog.GameLogOpen = true;
        Log.Info("Window " + Raylib.GetScreenWidth() + "x" + Raylib.GetScreenHeight() + ", OpenGL via Raylib");

        // Sound: the window's audio device when there is one; otherwise the game plays silently. It opens on a
        // worker while this thread makes the views; the game's first frame waits for it.
        soundOpening = Task.Run(OpenSound);

        // Ads: the overlay that shows the ad service's banners and cards over the game's view.
        ads = ServiceHooks.CreateAdOverlay(host);
        host.OfferWatching();

        viewModels = models;
        viewFonts = fonts;
        placement.Restore(o.SizeGiven);
        viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Makes the world and UI views, once: their uploads need the window's thread.</summary>
    void MakeViews()
    {
        if (viewModels == null || viewFonts == null) return;
        renderer = new WorldRenderer(viewModels);
        world = new WorldView(renderer);
        if (options.FixedStep) renderer.TimeSource = () => (float)clockSeconds;
        ui = new UiView(new UiFonts(viewFonts));
        ads.Fonts = ui.Fonts;
        Log.Info("UI font: " + ui.FontSource);
        viewModels = null;
        viewFonts = null;
    }

    /// <summary>
    /// The game's first frame, which is slow (everything in the scene starting), steps on a worker thread while
    /// this one makes the views: the game's frame reads nothing of them, and nothing is drawn until both are done.
    /// </summary>
    void FirstFrameBesideViews(float dt)
    {
        var step = Task.Run(() =>
        {
            SoundReady();
            host.Frame(dt);
        });
        MakeViews();
        step.GetAwaiter().GetResult();
    }

    static IAudioBackend? OpenSound()
    {
        var backend = ServiceHooks.CreateAudio(out string? problem);
        if (backend == null) Log.Error("No sound: " + problem);
        return backend;
    }

    /// <summary>Gives the game the sound device once it is open: before the game's first frame.</summary>
    void SoundReady()
    {
        if (soundOpening == null) return;
        audio = soundOpening.GetAwaiter().GetResult();
        soundOpening = null;
        if (audio != null) AudioSystem.Backend = audio;
    }

    int Loop()
    {
        var clock = Stopwatch.StartNew();
        double lastFrame = 0;
        float dt = GameHost.FrameTime;
        double replayDoneAt = double.NaN;
        while (true)
        {
            // What the window allocates around the game's frame (input, drawing) counts in the frame's figures.
            long windowBytes = GC.GetAllocatedBytesForCurrentThread();
            bool closing = Raylib.WindowShouldClose() || Application.QuitRequested || SecondsUp() || ReplayWatched(clock, ref replayDoneAt);
            if (!closing)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                placement.Track();
                UpdateViewport();
                if (host.Playback is { } playback)
                {
                    // A replay is given its recorded inputs; the launch before the run itself goes by as fast as
                    // the machine allows (a long launch would otherwise keep the player waiting for minutes).
                    windowBytes -= GC.GetAllocatedBytesForCurrentThread();
                    SoundReady();
                    if (playback.BeforeRun)
                    {
                        long catchUp = Stopwatch.GetTimestamp();
                        do host.Frame(dt);
                        while (playback.BeforeRun && !host.ReplayFinished && Stopwatch.GetElapsedTime(catchUp).TotalMilliseconds < ReplayCatchUpMs);
                    }
                    else if (!host.ReplayFinished) host.Frame(dt);
                    windowBytes += GC.GetAllocatedBytesForCurrentThread();
                }
                else
                {
                    // A full-screen ad holds the game still and owns the pointer; the host then runs only the ad's clock.
                    bool taken = OfferPointerToAds();
                    // Escape closes a full-screen ad once its close button works, as the back key does on a phone; so do
                    // Enter and the space bar (the card's one button) and the pad's confirm and back buttons. The press
                    // that closes it is the card's: the game does not also take it.
                    var pad = PadBridge.Read();
                    bool closedByKey = ads.GameSuspended && (AdCardKeyPressed() || PadBridge.Pressed(padInput.Last, pad)) && ads.Back();
                    if (ads.GameSuspended || closedByKey)
                    {
                        input.Release(viewport);
                        padInput.Release(pad);
                    }
                    else
                    {
                        input.Feed(viewport, taken);
                        padInput.Feed(pad);
                    }
                    ads.KeysUsed |= input.KeysUsed || padInput.Connected;
                    windowBytes -= GC.GetAllocatedBytesForCurrentThread();
                    if (viewModels != null) FirstFrameBesideViews(dt);
                    else host.Frame(dt);
                    windowBytes += GC.GetAllocatedBytesForCurrentThread();
                    SystemLinks.Poll();
                    if (host.WatchRequested is { } watch) Watch(watch);
                }
                clockSeconds += dt;
            }

            MakeViews();
            DrawFrame(capture: closing ? options.Screenshot : null);
            if (closing) break;
            host.CountWindowAllocations(GC.GetAllocatedBytesForCurrentThread() - windowBytes);

            pacer.Wait();
            double now = clock.Elapsed.TotalSeconds;
            dt = options.FixedStep ? GameHost.FrameTime : Math.Clamp((float)(now - lastFrame), 0f, LongestFrame);
            lastFrame = now;
        }

        if (options.Report)
        {
            host.DrawMsMean = drawFrames > 0 ? drawMsSum / drawFrames : 0;
            host.DrawMsMax = drawMsMax;
            if (drawFrames > 0)
            {
                host.WorldMsMean = worldMsSum / drawFrames;
                host.UiMsMean = uiMsSum / drawFrames;
                host.EndDrawingMsMean = endDrawingMsSum / drawFrames;
            }
            Console.Out.WriteLine(host.ReportJson());
        }
        return screenshotFailed ? 2 : 0;
    }

    /// <summary>Milliseconds of each drawn frame spent playing the launch before a replayed run.</summary>
    const double ReplayCatchUpMs = 12;

    /// <summary>
    /// Two seconds after a replay's run has ended, a replay asked for on the command line closes the window;
    /// one the player asked to watch gives the player's own game back, on the main menu.
    /// </summary>
    bool ReplayWatched(Stopwatch clock, ref double doneAt)
    {
        if (!host.ReplayFinished) return false;
        if (double.IsNaN(doneAt)) doneAt = clock.Elapsed.TotalSeconds;
        if (clock.Elapsed.TotalSeconds - doneAt < 2.0) return false;
        if (!watching) return true;
        watching = false;
        doneAt = double.NaN;
        var back = Program.HostOptions(options);
        back.LoadingScene = false;
        back.Play = false;
        back.Stage = null;
        back.BackFromReplay = true;
        SwitchHost(back);
        return false;
    }

    /// <summary>Plays the run the player asked to watch, in place of the game (which has kept everything).</summary>
    void Watch(string path)
    {
        Replay replay;
        try { replay = Replay.Load(path); }
        catch (ReplayFileException e)
        {
            host.CannotWatch("its replay cannot be read", e.Message);
            return;
        }
        watching = true;
        SwitchHost(Program.HostOptions(options, replay));
    }

    /// <summary>Ends the launch on screen (its settings written) and starts another in the same window.</summary>
    void SwitchHost(GameHostOptions next)
    {
        // The old launch's voices stop with it.
        var objects = new List<GameObject>();
        Runtime.CollectObjects(objects);
        foreach (var go in objects)
            if (go.GetComponent<AudioSource>() is { } source) source.Stop();
        host.Dispose();
        SoundReady();
        host = GameHost.Start(next);
        // A fresh launch forgets the platform's hooks: the window hands them to the new one.
        SystemLinks.Install();
        if (audio != null) AudioSystem.Backend = audio;
        ads = ServiceHooks.CreateAdOverlay(host);
        host.OfferWatching();
    }

    /// <summary>
    /// --seconds counts the game clock: the frame times handed to the game, ads included. A staged moment
    /// holds the end until its screen is up (at most <see cref="HeadlessRun.StageWait"/> seconds longer).
    /// </summary>
    bool SecondsUp() => options.Seconds is double s && clockSeconds >= s - 1e-6
                        && (host.StageReached || clockSeconds >= s + HeadlessRun.StageWait);

    static bool AdCardKeyPressed() =>
        Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Space);

    /// <summary>The overlay sees the pointer first (view pixels from its top-left); true if it took it.</summary>
    bool OfferPointerToAds()
    {
        var m = Raylib.GetMousePosition();
        var inView = new Vector2(m.X - viewport.X, m.Y - viewport.Y);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left), released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // Presses outside the view belong to nobody; a release is always offered so a held button can end.
        if (pressed && !viewport.Contains(m)) pressed = false;
        return ads.HandlePointer(inView, pressed, released);
    }

    void UpdateViewport()
    {
        viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // A replay keeps the screen size it was played at: its pointer positions are in those pixels. The view
        // is drawn at the window's size all the same (the game lays itself out in its own units).
        if (host.Playback != null) return;
        Screen.width = viewport.Width;
        Screen.height = viewport.Height;
    }

    bool screenshotFailed;

    void DrawFrame(string? capture)
    {
        long t0 = Stopwatch.GetTimestamp();
        worldDoneAt = 0;
        // Pictures the UI asked for in the last frame are drawn into its atlas before this frame's drawing starts.
        ui.BakeSprites();
        int w = viewport.Width, h = viewport.Height;
        var rect = new Rectangle(viewport.X, viewport.Y, w, h);
        // When the window is exactly the game's view (the usual 540 x 960), draw straight into it; otherwise
        // draw into an off-screen view and place that between the bars.
        bool direct = viewport.X == 0 && viewport.Y == 0 && w == Raylib.GetScreenWidth() && h == Raylib.GetScreenHeight();
        if (host.Playback is { BeforeRun: true })
        {
            // The screens and ads before the replayed run are not part of it: a plain card stands in for them.
            ReleaseView();
            Raylib.BeginDrawing();
            DrawReplayCatchUp(rect);
        }
        else if (direct)
        {
            ReleaseView();
            Raylib.BeginDrawing();
            DrawGame(w, h);
        }
        else
        {
            EnsureView(w, h);
            // The world first, copied small for the bars (without the UI), then the UI over it.
            Raylib.BeginTextureMode(view);
            world.Draw(w, h);
            Raylib.EndTextureMode();
            worldDoneAt = Stopwatch.GetTimestamp();
            ShrinkViewForBars();
            Raylib.BeginTextureMode(view);
            ui.Draw(w, h);
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(BarColour);
            DrawBars(rect);
            // Copy the view as it is: its alpha is a by-product of blending and must not show the bars through.
            Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
            // Render textures are stored bottom-up: a negative source height puts them the right way round.
            Raylib.DrawTexturePro(view.Texture, new Rectangle(0, 0, w, -h), rect, Vector2.Zero, 0f, Color.White);
            Raylib.EndBlendMode();
        }
        if (host.Playback is not { BeforeRun: true }) ads.Draw(viewport.X, viewport.Y, w, h);
        if (capture != null) screenshotFailed = !SaveScreenshot(capture);
        long tEnd = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        if (host.FirstFrameMs == 0)
        {
            host.FirstFrameMs = SinceProcessStart();
            DisplayProbe.Release();
        }

        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (clockSeconds >= 1.0 && capture == null)
        {
            drawMsSum += ms;
            long tw = worldDoneAt != 0 ? worldDoneAt : t0;
            worldMsSum += Stopwatch.GetElapsedTime(t0, tw).TotalMilliseconds;
            uiMsSum += Stopwatch.GetElapsedTime(tw, tEnd).TotalMilliseconds;
            endDrawingMsSum += Stopwatch.GetElapsedTime(tEnd).TotalMilliseconds;
            drawFrames++;
            if (ms > drawMsMax) drawMsMax = ms;
        }
    }

    static readonly Color ReplayCardColour = new(27, 35, 64, 255);
    static readonly Color ReplayGold = new(255, 196, 41, 255);

    /// <summary>What shows while a replay gets to its run: the game's dark blue with REPLAY in the middle.</summary>
    void DrawReplayCatchUp(Rectangle rect)
    {
        Raylib.ClearBackground(BarColour);
        Raylib.DrawRectangleRec(rect, ReplayCardColour);
        float size = MathF.Max(16f, rect.Height * 0.06f);
        var font = ui.Fonts.Bold;
        var extent = Raylib.MeasureTextEx(font, ReplayCaption, size, ui.Fonts.Spacing(size));
        var at = new Vector2(rect.X + (rect.Width - extent.X) / 2f, rect.Y + (rect.Height - extent.Y) / 2f);
        Raylib.DrawTextEx(font, ReplayCaption, at, size, ui.Fonts.Spacing(size), ReplayGold);
    }

    const string ReplayCaption = "REPLAY";

    /// <summary>Milliseconds since the process started.</summary>
    static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return Math.Max(0.1, (DateTime.Now - self.StartTime).TotalMilliseconds);
    }

    const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    void DrawGame(int w, int h)
    {
        world.Draw(w, h);
        worldDoneAt = Stopwatch.GetTimestamp();
        ui.Draw(w, h);
    }

    void EnsureView(int w, int h)
    {
        if (viewReady && view.Texture.Width == w && view.Texture.Height == h) return;
        ReleaseView();
        view = Raylib.LoadRenderTexture(w, h);
        // A tiny copy of the view, drawn large and soft beside it, fills the bars.
        half = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
        blur = Raylib.LoadRenderTexture(Math.Max(1, w / BlurDivisor), Math.Max(1, h / BlurDivisor));
        Raylib.SetTextureFilter(view.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(half.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(blur.Texture, TextureFilter.Bilinear);
        viewReady = true;
    }

    void ReleaseView()
    {
        if (!viewReady) return;
        Raylib.UnloadRenderTexture(view);
        Raylib.UnloadRenderTexture(half);
        Raylib.UnloadRenderTexture(blur);
        viewReady = false;
    }

    const int BlurDivisor = 16;
    const float EdgeSlice = 0.2f;
    static readonly Color BarTint = new(130, 140, 165, 255);
    static readonly Color BarTintUnderAd = new(30, 34, 46, 255);
    RenderTexture2D half, blur;

    /// <summary>
    /// The bars beside (or above and below) the view show the scene itself, widened, blurred and dimmed: the sky
    /// and a soft continuation of the track rather than black. Only the view in the middle takes input.
    /// </summary>
    /// <summary>Shrinks the view in two steps (a quarter, then a quarter again), which softens it without shimmer.</summary>
    void ShrinkViewForBars()
    {
        Shrink(view, half);
        Shrink(half, blur);
    }

    static void Shrink(RenderTexture2D from, RenderTexture2D to)
    {
        Raylib.BeginTextureMode(to);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height),
            new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndTextureMode();
    }

    void DrawBars(Rectangle viewRect)
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        float bw = blur.Texture.Width, bh = blur.Texture.Height;
        // Each bar shows the soft scene mirrored at the view's edge, so it runs on from what meets it.
        float left = viewRect.X, right = sw - (viewRect.X + viewRect.Width);
        float top = viewRect.Y, bottom = sh - (viewRect.Y + viewRect.Height);
        // A narrow slice along the view's edge (scenery, never the runner in the middle), stretched over the bar
        // and mirrored so its edge meets the same edge of the view.
        float sx = bw * EdgeSlice, sy = bh * EdgeSlice;
        if (left > 0)
        {
            Bar(new Rectangle(0, 0, -sx, -bh), new Rectangle(0, viewRect.Y, left, viewRect.Height));
            Bar(new Rectangle(bw - sx, 0, -sx, -bh), new Rectangle(viewRect.X + viewRect.Width, viewRect.Y, right, viewRect.Height));
        }
        if (top > 0)
        {
            Bar(new Rectangle(0, bh - sy, bw, sy), new Rectangle(viewRect.X, 0, viewRect.Width, top));
            Bar(new Rectangle(0, 0, bw, sy), new Rectangle(viewRect.X, viewRect.Y + viewRect.Height, viewRect.Width, bottom));
        }
        // A soft shadow along the view's edges sets it apart from the bars.
        var shade = new Color(0, 0, 0, 110);
        var clear = new Color(0, 0, 0, 0);
        int edge = Math.Max(4, (int)(viewRect.Width * 0.04f));
        if (left > 0)
        {
            Raylib.DrawRectangleGradientH((int)viewRect.X - edge, (int)viewRect.Y, edge, (int)viewRect.Height, clear, shade);
            Raylib.DrawRectangleGradientH((int)(viewRect.X + viewRect.Width), (int)viewRect.Y, edge, (int)viewRect.Height, shade, clear);
        }
        if (top > 0)
        {
            Raylib.DrawRectangleGradientV((int)viewRect.X, (int)viewRect.Y - edge, (int)viewRect.Width, edge, clear, shade);
            Raylib.DrawRectangleGradientV((int)viewRect.X, (int)(viewRect.Y + viewRect.Height), (int)viewRect.Width, edge, shade, clear);
        }
    }

    void Bar(Rectangle source, Rectangle dest)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return;
        // Under a full-screen ad the bars dim with the view.
        Raylib.DrawTexturePro(blur.Texture, source, dest, Vector2.Zero, 0f, ads.GameSuspended ? BarTintUnderAd : BarTint);
    }

    /// <summary>Saves what the window shows of the game's view (bars left out) as a PNG.</summary>
    bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageCrop(ref image, new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height));
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, full))
            {
                Console.Error.WriteLine("Rush Lanes could not save the screenshot to " + full + ".");
                return false;
            }
            Log.Info("Screenshot saved to " + full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("Rush Lanes could not save the screenshot to " + path + ": " + e.Message);
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        RaylibLog.GameLogOpen = false;
        // A replay's settings are not the player's: only the player's own launch remembers the window.
        if (host.Playback == null) placement.Store();
        host.Dispose();
        SoundReady();
        (audio as IDisposable)?.Dispose();
        // The views are there once the loop has made its first pass.
        ui?.Dispose();
        renderer?.Dispose();
        ReleaseView();
        Raylib.CloseWindow();
    }
}
