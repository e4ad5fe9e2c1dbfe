/*
 * Tags the offer that MatRVSpawnerController draws and shows.
 */
namespace Pottlewick.Game.Monetisation;

/// <summary>The kinds of rewarded-video offer.</summary>
public enum MatRVType
{
    /// <summary>
    /// Never enters the spawner's random draw.
    /// </summary>
    WelcomeBack = 0,
    PlayerBooster = 1,
    WorkerBooster = 2,
    MachineBooster = 3,
    CustomerBooster = 4,
    ExtraCash = 5,
    CashBooster = 6,
}
