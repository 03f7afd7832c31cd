using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>What the runner carries to react to the things she meets on the track.</summary>
public static class PickupsContent
{
    public static void AddToRunner(GameObject player) { }
}
