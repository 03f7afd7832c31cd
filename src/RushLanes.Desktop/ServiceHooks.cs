using System.Numerics;
using Raylib_cs;
using RushLanes.Engine;

namespace RushLanes.Desktop;

/// <summary>
/// What the window shows over the game's view for the ad services: it draws over the view, may take the
/// pointer, and may hold the game still while it is up.
/// </summary>
internal interface IAdLayer
{
    /// <summary>True while the game must not advance (a full-screen ad is up).</summary>
    bool SuspendsGame { get; }

    /// <summary>Offers this frame's pointer (window pixels, top-left origin); true if the layer took it.</summary>
    bool HandlePointer(Vector2 window, bool pressed, bool released, bool held, Rectangle view);

    void Draw(Rectangle view);
}

/// <summary>
/// The window's two links to the services code: the sound output and the ad overlay. Both are made here,
/// once, after the window exists, so the rest of the program only sees the engine's interfaces.
/// </summary>
internal static class ServiceHooks
{
    /// <summary>The window's sound output, or null with the reason when there is none (the game then runs silent).</summary>
    public static IAudioBackend? CreateAudio(out string? problem)
    {
        problem = "this build has no sound output";
        return null;
    }

    /// <summary>The ad overlay over the game's view, or null when ads are off or there is none.</summary>
    public static IAdLayer? CreateAdLayer(bool noAds)
    {
        if (noAds) return null;
        return null;
    }
}
