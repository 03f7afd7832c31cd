using RushLanes.Engine;

namespace RushLanes.Desktop;

/// <summary>
/// Says when a scene's second frame is drawn: drawers make ahead there what the scene will need (the first frame
/// shown is left as it was, and neither counts among the steady frames).
/// </summary>
internal sealed class SecondFrameOfScene
{
    int prepared = -1, seen = -1;

    /// <summary>True once for each scene loaded, in the frame after the one that first drew it.</summary>
    public bool Now()
    {
        int load = SceneManager.LoadCount;
        if (load == prepared) return false;
        if (load != seen) { seen = load; return false; }
        prepared = load;
        return true;
    }
}
