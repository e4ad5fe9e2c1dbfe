using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Production;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>The bot feeds a machine only while its product has somewhere to go (the parlour's mill bought before its griddle).</summary>
public sealed class AutoplayDemandTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-demand-tests", Guid.NewGuid().ToString("N"));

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

    [Fact]
    public void A_mill_whose_flour_nothing_takes_is_left_alone_until_a_griddle_bakes_with_it()
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        using var session = new StoreSession(Path.Combine(_root, "data"), ContentLocator.Find()!, 7, new FakeServices(clock, log).Set, log, clock, 1);
        session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!);
        session.Run(2);
        var scene = session.Scene!;
        scene.Find("PlantWheat")!.GetComponent<FactoryController>()!.ActivateObject(null, 0);
        var mill = scene.Find("Mill")!.GetComponent<FactoryInputProduceController>()!;
        mill.ActivateObject(null, 0);

        // Wheat ripens beside the mill, but no shelf sells flour and nothing bakes with it yet: the shopkeeper
        // buys the first mats and serves, and carries no wheat to the mill.
        session.Run(60 * 60 * 3);
        Assert.Equal(0, mill.matInputInstance!.GetNumberOfObject());
        Assert.Equal(0, mill.matOutputInstance!.GetOutputAmount());
        Assert.True(session.MatsPaid >= 3, $"{session.MatsPaid} mats paid");

        // With the griddle open the flour is wanted, and the mill gets its wheat.
        scene.Find("Griddle")!.GetComponent<FactoryController>()!.ActivateObject(null, 0);
        int fed = 0;
        for (int s = 0; s < 180 && fed == 0; s++)
        {
            session.Run(60);
            fed = mill.matInputInstance.GetNumberOfObject() + mill.matOutputInstance.GetOutputAmount() + (mill.isInProduction ? 1 : 0);
        }

        Assert.True(fed > 0, "the mill got no wheat within three minutes of the griddle opening");
    }
}
