using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The services of the game scene: the ad handler with its ad units and the two sound players with their clips.</summary>
public static class ServicesContent
{
    // Ad units. The local ad service fails every unit whose identifier starts with "fail", so the High units
    // fail and the Medium units serve: a first launch shows the fallback at work in the log.
    public const string BannerIdHigh = "fail-rushlanes-banner-high";
    public const string BannerIdMed = "rushlanes-banner-medium";
    public const string BannerIdAll = "rushlanes-banner-all";
    public const string InterstitialIdHigh = "fail-rushlanes-interstitial-high";
    public const string InterstitialIdMed = "rushlanes-interstitial-medium";
    public const string InterstitialIdAll = "rushlanes-interstitial-all";
    public const string RewardedIdHigh = "fail-rushlanes-rewarded-high";
    public const string RewardedIdMed = "rushlanes-rewarded-medium";
    public const string RewardedIdAll = "rushlanes-rewarded-all";

    public static void Build(SceneContext ctx)
    {
        BuildAdsHandler();
        BuildSoundManager();
        BuildSecondSoundPlayer();
    }

    /// <summary>The ad handler. It survives scene loads; the copy each reload brings removes itself.</summary>
    public static AdsHandler BuildAdsHandler()
    {
        var ads = new GameObject("AdsHandler").AddComponent<AdsHandler>();
        ads.bannerIdHigh = BannerIdHigh;
        ads.bannerIdMed = BannerIdMed;
        ads.bannerIdAll = BannerIdAll;
        ads.intertitialIdHigh = InterstitialIdHigh;
        ads.intertitialIdMed = InterstitialIdMed;
        ads.intertitialIdAll = InterstitialIdAll;
        ads.rewardedIdHigh = RewardedIdHigh;
        ads.rewardedIdMed = RewardedIdMed;
        ads.rewardedIdAll = RewardedIdAll;
        return ads;
    }

    public static SoundManager BuildSoundManager()
    {
        var soundObject = new GameObject("SoundManager");
        var sound = soundObject.AddComponent<SoundManager>();
        sound.BGM = new GameObject("BGM", soundObject.transform).AddComponent<AudioSource>();
        sound.BGM.loop = true;
        sound.BGM.group = AudioGroup.Music;
        sound.oneshot = new GameObject("OneShot", soundObject.transform).AddComponent<AudioSource>();
        sound.otherLoop = new GameObject("OtherLoop", soundObject.transform).AddComponent<AudioSource>();
        sound.otherLoop.loop = true;

        sound.bgm = GameClips.Get("bgm");
        sound._buttonClickSound = GameClips.Get("button");
        sound._deathSound = GameClips.Get("death");
        sound._objectPickUp = GameClips.Get("objectPickup");
        sound._coinsPickUp = GameClips.Get("coin");
        sound._SlideSound = GameClips.Get("slideSound");
        sound._jumpSound = GameClips.Get("swipe");
        sound._highScoreSound = GameClips.Get("highScore");
        sound._hitCar = GameClips.Get("hitCar");
        sound._Running = GameClips.Get("running");
        sound._Slide = GameClips.Get("slide");
        sound.unicornPowerUpSound = GameClips.Get("jetpackLoop");
        sound.alphabetSound = GameClips.Get("letter");
        return sound;
    }

    /// <summary>
    /// The simple player. Its sources sit on its own object, ahead of it, so they are awake when it starts the
    /// menu music on creation. The menu tune plays once as the scene opens: the game's music proper is the
    /// first player's looping <c>bgm</c>, and two loops at once would clash.
    /// </summary>
    public static _SoundManager BuildSecondSoundPlayer()
    {
        var go = new GameObject("_SoundManager");
        var effects = go.AddComponent<AudioSource>();
        var music = go.AddComponent<AudioSource>();
        music.loop = false;
        music.volume = 0.5f;
        music.group = AudioGroup.Music;
        var ticks = go.AddComponent<AudioSource>();
        var player = go.AddComponent<_SoundManager>();
        player._audioSource = effects;
        player.BG_Source = music;
        player.TickAudioSource = ticks;

        player._gameplaySounds = GameClips.Get("bgm");
        player.MenuSounds = GameClips.Get("menuMusic");
        player._buttonClickSound = GameClips.Get("button");
        player._deathSound = GameClips.Get("death");
        player._objectPickUp = GameClips.Get("objectPickup");
        player._coinsPickIp = GameClips.Get("coin");
        player._SlideSound = GameClips.Get("slideSound");
        player._jumpSound = GameClips.Get("swipe");
        player._flying = GameClips.Get("flying");
        player._hitCar = GameClips.Get("hitCar");
        player._WaterFall = GameClips.Get("waterFall");
        player._Running = GameClips.Get("running");
        player._FallScreaming = GameClips.Get("fallScream");
        player.tickSound = GameClips.Get("tick");
        return player;
    }
}
