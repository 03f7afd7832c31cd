using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The sound players of the game scene.</summary>
public static class ServicesContent
{
    public static void Build(SceneContext ctx)
    {
        var soundObject = new GameObject("SoundManager");
        var sound = soundObject.AddComponent<SoundManager>();
        sound.BGM = new GameObject("BGM", soundObject.transform).AddComponent<AudioSource>();
        sound.BGM.loop = true;
        sound.oneshot = new GameObject("OneShot", soundObject.transform).AddComponent<AudioSource>();
        sound.otherLoop = new GameObject("OtherLoop", soundObject.transform).AddComponent<AudioSource>();
        sound.otherLoop.loop = true;
    }
}
