using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The run's score and coins.</summary>
public sealed class GamePlayGUI : Behaviour
{
    public static GamePlayGUI? instance;

    public int score;
    public int coinsCollected;

    protected override void Awake() => instance = this;

    public void OnCoinCollected() { }

    public void ShowGameOverPopup()
    {
        MenuManager.Instance.PushMenu(GameManager.GameState.GameOver);
        PlayerScript.instance?.playerFBX.GetComponent<Animation>()?.Play("DeathOne");
    }

    internal static void ResetForLaunch() => instance = null;
}
