namespace Pottlewick.Engine.Navigation;

/// <summary>What became of the last path request of an agent or a grid query.</summary>
public enum NavPathStatus
{
    /// <summary>No destination has been asked for since the last warp or reset.</summary>
    None,

    /// <summary>The path reaches the requested point.</summary>
    Complete,

    /// <summary>
    /// The requested point cannot be reached (it is inside an obstacle or walled off); the path ends at
    /// the nearest reachable point instead, which the agent reports as its destination.
    /// </summary>
    Partial,

    /// <summary>The request was refused (not a number, off the grid, no grid); nothing moved.</summary>
    Invalid,
}
