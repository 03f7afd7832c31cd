using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>What the runner carries to react to the things she meets on the track.</summary>
public static class PickupsContent
{
    /// <summary>Puts the trigger dispatch on the runner, next to her trigger volume.</summary>
    public static void AddToRunner(GameObject player)
    {
        if (player.GetComponent<PlayerCollisionDetector>() == null) player.AddComponent<PlayerCollisionDetector>();
    }
}
