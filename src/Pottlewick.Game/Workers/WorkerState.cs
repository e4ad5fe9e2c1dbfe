namespace Pottlewick.Game.Workers;

/// <summary>What a porter is doing; the values are kept because saves and tools know them by number.</summary>
public enum WorkerState
{
    /// <summary>Hired or loaded, before the first job choice.</summary>
    JustBorn = 0,

    /// <summary>The next job is chosen on the next frame.</summary>
    JobCompleted = 1,

    /// <summary>Walking to or standing at a producer, taking items.</summary>
    PickingUp = 2,

    /// <summary>Walking to or standing at a shelf, giving items.</summary>
    DroppingOff = 3,

    /// <summary>Walking to or standing at a trash bin, throwing items away.</summary>
    GoToTrashBin = 4,

    /// <summary>Never entered.</summary>
    NoMoreDropOff = 5,

    /// <summary>Never entered.</summary>
    IdleNoJob = 6,

    /// <summary>Walking to or standing at the rest place.</summary>
    GoingToRest = 7,
}
