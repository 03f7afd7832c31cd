/*
 * Follows a launch from the loading scene into the game scene, checking consent, progress, ads,
 * tips and music on the way. Launch starts the host on that scene, with settings in memory or in a
 * given folder, and Loader finds the scene's controller while it exists. Loading begins only after
 * consent, so the timed steps count from the press on Ok. The times are chosen to fall shortly
 * before or after the moment something changes.
 */
using RushLanes.Engine;
using RushLanes.Game;
using RushLanes.Tests.Storage;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Tests.Menus;

/// <summary>The loading scene: consent once, the bar, its banner and interstitial, the tips, and the way into the game scene.</summary>
public class LoadingSceneTests
{
    /// <summary>
    /// A folder is needed only where a second launch must read what the first one stored; without
    /// one the settings stay in memory.
    /// </summary>
    static GameHost Launch(string? dataDir = null) => GameHost.Start(dataDir == null
        ? new GameHostOptions { InMemorySettings = true, LoadingScene = true, Seed = 1 }
        : new GameHostOptions { DataDir = dataDir, LoadingScene = true, Seed = 1 });

    /// <summary>
    /// Searched for on each use, and throws once the loading scene is gone instead of passing on a
    /// null.
    /// </summary>
    static AutoLoadNextScene Loader => GameObject.FindObjectOfType<AutoLoadNextScene>() ?? throw new InvalidOperationException("not on the loading scene");

    /// <summary>
    /// Tells the medium rectangle from other banners by its height alone.
    /// </summary>
    static int MediumBannersShown(GameHost host) => host.Ads.VisibleBanners().Count(b => b.Size.height == AdSize.MediumRectangle.height);

    [Fact]
    public void A_first_launch_waits_for_consent_then_fills_the_bar_in_ten_seconds_with_one_banner_past_half_and_one_interstitial()
    {
        using var host = Launch();
        // Three seconds with the bar still at 0 show that nothing loads behind the consent pop-up.
        host.StepSeconds(3f);
        var loader = Loader;
        Assert.True(loader.GDPR_PopUp.activeInHierarchy);
        Assert.Equal(0f, loader.loaderSlider.value);
        // Confirming is possible only once accepted.
        Assert.False(UiSystem.Press("Ok Button"));
        Assert.True(host.Click("Accept Button"));
        Assert.True(host.Click("Ok Button"));
        Assert.False(loader.GDPR_PopUp.activeInHierarchy);
        Assert.Equal(1, PlayerPrefs.GetInt(AutoLoadNextScene.ConsentKey));
        Assert.Equal("1 %", loader.ProgressText.text);

        // Taken as a base, so the checks below count only what the loading adds.
        int interstitials = host.Ads.InterstitialsShown;
        // 4.9 of the ten seconds is just short of half way, so no banner may show yet.
        host.StepSeconds(4.9f);
        Assert.Equal(0, MediumBannersShown(host));
        host.StepSeconds(1.5f);       // past half way, and the banner's load has finished
        Assert.Equal(1, MediumBannersShown(host));
        Assert.Equal(interstitials, host.Ads.InterstitialsShown);

        // 4.9 + 1.5 + 3.5 makes 9.9 seconds since consent, and the label already reads 100 %. The
        // scene change is waited for separately below.
        host.StepSeconds(3.5f);
        Assert.Equal("100 %", loader.ProgressText.text);
        double full = Time.timeAsDouble;
        while (SceneManager.GetActiveScene()!.buildIndex != GameScene.BuildIndex && Time.timeAsDouble < full + 1) host.Step();
        Assert.Equal(interstitials + 1, host.Ads.InterstitialsShown);
        Assert.Equal(1, Log.Lines().Count(l => l.Contains("Showing Interstitial In <AudtoLoadNextScene> Script => Line <68>")));
        Assert.Equal(GameScene.BuildIndex, SceneManager.GetActiveScene()!.buildIndex);
        host.Step(2);
        Assert.Equal(G.MainMenu, host.State());
        // The road of a launch goes on: four rides, and the character selection half a second later.
        Assert.Equal(4, host.Stats.UnicornPurchase);
        host.StepSeconds(0.6f);
        Assert.Equal(G.CharacterSelection, host.State());
        Assert.Equal(0, MediumBannersShown(host));
        Assert.Equal(0, Faults.Total);
    }

    [Fact]
    public void Consent_is_asked_once_a_later_launch_goes_straight_to_loading()
    {
        // Declared outside both hosts so that the folder outlives them. The first host is disposed
        // before the second starts and reads the stored consent.
        using var folder = new TempFolder();
        using (var host = Launch(folder.Root))
        {
            host.Step(2);
            Assert.True(Loader.GDPR_PopUp.activeInHierarchy);
            Assert.True(host.Press("Accept Button"));
            Assert.True(host.Press("Ok Button"));
        }
        using (var again = Launch(folder.Root))
        {
            again.Step(2);
            Assert.False(Loader.GDPR_PopUp.activeInHierarchy);
            Assert.True(Loader.loaderSlider.value > 0f);
        }
    }

    [Fact]
    public void The_first_two_tips_take_turns_every_one_point_two_seconds_and_the_privacy_link_is_opened()
    {
        using var host = Launch();
        var tip = GameObject.FindObjectOfType<loading_tips_manager>()!;
        var seen = new List<string>();
        // Moves the samples to 1.8, 3.0, 4.2 seconds and so on, 0.6 away from the changes at
        // multiples of 1.2. Without it each sample would fall on a change, where a single frame
        // decides the text.
        host.StepSeconds(0.6f);
        for (int i = 0; i < 5; i++)
        {
            host.StepSeconds(1.2f);      // halfway between two changes
            seen.Add(tip.main_text.text);
        }
        Assert.Equal(new[] { MenuValues.LoadingTips[0], MenuValues.LoadingTips[1], MenuValues.LoadingTips[0], MenuValues.LoadingTips[1], MenuValues.LoadingTips[0] }, seen);

        Assert.True(host.Press("Privacy Policy Button"));
        Assert.Equal(MenuValues.PrivacyPolicyUrl, host.LastOpenedUrl);
    }

    [Fact]
    public void The_menu_music_player_of_the_loading_scene_carries_on_into_the_game_scene()
    {
        using var host = Launch();
        host.Step();
        var player = _SoundManager.Instance!;
        // Calls the handler directly, which starts the loading without going through the Accept
        // button.
        Loader.OnOkButtonClicked();
        host.StepSeconds(10.5f);
        Assert.Equal(G.MainMenu, host.State());
        Assert.Same(player, _SoundManager.Instance);
        Assert.True(player.IsAlive);
        var all = new List<GameObject>();
        // Holding the same instance is not enough: the game scene could have brought a second
        // player with it, so all objects are searched for exactly one.
        Runtime.CollectObjects(all);
        Assert.Single(all, o => o.GetComponent<_SoundManager>() != null);
        Assert.True(player.BG_Source.isPlaying);
    }
}
