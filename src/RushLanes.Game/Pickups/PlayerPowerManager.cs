using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Switches the magnet, double coins and jetpack on and off, runs their HUD bars (and the unicorn ride's bar)
/// and holds the power flags the rest of the game tests. A power lasts the base duration plus the seconds
/// bought for it in the store; picking it up again while it is on restarts the full duration.
/// </summary>
public sealed class PlayerPowerManager : Behaviour
{
    public static PlayerPowerManager? instance;
    static PlayerPowerManager() => FreshLaunch.Register(static () => instance = null);

    public bool isMagnetEnabled;
    public bool isJetpackEnabled;
    public bool isDoubleCoinsEnabled;
    public bool isUnicornRunPower;
    public bool isJetPackJustTurnedOff;

    /// <summary>Stored extra seconds bought in the store, one key per power-up.</summary>
    public const string MagnetTimeKey = "MagnetTime";
    public const string DoubleCoinsTimeKey = "DoubleCoins";
    public const string FlyingTimeKey = "Flying";

    /// <summary>The name of the jetpack's coin-row routine, run on this component.</summary>
    public const string JetpackCoinsRoutine = "CreateJetpackCoins";

    const int MagnetBar = 0, DoubleCoinsBar = 2, JetpackBar = 3;

    Camera? cachedCamera;

    protected override void Awake() => instance = this;

    // ================= durations =================

    static float BaseDuration => GameManager.Instance.powerDuration;

    /// <summary>Seconds the magnet lasts: the base duration plus what the store has added.</summary>
    public static float MagnetDuration => PlayerPrefs.GetFloat(MagnetTimeKey) + BaseDuration;
    public static float DoubleCoinsDuration => PlayerPrefs.GetFloat(DoubleCoinsTimeKey) + BaseDuration;
    public static float JetpackDuration => PlayerPrefs.GetFloat(FlyingTimeKey) + BaseDuration;
    static float UnicornDuration => GameManager.Instance.unicronPowerDuration;

    // ================= switching on =================

    public void EnableMagnet()
    {
        var hud = HudController.Instance;
        FillBar(hud, MagnetBar);
        isMagnetEnabled = true;
        hud?.magnetText?.SetActive(true);
        Invoke(nameof(DisableMagnetText), 2f);
        CancelInvoke(nameof(DisableMagnet));
        Invoke(nameof(DisableMagnet), MagnetDuration);
    }

    public void EnableDoubleCoin()
    {
        var hud = HudController.Instance;
        FillBar(hud, DoubleCoinsBar);
        isDoubleCoinsEnabled = true;
        hud?.text2x?.SetActive(true);
        Invoke(nameof(Disable2xText), 2f);
        CancelInvoke(nameof(DisableDoubleCoin));
        Invoke(nameof(DisableDoubleCoin), DoubleCoinsDuration);
    }

    /// <summary>Lifts the runner into a flight at double speed; the flight's sound is started by the pickup.</summary>
    public void EnableJetPack()
    {
        var gm = GameManager.Instance;
        var gpm = GamePlayManager.Instance;
        var player = PlayerScript.instance;
        var hud = HudController.Instance;

        player?.playerFBX?.SetActive(false);
        player?.BearFbx?.SetActive(false);
        var anim = PlayerAnimationController.instance;
        if (anim != null) anim.CancelInvoke(nameof(PlayerAnimationController.PlayRunAnimation));
        gpm.aiPlayer?.SetActive(false);

        ViewDistances.FlightFog.Apply();
        SetFarClip(gpm, ViewDistances.FlightFarClip);

        var sound = SoundManager.Instance;
        if (sound != null)
        {
            sound.otherLoop?.Stop();
            if (sound.BGM != null) sound.BGM.volume = 1f;
        }

        FillBar(hud, JetpackBar);
        if (player != null)
        {
            player.hasJumpedFromGround = true;
            player.speedBoostDueToJetPack = gm.speedBoostDueToJetPack;
            player.jetPackObject?.SetActive(true);
            player.isJetPackActive = 1;
        }
        isJetpackEnabled = true;

        // The ride goes on under the flight; only its bar and save picture go away.
        if (isUnicornRunPower) DisableUnicornRun();

        CancelInvoke(nameof(DisableJetPack));
        Invoke(nameof(DisableJetPack), JetpackDuration);
        // An earlier flight's swap back to the girl, still pending, would take this flight's model away.
        CancelInvoke(nameof(UniCornHide));

        // One coin row per flight: a pickup during a flight lays the row afresh.
        StopRoutine(JetpackCoinsRoutine);
        var upper = UpperCoinsScript.instance;
        if (upper != null && upper.IsAlive) StartRoutine(upper.CreateJetpackCoins(), JetpackCoinsRoutine);
    }

    // ================= switching off =================

    public void DisableMagnet() => isMagnetEnabled = false;

    public void DisableDoubleCoin() => isDoubleCoinsEnabled = false;

    public void DisableMagnetText() => HudController.Instance?.magnetText?.SetActive(false);

    public void Disable2xText() => HudController.Instance?.text2x?.SetActive(false);

    /// <summary>Ends the flight: the runner falls back to the track and the pace of the score band returns.</summary>
    public void DisableJetPack()
    {
        var gpm = GamePlayManager.Instance;
        var player = PlayerScript.instance;

        StopRoutine(JetpackCoinsRoutine);
        var upper = UpperCoinsScript.instance;
        if (upper != null && upper.IsAlive) upper.ResetCoins();

        SoundManager.Instance?.otherLoop?.Stop();
        SetFarClip(gpm, ViewDistances.AfterFlightFarClip);
        if (player != null)
        {
            player.isJetPackActive = 0;
            player.speedBoostDueToJetPack = 1f;
        }
        gpm.aiPlayer?.SetActive(true);
        isJetpackEnabled = false;
        isJetPackJustTurnedOff = true;

        // The score band's pace and view come back; a flight that ends in the first band leaves the speed alone.
        int band = ScoreBands.IndexOf(GamePlayGUI.instance?.score ?? 0);
        if (band >= 0 && ScoreBands.All[band].afterFlight is { } view)
        {
            if (player != null) player.speed = ScoreBands.All[band].runnerSpeed;
            SetFarClip(gpm, view.farClip);
            view.fog?.Apply();
        }

        Invoke(nameof(UniCornHide), 1f);
    }

    /// <summary>A second after a flight: the girl or, if the ride is still on, the unicorn is shown again, and the chaser rushes back.</summary>
    public void UniCornHide()
    {
        var player = PlayerScript.instance;
        if (player != null)
        {
            bool riding = isUnicornRunPower;
            player.playerFBX?.SetActive(!riding);
            player.BearFbx?.SetActive(riding);
            player.jetPackObject?.SetActive(false);
        }
        var chaser = Player_Chaser.instance;
        if (chaser != null) chaser.speed = 500f;
    }

    /// <summary>Hides the unicorn ride's bar and save picture (a flight has started during the ride).</summary>
    public void DisableUnicornRun()
    {
        var hud = HudController.Instance;
        hud?.doubleTapPower?.SetActive(false);
        hud?.doubleTapSpriteAnim?.SetActive(false);
    }

    public void resetRunAnim() => PlayerAnimationController.instance?.PlayRunAnimation();

    // ================= bars =================

    protected override void Update()
    {
        if (isJetpackEnabled) FlyingShowPowerBar();
        if (isMagnetEnabled) MagnetShowPowerBar();
        if (isUnicornRunPower) DoubleTapPowerBar();
        if (isDoubleCoinsEnabled) DoubleCoinsShowPowerBar();
    }

    public void FlyingShowPowerBar() => HudController.Instance?.ShowFlyingPowerUpBar(Time.deltaTime / JetpackDuration);

    public void MagnetShowPowerBar() => HudController.Instance?.ShowMagnetPowerUpBar(Time.deltaTime / MagnetDuration);

    public void DoubleTapPowerBar()
    {
        float duration = UnicornDuration;
        if (duration > 0f) HudController.Instance?.ShowDoubleTapPowerUpBar(Time.deltaTime / duration);
    }

    public void DoubleCoinsShowPowerBar() => HudController.Instance?.ShowDoubleCoinsPowerUpBar(Time.deltaTime / DoubleCoinsDuration);

    // ================= helpers =================

    static void FillBar(HudController? hud, int index)
    {
        if (hud == null || index >= hud.fillBar.Length) return;
        var bar = hud.fillBar[index];
        if (bar != null) bar.fillAmount = 1f;
    }

    void SetFarClip(GamePlayManager gpm, float distance)
    {
        if (cachedCamera == null || !cachedCamera.IsAlive || cachedCamera.gameObject != gpm.mainCamera)
            cachedCamera = gpm.mainCamera?.GetComponent<Camera>();
        if (cachedCamera != null) cachedCamera.farClipPlane = distance;
    }
}
