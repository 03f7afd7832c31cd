/*
 * Plays the pause and game-over screens through real mouse clicks and checks their layout in the
 * UI's reference units. AssertPressable finds a button by name, measures its rectangle and
 * hit-tests its middle, so a button that is shown but covered fails. The click sequences matter,
 * because each one opens the screen whose buttons are tested next. The remaining tests check text
 * sizes and the models placed before the camera.
 */
using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;
using static RushLanes.Tests.RunFixture;

namespace RushLanes.Tests.Hud;

/// <summary>The in-run screens as a player meets them: every button on screen, uncovered, large enough, and pressed with the mouse.</summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// A missing object throws and a hidden one fails the assertion, both with the name, so a
    /// broken layout is told apart from a wrong name.
    /// </summary>
    static Button ButtonNamed(GameHost host, string name)
    {
        var go = host.Find(name) ?? throw new InvalidOperationException("no object " + name);
        Assert.True(go.activeInHierarchy, name + " is not shown");
        return go.GetComponent<Button>()!;
    }

    /// <summary>The button lies on the screen, is big enough for a finger, and nothing covers its middle.</summary>
    static void AssertPressable(GameHost host, string name)
    {
        var b = ButtonNamed(host, name);
        var rect = b.gameObject.GetComponent<RectTransform>()!.GetRect();
        Assert.True(rect.x >= 0 && rect.y >= 0 && rect.x + rect.width <= UiSystem.ReferenceWidth && rect.y + rect.height <= UiSystem.ReferenceHeight,
            name + " lies off the screen: " + rect);
        Assert.True(rect.width >= 120 && rect.height >= 120, name + " is too small: " + rect);
        // The topmost graphic may be a label or picture inside the button, so the search goes up
        // through its parents to the Button. Hitting nothing gives null, which fails as well.
        var hit = UiSystem.HitTest(rect.center);
        Assert.Same(b, hit?.GetComponentInParent<Button>());
    }

    [Fact]
    public void The_pause_panel_is_played_with_the_mouse()
    {
        using var host = Start();
        AssertPressable(host, "Pause Button");
        Assert.True(host.Click("Pause Button"));
        var hud = host.Hud();
        Assert.True(hud.pausePanel!.activeSelf);
        foreach (var name in new[] { "Resume Button", "Restart Button", "Home Button", "Pause 2x Video Button" }) AssertPressable(host, name);
        // With the panel open, a press at this point must not reach any button.
        Assert.Null(UiSystem.HitTest(new Vector2(540, 100))?.GetComponentInParent<Button>());

        Assert.True(host.Click("Pause 2x Video Button"));
        AssertPressable(host, "Cancel Video Button");
        Assert.True(host.Click("Cancel Video Button"));
        Assert.True(host.Click("Resume Button"));
        Assert.False(hud.pausePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_game_over_screens_are_played_with_the_mouse_and_cover_the_hud()
    {
        using var host = Start();
        // Keeps this run from being a new best.
        host.Stats.HighScore = 99999;
        host.Stats.CoinsCount = 300;
        // Set before the run ends so that the rating question comes up first; it has to be
        // answered before the save buttons can be tested.
        ScriptDontDestory.Instance.rateUsCounter = 5;
        var panel = host.EndRun();

        AssertPressable(host, "Rate Yes Button");
        AssertPressable(host, "Rate No Button");
        var pause = ButtonNamed(host, "Pause Button");
        // The pause button is still active in the scene, yet its middle must now belong to
        // something else: the game-over screen has to take the press.
        Assert.NotSame(pause, UiSystem.HitTest(pause.gameObject.GetComponent<RectTransform>()!.GetRect().center)?.GetComponentInParent<Button>());
        Assert.True(host.Click("Rate No Button"));

        AssertPressable(host, "Save Me Coins Button");
        AssertPressable(host, "Save Me Video Button");
        Assert.True(host.Click("Save Me Coins Button"));
        host.StepSeconds(0.4f);
        Assert.Equal(G.HUDController, host.GameManager.currentState);
        // The save took 100 of the 300 coins.
        Assert.Equal(200, host.Stats.CoinsCount);

        panel = host.EndRun();
        // The second time the save offer is left unanswered, and after this wait the closing
        // buttons must be up.
        host.StepSeconds(5.2f);
        foreach (var name in new[] { "2x Coins Button", "New Run Button", "Game Over Home Button" }) AssertPressable(host, name);
        // Stacked buttons stand well apart, so a thumb cannot take one for the other.
        var rects = new[] { "2x Coins Button", "New Run Button", "Game Over Home Button" }
            .Select(n => host.Find(n)!.GetComponent<RectTransform>()!.GetRect()).ToArray();
        // The names are listed in order of growing y, so each gap runs from the end of one button
        // to the start of the next. A button at 1000 that is 150 high ends at 1150, and the next
        // may start at 1180 at the earliest.
        for (int i = 1; i < rects.Length; i++)
            Assert.True(rects[i].y - (rects[i - 1].y + rects[i - 1].height) >= 30f, "buttons " + (i - 1) + " and " + i + " nearly touch");
        Assert.True(host.Click("2x Coins Button"));
        Assert.False(panel.Coin2XBtn!.activeSelf);
        Assert.True(host.Click("Game Over Home Button"));
        Assert.True(panel.loading!.activeSelf);
        // The loading image must be the topmost graphic at this point, so that it takes presses
        // instead of the buttons beneath.
        Assert.Same(panel.loading.GetComponent<Image>(), UiSystem.HitTest(new Vector2(540, 960)));
    }

    [Fact]
    public void Every_text_of_the_in_run_screens_is_large_enough_to_read()
    {
        using var host = Start();
        var hud = host.Hud();
        var panel = host.EndRun();
        var texts = new List<Text>();
        hud.gameObject.GetComponentsInChildren(texts, includeInactive: true);
        panel.gameObject.GetComponentsInChildren(texts, includeInactive: true);
        // Guards the check below, which would pass on an empty list.
        Assert.True(texts.Count > 30);
        Assert.All(texts, t => Assert.True(t.fontSize >= 30, t.gameObject.name + " is set in " + t.fontSize));
    }

    [Fact]
    public void The_best_score_models_stand_inactive_in_front_of_the_camera_on_the_ui_layer()
    {
        using var host = Start();
        var cam = GamePlayManager.Instance.mainCamera.transform;
        for (int i = 0; i < 3; i++)
        {
            var model = host.Find("Best Score Girl " + i)!;
            // Being a child of the camera makes the local position a place in the camera's own
            // space, with Z as the distance ahead of it.
            Assert.Same(cam, model.transform.parent);
            Assert.False(model.activeSelf);
            Assert.Equal(5, model.layer);
            Assert.Equal("girl" + i, model.GetComponent<MeshRenderer>()!.model);
            var local = model.transform.localPosition;
            Assert.True(local.Z > 3f && MathF.Abs(local.X) < 1f && MathF.Abs(local.Y) < 3f, "out of view at " + local);
        }
    }
}
