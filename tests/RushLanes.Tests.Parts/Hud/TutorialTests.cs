/*
 * Checks when the gesture hints appear, which one is chosen and what ends the tutorial. The first
 * two tests run the game on a temporary settings folder; the second opens that folder again in a
 * new host to see that the end was stored. The last test sets the stored state by hand and tries
 * it on a tutorial manager of its own.
 */
using RushLanes.Engine;
using RushLanes.Game;
using RushLanes.Tests.Storage;
using Xunit;

namespace RushLanes.Tests.Hud;

/// <summary>The gesture hints of the first runs, asked for by the volumes of the opening block, and the tutorial's end.</summary>
public class TutorialTests
{
    /// <summary>
    /// Fetched anew each time, since a new host brings its own manager.
    /// </summary>
    static TutorialManager Tutorial => TutorialManager.Instance ?? throw new InvalidOperationException("no tutorial");

    /// <summary>
    /// Counts a hint as hidden when it is missing or when a parent is inactive, not only when it is
    /// switched off itself.
    /// </summary>
    static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    [Fact]
    public void A_fresh_folder_shows_the_lane_hint_before_the_middle_train_then_the_hint_for_the_barricade_in_her_lane()
    {
        using var folder = new TempFolder();
        using var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root, Play = true, Autoplay = true, Seed = 2 });
        host.Step(2);
        // The default of -1 tells a stored 0 from a missing entry, so the state must have been
        // written by now.
        Assert.Equal(0, PlayerPrefs.GetInt("Tutorial", -1));

        float laneShownAt = -1f, laneHiddenAt = -1f;
        GameObject? barricadeHint = null;
        float barricadeHintZ = 0f;
        // Ends at 200 units or 8 seconds, whichever comes first, so a runner who gets stuck cannot
        // hang the test.
        while (host.Player!.transform.position.Z < 200f && Time.time < 8f)
        {
            host.Step();
            var t = Tutorial;
            // Negative times mean not seen yet. Only the first showing and the first hiding after
            // it are recorded, so a later hint cannot overwrite them.
            if (laneShownAt < 0f && Shown(t.LeftRight)) laneShownAt = Time.time;
            if (laneShownAt >= 0f && laneHiddenAt < 0f && !Shown(t.LeftRight)) laneHiddenAt = Time.time;
            if (barricadeHint == null && (Shown(t.upArrow?.gameObject) || Shown(t.DownArrow?.gameObject)))
            {
                barricadeHint = Shown(t.upArrow?.gameObject) ? t.upArrow!.gameObject : t.DownArrow!.gameObject;
                barricadeHintZ = host.Player.transform.position.Z;
            }
        }
        Assert.InRange(laneShownAt, 0.3f, 1.5f);
        // Compared to one decimal place, because the times are only sampled once a frame.
        Assert.Equal(TutorialManager.HintSeconds, laneHiddenAt - laneShownAt, 1);
        Assert.NotNull(barricadeHint);

        // The hint names the barricade standing ahead in her lane when it was asked for.
        float x = host.GameManager.lanePositions[host.Player.currentLane];
        var ahead = new List<BoxCollider>();
        Physics.OverlapBox(new System.Numerics.Vector3(x - 1f, -1f, barricadeHintZ), new System.Numerics.Vector3(x + 1f, 8f, barricadeHintZ + 80f), ahead);
        // Of the barricades in the searched box the nearest along Z counts: a small one calls for
        // a jump, a large one for a roll.
        var inLane = ahead.Select(c => c.gameObject).Where(g => g.tag is "SmallBarigade" or "LargeBarigade").OrderBy(g => g.transform.position.Z).First();
        Assert.Equal(inLane.tag == "SmallBarigade" ? "Jump Hint" : "Roll Hint", barricadeHint!.name);
        Assert.Equal(0, Faults.Total);
    }

    [Fact]
    public void Once_every_hint_was_seen_and_each_gesture_made_in_a_run_the_tutorial_is_off_for_good()
    {
        using var folder = new TempFolder();
        using (var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root, Play = true }))
        {
            host.Step(2);
            // Still short of the lane hint's volume: the jump and roll hints seen, then all three gestures.
            Tutorial.JumpText();
            Tutorial.SlideText();
            host.Swipe(SwipeDirection.Left);
            host.Swipe(SwipeDirection.Up);
            host.Swipe(SwipeDirection.Down);
            // Makes sure she has not reached the volume that would show the lane hint by itself,
            // which would spoil the next check.
            Assert.True(host.Player!.transform.position.Z < 40f);
            Assert.True(Tutorial.isTutorialPlay, "the lane hint has not been seen yet");
            // With the last hint seen, one more swipe ends the tutorial; the three gestures made
            // earlier were not enough without it.
            Tutorial.TiltLeftRight();
            host.Swipe(SwipeDirection.Right);
            Assert.False(Tutorial.isTutorialPlay);
            Assert.Equal(1, PlayerPrefs.GetInt("Tutorial"));
        }
        // The first host is disposed by now, so this one has to learn the state from the folder.
        using (var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root, Play = true, Autoplay = true, Seed = 2 }))
        {
            host.Step(2);
            Assert.False(Tutorial.isTutorialPlay);
            bool any = false;
            // 240 frames are 4 seconds, well beyond the 1.5 s within which the lane hint must
            // appear in a fresh run with the same seed.
            for (int i = 0; i < 240; i++)
            {
                host.Step();
                any |= Shown(Tutorial.LeftRight) || Shown(Tutorial.upArrow?.gameObject) || Shown(Tutorial.DownArrow?.gameObject);
            }
            Assert.False(any, "no hint after the tutorial is over");
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void The_stored_state_decides_whether_hints_show(int stored, bool hints)
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true });
        // Stored before the component is added, so the manager finds this value whenever it reads
        // the state.
        PlayerPrefs.SetInt("Tutorial", stored);
        var go = new GameObject("Tutorial Probe");
        var t = go.AddComponent<TutorialManager>();
        var hint = new GameObject("Probe Hint");
        // Starts hidden, so a visible hint at the end can only come from the manager.
        hint.SetActive(false);
        t.LeftRight = hint;
        t.TiltLeftRight();
        Assert.Equal(hints, t.isTutorialPlay);
        Assert.Equal(hints, hint.activeSelf);
    }
}
