using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Sits on the runner next to her trigger volume and reacts to what she runs into, by the other object's tag:
/// obstacles end the run unless the jetpack, a roll or a unicorn ride saves her, water drowns her, the side of
/// an obstacle bounces her back to her lane, coins are collected and power-ups switched on.
/// </summary>
public sealed class PlayerCollisionDetector : Behaviour
{
    static PlayerCollisionDetector? instance;
    static PlayerCollisionDetector() => FreshLaunch.Register(static () => instance = null);


    const string DebugLine = "Player Collision Detetcion";

    public static PlayerCollisionDetector? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<PlayerCollisionDetector>();
            return instance;
        }
    }

    protected override void Awake() => instance = this;

    static bool JetpackFlying => PlayerPowerManager.instance is { } p && p.isJetpackEnabled;
    static bool Riding => PlayerPowerManager.instance is { } p && p.isUnicornRunPower;
    static bool Rolling => PlayerScript.instance is { } p && p.isRolling;
    static int Score => GamePlayGUI.instance?.score ?? 0;

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.tag)
        {
            case Tags.Train:
                if (!JetpackFlying && !Riding) FatalHit(RunRecord.EndTrain);
                else if (Riding && !Rolling) CrashSave();
                break;
            case Tags.LargeBarigade:
                if (!JetpackFlying && !Riding && !Rolling) FatalHit(RunRecord.EndBarricade);
                else if (Riding && !Rolling) CrashSave();
                break;
            case Tags.SmallBarigade:
                if (!JetpackFlying && !Riding) FatalHit(RunRecord.EndBarricade);
                else if (Riding) CrashSave();
                break;
            case Tags.Water:
                IntoWater();
                break;
            case Tags.SideCollider:
                SideBump();
                break;
            case Tags.Coin:
                CollectCoin(other.gameObject);
                break;
            case Tags.MagnetPower:
                PlayerPowerManager.instance?.EnableMagnet();
                PowerUpTaken(other.gameObject, ref GameManager.Instance.missionThreeCounter, "Mission2");
                break;
            case Tags.DoubleCoin:
                PlayerPowerManager.instance?.EnableDoubleCoin();
                PowerUpTaken(other.gameObject, ref GameManager.Instance.missionSevenCounter, "Mission6");
                break;
            case Tags.JatPackPower:
                JetpackTaken();
                break;
            case Tags.Alphabet:
                LetterTaken(other.gameObject);
                break;
        }
    }

    // ================= obstacles =================

    /// <summary>The run ends: the girl falls, the chaser attacks and, a moment later, is shown holding her.</summary>
    void FatalHit(string end)
    {
        GamePlayManager.Instance.endedBy = end;
        GamePlayManager.Instance.GameIsOver();
        Log.Error(DebugLine);
        GirlAnimation()?.Play("DeathOne");
        Player_Chaser.instance?.anim?.Play("Attack");
        Invoke(nameof(AIplayerPos), 0.12f);
    }

    /// <summary>The unicorn takes the hit: the ride ends and the girl runs on.</summary>
    void CrashSave()
    {
        DoubleTapPowerSpriteAnim();
        var hud = HudController.Instance;
        hud?.DoubleTapSavePlayer();
        hud?.doubleTapPower?.SetActive(false);
    }

    void IntoWater()
    {
        var gpm = GamePlayManager.Instance;
        gpm.isWaterSave = true;
        gpm.aiPlayer?.SetActive(false);
        var runner = gpm.player.transform;
        var p = runner.position;
        if (Riding)
        {
            DoubleTapPowerSpriteAnim();
            runner.position = new Vector3(p.X, 0.55f, p.Z + 130f);
            var hud = HudController.Instance;
            hud?.DoubleTapSavePlayer();
            hud?.doubleTapPower?.SetActive(false);
        }
        else
        {
            gpm.endedBy = RunRecord.EndWater;
            gpm.GameIsOver();
            Log.Error(DebugLine);
            GirlAnimation()?.Stop("Run");
            Invoke(nameof(WaterDieFunc), 0.2f);
            runner.position = new Vector3(p.X, -7f, p.Z);
        }
    }

    /// <summary>A lane change into the side of an obstacle: back to the lane she came from, and the chaser closes in.</summary>
    void SideBump()
    {
        var player = PlayerScript.instance;
        if (player != null) player.currentLane = player.previousLane;
        var chaser = Player_Chaser.instance;
        if (chaser == null) return;
        chaser.speed = ScoreBands.SideBumpChaserSpeed(Score);
    }

    // ================= pickups =================

    static void CollectCoin(GameObject coin)
    {
        GamePlayGUI.instance?.OnCoinCollected();
        var sound = SoundManager.Instance;
        sound?.Play_OneShot(sound._coinsPickUp);
        coin.SetActive(false);
        var glint = GamePlayManager.Instance.coinGlint;
        if (glint != null)
        {
            glint.SetActive(false);
            glint.SetActive(true);
        }
    }

    /// <summary>The shared tail of the magnet and double-coins pickups; the third of a launch unlocks the power-up's mission.</summary>
    void PowerUpTaken(GameObject powerUp, ref int missionCounter, string missionKey)
    {
        GamePlayManager.Instance.playerSaveParticle?.SetActive(true);
        if (missionCounter <= 3 && PlayerPrefs.GetString(missionKey) == "locked") Saturating.Increment(ref missionCounter);
        if (missionCounter > 2 && PlayerPrefs.GetString(missionKey) == "locked") PlayerPrefs.SetString(missionKey, "Unlocked");
        var sound = SoundManager.Instance;
        sound?.Play_OneShot(sound._Slide);
        PowerUpGenerator.Remove(powerUp);
    }

    /// <summary>The jetpack stays where it lies; it is cleared once the camera has passed it.</summary>
    static void JetpackTaken()
    {
        var girl = GirlAnimation();
        if (girl != null && girl.IsPlaying("DeathOne")) return;
        GamePlayManager.Instance.playerSaveParticle?.SetActive(true);
        var power = PlayerPowerManager.instance;
        if (power == null) return;
        power.EnableJetPack();
        var sound = SoundManager.Instance;
        sound?.Play_OtherLoop(sound.unicornPowerUpSound);
    }

    /// <summary>A letter of the day's word: it is marked picked, the pop-up shows the word and the letter goes.</summary>
    void LetterTaken(GameObject letter)
    {
        // Taken once: a second volume meeting it in the same step finds it gone.
        if (!letter.activeSelf) return;
        letter.SetActive(false);
        var hud = HudController.Instance;
        hud?.dailyChallengePopUp?.SetActive(true);
        var daily = _DailyChallengeManager.Instance;
        if (int.TryParse(letter.name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
            daily?.UpdateIndexValue(index);
        else
            Faults.Record("A letter pickup is named '" + letter.name + "', not the index of a letter");
        Invoke(nameof(WaitLetter), 0.11f);
        var sound = SoundManager.Instance;
        sound?.Play_OneShot(sound.alphabetSound);
        GamePlayManager.Instance.playerSaveParticle?.SetActive(true);
        daily?.dailyChallengePanel?.SetActive(true);
        Invoke(nameof(DisableDailyChallengePopUp), 2.5f);
        PowerUpGenerator.Remove(letter);
    }

    /// <summary>Reloads the challenge's state for the next letter.</summary>
    public void WaitLetter() => _DailyChallengeManager.Instance?.Initialize_Challenge_Data();

    public void DisableDailyChallengePopUp() => HudController.Instance?.dailyChallengePopUp?.SetActive(false);

    // ================= delayed steps =================

    /// <summary>Swaps the chaser for the figure holding the caught girl.</summary>
    public void AIplayerPos()
    {
        var gpm = GamePlayManager.Instance;
        gpm.aiPlayer?.SetActive(false);
        gpm.player3?.SetActive(true);
    }

    public void WaterDieFunc() => GirlAnimation()?.Play("DeathOne");

    public void DoubleTapPowerSpriteAnim()
    {
        HudController.Instance?.doubleTapSpriteAnim?.SetActive(true);
        GamePlayManager.Instance.playerSaveParticle?.SetActive(true);
        Invoke(nameof(DeactiveDoulbeTapSpriteAnim), 2.5f);
    }

    public void DeactiveDoulbeTapSpriteAnim()
    {
        GamePlayManager.Instance.playerSaveParticle?.SetActive(false);
        HudController.Instance?.doubleTapSpriteAnim?.SetActive(false);
    }

    public void BgSoundVolumeHigh()
    {
        var bgm = SoundManager.Instance?.BGM;
        if (bgm != null) bgm.volume = 1f;
    }

    static Animation? GirlAnimation() => PlayerScript.instance?.playerFBX?.GetComponent<Animation>();
}
