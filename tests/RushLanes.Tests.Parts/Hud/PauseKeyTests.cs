/*
 * Drives the pause keys through a hosted run, and the back key through an ad overlay built over
 * the host's ads. Panel state, time scale and the runner's position tell whether a key took
 * effect. Requests for a pause ad are counted from the log, while the ad tests look at the card
 * the ad service currently holds. Waits are in game seconds, so each check depends on the steps
 * before it.
 */
using RushLanes.Desktop.Ads;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using static RushLanes.Tests.RunFixture;

namespace RushLanes.Tests.Hud;

/// <summary>The desktop's pause keys, and the back key on a full-screen ad.</summary>
public class PauseKeyTests
{
    const string PauseAdLine = "Showing Interstitial In <HudController> Script => Line <264>";

    /// <summary>
    /// Matches the whole message ordinally, so rewording that log line makes this count zero and
    /// breaks the tests that expect a request.
    /// </summary>
    static int PauseAdRequests() => Log.Lines().Count(l => l.Contains(PauseAdLine, StringComparison.Ordinal));

    [Theory]
    [InlineData(KeyCode.P, KeyCode.P)]
    [InlineData(KeyCode.Escape, KeyCode.Escape)]
    [InlineData(KeyCode.P, KeyCode.Escape)]
    public void A_key_pauses_the_run_and_the_next_resumes_it_without_asking_for_another_ad(KeyCode pause, KeyCode resume)
    {
        using var host = Start();
        host.StepSeconds(1f);
        var hud = host.Hud();

        host.Key(pause);
        Assert.True(hud.pausePanel!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        // Her position is the evidence that the run stands still: it must be exactly equal after
        // half a second, and more than 5 units further on half a second after resuming.
        float z = host.Player!.transform.position.Z;
        host.StepSeconds(0.5f);
        Assert.Equal(z, host.Player.transform.position.Z);

        host.Key(resume);
        Assert.False(hud.pausePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // Counted after both keys, so the one request belongs to the pause and the resume added
        // none.
        Assert.Equal(1, PauseAdRequests());
        host.StepSeconds(0.5f);
        Assert.True(host.Player.transform.position.Z > z + 5f, "the run did not go on");
    }

    [Fact]
    public void The_keys_do_nothing_once_the_run_has_ended_or_while_the_video_wait_covers_the_panel()
    {
        using var host = Start();
        host.EndRun();
        host.Key(KeyCode.P);
        host.Key(KeyCode.Escape);
        Assert.False(host.Hud().pausePanel!.activeSelf);
        Assert.Equal(0, PauseAdRequests());

        // This case needs a live run, as the first host's has ended. The video wait must be opened
        // from the pause panel before Escape is pressed.
        using var second = Start();
        second.Key(KeyCode.P);
        Assert.True(second.Press("Pause 2x Video Button"));
        second.Key(KeyCode.Escape);
        Assert.True(second.Hud().popup2xLoading!.activeSelf, "the key went through the video wait");
    }

    [Fact]
    public void The_back_key_closes_an_interstitial_only_once_its_close_button_works()
    {
        using var host = Start();
        var overlay = new AdOverlay(host.Ads);
        host.StepSeconds(1.5f);
        AdsHandler.Instance!.ShowInterstitialAds();
        var card = host.Ads.CurrentCard;
        Assert.NotNull(card);

        // Back returns false while the ad cannot be closed yet. It is refused at once and after 1
        // s, with the same card still up, and accepted after 2.1 s, when it also clears the card.
        Assert.False(overlay.Back());
        host.StepSeconds(1f);
        Assert.False(overlay.Back());
        Assert.Same(card, host.Ads.CurrentCard);
        host.StepSeconds(1.1f);
        Assert.True(overlay.Back());
        Assert.Null(host.Ads.CurrentCard);
    }

    [Fact]
    public void The_staged_pause_shows_the_pause_panel_and_no_ad()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Stage = "pause", Seed = 1 });
        // Cards are switched on so that an ad could appear. The null card together with a capped
        // count of one shows that the request was made and held back.
        host.Ads.ShowsCards = true;
        host.StepSeconds(2.7f);
        Assert.True(host.StageReached);
        Assert.True(host.Hud().pausePanel!.activeInHierarchy);
        Assert.Null(host.Ads.CurrentCard);
        Assert.Equal(1, host.Ads.InterstitialsCapped);
    }
}
