namespace RushLanes.Engine;

/// <summary>A banner's size in reference pixels of a phone screen.</summary>
public readonly record struct AdSize(int width, int height)
{
    /// <summary>The standard banner, 320 x 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
    /// <summary>The medium rectangle, 300 x 250.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);
}

public enum AdPosition { Top, Bottom, Center }

/// <summary>What an ad load asks for. The game always asks with the default options: no keywords, no extras.</summary>
public sealed class AdRequest
{
    /// <summary>The request with the default options; it never changes, so every load may share it.</summary>
    public static readonly AdRequest Default = new();

    public IReadOnlyList<string> Keywords { get; }

    public AdRequest(IReadOnlyList<string>? keywords = null) => Keywords = keywords ?? Array.Empty<string>();
}

/// <summary>Why a load failed.</summary>
public sealed class AdFailedEventArgs : EventArgs
{
    public string Message { get; }
    public AdFailedEventArgs(string message) => Message = message;
}

/// <summary>The reward a player earned by watching a rewarded ad.</summary>
public sealed class AdReward : EventArgs
{
    public double Amount { get; }
    public string Type { get; }

    public AdReward(double amount, string type)
    {
        Amount = amount;
        Type = type;
    }
}
