/*
 * Tests the ad handler against a local ad service that fails, serves, caps and pays on cue. Most
 * tests start a game host, whose first step makes the handler begin loading, then step time so
 * that loads finish and their events arrive. Results are read from the service's counters, the
 * handler's current ads and the log lines. Loads go through the High, Medium and All units in
 * turn, and by default High fails and Medium serves. One test drives the service directly, without
 * a game.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Services;

public class AdsHandlerTests
{
    static GameHost Host(bool noAds = false, Func<string, bool>? fails = null, bool loadingScene = false)
    {
        var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, NoAds = noAds, Seed = 1, LoadingScene = loadingScene });
        // Has to be set before the step below, because the first loads start in that step.
        if (fails != null) host.Ads.Fails = fails;
        host.Step(); // the handler starts: initialise, then an interstitial and a rewarded load from the High units
        return host;
    }

    /// <summary>
    /// Looked up at each use, so after a reload it gives whichever handler is then the instance.
    /// </summary>
    static AdsHandler Ads => AdsHandler.Instance!;

    /// <summary>The info lines of one format, in order, without the level prefix.</summary>
    static List<string> Lines(string format) => Log.Lines()
        .Where(l => l.StartsWith("INFO ", StringComparison.Ordinal))
        .Select(l => l[5..].TrimStart())
        .Where(l => format switch
        {
            "interstitial" => l.StartsWith("Interstitial", StringComparison.Ordinal),
            "rewarded" => l.StartsWith("HandleReward", StringComparison.Ordinal) || l.StartsWith("Wow", StringComparison.Ordinal),
            _ => l.StartsWith("Banner", StringComparison.Ordinal),
        })
        .ToList();

    /// <summary>
    /// Each format has two rows. With false the first unit fails and the second serves, so two
    /// lines are expected; with true all three units fail. The texts must match the log exactly.
    /// </summary>
    public static TheoryData<string, bool, string[]> Waterfalls => new()
    {
        { "interstitial", false, new[] { "InterstitialHigh Failed to load.", "InterstitialMediumAdLoaded event received." } },
        { "interstitial", true, new[] { "InterstitialHigh Failed to load.", "InterstitialMedium Failed to load.", "InterstitialAll Failed to load." } },
        { "rewarded", false, new[] { "HandleRewardHighBasedVideoFailedToLoad event received with message.", "HandleRewardMediumBasedVideoLoaded event received." } },
        { "rewarded", true, new[] { "HandleRewardHighBasedVideoFailedToLoad event received with message.", "HandleRewardMediumVideoFailedToLoad event received with message.", "HandleRewardAllBasedVideoFailedToLoad event received with message." } },
        { "banner", false, new[] { "Banner1 Failed to load.", "Banner1A HandleAdLoaded event received." } },
        { "banner", true, new[] { "Banner1 Failed to load.", "Banner1A Failed to load.", "Banner1B Failed to load." } },
    };

    [Theory]
    [MemberData(nameof(Waterfalls))]
    public void A_failed_load_falls_to_the_next_unit_and_stops_after_the_last(string format, bool everyUnitFails, string[] expected)
    {
        using var host = Host(fails: everyUnitFails ? _ => true : null); // the shipped units fail High and serve Medium
        if (format == "banner") Ads.ShowBanner1(AdSize.Banner, AdPosition.Top);

        // Five seconds leave time to spare after the third failure, so a load that started over
        // would add a line and break the comparison.
        host.StepSeconds(5f);

        Assert.Equal(expected, Lines(format));
        if (everyUnitFails)
        {
            // Nothing in flight shows that the waterfall has ended and is not just waiting for an
            // answer.
            Assert.Equal(0, host.Ads.LoadsInFlight);
            Assert.Empty(host.Ads.VisibleBanners());
        }
    }

    [Fact]
    public void Showing_the_loaded_medium_interstitial_starts_a_new_load_from_the_high_unit()
    {
        using var host = Host();
        // Long enough for the High unit to fail and the Medium load after it to finish; the other
        // tests use 1.5 seconds for the same reason.
        host.StepSeconds(1.5f);
        Assert.Equal(ServicesContent.InterstitialIdMed, Ads.interstitialAd!.AdUnitId);
        Assert.True(Ads.interstitialAd.IsLoaded);

        Ads.ShowInterstitialAds();

        Assert.Equal(1, host.Ads.InterstitialsShown);
        // Showing replaces the ad at once: the handler already holds a High load that has not
        // finished.
        Assert.Equal(ServicesContent.InterstitialIdHigh, Ads.interstitialAd.AdUnitId);
        Assert.False(Ads.interstitialAd.IsLoaded);
        // Drops the lines of the first waterfall, so that only the second one is compared.
        Log.Clear();
        host.StepSeconds(1.5f);
        Assert.Equal(new[] { "InterstitialHigh Failed to load.", "InterstitialMediumAdLoaded event received." }, Lines("interstitial"));
    }

    [Fact]
    public void The_service_shows_at_most_one_interstitial_a_minute_and_answers_a_capped_request_like_an_unfilled_one()
    {
        using var host = Host();
        host.StepSeconds(1.5f);
        Ads.ShowInterstitialAds();
        Assert.Equal(1, host.Ads.InterstitialsShown);

        // 30 s later a loaded interstitial is asked for: nothing shows, and the handler's next load starts as usual.
        host.StepSeconds(30f);
        Assert.True(Ads.interstitialAd!.IsLoaded);
        Log.Clear();
        Ads.ShowInterstitialAds();
        Assert.Equal(1, host.Ads.InterstitialsShown);
        // The request counts as capped and not as shown, yet the handler moves on to a new High
        // load just as after a real show.
        Assert.Equal(1, host.Ads.InterstitialsCapped);
        Assert.Equal(ServicesContent.InterstitialIdHigh, Ads.interstitialAd.AdUnitId);
        Assert.False(Ads.interstitialAd.IsLoaded);
        host.StepSeconds(1.5f);
        Assert.Equal(new[] { "InterstitialHigh Failed to load.", "InterstitialMediumAdLoaded event received." }, Lines("interstitial"));

        // A minute after the first one, the next request shows again.
        host.StepSeconds(30f);
        // 30 + 1.5 + 30 = 61.5 seconds have passed since the first show, but only 31.5 since the
        // capped request. The minute therefore runs from the last ad shown, and a refused request
        // does not restart it.
        Ads.ShowInterstitialAds();
        Assert.Equal(2, host.Ads.InterstitialsShown);
    }

    [Fact]
    public void A_show_before_anything_has_loaded_shows_nothing_and_pays_nothing()
    {
        using var host = Host();
        int paid = 0;
        AdsHandler.rewardUserAfterVideoWatch = () => paid++;
        // Only the one step in Host has run, so both formats are still loading.
        Ads.ShowInterstitialAds();
        Ads.ShowRewardedAds();
        // Lets the loads finish, so a show that was remembered and made up for later would be
        // noticed.
        host.StepSeconds(2f);
        // None of the three counts can be negative, so a sum of 0 means each is 0.
        Assert.Equal(0, host.Ads.InterstitialsShown + host.Ads.RewardedShown + paid);
    }

    [Fact]
    public void Every_earned_reward_runs_the_hook_once_even_when_the_hook_was_set_only_before_the_first_video()
    {
        using var host = Host();
        int paid = 0;
        // Set once for both videos below; the handler has to keep the hook after the first reward.
        AdsHandler.rewardUserAfterVideoWatch = () => paid++;
        host.StepSeconds(1.5f);
        Log.Clear();

        Ads.ShowRewardedAds();
        host.Step();

        Assert.Equal(1, paid);
        // Showing a video also starts the next load, whose lines contain "Load". They are filtered
        // out to leave the reward lines.
        Assert.Equal(new[] { "HandleRewardBasedVideoRewarded event received for 10 coins", "Wow Rewarded to player successfully!" },
            Lines("rewarded").Where(l => !l.Contains("Load", StringComparison.Ordinal)));

        host.StepSeconds(1.5f); // the next video falls to the Medium unit again
        Ads.ShowRewardedAds();
        host.Step();
        Assert.Equal(2, paid);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_rewarded_video_pays_only_when_watched_to_the_end(bool earned, int expectedPaid)
    {
        using var host = Host();
        int paid = 0;
        AdsHandler.rewardUserAfterVideoWatch = () => paid++;
        // Decides before the show whether the next video counts as watched to the end.
        host.Ads.ScriptNextRewards(earned);
        host.StepSeconds(1.5f);
        Ads.ShowRewardedAds();
        host.Step();
        Assert.Equal(expectedPaid, paid);
        // The success line must appear exactly as often as the hook runs, so an unpaid video must
        // not log it either.
        Assert.Equal(expectedPaid, Lines("rewarded").Count(l => l.StartsWith("Wow", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(2f, 0)]
    [InlineData(4.9f, 0)]
    [InlineData(5.1f, 1)]
    [InlineData(30f, 1)]
    public void On_screen_a_rewarded_card_pays_once_its_countdown_has_run_out_and_closing_earlier_pays_nothing(float watched, int expectedPaid)
    {
        using var host = Host();
        // With cards on, an ad stays up until it is closed, and the game is suspended meanwhile.
        host.Ads.ShowsCards = true;
        int paid = 0;
        AdsHandler.rewardUserAfterVideoWatch = () => paid++;
        host.StepSeconds(1.5f);

        Ads.ShowRewardedAds();
        // Taken after the show, to compare with the game clock once the card's own time has run.
        float gameTime = Time.time;
        var card = host.Ads.CurrentCard!;
        Assert.Equal(AdCardKind.Rewarded, card.Kind);
        host.StepSeconds(watched);
        Assert.Equal(gameTime, Time.time); // the game stood still behind the card
        Assert.Equal(0, paid);             // rewards reach the game only once it runs again

        // A rewarded card can be closed at any of the tested times, even after 2 seconds. The rows
        // at 4.9 and 5.1 seconds bracket the countdown, so only the payment depends on it.
        Assert.True(card.Close());
        // The game has to run again before the waiting reward can reach the hook.
        host.Step(2);
        Assert.False(host.Ads.GameSuspended);
        Assert.Equal(expectedPaid, paid);
    }

    [Fact]
    public void On_screen_an_interstitial_card_can_be_closed_only_after_two_seconds()
    {
        using var host = Host();
        host.Ads.ShowsCards = true;
        host.StepSeconds(1.5f);
        Ads.ShowInterstitialAds();
        var card = host.Ads.CurrentCard!;
        host.StepSeconds(1.5f);
        // A refused close changes nothing: the card stays and the game remains suspended.
        Assert.False(card.Close());
        Assert.True(host.Ads.GameSuspended);
        // Brings the total to 1.5 + 0.6 = 2.1 seconds, just past the limit.
        host.StepSeconds(0.6f);
        Assert.True(card.Close());
        Assert.Null(host.Ads.CurrentCard);
    }

    [Fact]
    public void The_fallback_banner_keeps_the_size_and_position_last_asked_for()
    {
        using var host = Host();
        // Clears any banner the scene has already asked for, so only those requested here are
        // counted.
        Ads.HideBannerAds();
        Ads.ShowBanner1(AdSize.Banner, AdPosition.Bottom);
        host.StepSeconds(1.5f);
        Ads.HideBannerAds();
        Assert.Empty(host.Ads.VisibleBanners());

        // Differs from the first request in both size and position. A Medium banner still holding
        // the first request's values would fail the check below.
        Ads.ShowBanner1(AdSize.MediumRectangle, AdPosition.Top);
        host.StepSeconds(1.5f);

        var shown = Assert.Single(host.Ads.VisibleBanners());
        Assert.Equal((ServicesContent.BannerIdMed, AdSize.MediumRectangle, AdPosition.Top), (shown.AdUnitId, shown.Size, shown.Position));
        Assert.Equal(ServicesContent.BannerIdMed, Ads.adBanner1!.AdUnitId);
    }

    /// <summary>
    /// A destroyed banner is made new for the next request; what its old load still had coming (finished or
    /// queued) never reaches the new one, and the old handlers are gone.
    /// </summary>
    [Fact]
    public void A_banner_made_new_again_hears_only_its_own_load()
    {
        // No host is started here; the test moves the service's clock and delivers its events by
        // hand.
        RushLanes.Tests.Engine.World.Fresh();
        var sdk = LocalAdSdk.Install();
        int oldHeard = 0, newHeard = 0;
        var first = sdk.CreateBanner("banner-a", AdSize.Banner, AdPosition.Top);
        first.Loaded += (_, _) => oldHeard++;
        first.Load(sdk.BuildRequest());
        sdk.Advance(0.7f);                    // its load has finished; the event waits for delivery
        first.Destroy();

        var second = sdk.CreateBanner("banner-b", AdSize.MediumRectangle, AdPosition.Bottom);
        // The same object is handed out again, so handlers or events left from its first life
        // could leak into the second.
        Assert.Same(first, second);
        second.Loaded += (_, _) => newHeard++;
        second.Load(sdk.BuildRequest());
        sdk.Deliver();
        // The old event was dropped with the banner, and the new load has had no time to finish.
        Assert.Equal((0, 0), (oldHeard, newHeard));
        Assert.False(second.IsLoaded);
        Assert.Empty(sdk.VisibleBanners());

        // Unlike Advance, Tick also delivers, so the finished load reaches its handler without a
        // call to Deliver.
        sdk.Tick(0.7f);
        Assert.Equal((0, 1), (oldHeard, newHeard));
        var shown = Assert.Single(sdk.VisibleBanners());
        Assert.Equal(("banner-b", AdSize.MediumRectangle, AdPosition.Bottom), (shown.AdUnitId, shown.Size, shown.Position));
    }

    [Fact]
    public void Hiding_banners_when_none_was_ever_created_does_nothing()
    {
        // The consent prompt of a first launch: the handler is up and no screen has asked for a banner yet.
        using var host = Host(loadingScene: true);
        Log.Clear();
        Ads.HideBannerAds();
        host.Step();
        // Hiding must not create a banner just to hide it.
        Assert.Null(Ads.adBanner1);
        Assert.Empty(Lines("banner"));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void With_ads_switched_off_nothing_is_shown_and_nothing_is_paid()
    {
        using var host = Host(noAds: true);
        int paid = 0;
        AdsHandler.rewardUserAfterVideoWatch = () => paid++;
        Ads.ShowBanner1(AdSize.MediumRectangle, AdPosition.Top);
        host.StepSeconds(3f);
        Ads.ShowInterstitialAds();
        Ads.ShowRewardedAds();
        host.StepSeconds(3f);

        Assert.Empty(host.Ads.VisibleBanners());
        Assert.Equal(0, host.Ads.InterstitialsShown + host.Ads.RewardedShown + paid);
        // The last unit's failure shows that the handler still tried all the units and that none
        // of them served.
        Assert.Contains("Banner1B Failed to load.", Lines("banner"));
        Assert.DoesNotContain(Lines("rewarded"), l => l.StartsWith("Wow", StringComparison.Ordinal));
    }

    [Fact]
    public void The_handler_survives_a_reload_and_the_copy_the_reload_brings_removes_itself()
    {
        using var host = Host();
        // Kept to check after the reload that the instance is still this very object.
        var first = Ads;
        host.StepSeconds(1.5f);
        Log.Clear();
        SceneManager.LoadScene(RushLanes.Game.GameScene.BuildIndex);
        host.StepSeconds(1.5f);

        var all = new List<GameObject>();
        Runtime.CollectObjects(all);
        // Searches all objects, so a second handler would be found even if it never became the
        // instance.
        Assert.Single(all, o => o.GetComponent<AdsHandler>() != null);
        Assert.Same(first, Ads);
        Assert.Empty(Lines("interstitial")); // the copy started no loads of its own
    }

    [Fact]
    public void A_reward_hook_that_throws_is_logged_and_the_game_goes_on()
    {
        using var host = Host();
        AdsHandler.rewardUserAfterVideoWatch = () => throw new InvalidOperationException("broken hook");
        host.StepSeconds(1.5f);
        Ads.ShowRewardedAds();
        host.Step();
        // Gives the next rewarded load time to fall from High to Medium after the hook has thrown.
        host.StepSeconds(1.5f);
        Assert.Contains(Log.Lines(), l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("broken hook", StringComparison.Ordinal));
        Assert.Equal(ServicesContent.RewardedIdMed, Ads.rewardAds!.AdUnitId); // the next waterfall still ran
    }
}
