using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>Lays the platform pieces of a run and relays passed pieces at the front.</summary>
public sealed class PlatformManager : Behaviour
{
    public static PlatformManager? instance;

    protected override void Awake() => instance = this;

    public void gameStartFunction() { }

    internal static void ResetForLaunch() => instance = null;
}
