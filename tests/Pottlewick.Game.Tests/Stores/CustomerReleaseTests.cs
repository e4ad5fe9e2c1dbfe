using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Store 1's customers come in one by one, as the table's "cust" rows release them.</summary>
public sealed class CustomerReleaseTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-release-tests", Guid.NewGuid().ToString("N"));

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

    private StoreSession Open()
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        return new StoreSession(_root, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock, 1);
    }

    /// <summary>
    /// The most shoppers walking the store at once over the next ten seconds: one who leaves is replaced
    /// a moment later, so a single look could catch the population one short.
    /// </summary>
    private static int InStore(StoreSession s)
    {
        var customers = new List<CustomerAgentController>();
        int most = 0;
        for (int tick = 0; tick < 600; tick++)
        {
            s.Step();
            customers.Clear();
            s.Scene!.FindComponents(customers, includeInactive: false);
            most = Math.Max(most, customers.Count);
        }

        return most;
    }

    /// <summary>Lets the built-in player pay mats until <paramref name="paid"/> are paid, then stands it still.</summary>
    private static void PlayUntilPaid(StoreSession s, int paid)
    {
        s.InputSystem.Source = new StoreAutoplay(s.Scene!, s.Player!);
        for (int tick = 0; s.MatsPaid < paid; tick++)
        {
            Assert.True(tick < 60 * 60 * 30, $"only {s.MatsPaid} mats paid in half an hour");
            s.Step();
        }

        Assert.Equal(paid, s.MatsPaid);
        s.InputSystem.Source = null;
        s.Input.Axis = default;
    }

    /// <summary>How many mats to pay, and how many customers must then be in the store.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 3)]
    [InlineData(16, 8)]
    public void A_customer_enters_for_each_paid_cust_row_and_a_reopened_store_has_the_same(int paid, int customers)
    {
        using (var s = Open())
        {
            s.Run(120);
            PlayUntilPaid(s, paid);
            s.Run(120);
            Assert.Equal(customers, s.Customers!.currentNumberOfCustomers);
            Assert.Equal(customers, InStore(s));
            s.SaveAndPause();
        }

        using var reopened = Open();
        reopened.Run(180);
        Assert.Equal(customers, reopened.Customers!.currentNumberOfCustomers);
        Assert.Equal(customers, InStore(reopened));
    }
}
