using RushLanes.Engine;
using static RushLanes.Game.UiBuilder;

namespace RushLanes.Game;

/// <summary>The in-run screens: the HUD.</summary>
public static class HudContent
{
    public static readonly Prefab HudTemplate = new("HUD", BuildHud);

    public static void Register(SceneContext ctx) => ctx.AddMenu(HudTemplate);

    static GameObject BuildHud()
    {
        var root = Fill(null, "HUD");
        var hud = root.AddComponent<HudController>();
        hud.state = GameManager.GameState.HUDController;
        hud.isPopup = false;
        return root;
    }
}
