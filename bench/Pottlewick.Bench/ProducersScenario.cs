using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;

namespace Pottlewick.Bench;

/// <summary>
/// Twenty producer pairs from the shipped templates: a plant bed growing wheat and a mill turning it into
/// flour, with a stand-in porter moving wheat from bed to mill every half second and selling the flour.
/// Every producer path runs: cycles, slides, consumption, restarts on pick-up and on input, pooled items.
/// Target: nothing allocated per tick once warmed up except the input labels' text, which is rebuilt
/// only when a count changes (a few short strings per second of game time).
/// </summary>
public sealed class ProducersScenario : IBenchScenario
{
    private const int Pairs = 20;
    private const int WarmUpTicks = 3_600;
    private const int MeasuredTicks = 18_000;

    // A label string of "n/m" is about 30 bytes and a mill's count changes a few times per cycle, which
    // averages well under a byte per tick; anything per-tick in the producers would show far above this.
    private const double LabelBytesPerTickLimit = 4;

    public string Name => "producers";

    public string Description => $"{Pairs} plant beds feeding {Pairs} mills through a stand-in porter";

    public bool Run(TextWriter output)
    {
        var host = new GameHost(NullLog.Instance);
        host.Components.RegisterAll(typeof(TriggerVolume).Assembly);
        host.Components.RegisterAll(typeof(GameManager).Assembly);
        var folder = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        foreach (var t in TemplateReader.ReadFile(Path.Combine(folder, ContentLinter.TemplatesFolder, "producers.yaml"), new ContentReport()))
        {
            host.Templates.Add(t);
        }

        var scene = host.CreateScene("bench");
        scene.CreateObject("GameManager").AddComponent(new GameManager { testing = true });
        scene.CreateObject("EventManager").AddComponent<EventManager>();
        var beds = new FactoryAutoProduceController[Pairs];
        var mills = new FactoryInputProduceController[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            var bed = scene.Instantiate("PlantBed")!;
            bed.Name = $"Bed{i}";
            bed.Position = new Vector3(i * 12, 0, 0);
            beds[i] = bed.GetComponent<FactoryAutoProduceController>()!;
            SettingApplier.Apply(beds[i], "outputObjectTypeToProduce", MyObjectType.Wheat);
            var mill = scene.Instantiate("Machine")!;
            mill.Name = $"Mill{i}";
            mill.Position = new Vector3(i * 12, 0, 10);
            mills[i] = mill.GetComponent<FactoryInputProduceController>()!;
        }

        host.Step();
        for (int i = 0; i < Pairs; i++)
        {
            beds[i].ActivateObject(null, 0);
            mills[i].ActivateObject(null, 0);
        }

        int sold = 0;
        for (int t = 0; t < WarmUpTicks; t++)
        {
            sold += Drive(t, beds, mills);
            host.Step();
        }

        sold = 0;
        var watch = new Stopwatch();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int t = 0; t < MeasuredTicks; t++)
        {
            sold += Drive(t, beds, mills);
            host.Step();
        }

        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double seconds = MeasuredTicks / 60.0;
        double perTick = (double)allocated / MeasuredTicks;

        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"flour sold: {sold / seconds:0.00} items/s of game time ({sold} in {seconds:0} s)"));
        output.WriteLine(string.Create(inv, $"allocated per tick: {perTick:0.##} B (target below {LabelBytesPerTickLimit} B: input label text only)"));
        output.WriteLine(string.Create(inv, $"time per tick: {watch.Elapsed.TotalMicroseconds / MeasuredTicks:0.0} us"));
        return perTick < LabelBytesPerTickLimit && sold > 0;
    }

    /// <summary>Every 30 ticks, per pair: one wheat from the bed onto the mill, one flour sold. Returns the flour sold.</summary>
    private static int Drive(int tick, FactoryAutoProduceController[] beds, FactoryInputProduceController[] mills)
    {
        if (tick % 30 != 0)
        {
            return 0;
        }

        int sold = 0;
        for (int i = 0; i < beds.Length; i++)
        {
            var input = mills[i].matInputInstance!;
            if (input.CheckSlot(MyObjectType.Wheat) && TakeFrom(beds[i]) is { } wheat)
            {
                input.ReceiveInput(wheat, false);
            }

            if (TakeFrom(mills[i]) is { } flour)
            {
                flour.Object.SetParent(null, keepWorldPose: true);
                flour.Object.SetActive(false);
                sold++;
            }
        }

        return sold;
    }

    private static MyObjectController? TakeFrom(FactoryController producer)
    {
        var mat = producer.matOutputInstance!;
        var item = mat.GetObject();
        if (item is null)
        {
            return null;
        }

        mat.RemoveLastObject();
        item.GetPickedUpByPlayer();
        return item;
    }
}
