using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Stores;

/// <summary>
/// The bot plays store after store: it finishes a store, takes the van, and plays on wherever the van
/// arrives, until a store is finished whose van cannot go on (the last store of this build). The session
/// must come up through the loading scene (every store in the build, the persistent services made), so the
/// van's trip is the game's own: saved, boosters handed over, the next store opened by the loading view.
/// The vans of the last stores lead back to store 1: arriving again at a store already finished ends the run
/// there too, with that store as it was left.
/// What the player carries between stores — the wallet, the boosters, each store's progress — is the game's
/// to keep; this only drives and keeps the score of each store left behind.
/// </summary>
public sealed class StoreChain
{
    private readonly StoreSession _session;
    private readonly List<StoreLeg> _legs = [];
    private readonly List<MatNextStore> _vans = [];
    private long _legTicks;

    // Whether this store's van can go on, asked once per store (the build's stores do not change meanwhile).
    private bool? _vanCanGo;
    private StoreLeg? _lastSeen;

    /// <param name="session">A session whose store is open (through <see cref="StoreStart"/>).</param>
    public StoreChain(StoreSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        _session = session;
        Drive();
    }

    /// <summary>The bot steering in the store now.</summary>
    public StoreAutoplay? Bot { get; private set; }

    /// <summary>The stores left behind so far, in order.</summary>
    public IReadOnlyList<StoreLeg> Legs => _legs;

    /// <summary>Fixed steps spent in the store now.</summary>
    public long LegTicks => _legTicks;

    /// <summary>The store now is complete and its van cannot take the player on.</summary>
    public bool Finished => _session.Complete && StepsDone() && (!CanDriveOn() || LeftBefore());

    /// <summary>Fired after the player arrived in another store and the bot was put in charge of it.</summary>
    public event Action? Arrived;

    /// <summary>One fixed step; when the van has brought the player to another store, the bot takes that store on.</summary>
    public void Step()
    {
        _session.Step();
        _legTicks++;
        var active = _session.Host.ActiveScene;
        if (active is not null && active.BuildIndex >= 1 && !ReferenceEquals(active, _session.Scene))
        {
            // What the store was like when the van left it (the figures of its last look, taken every second).
            _legs.Add(_lastSeen ?? Score());
            _lastSeen = null;
            _session.AdoptActiveStore();
            _legTicks = 0;
            _vanCanGo = null;
            Drive();
            Arrived?.Invoke();
            return;
        }

        if ((_legTicks % 60) == 0 && _session.Scene is { IsUnloaded: false })
        {
            _lastSeen = Score();
        }
    }

    /// <summary>The store now, scored as it stands (the last leg of a run).</summary>
    public StoreLeg Score()
    {
        var (done, total) = _session.Steps;
        return new StoreLeg
        {
            Store = _session.Scene?.BuildIndex ?? 0,
            Ticks = _legTicks,
            Cash = _session.Player?.Wallet.Amount ?? 0,
            MatsPaid = _session.MatsPaid,
            MatsTotal = _session.UnlockMats.Count,
            StepsDone = done,
            StepsTotal = total,
            CustomersServed = _session.Customers?.numberOfCustomerServed ?? 0,
            Complete = _session.Complete && done >= total,
        };
    }

    private void Drive()
    {
        if (_session.Scene is { } scene && _session.Player is { } player)
        {
            Bot = new StoreAutoplay(scene, player);
            _session.InputSystem.Source = Bot;
        }
    }

    // This store was played and left earlier in the run: the van has come round.
    private bool LeftBefore()
    {
        int store = _session.Scene?.BuildIndex ?? 0;
        for (int i = 0; i < _legs.Count; i++)
        {
            if (_legs[i].Store == store)
            {
                return true;
            }
        }

        return false;
    }

    private bool StepsDone()
    {
        var (done, total) = _session.Steps;
        return done >= total;
    }

    // A bought van whose next store this build has (and not already gone).
    private bool CanDriveOn()
    {
        if (_session.Scene is not { } scene)
        {
            return false;
        }

        _vans.Clear();
        scene.FindComponents(_vans, includeInactive: true);
        for (int i = 0; i < _vans.Count; i++)
        {
            if (_vans[i].isUnlocked && (_vans[i].IsDeparting || (_vanCanGo ??= StoreTravelDesk.WhyNotNextStore(Frame.GameManager.instance?.sceneIndex ?? scene.BuildIndex) is null)))
            {
                return true;
            }
        }

        return false;
    }
}
