using System.Collections.Immutable;

namespace RushLanes.Game;

/// <summary>The values the menu screens are set up with: prices, the tips, the addresses the links lead to.</summary>
public static class MenuValues
{
    // ---- the loading screen ----
    /// <summary>Bar units (of 100) the loading bar fills in one second.</summary>
    public const float LoadingSpeed = 10f;

    /// <summary>The tips under the loading bar (the first two take turns).</summary>
    public static readonly ImmutableArray<string> LoadingTips = ImmutableArray.Create(
    
        "Swipe up to jump small barriers, down to roll under large ones",
        "Tap twice to call the unicorn: she takes one crash for you",
        "Upgrades in the store make every power-up last longer");

    // ---- characters ----
    /// <summary>The highest character the selection can page to (the girls with models are 0 to 2).</summary>
    public const int NoOfCharacter = 2;
    public const int Character1Cost = 1000;
    public const int Character2Cost = 2500;
    public const int Character3Cost = 5000;
    public const int Character4Cost = 7500;
    public const int Character5Cost = 10000;

    /// <summary>The names shown under the girls 0 to 2.</summary>
    public static readonly ImmutableArray<string> CharacterNames = ImmutableArray.Create("ZOE", "MIA", "LILY");

    // ---- the store ----
    /// <summary>Prices of steps 1 to 6 of every upgrade track, rising.</summary>
    public static readonly ImmutableArray<int> StoreStepPrices = ImmutableArray.Create(300, 600, 1200, 2400, 4000, 6000);

    /// <summary>The price of one unicorn ride; the main menu offers the buy button from this balance on.</summary>
    public const int UnicornRidePrice = 300;

    /// <summary>The coins a free-coins video pays.</summary>
    public const int FreeCoinsReward = 200;

    // ---- addresses ----
    public const string PrivacyPolicyUrl = "https://rushlanes.example.com/privacy";
    /// <summary>The game's page in the app store (also where a yes to the rating prompt leads).</summary>
    public const string StorePageUrl = "market://details?id=com.rushlanes.game";
    public const string DeveloperPageUrl = "https://play.google.com/store/apps/dev?id=rushlanes.studio";
    /// <summary>The more-games panel: shown name and app-store package of each game.</summary>
    public static readonly ImmutableArray<(string name, string package)> MoreGames = ImmutableArray.Create(
        ("SKY HOPPER", "com.rushlanes.skyhopper"),
        ("TRAIN DASH", "com.rushlanes.traindash"),
        ("CANDY LANES", "com.rushlanes.candylanes"));
    public const string LeaderboardId = "rushlanes_best_score";
}
