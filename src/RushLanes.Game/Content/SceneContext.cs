using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The objects the game scene's builders share while they build.</summary>
public sealed class SceneContext
{
    public GameManager gameManager = null!;
    public GamePlayManager gamePlayManager = null!;
    public GameObject player = null!;
    public GameObject chaser = null!;
    /// <summary>The point the chaser runs to.</summary>
    public Transform chaserTarget = null!;
    public GameObject camera = null!;
    public GameObject canvas = null!;
    public GameObject world = null!;
    public readonly List<BaseMenu> menus = new();

    /// <summary>Registers a menu template: its prototype's state and pop-up flag go to the menu stack.</summary>
    public void AddMenu(Prefab template) => menus.Add(template.Prototype.GetComponent<BaseMenu>()
        ?? throw new InvalidOperationException("Menu template '" + template.name + "' has no menu component."));
}
