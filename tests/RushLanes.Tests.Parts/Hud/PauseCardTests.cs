/*
 * Checks the pause card by driving the engine one fixed frame at a time, with no game host around
 * it. BuildScene gives each test a reset runtime holding one card; Run advances it, and PressOn
 * feeds the pointer to a button. The tests then read the card's position and the run state. The
 * engine state is static, so the reset has to come before the rest of the setup.
 */
using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Hud;

/// <summary>The 3D pause card in its own small scene: it slides in with an overshoot, its buttons slide it out and remove it.</summary>
public class PauseCardTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Rounds up to whole frames: 0.25 s is 15 frames and 0.05 s is 3. The small subtraction keeps
    /// a quotient that lands just above a whole number from costing an extra frame.
    /// </summary>
    static void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Ceiling(seconds / Dt - 1e-4f); i++) Runtime.Frame(Dt);
    }

    static PauseScreenScript BuildScene()
    {
        Runtime.Reset();
        Screen.width = 540;
        Screen.height = 960;
        var card = PauseCardScene.Build();
        Runtime.Frame(Dt);
        return card;
    }

    /// <summary>A press on a 3D button as the pointer does it: down over its middle, then up.</summary>
    static void PressOn(GameObject button)
    {
        var cam = Camera.main!;
        var v = cam.WorldToViewportPoint(button.transform.position, Screen.width / (float)Screen.height);
        var at = new Vector2(v.X * Screen.width, v.Y * Screen.height);
        Input.SetPointer(true, at);
        Runtime.Frame(Dt);
        Input.SetPointer(false, at);
        Runtime.Frame(Dt);
    }

    [Fact]
    public void The_card_waits_out_of_view_and_comes_in_with_an_overshoot_in_eight_tenths_of_a_second()
    {
        var card = BuildScene();
        Assert.Same(card, PauseScreenScript.instance);
        Assert.Equal(PauseScreenScript.RestPosition, card.transform.position);

        card.BringItForward();
        float highest = float.MinValue;
        // Eight tenths of a second is 48 frames, so after 47 the card must still be short of its
        // place; the three frames that follow carry it past the end.
        for (int i = 0; i < 47; i++) { Runtime.Frame(Dt); highest = MathF.Max(highest, card.transform.position.Y); }
        Assert.NotEqual(PauseScreenScript.InView, card.transform.position);
        Run(0.05f);
        Assert.Equal(PauseScreenScript.InView, card.transform.position);
        Assert.True(highest > PauseScreenScript.InView.Y, "the back easing overshoots before it settles");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void A_button_slides_the_card_out_and_removes_it_a_second_later(int button, bool resumes)
    {
        var card = BuildScene();
        RushLanes.Game.Game.ChangeState(RushLanes.Game.Game.GameState.Start);
        card.BringItForward();
        Run(1f);

        PressOn(GameObject.Find(PauseCardScene.ButtonNames[button])!);
        Run(0.25f);     // the button calls the card 0.2 s after the press
        Assert.Equal(resumes ? RushLanes.Game.Game.GameState.Playing : RushLanes.Game.Game.GameState.Start, RushLanes.Game.Game.gameState);
        // About 1.05 s after the press the card is out of view but still exists. The next 0.3 s
        // passes the removal, due about 1.2 s after the press.
        Run(0.8f);
        Assert.Equal(resumes ? PauseScreenScript.SentBack : PauseScreenScript.Dismissed, card.transform.position);
        Assert.False(card.gameObject.isDestroyed);
        Run(0.3f);
        Assert.True(card.gameObject.isDestroyed);
        Assert.Equal(0, Faults.Total);
    }
}
