using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Spending coins. A purchase reads the stored balance, buys only when it covers the price (a negative balance
/// buys nothing), takes one purchase a frame (a double press buys once) and logs what was spent. The caller
/// writes what was bought in the same handler, so the settings file, written between frames, holds either
/// the whole purchase or none of it.
/// </summary>
public static class Purchases
{
    static int lastPurchaseFrame = -1;

    /// <summary>Takes the price from the balance when it covers it; false (and nothing changed) otherwise.</summary>
    public static bool TrySpend(GameStats stats, int price)
    {
        if (price <= 0 || Time.frameCount == lastPurchaseFrame) return false;
        int balance = stats.CoinsCount;
        if (balance < price) return false;
        lastPurchaseFrame = Time.frameCount;
        stats.CoinsCount = balance - price;
        CustomAnalytics.spent_virtual_currency("coins", price);
        return true;
    }

    /// <summary>True when a purchase has already been made in this frame.</summary>
    public static bool BoughtThisFrame => Time.frameCount == lastPurchaseFrame;

    static Purchases() => FreshLaunch.Register(static () => lastPurchaseFrame = -1);
}
