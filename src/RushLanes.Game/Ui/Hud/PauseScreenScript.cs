using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// A pause card that lives in the 3D world: it slides into the camera's view with a back-eased move, offers
/// resume, restart and main menu, then slides out and removes itself. The game scene does not hold it (the
/// HUD's pause panel gives the same three choices); it stands in a small scene of its own.
/// </summary>
public sealed class PauseScreenScript : Behaviour
{
    public static PauseScreenScript? instance;
    static PauseScreenScript() => FreshLaunch.Register(static () => instance = null);

    public static readonly Vector3 RestPosition = new(-20f, 0f, 3f);
    public static readonly Vector3 EntryPosition = new(6f, 0f, 2f);
    public static readonly Vector3 InView = new(-20f, 20f, 2f);
    public static readonly Vector3 SentBack = new(-14f, 20f, 2f);
    public static readonly Vector3 Dismissed = new(-26f, 20f, 2f);
    public const float MoveSeconds = 0.8f;
    /// <summary>The card goes a second after a button: its 0.8 s move finishes first.</summary>
    public const float RemoveAfter = 1f;

    protected override void Start()
    {
        instance = this;
        transform.position = RestPosition;
    }

    public void BringItForward()
    {
        PositionTween.DefaultEase = Ease.OutBack;
        transform.localPosition = EntryPosition;
        PositionTween.MoveTo(gameObject, InView, MoveSeconds);
    }

    public void SendItBack()
    {
        PositionTween.DefaultEase = Ease.InBack;
        PositionTween.MoveTo(gameObject, SentBack, MoveSeconds);
    }

    public void ResumeButtonClicked()
    {
        SendItBack();
        if (Game.gameState != Game.GameState.Playing) Game.ChangeState(Game.GameState.Playing);
        DestroyPauseScreen();
    }

    public void RestartButtonClicked() => Dismiss();

    public void MainMenuButtonClicked() => Dismiss();

    void Dismiss()
    {
        PositionTween.DefaultEase = Ease.InBack;
        PositionTween.MoveTo(gameObject, Dismissed, MoveSeconds);
        DestroyPauseScreen();
    }

    public void DestroyPauseScreen() => Destroy(gameObject, RemoveAfter);
}
