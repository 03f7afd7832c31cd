using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The names of the game's analytics events. Each operation logs one event, with at most one parameter;
/// names and parameters go to the analytics service exactly as given.
/// </summary>
public static class CustomAnalytics
{
    static IAnalyticsSdk Sdk => AnalyticsSystem.Sdk;

    public static void logLevelStarted(string levelNo) => Sdk.LogEvent(LevelStartedEvent(levelNo));

    /// <summary>The name of the event that logLevelStarted logs.</summary>
    public static string LevelStartedEvent(string levelNo) => "level_started_" + levelNo;

    public static void logLevelFailed(string levelNo) => Sdk.LogEvent("level_failed_" + levelNo);

    public static void logLevelCompleted(string levelNo) => Sdk.LogEvent("level_completed_" + levelNo);

    public static void logDesignEvent(string eventName) => Sdk.LogEvent(eventName);

    /// <summary>Coins (or another currency) spent; the event itself is named "spend_virtual_currency".</summary>
    public static void spent_virtual_currency(string currency, int amount) => Sdk.LogEvent("spend_virtual_currency", currency, amount);

    public static void earn_virtual_currency(string currency, int amount) => Sdk.LogEvent("earn_virtual_currency", currency, amount);

    /// <summary>An upgrade bought; the event name is "item_updrade", as the reports expect it.</summary>
    public static void upgrade_item(string name, string details) => Sdk.LogEvent("item_updrade", name, details);
}
