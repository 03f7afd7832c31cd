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
