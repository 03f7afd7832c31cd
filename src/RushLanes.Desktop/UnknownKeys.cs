using RushLanes.Engine;

namespace RushLanes.Desktop;

/// <summary>
/// Keys the game asked a drawer for that it does not know: each one is a fault, reported once with one error
/// line when it is first met, however often it is drawn afterwards.
/// </summary>
internal sealed class UnknownKeys(string kind, string standIn)
{
    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>Records the key as a fault the first time it is met.</summary>
    public void Met(string key)
    {
        if (reported.Add(key)) Faults.Record($"Unknown {kind} key '{key}': drawn as {standIn}");
    }
}
