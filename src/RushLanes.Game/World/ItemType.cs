namespace RushLanes.Game;

/// <summary>
/// What stands in one cell of an obstacle block. "Barigade" keeps the game's own spelling.
/// </summary>
public enum ItemType
{
    /// <summary>Nothing: the lane is open at that row.</summary>
    None = 0,

    /// <summary>A standing train car; cars in consecutive rows of one lane make one long train.</summary>
    Train = 1,

    /// <summary>A slanted train car: as deadly as a train and just as impassable.</summary>
    SlantTrain = 2,

    /// <summary>A barricade, small (jump it) or large (roll under it), chosen at random when laid.</summary>
    Barigade = 3,
}
