using RushLanes.Desktop.Ads;
using RushLanes.Desktop.Audio;
using RushLanes.Engine;
using RushLanes.Game;

namespace RushLanes.Desktop;

/// <summary>
/// The window's two links to the services code: the sound output and the ad overlay. Both are made here,
/// once, after the window exists, so the rest of the program sees only the engine's sound interface and the
/// overlay's draw and pointer calls.
/// </summary>
internal static class ServiceHooks
{
    /// <summary>The window's sound output with every clip rendering in the background, or null with the reason (the game then runs silent).</summary>
    public static IAudioBackend? CreateAudio(out string? problem)
    {
        var backend = RaylibAudioBackend.TryCreate(out problem);
        backend?.Preload(GameClips.All());
        return backend;
    }

    /// <summary>The overlay that shows the ad service's banners and full-screen cards over the game's view.</summary>
    public static AdOverlay CreateAdOverlay(GameHost host)
    {
        host.ShowAdCards();
        return new AdOverlay(host.Ads);
    }
}
