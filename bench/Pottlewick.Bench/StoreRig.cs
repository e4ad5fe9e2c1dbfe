using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Stores;
using Pottlewick.Services;

namespace Pottlewick.Bench;

/// <summary>
/// Store 1 opened headless for the whole-game benches, in a fresh data directory, on the same services and
/// clock as <c>simulate</c>. <see cref="UnlockAll"/> buys every fixture the way a player does: the
/// shopkeeper gets the coins and stands on each live unlock mat until it is paid. <see cref="ReleaseCustomers"/>
/// lets customers made beforehand (<see cref="MakeWaitingCustomers"/>) in the way a "cust" row of the table does. Then the autoplay bot takes over.
/// </summary>
internal sealed class StoreRig : IDisposable
{
    public const int Store = 1;

    // A mat still unpaid after this long under the shopkeeper is stuck; give up rather than hang.
    private const int TicksPerMatLimit = 60 * 60;

    private static readonly TimeSpan Step = TimeSpan.FromSeconds(1.0 / 60);

    private readonly List<CustomerAgentController> _agents = [];
    private readonly List<SceneObject> _waiting = [];
    private readonly ServiceSet _services;

    public StoreRig(ILog? log = null, string? dataDirectory = null)
    {
        Content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        OwnsDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "pottlewick-bench-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Log = log ?? new MemoryLog();
        Clock = new ManualClock(new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero));
        _services = ServiceSet.CreateDesktop(DataDirectory, Content, Clock, Log);
        Session = new StoreSession(DataDirectory, Content, Store, _services, Log, Clock, seed: 1);
        if (Session.Scene is null || Session.Player is null)
        {
            throw new InvalidOperationException("store 1 did not open");
        }
    }

    public string Content { get; }

    public string DataDirectory { get; }

    public bool OwnsDirectory { get; }

    public ILog Log { get; }

    public ManualClock Clock { get; }

    public StoreSession Session { get; }

    public Scene Scene => Session.Scene!;

    /// <summary>One frame of the game, the wall clock of the game following it as in <c>simulate</c>.</summary>
    public void Tick()
    {
        Session.Step();
        Clock.Advance(Step);
    }

    public void Ticks(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Tick();
        }
    }

    /// <summary>Pays every unlock mat, one live mat after another, with the shopkeeper standing on it. Returns the mats paid.</summary>
    public int UnlockAll()
    {
        var player = Session.Player!;
        Session.InputSystem.Source = null;
        Tick();
        while (!Session.Complete)
        {
            var mat = NextLiveMat();
            if (mat is null)
            {
                // A paid mat's targets switch on after their delays; give them a moment.
                int waited = 0;
                while ((mat = NextLiveMat()) is null && waited++ < 600)
                {
                    Tick();
                }

                if (mat is null)
                {
                    break;
                }
            }

            player.Wallet.Load(Math.Max(player.Wallet.Amount, 100_000));
            int t = 0;
            while (!mat.isCompletedAndShouldBeTurnedOff && t++ < TicksPerMatLimit)
            {
                if (Vector3.DistanceSquared(player.Object.Position, mat.Object.Position) > 0.01f)
                {
                    Place(player.Object, player.navMeshAgent, mat.Object.Position);
                }

                Tick();
            }

            if (!mat.isCompletedAndShouldBeTurnedOff)
            {
                break;
            }
        }

        // Off the last mat, back to where the shopkeeper starts, and the coins in flight landed.
        Place(player.Object, player.navMeshAgent, new Vector3(0, 0, 8));
        Ticks(120);
        player.Wallet.Load(0);
        return Session.MatsPaid;
    }

    /// <summary>
    /// Makes customers from the store's customer template under the customer manager, switched off and
    /// standing at the entrance, as the store makes its own when it is built, until the store holds
    /// <paramref name="total"/> in all; <see cref="ReleaseCustomers"/> lets them in.
    /// </summary>
    public void MakeWaitingCustomers(int total)
    {
        var manager = Session.Customers ?? throw new InvalidOperationException("store has no customer manager");
        int have = ActiveCustomers() + _waiting.Count;
        var entrance = manager.customerSpawnPointList.Count > 0 ? manager.customerSpawnPointList[0] : manager.Object.Position;
        for (int i = have; i < total; i++)
        {
            var o = Scene.Instantiate(StoreBuilder.CustomerTemplate, manager.Object, activate: false)
                ?? throw new InvalidOperationException("no customer template");
            o.Name = $"Customer{i}_CustomerAgent";
            o.Position = entrance;
            _waiting.Add(o);
        }
    }

    /// <summary>
    /// Lets every customer made by <see cref="MakeWaitingCustomers"/> in at once, as a "cust" row of the table
    /// releases one (switched on, then activated). Returns the customers now in the store.
    /// </summary>
    public int ReleaseCustomers()
    {
        foreach (var o in _waiting)
        {
            o.SetActive(true);
            o.GetComponent<CustomerAgentController>()!.ActivateObject(null, 0f);
        }

        _waiting.Clear();
        return ActiveCustomers();
    }

    /// <summary>Customers switched on under the customer manager (in the store or on their way).</summary>
    public int ActiveCustomers()
    {
        _agents.Clear();
        Session.Customers?.Object.GetComponentsInChildren(_agents, includeInactive: false);
        return _agents.Count;
    }

    /// <summary>The bot plays from here on.</summary>
    public void StartAutoplay() => Session.InputSystem.Source = new StoreAutoplay(Scene, Session.Player!);

    public void Dispose()
    {
        Session.Dispose();
        _services.Dispose();
        if (OwnsDirectory && Directory.Exists(DataDirectory))
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
    }

    private static void Place(SceneObject o, Engine.Navigation.NavAgent? agent, Vector3 at)
    {
        if (agent is not null)
        {
            agent.Warp(at);
        }
        else
        {
            o.Position = at;
        }
    }

    private MatActivateController? NextLiveMat()
    {
        var mats = Session.UnlockMats;
        for (int i = 0; i < mats.Count; i++)
        {
            var m = mats[i];
            if (m.isUnlocked && !m.isCompletedAndShouldBeTurnedOff && m.Object.ActiveInHierarchy)
            {
                return m;
            }
        }

        return null;
    }
}
