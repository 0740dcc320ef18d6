namespace Kalvost.Engine.Navigation;

/// <summary>How far a path gets: to the destination, to the reachable cell nearest it, or nowhere.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination is unreachable or off the grid; the path ends at the nearest reachable cell.</summary>
    Partial,

    /// <summary>No path: no grid, or the start is nowhere near a walkable cell.</summary>
    Invalid,
}
