namespace RushLanes.Engine;

public enum AdCardKind { Interstitial, Rewarded }

/// <summary>A banner on screen right now: where it sits and how big it is, in phone reference pixels.</summary>
public readonly record struct VisibleBanner(int Id, string AdUnitId, AdSize Size, AdPosition Position)
{
    /// <summary>The part of the screen it covers, in the UI's reference units.</summary>
    public UiRect Rect => AdLayout.BannerRect(Size, Position);
}

/// <summary>
/// Where banners sit on the game's portrait view: sizes are phone pixels (dp), and the view is 360 dp wide,
/// so one dp is three of the UI's reference units (1080 across) whatever the window's size.
/// </summary>
public static class AdLayout
{
    public const float PhoneWidthDp = 360f;
    public const float ReferenceUnitsPerDp = UiSystem.ReferenceWidth / PhoneWidthDp;

    /// <summary>The rectangle a banner of this size covers at this position, in reference units (origin top-left).</summary>
    public static UiRect BannerRect(AdSize size, AdPosition position)
    {
        float w = size.width * ReferenceUnitsPerDp, h = size.height * ReferenceUnitsPerDp;
        float y = position switch
        {
            AdPosition.Bottom => UiSystem.ReferenceHeight - h,
            AdPosition.Center => (UiSystem.ReferenceHeight - h) * 0.5f,
            _ => 0f,
        };
        return new UiRect((UiSystem.ReferenceWidth - w) * 0.5f, y, w, h);
    }
}

/// <summary>
/// A full-screen ad on screen. An interstitial's close button works once <see cref="SecondsLeft"/> reaches 0;
/// a rewarded card counts down to its reward and can be closed at any time, but only a card closed after the
/// reward has paid anything.
/// </summary>
public sealed class AdCard
{
    readonly LocalAdSdk owner;

    internal AdCard(LocalAdSdk owner, AdCardKind kind, string adUnitId, float seconds)
    {
        this.owner = owner;
        Kind = kind;
        AdUnitId = adUnitId;
        SecondsLeft = seconds;
    }

    public AdCardKind Kind { get; }
    public string AdUnitId { get; }

    /// <summary>Interstitial: seconds until the close button works. Rewarded: seconds until the reward is earned.</summary>
    public float SecondsLeft { get; internal set; }

    public bool RewardEarned { get; internal set; }
    public bool IsOpen { get; internal set; } = true;
    public bool CanClose => IsOpen && (Kind == AdCardKind.Rewarded || SecondsLeft <= 0f);

    /// <summary>Closes the card if its close button works; the game resumes with the next frame.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        InputLog.Active?.CloseCard();
        owner.CloseCard(this);
        return true;
    }
}

/// <summary>
/// Our own ad service: it serves house ads with no network. Loads finish after <see cref="LoadDelay"/> seconds
/// of real time, and fail for the unit identifiers that <see cref="Fails"/> picks (by default every identifier
/// starting with "fail"), or for all of them with <see cref="FailEverything"/>. Events are queued and raised from
/// <see cref="Tick"/>, which the host runs at the end of every frame.
///
/// Without a screen to show cards on (headless, the default) a shown ad completes at once: an interstitial
/// simply closes and a rewarded ad pays its reward unless a test scripted otherwise. With <see cref="ShowsCards"/>
/// a shown ad opens an <see cref="AdCard"/>, and while it is up the host runs only <see cref="Advance"/>.
/// </summary>
public sealed class LocalAdSdk : IAdSdk
{
    public const string DefaultFailPrefix = "fail";

    readonly List<PendingLoad> loads = new(16);
    // Events wait as plain records (no closure per event), so a load that finishes in a running frame allocates nothing.
    readonly Queue<AdEvent> events = new(16);
    readonly List<PendingLoad> due = new(16);
    // Interstitials and videos are made ahead, with the service and again at every scene load, and each is handed out
    // once: a load that fails and is tried on the next unit in a running frame makes none.
    const int SparesKept = 16;
    readonly Stack<LocalInterstitial> spareInterstitials = new(SparesKept);
    readonly Stack<LocalRewarded> spareRewarded = new(SparesKept);
    readonly Dictionary<string, AdFailedEventArgs> noFill = new();
    static readonly AdFailedEventArgs SwitchedOff = new("Ads are switched off.");
    // The framework makes its empty event arguments the first time they are read: read them with the service,
    // not at the first ad that loads in a run.
    readonly EventArgs noArgs = EventArgs.Empty;
    AdReward? lastReward;
    readonly List<LocalBanner> banners = new();
    readonly Stack<LocalBanner> spareBanners = new();
    readonly Queue<bool> scriptedLoads = new();
    readonly Queue<bool> scriptedRewards = new();
    LocalAd? cardAd;
    double now;
    long loadSerial;
    int bannerSerial;

    /// <summary>Seconds of real time a load takes.</summary>
    public float LoadDelay { get; set; } = 0.6f;

    /// <summary>Which unit identifiers fail to load.</summary>
    public Func<string, bool> Fails { get; set; } = static id => id.StartsWith(DefaultFailPrefix, StringComparison.Ordinal);

    /// <summary>Every load fails, so nothing is ever shown (the no-ads option).</summary>
    public bool FailEverything { get; set; }

    /// <summary>Shown ads open a card on screen (a window is there to draw it) instead of completing at once.</summary>
    public bool ShowsCards { get; set; }

    public float InterstitialCloseDelay { get; set; } = 2f;

    /// <summary>
    /// The frequency cap: at most one interstitial in this many seconds of play. A show request inside the
    /// interval is answered as an unfilled one: nothing is shown, and the caller's next load goes on as usual.
    /// </summary>
    public float InterstitialInterval { get; set; } = 60f;

    /// <summary>Show requests the frequency cap turned away.</summary>
    public int InterstitialsCapped { get; private set; }

    double lastInterstitialAt = double.NegativeInfinity;

    /// <summary>Starts the cap's interval now, as a shown interstitial does (a run entered without the menu's ad).</summary>
    public void StartInterstitialInterval() => lastInterstitialAt = now;
    public float RewardedSeconds { get; set; } = 5f;
    public double RewardAmount { get; set; } = 10;
    public string RewardType { get; set; } = "coins";

    public bool Initialized { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int RewardedShown { get; private set; }
    public int RewardsEarned { get; private set; }

    /// <summary>The full-screen card on screen, or null.</summary>
    public AdCard? CurrentCard { get; private set; }

    /// <summary>True while a card covers the game: the host stops stepping the game and input goes to the card.</summary>
    public bool GameSuspended => CurrentCard != null;

    /// <summary>Loads still running.</summary>
    public int LoadsInFlight => loads.Count;

    /// <summary>Makes a local service, has the end of every frame tick it and makes it the one in use.</summary>
    public static LocalAdSdk Install(bool failEverything = false)
    {
        var sdk = new LocalAdSdk { FailEverything = failEverything };
        sdk.MakeSpares();
        Runtime.EndOfFrame += sdk.Tick;
        Runtime.BeforeSceneLoad += sdk.MakeSpares;
        AdSystem.Sdk = sdk;
        return sdk;
    }

    // ================= scripting (tests) =================

    /// <summary>The next loads, in the order they start, succeed or fail as given, whatever their identifiers.</summary>
    public void ScriptNextLoads(params bool[] succeed)
    {
        foreach (bool s in succeed) scriptedLoads.Enqueue(s);
    }

    /// <summary>The next rewarded ads shown without a card pay their reward or not, as given.</summary>
    public void ScriptNextRewards(params bool[] earned)
    {
        foreach (bool e in earned) scriptedRewards.Enqueue(e);
    }

    // ================= the service =================

    public void Initialize(Action onComplete)
    {
        Initialized = true;
        events.Enqueue(new AdEvent(AdEventKind.Call, null, onComplete, null, null, 0));
    }

    public AdRequest BuildRequest() => AdRequest.Default;

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        // A destroyed banner is made new again: a screen that swaps its banner allocates nothing.
        LocalBanner b;
        if (spareBanners.Count > 0) { b = spareBanners.Pop(); b.Renew(adUnitId ?? "", size, position, ++bannerSerial); }
        else b = new LocalBanner(this, adUnitId ?? "", size, position, ++bannerSerial);
        banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        if (spareInterstitials.Count == 0) return new LocalInterstitial(this, adUnitId ?? "");
        var ad = spareInterstitials.Pop();
        ad.ForUnit(adUnitId ?? "");
        return ad;
    }

    public IRewardedAd CreateRewarded(string adUnitId)
    {
        if (spareRewarded.Count == 0) return new LocalRewarded(this, adUnitId ?? "");
        var ad = spareRewarded.Pop();
        ad.ForUnit(adUnitId ?? "");
        return ad;
    }

    void MakeSpares()
    {
        while (spareInterstitials.Count < SparesKept) spareInterstitials.Push(new LocalInterstitial(this, ""));
        while (spareRewarded.Count < SparesKept) spareRewarded.Push(new LocalRewarded(this, ""));
    }

    /// <summary>The banners on screen now, oldest first.</summary>
    public List<VisibleBanner> VisibleBanners()
    {
        var list = new List<VisibleBanner>(banners.Count);
        VisibleBanners(list);
        return list;
    }

    /// <summary>The banners on screen, into a list the caller keeps (a window asks every frame).</summary>
    public void VisibleBanners(List<VisibleBanner> into)
    {
        into.Clear();
        foreach (var b in banners)
            if (b.State == AdState.Loaded && !b.hidden) into.Add(new VisibleBanner(b.id, b.AdUnitId, b.Size, b.Position));
    }

    // ================= the clock =================

    /// <summary>One frame: runs the clock and raises the events that are due.</summary>
    public void Tick(float unscaledDelta)
    {
        Advance(unscaledDelta);
        Deliver();
    }

    /// <summary>Runs the clock only: finished loads and earned rewards are queued for the next <see cref="Deliver"/>.</summary>
    public void Advance(float unscaledDelta)
    {
        if (unscaledDelta > 0f) now += unscaledDelta;
        FinishDueLoads();
        var card = CurrentCard;
        if (card == null) return;
        card.SecondsLeft = MathF.Max(0f, card.SecondsLeft - MathF.Max(0f, unscaledDelta));
        if (card.Kind == AdCardKind.Rewarded && card.SecondsLeft <= 0f && !card.RewardEarned && cardAd is LocalRewarded r)
        {
            card.RewardEarned = true;
            PayReward(r);
        }
    }

    /// <summary>Raises the queued events in order; one that throws is logged and the rest still run.</summary>
    public void Deliver()
    {
        for (int guard = 0; events.Count > 0 && guard < 10000; guard++)
        {
            var e = events.Dequeue();
            try { Raise(e); }
            catch (Exception ex) { Faults.Record("An ad event handler failed: " + ex); }
        }
    }

    static void Raise(in AdEvent e)
    {
        switch (e.kind)
        {
            case AdEventKind.Call: e.call!(); break;
            case AdEventKind.Loaded: if (Current(e)) e.ad!.RaiseLoaded(); break;
            case AdEventKind.Failed: if (Current(e)) e.ad!.RaiseFailed(e.failed!); break;
            default: ((LocalRewarded)e.ad!).RaiseReward(e.reward!); break;
        }
    }

    // A load's event reaches the ad only while it is the same load: not once the ad is destroyed, nor made new again.
    static bool Current(in AdEvent e) => e.ad!.State != AdState.Destroyed && e.ad.loadSerial == e.serial;

    void FinishDueLoads()
    {
        if (loads.Count == 0) return;
        due.Clear();
        for (int i = loads.Count - 1; i >= 0; i--)
        {
            if (loads[i].dueAt > now + 1e-9) continue;
            due.Add(loads[i]);
            loads.RemoveAt(i);
        }
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.dueAt != b.dueAt ? a.dueAt.CompareTo(b.dueAt) : a.serial.CompareTo(b.serial));
        foreach (var p in due)
        {
            var ad = p.ad;
            if (ad.State != AdState.Loading || ad.loadSerial != p.serial) continue;
            if (p.succeed)
            {
                ad.State = AdState.Loaded;
                events.Enqueue(new AdEvent(AdEventKind.Loaded, ad, null, null, null, p.serial));
            }
            else
            {
                ad.State = AdState.Failed;
                events.Enqueue(new AdEvent(AdEventKind.Failed, ad, null, FailEverything ? SwitchedOff : NoFill(ad.AdUnitId), null, p.serial));
            }
        }
        due.Clear();
    }

    // A failed load's reason, made once for each unit.
    AdFailedEventArgs NoFill(string adUnitId)
    {
        if (!noFill.TryGetValue(adUnitId, out var args)) noFill[adUnitId] = args = new AdFailedEventArgs("No fill for ad unit '" + adUnitId + "'.");
        return args;
    }

    // ================= what the ads ask for =================

    internal void StartLoad(LocalAd ad)
    {
        if (ad.State == AdState.Destroyed) return;
        bool succeed = scriptedLoads.Count > 0 ? scriptedLoads.Dequeue() : !FailEverything && !Fails(ad.AdUnitId);
        if (FailEverything) succeed = false;
        ad.State = AdState.Loading;
        ad.loadSerial = ++loadSerial;
        loads.Add(new PendingLoad(ad, now + MathF.Max(0f, LoadDelay), succeed, ad.loadSerial));
    }

    internal void ShowInterstitial(LocalInterstitial ad)
    {
        if (ad.State != AdState.Loaded || CurrentCard != null) return;
        if (now - lastInterstitialAt < InterstitialInterval)
        {
            InterstitialsCapped++;
            return;
        }
        lastInterstitialAt = now;
        ad.State = AdState.Shown;
        InterstitialsShown++;
        if (ShowsCards) OpenCard(ad, AdCardKind.Interstitial, InterstitialCloseDelay);
    }

    internal void ShowRewarded(LocalRewarded ad)
    {
        if (ad.State != AdState.Loaded || CurrentCard != null) return;
        ad.State = AdState.Shown;
        RewardedShown++;
        if (ShowsCards) OpenCard(ad, AdCardKind.Rewarded, RewardedSeconds);
        else if (scriptedRewards.Count == 0 || scriptedRewards.Dequeue()) PayReward(ad);
    }

    void OpenCard(LocalAd ad, AdCardKind kind, float seconds)
    {
        cardAd = ad;
        CurrentCard = new AdCard(this, kind, ad.AdUnitId, MathF.Max(0f, seconds));
    }

    void PayReward(LocalRewarded ad)
    {
        RewardsEarned++;
        // The reward is the same from one video to the next unless a test changes it.
        if (lastReward == null || lastReward.Amount != RewardAmount || lastReward.Type != RewardType) lastReward = new AdReward(RewardAmount, RewardType);
        events.Enqueue(new AdEvent(AdEventKind.Reward, ad, null, null, lastReward, ad.loadSerial));
    }

    internal void CloseCard(AdCard card)
    {
        if (CurrentCard != card) return;
        card.IsOpen = false;
        CurrentCard = null;
        cardAd = null;
    }

    internal void DestroyBanner(LocalBanner b)
    {
        b.State = AdState.Destroyed;
        banners.Remove(b);
        b.Forget();
        spareBanners.Push(b);
    }

    enum AdEventKind { Call, Loaded, Failed, Reward }

    readonly record struct AdEvent(AdEventKind kind, LocalAd? ad, Action? call, AdFailedEventArgs? failed, AdReward? reward, long serial);

    readonly record struct PendingLoad(LocalAd ad, double dueAt, bool succeed, long serial);

    internal enum AdState { New, Loading, Loaded, Failed, Shown, Destroyed }

    internal abstract class LocalAd : IAd
    {
        protected readonly LocalAdSdk owner;
        internal long loadSerial;

        protected LocalAd(LocalAdSdk owner, string adUnitId)
        {
            this.owner = owner;
            AdUnitId = adUnitId;
        }

        public string AdUnitId { get; protected set; }

        /// <summary>An ad made ahead and never handed out takes the unit it is asked for.</summary>
        internal void ForUnit(string adUnitId) => AdUnitId = adUnitId;
        internal AdState State { get; set; }
        public bool IsLoaded => State == AdState.Loaded;

        public event EventHandler? Loaded;
        public event EventHandler<AdFailedEventArgs>? FailedToLoad;

        public void Load(AdRequest request) => owner.StartLoad(this);

        /// <summary>Drops every handler (the ad was destroyed).</summary>
        internal void Forget() { Loaded = null; FailedToLoad = null; }

        internal void RaiseLoaded() => Loaded?.Invoke(this, owner.noArgs);
        internal void RaiseFailed(AdFailedEventArgs args) => FailedToLoad?.Invoke(this, args);

        public override string ToString() => GetType().Name + " " + AdUnitId + " (" + State + ")";
    }

    internal sealed class LocalBanner : LocalAd, IBannerView
    {
        internal int id;
        internal bool hidden;

        public LocalBanner(LocalAdSdk owner, string adUnitId, AdSize size, AdPosition position, int id) : base(owner, adUnitId)
        {
            Size = size;
            Position = position;
            this.id = id;
        }

        public AdSize Size { get; private set; }
        public AdPosition Position { get; private set; }

        /// <summary>A destroyed banner made anew for another unit, size and place; it has not loaded.</summary>
        internal void Renew(string adUnitId, AdSize size, AdPosition position, int id)
        {
            AdUnitId = adUnitId;
            Size = size;
            Position = position;
            this.id = id;
            hidden = false;
            State = AdState.New;
        }

        public void Show() { if (State != AdState.Destroyed) hidden = false; }
        public void Hide() { if (State != AdState.Destroyed) hidden = true; }
        public void Destroy() { if (State != AdState.Destroyed) owner.DestroyBanner(this); }
    }

    internal sealed class LocalInterstitial : LocalAd, IInterstitialAd
    {
        public LocalInterstitial(LocalAdSdk owner, string adUnitId) : base(owner, adUnitId) { }
        public void Show() => owner.ShowInterstitial(this);
    }

    internal sealed class LocalRewarded : LocalAd, IRewardedAd
    {
        public LocalRewarded(LocalAdSdk owner, string adUnitId) : base(owner, adUnitId) { }
        public event EventHandler<AdReward>? UserEarnedReward;
        public void Show() => owner.ShowRewarded(this);
        internal void RaiseReward(AdReward reward) => UserEarnedReward?.Invoke(this, reward);
    }
}
