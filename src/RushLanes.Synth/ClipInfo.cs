namespace RushLanes.Synth;

/// <summary>Name, length in seconds and looping of one synthesised clip.</summary>
public readonly record struct ClipInfo(string Name, float Seconds, bool Loop);
