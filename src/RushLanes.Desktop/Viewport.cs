using System.Numerics;

namespace RushLanes.Desktop;

/// <summary>
/// The game's portrait view inside the window: the largest 9:16 rectangle that fits, centred,
/// with bars around it. Window pixels have their origin at the top left (y down); the game's
/// screen pixels have theirs at the bottom left of the view (y up).
/// </summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9, AspectHeight = 16;

    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            h = windowHeight;
            w = (int)Math.Round(h * (double)AspectWidth / AspectHeight);
        }
        else
        {
            w = windowWidth;
            h = (int)Math.Round(w * (double)AspectHeight / AspectWidth);
        }
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return new Viewport((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window pixel (top-left origin) as a game screen pixel (bottom-left origin of the view).</summary>
    public Vector2 ToScreen(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    /// <summary>The same, kept inside the view (a drag that leaves the view stays at its edge).</summary>
    public Vector2 ToScreenClamped(Vector2 window)
    {
        var p = ToScreen(window);
        return new Vector2(Math.Clamp(p.X, 0, Width), Math.Clamp(p.Y, 0, Height));
    }

    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
