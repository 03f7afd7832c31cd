/*
 * Puts static state back to its starting values by running the listed classes' resets one after
 * another in a single call. Static fields outlive scene loads, so a second launch in the same
 * process would otherwise start with the first one's objects and flags.
 */
namespace RushLanes.Game;

/// <summary>Class-wide values live for one launch of the game; a fresh launch (the host, or a test) resets them here.</summary>
public static class Launch
{
    public static void ResetStatics()
    {
        Game.ResetForLaunch();
        // Drops the cached controller too, so the next read of GameManager.Instance searches the
        // scene again.
        GameManager.ResetForLaunch();
        GamePlayManager.ResetForLaunch();
        MenuManager.ResetForLaunch();
        ScriptDontDestory.ResetForLaunch();
        DataManager.data = null;
        PlayerScript.ResetForLaunch();
        PlayerAnimationController.ResetForLaunch();
        PlayerPowerManager.ResetForLaunch();
        Player_Chaser.ResetForLaunch();
        PlayerCollisionDetector.ResetForLaunch();
        HudController.ResetForLaunch();
        GamePlayGUI.ResetForLaunch();
        GameOverPannel.ResetForLaunch();
        Timer.ResetForLaunch();
        _DailyChallengeManager.ResetForLaunch();
        DailyMissionPanelScript.ResetForLaunch();
        SoundManager.ResetForLaunch();
        _SoundManager.ResetForLaunch();
        PlatformManager.ResetForLaunch();
        BlockManager.ResetForLaunch();
        ObjectPoolingManager.ResetForLaunch();
        PowerUpGenerator.ResetForLaunch();
        CoinScript.ResetForLaunch();
        UpperCoinsScript.ResetForLaunch();
        AdsHandler.ResetForLaunch();
        SaveNotice.ResetForLaunch();
    }
}
