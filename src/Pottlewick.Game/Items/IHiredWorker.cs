namespace Pottlewick.Game.Items;

/// <summary>
/// A carrier hired by an unlock mat (porters, cooks, cleaners, farmers): the worker menu pauses and lists
/// it, and it derives its speed from its level and plans around what it picks up.
/// </summary>
public interface IHiredWorker
{
    void PauseWorker();

    void ResumeWorker();

    bool IsWorkerPaused();

    /// <summary>The item kinds the worker handles, for the worker menu.</summary>
    IReadOnlyList<MyObjectType> GetResponsibilityObjectTypes();

    /// <summary>Icons of those kinds.</summary>
    IReadOnlyList<string> GetResponsibilityIcons();

    bool IsUnlocked();

    int GetCurrentLevel();

    void UpgradeSpeed();

    /// <summary>Derives the walking speed from the speed level.</summary>
    void UpdateWorkerSpeed();

    /// <summary>The worker picked an item up: its plan may change.</summary>
    void AdviseAgentOnObjectPickUp(MyObjectController objectController);
}
