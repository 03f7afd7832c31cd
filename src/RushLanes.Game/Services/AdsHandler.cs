using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The one way the game shows advertisements: banners, interstitials and rewarded videos.</summary>
public sealed class AdsHandler : Behaviour
{
    /// <summary>Run when the player has earned a rewarded video's reward; callers set it just before asking for a video.</summary>
    public static Action? rewardUserAfterVideoWatch;

    public static AdsHandler? Instance;

    public void ShowBanner1(AdSize size, AdPosition position) { }
    public void HideBannerAds() { }
    public void ShowInterstitialAds() { }
    public void ShowRewardedAds() { }

    internal static void ResetForLaunch()
    {
        Instance = null;
        rewardUserAfterVideoWatch = null;
    }
}
