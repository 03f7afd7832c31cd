/*
 * Loads and shows banners, interstitials and rewarded videos through the SDK that AdSystem
 * supplies. Awake settles which handler is the live one and makes the event delegates; Start then
 * requests the first interstitial and the first video, while banners wait for a show call. The
 * SDK's events drive the rest: a failed load on the High unit starts one on Medium, and a failure
 * there starts one on All, where the chain ends. The ad fields are shared by the show methods, the
 * loaders and the failure handlers. An earned reward ends in the static hook, which must be set
 * before the video is shown.
 */
using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The one way the game shows advertisements: banners in three slots, one interstitial and one rewarded video
/// at a time. Each format has three ad units of falling value (High, Medium, All); a load that fails is tried
/// once more on each lower unit and then given up until the next show request.
/// The handler's object survives scene loads; a copy brought by a reload removes itself.
/// </summary>
public sealed class AdsHandler : Behaviour
{
    /// <summary>Run when the player has earned a rewarded video's reward; callers set it just before asking for a video.</summary>
    public static Action? rewardUserAfterVideoWatch;

    /// <summary>
    /// Slot 1's current banner, null until the slot's first load. LoadBanner is what replaces it,
    /// and it destroys the banner held here first.
    /// </summary>
    public IBannerView? adBanner1;
    public IBannerView? adBanner2;
    public IBannerView? adBanner3;
    /// <summary>
    /// The interstitial last requested, whichever unit it came from. It is assigned before its load
    /// starts, so a value here does not mean that the ad is ready to show.
    /// </summary>
    public IInterstitialAd? interstitialAd;
    /// <summary>
    /// The video last requested; like the interstitial, it is set before it has loaded. A video
    /// being shown is no longer held here once ShowRewardedAds has requested the next one.
    /// </summary>
    public IRewardedAd? rewardAds;

    /// <summary>
    /// The unit ids are read again at each request, so a changed id takes effect the next time that
    /// unit is asked for, not on an ad already loading.
    /// </summary>
    public string bannerIdHigh = "";
    public string bannerIdMed = "";
    public string bannerIdAll = "";
    public string intertitialIdHigh = "";
    public string intertitialIdMed = "";
    public string intertitialIdAll = "";
    public string rewardedIdHigh = "";
    public string rewardedIdMed = "";
    public string rewardedIdAll = "";

    /// <summary>
    /// The last size and position asked for in each slot. A failure handler reads them to repeat
    /// the request on the next unit. LoadBanner writes them before it attaches any handler, so
    /// these starting values never reach a fallback.
    /// </summary>
    AdSize banner1Size = AdSize.Banner;
    AdSize banner2Size = AdSize.Banner;
    AdSize banner3Size = AdSize.Banner;
    AdPosition banner1Position = AdPosition.Top;
    AdPosition banner2Position = AdPosition.Top;
    AdPosition banner3Position = AdPosition.Top;


    // Each handler's delegate, made once: a new request allocates no delegate for its events.
    EventHandler<AdFailedEventArgs>? handleAdFailedToLoad1;
    /// <summary>
    /// In the banner names the digit is the slot and the ending is the unit: none for High, A for
    /// Medium, B for All. So 1A belongs to slot 1's Medium request.
    /// </summary>
    EventHandler<AdFailedEventArgs>? handleAdFailedToLoad1A;
    EventHandler<AdFailedEventArgs>? handleAdFailedToLoad1B;
    EventHandler<AdFailedEventArgs>? handleAdFailedToLoad2;
    EventHandler<AdFailedEventArgs>? handleAdFailedToLoad2A;
    EventHandler<AdFailedEventArgs>? handleAdFailedToLoad2B;
    EventHandler<AdFailedEventArgs>? handleAdFailedToLoad3;
    EventHandler<AdFailedEventArgs>? handleAdFailedToLoad3A;
    EventHandler<AdFailedEventArgs>? handleAdFailedToLoad3B;
    EventHandler? handleAdLoaded1;
    EventHandler? handleAdLoaded1A;
    EventHandler? handleAdLoaded1B;
    EventHandler? handleAdLoaded2;
    EventHandler? handleAdLoaded2A;
    EventHandler? handleAdLoaded2B;
    EventHandler? handleAdLoaded3;
    EventHandler? handleAdLoaded3A;
    EventHandler? handleAdLoaded3B;
    EventHandler<AdFailedEventArgs>? handleInterstitialAllFailedToLoad;
    EventHandler? handleInterstitialAllLoaded;
    EventHandler<AdFailedEventArgs>? handleInterstitialHighFailedToLoad;
    EventHandler? handleInterstitialHighLoaded;
    EventHandler<AdFailedEventArgs>? handleInterstitialMediumFailedToLoad;
    EventHandler? handleInterstitialMediumLoaded;
    EventHandler<AdReward>? handleRewardAdAllBasedVideoRewarded;
    EventHandler<AdReward>? handleRewardAdHighBasedVideoRewarded;
    EventHandler<AdReward>? handleRewardAdMediumBasedVideoRewarded;
    EventHandler<AdFailedEventArgs>? handleRewardAllBasedVideoFailedToLoad;
    EventHandler? handleRewardAllBasedVideoLoaded;
    EventHandler<AdFailedEventArgs>? handleRewardHighBasedVideoFailedToLoad;
    EventHandler? handleRewardHighBasedVideoLoaded;
    EventHandler? handleRewardMediumBasedVideoLoaded;
    EventHandler<AdFailedEventArgs>? handleRewardMediumVideoFailedToLoad;

    /// <summary>
    /// The handler in charge, set in Awake and again in Start, and cleared by ResetForLaunch. It
    /// may still refer to a destroyed handler, which is why Awake also tests IsAlive.
    /// </summary>
    public static AdsHandler? Instance;

    static IAdSdk Sdk => AdSystem.Sdk;

    protected override void Awake()
    {
        // All three tests must hold for this copy to go: another handler is recorded, it is not
        // this one, and it is alive. A destroyed handler left in the static field therefore does
        // not stop a new one from taking over.
        if (Instance != null && Instance != this && Instance.IsAlive)
        {
            // The handler of an earlier load is still here: this copy goes before it loads anything.
            enabled = false;
            Destroy(gameObject);
            return;
        }
        Instance = this;
        // Reached only by the handler that stays, so a copy on its way out makes no delegates.
        MakeHandlers();
    }

    // Every handler's delegate now, as the handler is made: a fallback unit's first request, in a running frame
    // (the load before it failed), then finds its delegates waiting.
    void MakeHandlers()
    {
        // Turning an instance method into a delegate allocates a new object each time, so the
        // result is kept in a field. The ??= fills only an empty field, and the loaders repeat it
        // where they subscribe, so a load also works if it is called before this method has run.
        handleAdFailedToLoad1 ??= HandleAdFailedToLoad1; handleAdFailedToLoad1A ??= HandleAdFailedToLoad1A; handleAdFailedToLoad1B ??= HandleAdFailedToLoad1B;
        handleAdFailedToLoad2 ??= HandleAdFailedToLoad2; handleAdFailedToLoad2A ??= HandleAdFailedToLoad2A; handleAdFailedToLoad2B ??= HandleAdFailedToLoad2B;
        handleAdFailedToLoad3 ??= HandleAdFailedToLoad3; handleAdFailedToLoad3A ??= HandleAdFailedToLoad3A; handleAdFailedToLoad3B ??= HandleAdFailedToLoad3B;
        handleAdLoaded1 ??= HandleAdLoaded1; handleAdLoaded1A ??= HandleAdLoaded1A; handleAdLoaded1B ??= HandleAdLoaded1B;
        handleAdLoaded2 ??= HandleAdLoaded2; handleAdLoaded2A ??= HandleAdLoaded2A; handleAdLoaded2B ??= HandleAdLoaded2B;
        handleAdLoaded3 ??= HandleAdLoaded3; handleAdLoaded3A ??= HandleAdLoaded3A; handleAdLoaded3B ??= HandleAdLoaded3B;
        handleInterstitialHighLoaded ??= HandleInterstitialHighLoaded; handleInterstitialHighFailedToLoad ??= HandleInterstitialHighFailedToLoad;
        handleInterstitialMediumLoaded ??= HandleInterstitialMediumLoaded; handleInterstitialMediumFailedToLoad ??= HandleInterstitialMediumFailedToLoad;
        handleInterstitialAllLoaded ??= HandleInterstitialAllLoaded; handleInterstitialAllFailedToLoad ??= HandleInterstitialAllFailedToLoad;
        handleRewardHighBasedVideoLoaded ??= HandleRewardHighBasedVideoLoaded; handleRewardHighBasedVideoFailedToLoad ??= HandleRewardHighBasedVideoFailedToLoad;
        handleRewardAdHighBasedVideoRewarded ??= HandleRewardAdHighBasedVideoRewarded;
        handleRewardMediumBasedVideoLoaded ??= HandleRewardMediumBasedVideoLoaded; handleRewardMediumVideoFailedToLoad ??= HandleRewardMediumVideoFailedToLoad;
        handleRewardAdMediumBasedVideoRewarded ??= HandleRewardAdMediumBasedVideoRewarded;
        handleRewardAllBasedVideoLoaded ??= HandleRewardAllBasedVideoLoaded; handleRewardAllBasedVideoFailedToLoad ??= HandleRewardAllBasedVideoFailedToLoad;
        handleRewardAdAllBasedVideoRewarded ??= HandleRewardAdAllBasedVideoRewarded;
    }

    protected override void Start()
    {
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        Sdk.Initialize(() => { });
        // The first interstitial and video are requested now so that they have time to load before
        // a show request. From then on each show call requests its own successor.
        LoadInterstitialAds();
        LoadRewardedAds();
    }

    /// <summary>A new request with the default options.</summary>
    public AdRequest AdRequestBuild() => Sdk.BuildRequest();

    // ================= interstitials =================

    /// <summary>Shows the current interstitial (nothing if it has not loaded), then loads the next one from the High unit.</summary>
    public void ShowInterstitialAds()
    {
        // Show must come before the load, because LoadInterstitialAds puts a new, still unloaded
        // ad in the same field. In the other order the ad that was ready would be dropped without
        // being seen.
        interstitialAd?.Show();
        LoadInterstitialAds();
    }

    /// <summary>
    /// Starts the chain at the High unit. The field is assigned and the handlers attached before
    /// Load, so a failure reported during that very call is still heard, and its handler finds this
    /// ad in the field.
    /// </summary>
    public void LoadInterstitialAds()
    {
        interstitialAd = Sdk.CreateInterstitial(intertitialIdHigh);
        interstitialAd.Loaded += handleInterstitialHighLoaded ??= HandleInterstitialHighLoaded;
        interstitialAd.FailedToLoad += handleInterstitialHighFailedToLoad ??= HandleInterstitialHighFailedToLoad;
        interstitialAd.Load(AdRequestBuild());
    }

    /// <summary>
    /// Second step of the chain, called when the High unit has failed. Its own handlers lead on to
    /// the All unit, so the unit in use is known from which handlers are attached and needs no
    /// separate counter.
    /// </summary>
    public void LoadInterstitialAdMedium()
    {
        interstitialAd = Sdk.CreateInterstitial(intertitialIdMed);
        interstitialAd.Loaded += handleInterstitialMediumLoaded ??= HandleInterstitialMediumLoaded;
        interstitialAd.FailedToLoad += handleInterstitialMediumFailedToLoad ??= HandleInterstitialMediumFailedToLoad;
        interstitialAd.Load(AdRequestBuild());
    }

    /// <summary>
    /// Last step of the chain. Its failure handler only logs, so one LoadInterstitialAds call makes
    /// at most three requests: High, Medium, All.
    /// </summary>
    public void LoadInterstitialAdAll()
    {
        interstitialAd = Sdk.CreateInterstitial(intertitialIdAll);
        interstitialAd.Loaded += handleInterstitialAllLoaded ??= HandleInterstitialAllLoaded;
        interstitialAd.FailedToLoad += handleInterstitialAllFailedToLoad ??= HandleInterstitialAllFailedToLoad;
        interstitialAd.Load(AdRequestBuild());
    }

    void HandleInterstitialHighLoaded(object? sender, EventArgs args) => Log.Info("InterstitialHighAdLoaded event received.");

    /// <summary>
    /// Takes its handlers off the current ad, clears the field and moves down one unit. There is no
    /// delay and no second try on the High unit.
    /// </summary>
    void HandleInterstitialHighFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        Log.Info("InterstitialHigh Failed to load.");
        if (interstitialAd != null)
        {
            // Removal works because delegates are equal when they have the same target and method.
            // The cached field holds the very delegate that was added.
            interstitialAd.Loaded -= handleInterstitialHighLoaded ??= HandleInterstitialHighLoaded;
            interstitialAd.FailedToLoad -= handleInterstitialHighFailedToLoad ??= HandleInterstitialHighFailedToLoad;
        }
        interstitialAd = null;
        LoadInterstitialAdMedium();
    }

    void HandleInterstitialMediumLoaded(object? sender, EventArgs args) => Log.Info("InterstitialMediumAdLoaded event received.");

    /// <summary>
    /// The same step one unit lower: lets go of the Medium ad and asks the All unit.
    /// </summary>
    void HandleInterstitialMediumFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        Log.Info("InterstitialMedium Failed to load.");
        if (interstitialAd != null)
        {
            interstitialAd.Loaded -= handleInterstitialMediumLoaded ??= HandleInterstitialMediumLoaded;
            interstitialAd.FailedToLoad -= handleInterstitialMediumFailedToLoad ??= HandleInterstitialMediumFailedToLoad;
        }
        interstitialAd = null;
        LoadInterstitialAdAll();
    }

    void HandleInterstitialAllLoaded(object? sender, EventArgs args) => Log.Info("InterstitialAllAdLoaded event received.");

    // The last unit: the failed interstitial stays current until the next show request loads a new one.
    void HandleInterstitialAllFailedToLoad(object? sender, AdFailedEventArgs args) => Log.Info("InterstitialAll Failed to load.");

    // ================= rewarded videos =================

    /// <summary>
    /// Shows the current rewarded video (nothing, and no reward, if it has not loaded), then loads the next one
    /// from the High unit. The shown video keeps its handlers, so its reward still reaches <see cref="RewardUser"/>.
    /// </summary>
    public void ShowRewardedAds()
    {
        // The ready video is shown before the field is overwritten by the next request. Callers
        // need to have set rewardUserAfterVideoWatch by now, since the hook is read when the
        // reward arrives and not stored with the video.
        rewardAds?.Show();
        LoadRewardedAds();
    }

    /// <summary>
    /// Follows the same order as the interstitial loader, with one more subscription:
    /// UserEarnedReward, without which a watched video would give the player nothing.
    /// </summary>
    public void LoadRewardedAds()
    {
        rewardAds = Sdk.CreateRewarded(rewardedIdHigh);
        rewardAds.Loaded += handleRewardHighBasedVideoLoaded ??= HandleRewardHighBasedVideoLoaded;
        rewardAds.FailedToLoad += handleRewardHighBasedVideoFailedToLoad ??= HandleRewardHighBasedVideoFailedToLoad;
        rewardAds.UserEarnedReward += handleRewardAdHighBasedVideoRewarded ??= HandleRewardAdHighBasedVideoRewarded;
        rewardAds.Load(AdRequestBuild());
    }

    /// <summary>
    /// Called when the High video has failed. It attaches its own reward handler, so a video from
    /// this unit rewards the player just as a High one does.
    /// </summary>
    public void LoadRewardedAdMedium()
    {
        rewardAds = Sdk.CreateRewarded(rewardedIdMed);
        rewardAds.Loaded += handleRewardMediumBasedVideoLoaded ??= HandleRewardMediumBasedVideoLoaded;
        rewardAds.FailedToLoad += handleRewardMediumVideoFailedToLoad ??= HandleRewardMediumVideoFailedToLoad;
        rewardAds.UserEarnedReward += handleRewardAdMediumBasedVideoRewarded ??= HandleRewardAdMediumBasedVideoRewarded;
        rewardAds.Load(AdRequestBuild());
    }

    /// <summary>
    /// The last unit for videos; if it fails too, no further request is made until something calls
    /// a loader again.
    /// </summary>
    public void LoadRewardedAdAll()
    {
        rewardAds = Sdk.CreateRewarded(rewardedIdAll);
        rewardAds.Loaded += handleRewardAllBasedVideoLoaded ??= HandleRewardAllBasedVideoLoaded;
        rewardAds.FailedToLoad += handleRewardAllBasedVideoFailedToLoad ??= HandleRewardAllBasedVideoFailedToLoad;
        rewardAds.UserEarnedReward += handleRewardAdAllBasedVideoRewarded ??= HandleRewardAdAllBasedVideoRewarded;
        rewardAds.Load(AdRequestBuild());
    }

    /// <summary>
    /// Only logs. Readiness is not recorded in this class, so the show methods call Show on
    /// whatever ad the field holds.
    /// </summary>
    void HandleRewardHighBasedVideoLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardHighBasedVideoLoaded event received.");

    /// <summary>
    /// All three handlers come off the failed video, the reward one included, before the field is
    /// cleared and the Medium unit is asked.
    /// </summary>
    void HandleRewardHighBasedVideoFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        Log.Info("HandleRewardHighBasedVideoFailedToLoad event received with message.");
        if (rewardAds != null)
        {
            rewardAds.Loaded -= handleRewardHighBasedVideoLoaded ??= HandleRewardHighBasedVideoLoaded;
            rewardAds.FailedToLoad -= handleRewardHighBasedVideoFailedToLoad ??= HandleRewardHighBasedVideoFailedToLoad;
            rewardAds.UserEarnedReward -= handleRewardAdHighBasedVideoRewarded ??= HandleRewardAdHighBasedVideoRewarded;
        }
        rewardAds = null;
        LoadRewardedAdMedium();
    }

    /// <summary>
    /// The three units have separate reward handlers, but they all end in Rewarded, so the player
    /// gets the same thing whichever unit supplied the video.
    /// </summary>
    void HandleRewardAdHighBasedVideoRewarded(object? sender, AdReward reward) => Rewarded(reward);

    void HandleRewardMediumBasedVideoLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardMediumBasedVideoLoaded event received.");

    void HandleRewardMediumVideoFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        Log.Info("HandleRewardMediumVideoFailedToLoad event received with message.");
        if (rewardAds != null)
        {
            rewardAds.Loaded -= handleRewardMediumBasedVideoLoaded ??= HandleRewardMediumBasedVideoLoaded;
            rewardAds.FailedToLoad -= handleRewardMediumVideoFailedToLoad ??= HandleRewardMediumVideoFailedToLoad;
            rewardAds.UserEarnedReward -= handleRewardAdMediumBasedVideoRewarded ??= HandleRewardAdMediumBasedVideoRewarded;
        }
        rewardAds = null;
        LoadRewardedAdAll();
    }

    void HandleRewardAdMediumBasedVideoRewarded(object? sender, AdReward reward) => Rewarded(reward);

    void HandleRewardAllBasedVideoLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardAllBasedVideoLoaded event received.");

    /// <summary>
    /// End of the chain: the failed video stays in the field with its handlers until the next load
    /// replaces it.
    /// </summary>
    void HandleRewardAllBasedVideoFailedToLoad(object? sender, AdFailedEventArgs args) => Log.Info("HandleRewardAllBasedVideoFailedToLoad event received with message.");

    void HandleRewardAdAllBasedVideoRewarded(object? sender, AdReward reward) => Rewarded(reward);

    /// <summary>
    /// The amount and type go to the log only. An amount of 1 and an amount of 10 both run the hook
    /// once; what the player receives is decided by the hook.
    /// </summary>
    void Rewarded(AdReward reward)
    {
        // The invariant culture keeps the number's format the same in the log whatever the
        // device's language.
        Log.Info("HandleRewardBasedVideoRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        RewardUser();
    }

    /// <summary>Runs the reward hook, if one is set, and says so.</summary>
    public void RewardUser()
    {
        // The hook is run but not cleared, so it stays set until a caller replaces it or
        // ResetForLaunch removes it. The log line below is written even when no hook is set.
        rewardUserAfterVideoWatch?.Invoke();
        Log.Info("Wow Rewarded to player successfully!");
    }

    // ================= banners =================

    /// <summary>Hides every slot's banner, then shows slot 1's at the top in this size: what each screen does as it opens.</summary>
    public void ShowBanner(AdSize size)
    {
        // Needed because the next call deals with slot 1 only: banners shown in slots 2 and 3
        // would otherwise stay on the new screen.
        HideBannerAds();
        ShowBanner1(size, AdPosition.Top);
    }

    /// <summary>Shows slot 1's banner if it has one, then loads a fresh one of this size at this position in its place.</summary>
    public void ShowBanner1(AdSize size, AdPosition position)
    {
        adBanner1?.Show();
        LoadBanner1(size, position);
    }

    /// <summary>
    /// Slot 2's form of ShowBanner1. ShowBanner hides this slot but does not fill it again, so a
    /// screen that wants a second banner must call this afterwards.
    /// </summary>
    public void ShowBanner2(AdSize size, AdPosition position)
    {
        adBanner2?.Show();
        LoadBanner2(size, position);
    }

    public void ShowBanner3(AdSize size, AdPosition position)
    {
        adBanner3?.Show();
        LoadBanner3(size, position);
    }

    /// <summary>Hides the banner of every slot that has one; hidden banners stay in their slots.</summary>
    public void HideBannerAds()
    {
        // Only Hide is called, so the slots keep their banners, sizes and positions. An empty slot
        // is passed over.
        adBanner1?.Hide();
        adBanner2?.Hide();
        adBanner3?.Hide();
    }

    /// <summary>
    /// Accepts null and does nothing then. The slot fields are left as they are.
    /// </summary>
    public void DestroyBanner(IBannerView? banner) => banner?.Destroy();

    /// <summary>
    /// This and the methods after it only choose a slot, a unit and the matching pair of handlers
    /// for LoadBanner. The pair must fit the unit, as the failure handler decides which unit is
    /// tried next.
    /// </summary>
    public void LoadBanner1(AdSize size, AdPosition position) => LoadBanner(1, bannerIdHigh, size, position, handleAdLoaded1 ??= HandleAdLoaded1, handleAdFailedToLoad1 ??= HandleAdFailedToLoad1);
    public void LoadBanner1A(AdSize size, AdPosition position) => LoadBanner(1, bannerIdMed, size, position, handleAdLoaded1A ??= HandleAdLoaded1A, handleAdFailedToLoad1A ??= HandleAdFailedToLoad1A);
    public void LoadBanner1B(AdSize size, AdPosition position) => LoadBanner(1, bannerIdAll, size, position, handleAdLoaded1B ??= HandleAdLoaded1B, handleAdFailedToLoad1B ??= HandleAdFailedToLoad1B);
    public void LoadBanner2(AdSize size, AdPosition position) => LoadBanner(2, bannerIdHigh, size, position, handleAdLoaded2 ??= HandleAdLoaded2, handleAdFailedToLoad2 ??= HandleAdFailedToLoad2);
    /// <summary>
    /// Despite its name this calls no Show: it is slot 2's Medium load, the counterpart of
    /// LoadBanner1A.
    /// </summary>
    public void ShowBanner2A(AdSize size, AdPosition position) => LoadBanner(2, bannerIdMed, size, position, handleAdLoaded2A ??= HandleAdLoaded2A, handleAdFailedToLoad2A ??= HandleAdFailedToLoad2A);
    public void ShowBanner2B(AdSize size, AdPosition position) => LoadBanner(2, bannerIdAll, size, position, handleAdLoaded2B ??= HandleAdLoaded2B, handleAdFailedToLoad2B ??= HandleAdFailedToLoad2B);
    public void LoadBanner3(AdSize size, AdPosition position) => LoadBanner(3, bannerIdHigh, size, position, handleAdLoaded3 ??= HandleAdLoaded3, handleAdFailedToLoad3 ??= HandleAdFailedToLoad3);
    /// <summary>
    /// Slot 3's Medium load, and the next method its All load; both are reached from the failure
    /// handlers.
    /// </summary>
    public void ShowBanner3A(AdSize size, AdPosition position) => LoadBanner(3, bannerIdMed, size, position, handleAdLoaded3A ??= HandleAdLoaded3A, handleAdFailedToLoad3A ??= HandleAdFailedToLoad3A);
    public void ShowBanner3B(AdSize size, AdPosition position) => LoadBanner(3, bannerIdAll, size, position, handleAdLoaded3B ??= HandleAdLoaded3B, handleAdFailedToLoad3B ??= HandleAdFailedToLoad3B);

    void HandleAdLoaded1(object? sender, EventArgs args) => Log.Info("Banner1 HandleAdLoaded event received.");
    void HandleAdLoaded1A(object? sender, EventArgs args) => Log.Info("Banner1A HandleAdLoaded event received.");
    void HandleAdLoaded1B(object? sender, EventArgs args) => Log.Info("Banner1B HandleAdLoaded event received.");
    void HandleAdLoaded2(object? sender, EventArgs args) => Log.Info("Banner2 HandleAdLoaded event received.");
    void HandleAdLoaded2A(object? sender, EventArgs args) => Log.Info("Banner2A HandleAdLoaded event received.");
    void HandleAdLoaded2B(object? sender, EventArgs args) => Log.Info("Banner2B HandleAdLoaded event received.");
    void HandleAdLoaded3(object? sender, EventArgs args) => Log.Info("Banner3 HandleAdLoaded event received.");
    void HandleAdLoaded3A(object? sender, EventArgs args) => Log.Info("Banner3A HandleAdLoaded event received.");
    void HandleAdLoaded3B(object? sender, EventArgs args) => Log.Info("Banner3B HandleAdLoaded event received.");

    /// <summary>
    /// Example: slot 1 is asked for AdSize.Banner at the top and High fails. LoadBanner1A repeats
    /// that size and position on Medium, and if this fails LoadBanner1B does so on All. Unlike the
    /// other formats, no handler is removed here, because LoadBanner destroys the failed banner
    /// before making the next.
    /// </summary>
    void HandleAdFailedToLoad1(object? sender, AdFailedEventArgs args) { Log.Info("Banner1 Failed to load."); LoadBanner1A(banner1Size, banner1Position); }
    void HandleAdFailedToLoad1A(object? sender, AdFailedEventArgs args) { Log.Info("Banner1A Failed to load."); LoadBanner1B(banner1Size, banner1Position); }
    /// <summary>
    /// The last unit only logs, which is what ends the chain; the failed banner stays in the slot
    /// until the next load there destroys it.
    /// </summary>
    void HandleAdFailedToLoad1B(object? sender, AdFailedEventArgs args) => Log.Info("Banner1B Failed to load.");
    void HandleAdFailedToLoad2(object? sender, AdFailedEventArgs args) { Log.Info("Banner2 Failed to load."); ShowBanner2A(banner2Size, banner2Position); }
    void HandleAdFailedToLoad2A(object? sender, AdFailedEventArgs args) { Log.Info("Banner2A Failed to load."); ShowBanner2B(banner2Size, banner2Position); }
    void HandleAdFailedToLoad2B(object? sender, AdFailedEventArgs args) => Log.Info("Banner2B Failed to load.");
    void HandleAdFailedToLoad3(object? sender, AdFailedEventArgs args) { Log.Info("Banner3 Failed to load."); ShowBanner3A(banner3Size, banner3Position); }
    void HandleAdFailedToLoad3A(object? sender, AdFailedEventArgs args) { Log.Info("Banner3A Failed to load."); ShowBanner3B(banner3Size, banner3Position); }
    void HandleAdFailedToLoad3B(object? sender, AdFailedEventArgs args) => Log.Info("Banner3B Failed to load.");

    /// <summary>
    /// One banner loader: remembers the slot's size and position for its fallbacks, destroys the slot's banner,
    /// and creates and loads a new one from the given unit. The SDK shows it as soon as it has loaded.
    /// </summary>
    void LoadBanner(int slot, string adUnitId, AdSize size, AdPosition position, EventHandler loaded, EventHandler<AdFailedEventArgs> failed)
    {
        // Stored first, so that the values are in place before any failure can ask for them. The
        // callers pass 1, 2 or 3, and default is slot 3 in all three switches.
        switch (slot)
        {
            case 1: banner1Size = size; banner1Position = position; break;
            case 2: banner2Size = size; banner2Position = position; break;
            default: banner3Size = size; banner3Position = position; break;
        }
        var old = slot switch { 1 => adBanner1, 2 => adBanner2, _ => adBanner3 };
        // The old banner goes before the new one is made, so a slot never has two banners at once.
        // On a slot's first load there is nothing to destroy.
        old?.Destroy();
        var banner = Sdk.CreateBanner(adUnitId, size, position);
        // The slot must be filled before Load is called. If a failure came during that call, the
        // fallback's banner would already be in the slot, and a later assignment would overwrite
        // it with the failed one.
        switch (slot)
        {
            case 1: adBanner1 = banner; break;
            case 2: adBanner2 = banner; break;
            default: adBanner3 = banner; break;
        }
        banner.Loaded += loaded;
        banner.FailedToLoad += failed;
        banner.Load(AdRequestBuild());
    }

    /// <summary>
    /// A static constructor runs once, before the class is first used, so the reset is registered a
    /// single time however many handlers are made.
    /// </summary>
    static AdsHandler() => FreshLaunch.Register(ResetForLaunch);
    static void ResetForLaunch()
    {
        // Static fields outlive the objects of a launch. With Instance empty the next handler to
        // wake takes over, and with the hook empty a new launch's video cannot run a reward left
        // from the one before.
        Instance = null;
        rewardUserAfterVideoWatch = null;
    }
}
