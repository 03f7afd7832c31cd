using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The daily word challenge: chooses the day's word (one step along the list on each new day the game is
/// opened), keeps which of its letters were picked up, hands the track its next letter, and tests whether
/// the word is complete. The day is read once, when the scene starts: across midnight nothing changes until
/// the scene loads again. The screens that show the letters point its image rows at their own tiles.
/// </summary>
public sealed class _DailyChallengeManager : Behaviour
{
    public static _DailyChallengeManager? Instance;
    static _DailyChallengeManager() => FreshLaunch.Register(static () => Instance = null);

    int currentDay;
    int lastDay;
    public bool isChallengeComplete;
    public List<Words> _AllWords = new();
    public List<bool> IsAlphabetPicked = new();
    public int currentIndex;
    public int currentChallenge;
    public Words? word;
    /// <summary>The letter tiles of the word on the screen in front (the main menu's word panel, the HUD's letter note).</summary>
    public Image[] DailyChallengeText_Image = Array.Empty<Image>();
    /// <summary>The pause panel's copy of the letter tiles.</summary>
    public Image[] pauseImagesChanges = Array.Empty<Image>();
    public GameObject? timerPanel;
    public GameObject? dailyChallengePanel;

    static GameManager.GameState State => GameManager.Instance.currentState;
    static GameStats Stats => GameManager.Instance.gameStats;
    static DataManager Data => DataManager.data ?? throw new InvalidOperationException("The scene has no progress data store.");

    /// <summary>The number of letters of the current word.</summary>
    public int LetterCount => word?.Alphabets.Count ?? 0;

    /// <summary>Letters picked of the current word.</summary>
    public int PickedCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < IsAlphabetPicked.Count; i++) if (IsAlphabetPicked[i]) n++;
            return n;
        }
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        var data = Data;
        isChallengeComplete = data.isChallengeComplete;
        currentChallenge = data.GetTodaysChallengedIndex;
        lastDay = data.LastDayPlay;
        currentDay = DayClock.DayOfYear;

        Init_Challenge();
        Initialize_Challenge_Data();
        // The word's letters are made now, so that placing them during the run creates nothing.
        if (word != null) PowerUpGenerator.MakeAheadOnce(word.CollectableAlphabets);

        if (State == GameManager.GameState.HUDController) dailyChallengePanel?.SetActive(true);
        else SetActiveDefaultObject();
        if (State == GameManager.GameState.DailyChallengePannel) ShowCoins();
    }

    /// <summary>Starts the next word of the list if the day has changed since the current one was chosen.</summary>
    public void Init_Challenge()
    {
        if (currentDay == lastDay || _AllWords.Count == 0) return;
        // A reward of an earlier day that was not collected is dropped.
        Stats.RewardDailyChallenge = 0;
        isChallengeComplete = false;
        lastDay = currentDay;
        // Words run in list order; a stored index from a longer list starts again at the top.
        currentChallenge = currentChallenge < -1 ? 0 : (currentChallenge + 1) % _AllWords.Count;

        var data = Data;
        data.IsAlphabetPick = _AllWords[currentChallenge].IsAlphabetPicked.ToArray();
        data.GetTodaysChallengedIndex = currentChallenge;
        data.isChallengeComplete = isChallengeComplete;
        data.LastDayPlay = lastDay;
    }

    /// <summary>Loads the current word and its picked flags and refreshes every row of letter tiles.</summary>
    public void Initialize_Challenge_Data()
    {
        if (_AllWords.Count == 0) return;
        currentIndex = Data.currentAlphabetIndex;
        if (currentChallenge < 0 || currentChallenge >= _AllWords.Count) currentChallenge = Math.Clamp(currentChallenge, 0, _AllWords.Count - 1);
        word = _AllWords[currentChallenge];
        int n = word.Alphabets.Count;

        // The flags are read into the list this manager keeps, so a letter picked in a run allocates nothing.
        if (!DataManager.ReadBoolArray(Data._IsAlphabetPick, IsAlphabetPicked)) IsAlphabetPicked.AddRange(word.IsAlphabetPicked);
        // Flags stored for a word of another length (the list was changed) are fitted to this word.
        while (IsAlphabetPicked.Count < n) IsAlphabetPicked.Add(false);
        if (IsAlphabetPicked.Count > n) IsAlphabetPicked.RemoveRange(n, IsAlphabetPicked.Count - n);

        RefreshTiles();
    }

    /// <summary>Shows the current word with its picked letters in green on every row of tiles.</summary>
    public void RefreshTiles()
    {
        if (word == null) return;
        ShowLetters(DailyChallengeText_Image, word, IsAlphabetPicked);
        if (State == GameManager.GameState.HUDController || State == GameManager.GameState.GameOver)
            ShowLetters(pauseImagesChanges, word, IsAlphabetPicked);
    }

    /// <summary>Gives the first letters' tiles their grey or green sprite, hides the rest and centres the row.</summary>
    public static void ShowLetters(Image[] tiles, Words word, List<bool> picked)
    {
        int n = Math.Min(word.Alphabets.Count, tiles.Length);
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            if (tile == null || !tile.IsAlive) continue;   // a screen that has been closed since
            if (i >= n) { tile.gameObject.SetActive(false); continue; }
            tile.gameObject.SetActive(true);
            bool on = i < picked.Count && picked[i];
            tile.sprite = on ? word.GreenAlphabet[i] : word.GreyAlphabet[i];
            var rect = tile.gameObject.GetComponent<RectTransform>();
            if (rect != null) rect.anchoredPosition = new System.Numerics.Vector2((i - (n - 1) * 0.5f) * rect.sizeDelta.X * 1.12f, rect.anchoredPosition.Y);
        }
    }

    /// <summary>A new letter pickup for the next letter still to find, or null (a power-up is placed instead).</summary>
    public GameObject? GetAlphabet()
    {
        if (isChallengeComplete || word == null) return null;
        int n = word.Alphabets.Count;
        if (n == 0) return null;
        if (currentIndex < n && currentIndex >= 0 && !IsAlphabetPicked[currentIndex])
        {
            var letter = PowerUpGenerator.Take(word.CollectableAlphabets[currentIndex]);
            // The pickup is named by its index; one placed before for the same letter keeps its name.
            if (!int.TryParse(letter.name, NumberStyles.None, CultureInfo.InvariantCulture, out int named) || named != currentIndex)
                letter.name = currentIndex.ToString(CultureInfo.InvariantCulture);
            currentIndex = (currentIndex + 1) % n;
            return letter;
        }
        currentIndex = (currentIndex + 1) % n;
        return null;
    }

    /// <summary>The letter of this index was picked up.</summary>
    public void UpdateIndexValue(int index)
    {
        // A word already complete cannot be completed (and paid) a second time.
        if (isChallengeComplete) return;
        if (index < 0 || index >= IsAlphabetPicked.Count)
        {
            Faults.Record("A letter pickup named " + index.ToString(CultureInfo.InvariantCulture) + " is not a letter of the day's word");
            return;
        }
        IsAlphabetPicked[index] = true;
        DataManager.SetBoolArray(Data._IsAlphabetPick, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(IsAlphabetPicked));
        isDailyChallengeComplete();
        SetActiveDefaultObject();
    }

    /// <summary>The completion test: with every letter picked the reward is readied and the ladder moves one rung.</summary>
    public void isDailyChallengeComplete()
    {
        var data = Data;
        for (int i = 0; i < IsAlphabetPicked.Count; i++)
        {
            if (!IsAlphabetPicked[i])
            {
                isChallengeComplete = false;
                ScriptDontDestory.Instance.isDailyTaskComplete = false;
                data.isChallengeComplete = false;
                return;
            }
            isChallengeComplete = true;
            data.isChallengeComplete = true;
        }
        if (!isChallengeComplete) return;
        var stats = Stats;
        stats.RewardDailyChallenge = 1;
        ScriptDontDestory.Instance.isDailyTaskComplete = true;
        stats.GetRewardDailyChallenge = stats.GetRewardDailyChallenge + 1;
        if (stats.GetRewardDailyChallenge > 7) stats.GetRewardDailyChallenge = 0;
    }

    /// <summary>On the daily panel: the countdown once the word is complete, its letters until then.</summary>
    public void SetActiveDefaultObject()
    {
        if (State != GameManager.GameState.DailyChallengePannel) return;
        if (isChallengeComplete)
        {
            timerPanel?.SetActive(true);
            var panel = DailyMissionPanelScript.Instance;
            panel?.lockbtn?.SetActive(false);
            dailyChallengePanel?.SetActive(false);
        }
        else
        {
            timerPanel?.SetActive(false);
            dailyChallengePanel?.SetActive(true);
        }
    }

    /// <summary>Fills the reward panel: the coins on offer and one tick per completion of the cycle.</summary>
    public void ShowCoins()
    {
        var panel = DailyMissionPanelScript.Instance;
        if (panel == null) return;
        int counter = Stats.GetRewardDailyChallenge;
        var ladder = panel.rewardLadder;
        if (counter >= 0 && counter < ladder.Length)
        {
            if (panel.rewardText != null) panel.rewardText.text = ladder[counter].ToString(CultureInfo.InvariantCulture);
            panel.coinImage?.SetActive(true);
        }
        for (int i = 0; i < panel.doneTick.Length; i++) panel.doneTick[i]?.SetActive(i < counter);
    }

    /// <summary>Letters picked of the word, as "2/5".</summary>
    public string Progress => PickedCount.ToString(CultureInfo.InvariantCulture) + "/" + LetterCount.ToString(CultureInfo.InvariantCulture);
}
