using System.Numerics;
using Pottlewick.Engine.Input;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Stores;

/// <summary>The bot and the store's visitors: a thief at a counter is run down before anything else.</summary>
public sealed partial class StoreAutoplay
{
    // Seconds between two fresh paths toward a moving thief.
    private const float ChaseReplan = 0.25f;

    private bool _chasing;
    private float _replanIn;

    /// <summary>
    /// While a thief steals or runs, the bot heads straight for him (a path made afresh every quarter
    /// second, aimed a little ahead of a runner), so the net is out and touching him as soon as he runs.
    /// False, and the bot's own goals resume, when there is no thief to chase.
    /// </summary>
    private bool ChaseThief(InputState state)
    {
        var thief = CustomerManager.instance?.Visitors.CurrentThief;
        if (thief is null || thief.thiefState is not (ThiefState.StealingCash or ThiefState.GettingReadyToEscape or ThiefState.Escaping))
        {
            if (_chasing)
            {
                _chasing = false;
                _goal = Goal.None;
                Reset();
            }

            return false;
        }

        if (!_chasing)
        {
            _chasing = true;
            _replanIn = 0;
        }

        var here = _player.Object.Position;
        var aim = thief.Object.Position;
        if (thief.thiefState == ThiefState.Escaping && thief.navMeshAgent is { } agent)
        {
            aim += agent.Velocity * 0.4f;
        }

        _replanIn -= Step;
        if (_replanIn <= 0)
        {
            _replanIn = ChaseReplan;
            _goal = Goal.Wait;
            _subject = null;
            _target = aim with { Y = 0 };
            _pathMade = false;
        }

        state.Axis = Flat(_target - here).Length() > ArriveDistance ? Steer(here) : Vector2.Zero;
        return true;
    }

    /// <summary>The parked car's order mat when it still wants <paramref name="kind"/>.</summary>
    private static MatCar? CarWants(MyObjectType kind)
    {
        var car = CustomerManager.instance?.Visitors.CurrentCar;
        return car is { isCarMoving: false, HasLeft: false, MyMatCar: { } mat } && mat.Object.ActiveInHierarchy && mat.CheckSlot(kind) ? mat : null;
    }

    /// <summary>
    /// A phone order: once the car has everything the payout is collected from the phone screen (as a player
    /// taps collect); until then goods of a kind it still wants are fetched from the fullest output, and
    /// carried goods it wants go to the car before any shelf.
    /// </summary>
    private bool CarWork(bool handsFree)
    {
        var visitors = CustomerManager.instance?.Visitors;
        if (visitors?.CurrentCar is not { isCarMoving: false, HasLeft: false, MyMatCar: { } mat })
        {
            return false;
        }

        if (mat.IsOrderComplete)
        {
            var menu = visitors.PhoneOrders;
            if (!menu.IsOpen)
            {
                menu.Open(fromButton: true);
            }

            menu.OnPressCollectButton();
            return false;
        }

        if (!handsFree)
        {
            return false;
        }

        var kinds = mat.customerDemand.objectTypeList;
        for (int i = 0; i < kinds.Length && i < mat.wanted.Length; i++)
        {
            int owed = mat.wanted[i] - mat.handed[i];
            if (owed > 0 && FullestOutputOf(kinds[i]) is { } source)
            {
                _want = Math.Min(_player.carryingLimit, _player.carryingCount + owed);
                Set(Goal.Fetch, source, source.Object.Position);
                return true;
            }
        }

        return false;
    }
}
