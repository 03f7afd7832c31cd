using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>Switches the magnet, double coins and jetpack on and off, runs their HUD bars and holds the power flags.</summary>
public sealed class PlayerPowerManager : Behaviour
{
    public static PlayerPowerManager? instance;

    public bool isMagnetEnabled;
    public bool isJetpackEnabled;
    public bool isDoubleCoinsEnabled;
    public bool isUnicornRunPower;
    public bool isJetPackJustTurnedOff;

    protected override void Awake() => instance = this;

    internal static void ResetForLaunch() => instance = null;
}
