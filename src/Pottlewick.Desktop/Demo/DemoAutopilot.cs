using System.Numerics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Navigation;
using Pottlewick.Game.Items;
using Pottlewick.Game.Stores;

namespace Pottlewick.Desktop.Demo;

/// <summary>
/// Plays the demo as a player would (play --autoplay), only by pushing the steering stick: it walks the
/// shopkeeper along a path over the walkable grid to the output mat and waits for a full stack, to the
/// shelf mat until the stack is delivered, to the cash pile until it is collected, and to the expansion
/// mat to pay a few coins (a player keeps cash in hand), then starts again. It reads the game but never moves anything itself,
/// and has no randomness, so a run is the same every time.
/// </summary>
internal sealed class DemoAutopilot : IInputSource
{
    /// <summary>Metres from a mat's centre at which the shopkeeper counts as standing on it.</summary>
    public const float ArriveDistance = 0.35f;

    /// <summary>Coins paid to the expansion mat before walking on (a few more go while stepping off).</summary>
    public const int CoinsPerVisit = 3;

    /// <summary>Seconds at most spent paying the expansion mat per visit.</summary>
    public const float ExpansionVisit = 3f;

    private const float CornerDistance = 0.3f;

    // Seconds of one fixed step; the autopilot counts its waits in polls, one per frame.
    private const float Step = 1f / 60f;

    private readonly DemoScene _demo;
    private readonly List<Vector3> _corners = [];
    private Leg _leg = Leg.ToOutput;
    private int _corner;
    private bool _pathMade;
    private float _waited;
    private int _walletOnArrival = -1;

    public DemoAutopilot(DemoScene demo)
    {
        _demo = demo;
    }

    private enum Leg
    {
        ToOutput,
        ToShelf,
        ToCash,
        ToExpansion,
    }

    public void Poll(InputState state)
    {
        var player = _demo.Player;
        if (player is null || player.IsDestroyed)
        {
            state.Axis = Vector2.Zero;
            return;
        }

        var here = player.Object.Position;
        var target = TargetOf(_leg);
        var to = target - here;
        to.Y = 0;
        if (to.Length() > ArriveDistance)
        {
            _waited = 0;
            state.Axis = Steer(player, here, target);
            return;
        }

        state.Axis = Vector2.Zero;
        if (_walletOnArrival < 0)
        {
            _walletOnArrival = player.cashAmount;
        }

        _waited += Step;
        if (Done(player))
        {
            Next(player);
        }
    }

    private Vector3 TargetOf(Leg leg) => leg switch
    {
        Leg.ToOutput => _demo.OutputMat.Object.Position,
        Leg.ToShelf => _demo.ShelfMat.Object.Position,
        Leg.ToCash => _demo.CashMat.Object.Position,
        _ => _demo.ExpansionMat.Object.Position,
    };

    private bool Done(PlayerHumanController player) => _leg switch
    {
        Leg.ToOutput => player.carryingCount >= player.carryingLimit || _waited > 6f,
        Leg.ToShelf => player.carryingCount == 0 || _waited > 3f,
        Leg.ToCash => _demo.CashMat.CoinCount == 0 || _waited > 3f,
        _ => player.cashAmount <= _walletOnArrival - CoinsPerVisit || _waited > ExpansionVisit,
    };

    private void Next(PlayerHumanController player)
    {
        _leg = _leg switch
        {
            Leg.ToOutput => Leg.ToShelf,
            Leg.ToShelf => Leg.ToCash,
            Leg.ToCash => player.cashAmount > 1 ? Leg.ToExpansion : Leg.ToOutput,
            _ => Leg.ToOutput,
        };
        _pathMade = false;
        _waited = 0;
        _walletOnArrival = -1;
    }

    private Vector2 Steer(PlayerHumanController player, Vector3 here, Vector3 target)
    {
        var grid = NavGrid.Of(player.Scene);
        if (!_pathMade)
        {
            _pathMade = true;
            _corner = 0;
            _corners.Clear();
            if (grid is null || grid.FindPath(here, target, _corners, out _) == NavPathStatus.Invalid)
            {
                _corners.Clear();
                _corners.Add(target);
            }
        }

        while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - here).Length() < CornerDistance)
        {
            _corner++;
        }

        var aim = _corners.Count > 0 ? _corners[_corner] : target;
        var d = Flat(aim - here);
        float length = d.Length();
        if (length < 1e-4f)
        {
            return Vector2.Zero;
        }

        // Slow down over the last half metre so the stop lands on the mat's centre.
        d /= length;
        float push = Math.Clamp(length / 0.5f, 0.25f, 1f);
        return StoreAutoplay.StickFor(player, d) * push;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
