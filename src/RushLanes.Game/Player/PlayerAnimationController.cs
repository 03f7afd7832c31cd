/*
 * Picks the runner's model and clip from the ride, flight and run-state flags as they stand when a
 * call arrives. PlayerScript calls PlayRunAnimation directly on landing and through a delayed
 * Invoke after a roll or lane change, so the flags may have changed since the swipe.
 */
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>Brings the runner back to running after a jump, roll or lane change, and shows the right model.</summary>
public sealed class PlayerAnimationController : Behaviour
{
    public static PlayerAnimationController? instance;
    static PlayerAnimationController() => FreshLaunch.Register(static () => instance = null);

    protected override void Awake() => instance = this;

    public void PlayRunAnimation()
    {
        var player = PlayerScript.instance;
        if (player == null) return;
        // Cleared ahead of the state test, so a roll's delayed call ends the roll even if play has
        // stopped meanwhile.
        player.isRolling = false;
        if (Game.gameState != Game.GameState.Playing && Game.gameState != Game.GameState.GameOver) return;
        var power = PlayerPowerManager.instance;
        bool riding = power != null && power.isUnicornRunPower;
        bool flying = power != null && power.isJetpackEnabled;
        // A flight during a ride matches none of the three cases, so both models stay hidden until
        // UniCornHide shows one again.
        if (riding && !flying)
        {
            player.BearFbx.SetActive(true);
            player.playerFBX.SetActive(false);
            player.BearFbx.GetComponent<Animation>()?.Play("BearRun");
            girlsSittingOnUnicornAnim();
            player.controller.transform.localRotation = System.Numerics.Quaternion.Identity;
        }
        // Game over is excluded so that a late call cannot replace the girl's death clip with the
        // run.
        if (!riding && !flying && Game.gameState != Game.GameState.GameOver)
        {
            player.playerFBX.GetComponent<Animation>()?.Play("Run");
            player.controller.transform.localRotation = System.Numerics.Quaternion.Identity;
        }
        if (flying && !riding) player.playerFBX.SetActive(false);
    }

    public void girlsSittingOnUnicornAnim()
    {
        foreach (var g in GamePlayManager.Instance.unicornGirls) g?.GetComponent<Animation>()?.Play("Flying");
    }

    public void OnUnicornRunDisable()
    {
        if (Game.gameState != Game.GameState.Playing) return;
        PlayerScript.instance?.playerFBX.GetComponent<Animation>()?.Play("Run");
        var bar = HudController.Instance?.doubleTapPowerBar;
        if (bar != null) bar.fillAmount = 1f;
    }
}
