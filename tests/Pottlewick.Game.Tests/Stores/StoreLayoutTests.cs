using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>The shipped stores' layouts, walked through their whole progression as a player pays it.</summary>
public sealed class StoreLayoutTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-layout-tests", Guid.NewGuid().ToString("N"));

    public static TheoryData<int> ShippedStores()
    {
        var data = new TheoryData<int>();
        var folder = Path.Combine(ContentLocator.Find()!, ContentLinter.StoresFolder);
        for (int store = 1; store <= StoreTable.MaxStores; store++)
        {
            if (File.Exists(Path.Combine(folder, $"store{store}.yaml")))
            {
                data.Add(store);
            }
        }

        return data;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// A live unlock mat never lies over another mat that takes goods or cash: where two overlap, the
    /// shopkeeper stands on both, and which one the coins or goods go to depends on which was stepped on
    /// last. Each mat is checked at the moment it is live, against every receiving mat then in play.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedStores))]
    public void No_live_unlock_mat_overlaps_another_receiving_mat_at_any_step_of_the_store(int store)
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        using var session = new StoreSession(_root, ContentLocator.Find()!, store, new FakeServices(clock, log).Set, log, clock);
        var player = session.Player!;
        var volumes = new List<TriggerVolume>();
        var overlaps = new List<string>();
        session.Run(2);
        for (int paid = 0; paid < session.UnlockMats.Count; paid++)
        {
            var live = session.UnlockMats.FirstOrDefault(m => m.isUnlocked && !m.isCompletedAndShouldBeTurnedOff && m.Object.ActiveInHierarchy);
            if (live is null)
            {
                break;
            }

            volumes.Clear();
            session.Scene!.FindComponents(volumes);
            var liveVolume = live.Object.GetComponent<TriggerVolume>()!;
            var (liveMin, liveMax) = Footprint(liveVolume);
            foreach (var other in volumes)
            {
                if (other == liveVolume || other.Layer != GameLayers.ReceivingMat || !other.Enabled || !other.Object.ActiveInHierarchy)
                {
                    continue;
                }

                var (min, max) = Footprint(other);
                float dx = MathF.Min(liveMax.X, max.X) - MathF.Max(liveMin.X, min.X);
                float dz = MathF.Min(liveMax.Y, max.Y) - MathF.Max(liveMin.Y, min.Y);
                if (dx > 0.01f && dz > 0.01f)
                {
                    overlaps.Add($"{live.Object.Name} over {other.Object.Name} by {dx:0.00} × {dz:0.00} m");
                }
            }

            // Pay it as a player would: stand on it with enough in the wallet.
            player.Wallet.Load(1_000_000);
            player.Object.Position = live.Object.Position;
            for (int tick = 0; tick < 60 * 60 && !live.isCompletedAndShouldBeTurnedOff; tick++)
            {
                session.Step();
            }

            Assert.True(live.isCompletedAndShouldBeTurnedOff, $"{live.Object.Name} was not paid in a minute on it");
            player.Object.Position = new Vector3(0, 0, -30);
            session.Run(30);
        }

        Assert.True(overlaps.Count == 0, string.Join("; ", overlaps));
    }

    // The volume's box on the floor (x, z), turned with its object.
    private static (Vector2 Min, Vector2 Max) Footprint(TriggerVolume volume)
    {
        var o = volume.Object;
        var half = volume.Size / 2;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var corner = volume.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, 0, (i & 2) == 0 ? -half.Z : half.Z);
            var world = o.Position + Vector3.Transform(corner * o.LossyScale, o.Rotation);
            min = Vector2.Min(min, new Vector2(world.X, world.Z));
            max = Vector2.Max(max, new Vector2(world.X, world.Z));
        }

        return (min, max);
    }
}
