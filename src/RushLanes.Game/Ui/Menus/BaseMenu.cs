using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// A screen or pop-up of the menu stack, identified by the screen state it stands for.
/// A pop-up is shown over the menu beneath it, which stays visible; a full menu replaces it.
/// </summary>
public abstract class BaseMenu : Behaviour
{
    public GameManager.GameState state;
    public bool isPopup;

    public virtual void BackBtnPressed() => MenuManager.Instance.PopMenu();
    public virtual void NextButtonPressed() { }

    public void MenuWillAppear() { }
    public void MenuDidAppear() { }
    public void MenuWillDisappear() { }
    public void MenuDidDisappear() { }
}
