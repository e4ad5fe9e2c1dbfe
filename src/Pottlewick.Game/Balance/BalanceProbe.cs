using System.Numerics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Stores;

namespace Pottlewick.Game.Balance;

/// <summary>
/// Watches a store being played, once a simulated second: the wallet, when each unlock mat becomes live and
/// when it is paid, and any agent (a customer, a worker, the shopkeeper) that is trying to move but has not
/// moved for longer than <see cref="StuckAfterSeconds"/>.
/// </summary>
public sealed class BalanceProbe
{
    /// <summary>How long an agent may try to move without moving before it counts as stuck.</summary>
    public const double StuckAfterSeconds = 60;

    // Less than this in a second is not moving (an agent pressing into a wall jitters by millimetres).
    private const float StillDistance = 0.05f;

    private readonly StoreSession _session;
    private readonly List<CashSample> _cash = [];
    private readonly Dictionary<MatActivateController, (double Live, double? Paid)> _mats = new(ReferenceEqualityComparer.Instance);
    private readonly List<MatActivateController> _order = [];
    private readonly List<NavAgent> _agents = [];
    private readonly Dictionary<object, Watch> _watches = new(ReferenceEqualityComparer.Instance);
    private readonly List<StuckAgent> _stuck = [];

    public BalanceProbe(StoreSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        _session = session;
    }

    public IReadOnlyList<CashSample> Cash => _cash;

    public IReadOnlyList<StuckAgent> Stuck => _stuck;

    /// <summary>Every mat seen live, in the order they became live.</summary>
    public List<MatPayment> Mats()
    {
        var list = new List<MatPayment>(_order.Count);
        foreach (var m in _order)
        {
            var (live, paid) = _mats[m];
            list.Add(new MatPayment(m.Object.Name, m.GetPrice(), live, paid));
        }

        return list;
    }

    /// <summary>Takes one look at <paramref name="second"/> simulated seconds.</summary>
    public void Sample(double second)
    {
        var player = _session.Player;
        _cash.Add(new CashSample(second, player?.Wallet.Amount ?? 0));
        var mats = _session.UnlockMats;
        for (int i = 0; i < mats.Count; i++)
        {
            var m = mats[i];
            bool known = _mats.TryGetValue(m, out var times);
            if (m.isCompletedAndShouldBeTurnedOff)
            {
                if (known && times.Paid is null)
                {
                    _mats[m] = (times.Live, second);
                }
                else if (!known)
                {
                    // Paid between two looks, before it was ever seen live.
                    _mats[m] = (second, second);
                    _order.Add(m);
                }
            }
            else if (!known && m.isUnlocked && m.Object.ActiveInHierarchy && !m.IsDestroyed)
            {
                _mats[m] = (second, null);
                _order.Add(m);
            }
        }

        if (player is not null && player.Object.ActiveInHierarchy)
        {
            var input = _session.Input;
            Look(player, "shopkeeper", player.Object.Position, input.Move.LengthSquared() > 0.01f && !input.Suspended, second);
        }

        _agents.Clear();
        _session.Scene?.FindComponents(_agents);
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (player is not null && ReferenceEquals(a.Object, player.Object))
            {
                continue;
            }

            Look(a, a.Object.Name, a.Object.Position, a.HasPath && !a.IsStopped && a.RemainingDistance > a.StoppingDistance + 0.1f, second);
        }
    }

    /// <summary>Ends the run: any agent still stuck is counted as it stood when last seen.</summary>
    public void Finish()
    {
        foreach (var (_, w) in _watches)
        {
            Close(w, w.LastSeen);
        }
    }

    private void Look(object who, string name, Vector3 position, bool trying, double second)
    {
        if (!_watches.TryGetValue(who, out var w))
        {
            _watches[who] = new Watch { Name = name, Position = position, StillSince = trying ? second : -1, LastSeen = second };
            return;
        }

        // Not seen at the last look (pooled, switched off): whatever it was doing ended when it went.
        bool away = second - w.LastSeen > 1.5;
        bool moved = Vector3.DistanceSquared(w.Position, position) > StillDistance * StillDistance;
        if (away || !trying || moved)
        {
            Close(w, w.LastSeen);
            w.StillSince = trying ? second : -1;
        }
        else if (w.StillSince < 0)
        {
            w.StillSince = second;
        }

        w.Position = position;
        w.LastSeen = second;
    }

    private void Close(Watch w, double until)
    {
        if (w.StillSince >= 0 && until - w.StillSince > StuckAfterSeconds)
        {
            _stuck.Add(new StuckAgent(w.Name, w.StillSince, until - w.StillSince));
        }

        w.StillSince = -1;
    }

    private sealed class Watch
    {
        public string Name { get; set; } = "";

        public Vector3 Position { get; set; }

        public double StillSince { get; set; } = -1;

        public double LastSeen { get; set; }
    }
}
