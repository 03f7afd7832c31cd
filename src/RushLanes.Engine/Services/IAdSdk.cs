namespace RushLanes.Engine;

/// <summary>
/// The advertising service as the game sees it. Every event is raised on the main loop,
/// between frames, never from another thread.
/// </summary>
public interface IAdSdk
{
    /// <summary>Starts the service; the callback runs once it is ready.</summary>
    void Initialize(Action onComplete);

    /// <summary>A request with the default options.</summary>
    AdRequest BuildRequest();

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewarded(string adUnitId);
}

/// <summary>An ad of one unit that is loaded before it can be shown.</summary>
public interface IAd
{
    string AdUnitId { get; }
    bool IsLoaded { get; }
    event EventHandler? Loaded;
    event EventHandler<AdFailedEventArgs>? FailedToLoad;
    void Load(AdRequest request);
}

/// <summary>A banner view: it shows itself at its position once loaded, until hidden or destroyed.</summary>
public interface IBannerView : IAd
{
    AdSize Size { get; }
    AdPosition Position { get; }
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>A full-screen ad. Showing one that has not loaded shows nothing.</summary>
public interface IInterstitialAd : IAd
{
    void Show();
}

/// <summary>A full-screen video that pays a reward once it has been watched to the end.</summary>
public interface IRewardedAd : IAd
{
    event EventHandler<AdReward>? UserEarnedReward;
    void Show();
}

/// <summary>The ad service in use. The host installs one; a bare world gets a local one.</summary>
public static class AdSystem
{
    static IAdSdk? sdk;

    // A fresh launch forgets the old service (its loads were ticked by the old world): the next use installs a new one.
    static AdSystem() => FreshLaunch.Register(static () => sdk = null);

    public static IAdSdk Sdk
    {
        get => sdk ??= LocalAdSdk.Install();
        set => sdk = value;
    }
}
