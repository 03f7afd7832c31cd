using System.Collections.Immutable;
using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The stored state of the ten missions: "Mission0" to "Mission9" hold "locked" while the goal is open,
/// "Unlocked" once it is reached and "Completed" once its reward is collected, for good.
/// </summary>
public static class MissionState
{
    public const string Locked = "locked", Unlocked = "Unlocked", Completed = "Completed";
    public const int Count = 10;

    static readonly ImmutableArray<string> keys = MakeKeys();

    static ImmutableArray<string> MakeKeys()
    {
        var k = ImmutableArray.CreateBuilder<string>(Count);
        for (int i = 0; i < Count; i++) k.Add("Mission" + i.ToString(CultureInfo.InvariantCulture));
        return k.MoveToImmutable();
    }

    public static string Key(int index) => keys[index];

    public static string Get(int index) => PlayerPrefs.GetString(keys[index]);

    /// <summary>Missions whose goal has been reached, collected or not.</summary>
    public static int Reached
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Count; i++) if (Get(i) is Unlocked or Completed) n++;
            return n;
        }
    }

    /// <summary>Reaching a goal unlocks its mission, only while it is locked.</summary>
    public static void Unlock(int index)
    {
        if (Get(index) == Locked) PlayerPrefs.SetString(keys[index], Unlocked);
    }
}

/// <summary>One row of the missions panel: the reward of its mission, the collect button and the tick once collected.</summary>
public sealed class Mission : Behaviour
{
    public int id;
    public int coinsOnCompletion;
    public GameObject? coinsBtn;
    public GameObject? tick;

    /// <summary>The collect button of mission <paramref name="i"/>: pays its reward once and shows the tick for good.</summary>
    public void MissionClick(int i)
    {
        // Only a reached goal pays, and only once.
        if (MissionState.Get(i) != MissionState.Unlocked) return;
        coinsBtn?.SetActive(false);
        tick?.SetActive(true);
        PlayerPrefs.SetString(MissionState.Key(i), MissionState.Completed);
        var stats = GameManager.Instance.gameStats;
        stats.CoinsCount = Saturating.Add(stats.CoinsCount, coinsOnCompletion);
        MainMenuEffects.ShowBalance();
        MainMenuEffects.MissionPulse(false);
        var sound = SoundManager.Instance;
        sound?.Play_OneShot(sound.alphabetSound);
        if (!MainMenuEffects.SuccessShowing)
        {
            MainMenuEffects.Success(true);
            Invoke(nameof(DisalbeParticle), 0.52f);
        }
    }

    public void DisalbeParticle() => MainMenuEffects.Success(false);
}

/// <summary>The missions panel of the main menu: a row per mission with its goal, its reward and a collect button or a tick.</summary>
public sealed class MissionsPanel : BaseMenu
{
    public const int totalMission = MissionState.Count;

    public Mission[] mission = Array.Empty<Mission>();

    static readonly Color LockedFace = Color.FromHex(0x9AA3B5);

    protected override void Start()
    {
        for (int i = 0; i < totalMission && i < mission.Length; i++)
        {
            var row = mission[i];
            var button = row.coinsBtn?.GetComponent<Button>();
            switch (MissionState.Get(i))
            {
                case MissionState.Locked:
                    if (button != null) button.interactable = false;
                    // A goal still open shows a grey button.
                    var face = row.coinsBtn?.GetComponent<Image>();
                    if (face != null) face.color = LockedFace;
                    break;
                case MissionState.Unlocked:
                    if (button != null) button.interactable = true;
                    MainMenuEffects.MissionPulse(true);
                    break;
                case MissionState.Completed:
                    row.coinsBtn?.SetActive(false);
                    row.tick?.SetActive(true);
                    break;
            }
        }
    }

    public void HomeBtnCallBack() => MenuManager.Instance.PopMenu();
}
