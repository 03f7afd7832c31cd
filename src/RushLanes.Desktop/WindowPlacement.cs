using Raylib_cs;
using RushLanes.Engine;

namespace RushLanes.Desktop;

/// <summary>
/// Remembers the window between launches in the stored settings, under keys of its own: its size and position
/// while windowed, and whether it was full screen. A size given on the command line wins; a stored window that
/// would not fit on any screen now (a monitor unplugged) is not restored.
/// </summary>
internal sealed class WindowPlacement
{
    public const string WidthKey = "windowWidth", HeightKey = "windowHeight";
    public const string XKey = "windowX", YKey = "windowY", FullScreenKey = "windowFullScreen";
    public const int MinWidth = 180, MinHeight = 320;

    int width, height, x, y;
    bool known;

    /// <summary>Puts the window back as it was left, unless the command line gave a size.</summary>
    public void Restore(bool sizeGiven)
    {
        if (sizeGiven || !PlayerPrefs.HasKey(WidthKey) || !PlayerPrefs.HasKey(HeightKey)) { Track(); return; }
        int w = PlayerPrefs.GetInt(WidthKey), h = PlayerPrefs.GetInt(HeightKey);
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (Fits(w, h, mw, mh))
        {
            Raylib.SetWindowSize(w, h);
            if (PlayerPrefs.HasKey(XKey) && PlayerPrefs.HasKey(YKey))
            {
                int px = PlayerPrefs.GetInt(XKey), py = PlayerPrefs.GetInt(YKey);
                if (OnScreen(px, py, w, h, mw, mh)) Raylib.SetWindowPosition(px, py);
            }
            Log.Info("Window restored to " + w + "x" + h);
        }
        Track();
        if (PlayerPrefs.GetInt(FullScreenKey, 0) == 1 && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>A stored size is used when it is at least the smallest window and no larger than the screen (0: unknown screen).</summary>
    public static bool Fits(int w, int h, int screenW, int screenH) =>
        w >= MinWidth && h >= MinHeight && (screenW <= 0 || w <= screenW) && (screenH <= 0 || h <= screenH);

    /// <summary>A stored position is used when at least a good part of the title bar would be on the screen.</summary>
    public static bool OnScreen(int x, int y, int w, int h, int screenW, int screenH) =>
        screenW <= 0 || screenH <= 0 || (x > -w / 2 && y >= 0 && x < screenW - w / 4 && y < screenH - 40);

    /// <summary>Follows the window's size and position while it is windowed (full screen keeps the last of them).</summary>
    public void Track()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen()) return;
        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
        var p = Raylib.GetWindowPosition();
        x = (int)p.X;
        y = (int)p.Y;
        known = width > 0 && height > 0;
    }

    /// <summary>Writes the window's state into the stored settings (the host saves them as it closes).</summary>
    public void Store()
    {
        if (!known) return;
        PlayerPrefs.SetInt(WidthKey, width);
        PlayerPrefs.SetInt(HeightKey, height);
        PlayerPrefs.SetInt(XKey, x);
        PlayerPrefs.SetInt(YKey, y);
        PlayerPrefs.SetInt(FullScreenKey, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen() ? 1 : 0);
    }
}
