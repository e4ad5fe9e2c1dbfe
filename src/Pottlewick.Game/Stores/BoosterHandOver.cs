using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Stores;

/// <summary>
/// The boosters' time left across a change of store: written to the persistent services as the player
/// leaves, and read back (then cleared) by the next store, which starts each booster that had time left
/// again for that time — so a booster is never lost on the way, nor given twice.
/// </summary>
public static class BoosterHandOver
{
    private static readonly BoosterKind[] s_order = [BoosterKind.Player, BoosterKind.Machine, BoosterKind.Worker, BoosterKind.Customer, BoosterKind.CashRevenue];

    /// <summary>The store of <paramref name="scene"/> is being left: every booster's time left goes to the persistent services.</summary>
    public static void Leave(Scene? scene)
    {
        if (scene?.FindComponent<ITravellingBoosters>(includeInactive: true) is not { } boosters)
        {
            return;
        }

        foreach (var kind in s_order)
        {
            Set(kind, Math.Max(0f, boosters.RemainingFor(kind)));
        }
    }

    /// <summary>A store has opened: each booster with time handed over starts again for it, and the time kept is cleared.</summary>
    public static void Arrive(ITravellingBoosters boosters)
    {
        ArgumentNullException.ThrowIfNull(boosters);
        foreach (var kind in s_order)
        {
            float left = Get(kind);
            if (left > 0f)
            {
                boosters.Resume(kind, left);
                Set(kind, 0f);
            }
        }
    }

    /// <summary>The time kept for <paramref name="kind"/> by the persistent services (0 with none).</summary>
    public static float Get(BoosterKind kind) => kind switch
    {
        BoosterKind.Player => GameSingleton.GetPlayerBoosterRemainingTimer(),
        BoosterKind.Machine => GameSingleton.GetMachineBoosterRemainingTimer(),
        BoosterKind.Worker => GameSingleton.GetWorkerBoosterRemainingTimer(),
        BoosterKind.Customer => GameSingleton.GetCustomerBoosterRemainingTimer(),
        _ => GameSingleton.GetCashRevBoosterRemainingTimer(),
    };

    private static void Set(BoosterKind kind, float seconds)
    {
        switch (kind)
        {
            case BoosterKind.Player:
                GameSingleton.SetPlayerBoosterRemainingTimer(seconds);
                break;
            case BoosterKind.Machine:
                GameSingleton.SetMachineBoosterRemainingTimer(seconds);
                break;
            case BoosterKind.Worker:
                GameSingleton.SetWorkerBoosterRemainingTimer(seconds);
                break;
            case BoosterKind.Customer:
                GameSingleton.SetCustomerBoosterRemainingTimer(seconds);
                break;
            default:
                GameSingleton.SetCashRevBoosterRemainingTimer(seconds);
                break;
        }
    }
}
