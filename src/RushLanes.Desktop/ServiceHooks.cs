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
        RaylibAudioBackend? backend;
        // Opening the device may make the sound system print lines of its own: they go to the log, once.
        using (var quiet = new QuietStderr())
        {
            RaylibLog.Quiet = quiet.Holding;
            try { backend = RaylibAudioBackend.TryCreate(out problem); }
            finally { RaylibLog.Quiet = false; }
            string said = quiet.Release();
            if (said.Length > 0)
                Log.Info("The sound system said, while the device was being opened (" + said.Split('\n').Length + " lines): " + said.Replace('\n', ' '));
        }
        backend?.Preload(GameHost.SoundClips());
        return backend;
    }

    /// <summary>The overlay that shows the ad service's banners and full-screen cards over the game's view.</summary>
    public static AdOverlay CreateAdOverlay(GameHost host)
    {
        var overlay = new AdOverlay(host.Ads);
        host.ShowAdCards();
        return overlay;
    }
}
