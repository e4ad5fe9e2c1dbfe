/*
 * Loads a GameHost with long-lived tweens and routines, then steps it frame by frame to see
 * whether steady motion allocates memory. Run fills the host once; its local function Frame adds a
 * little short-lived work and calls Step. The same Frame drives an unmeasured warm-up, in which
 * pools can reach their working size, and then the measured loop. The verdict rests on allocated
 * bytes alone; time and the live counts are only printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;
using Pottlewick.Engine.Tweens;

namespace Pottlewick.Bench;

/// <summary>
/// A busy store's worth of motion: 1,000 looping tweens of every kind (and a few looping
/// sequences), 1,000 routines waiting far in the future, some repeating routines firing, and a
/// handful of short tweens and routines made and finished every frame from the pools.
/// Target: nothing allocated per tick once warmed up.
/// </summary>
public sealed class TweensRoutinesScenario : IBenchScenario
{
    private const int Tweens = 1000;
    private const int PendingRoutines = 1000;
    private const int RepeatingRoutines = 50;
    private const int WarmUpTicks = 600;
    private const int MeasuredTicks = 6000;

    private float _sink;
    private int _fired;

    public string Name => "tweens-routines";

    public string Description => "bytes and time per tick with 1,000 running tweens and 1,000 pending routines";

    public bool Run(TextWriter output)
    {
        var host = new GameHost(clock: new ManualClock());
        var scene = host.CreateScene("bench");
        var owner = new object();
        // Both delegates are created once and shared, so passing one in every frame creates no new
        // object that would count as an allocation.
        Action<float> setter = v => _sink += v;
        Action fired = () => _fired++;

        var objects = new SceneObject[Tweens];
        for (int i = 0; i < Tweens; i++)
        {
            var o = scene.CreateObject($"item{i}");
            o.Position = new Vector3(i % 40, 0, i / 40);
            o.Look = new Look();
            objects[i] = o;
            var to = o.Position + new Vector3(0, 1, 0);
            // Durations run from 0.25 to 0.85 in seven steps, so the loops do not all turn round
            // on the same frame.
            float d = 0.25f + (i % 7 * 0.1f);
            // The remainder deals out 100 objects to each of the ten arms. The arms have to agree
            // on one type, so the sequence arm ends in AsTween.
            _ = (i % 10) switch
            {
                0 => host.Tweens.Move(o, to, d).SetLoops(-1, LoopType.Yoyo),
                1 => host.Tweens.Jump(o, to, 1f, 2, d).SetLoops(-1, LoopType.Yoyo),
                2 => host.Tweens.Rotate(o, new Vector3(0, 90, 0), d, RotateMode.WorldAxisAdd).SetLoops(-1, LoopType.Incremental),
                3 => host.Tweens.Rotate(o, new Vector3(0, 180, 0), d).SetLoops(-1, LoopType.Yoyo),
                4 => host.Tweens.Scale(o, 1.3f, d).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo),
                5 => host.Tweens.Fade(o, 0.2f, d).SetLoops(-1, LoopType.Yoyo),
                6 => host.Tweens.Colour(o, new Pottlewick.Engine.Colour(1, 0, 0), d).SetLoops(-1, LoopType.Yoyo),
                7 => host.Tweens.Shake(o, d, 0.2f, 8).SetLoops(-1),
                8 => host.Tweens.Value(0, 100, d, setter).SetLoops(-1, LoopType.Restart),
                _ => host.Tweens.Sequence(o)
                    .Append(host.Tweens.LocalMove(o, to, d))
                    .AppendCallback(fired)
                    .Append(host.Tweens.LocalMove(o, o.Position, d))
                    .SetLoops(-1).AsTween,
            };
        }

        for (int i = 0; i < PendingRoutines; i++)
        {
            if (i % 2 == 0)
            {
                host.Routines.Schedule(owner, "later", fired, 1e6f);
            }
            else
            {
                host.Routines.ScheduleRepeating(owner, "much later", fired, 1e6f, 10f);
            }
        }

        for (int i = 0; i < RepeatingRoutines; i++)
        {
            // Periods run from 0.1 to 0.59, so after the shared first delay of 0.1 the firings
            // spread over different frames.
            host.Routines.ScheduleRepeating(owner, "income", fired, 0.1f, 0.1f + (i * 0.01f));
        }

        // Churn: each frame a short tween and a one-off routine are made; they finish within a
        // few frames, so their pooled state is reused.
        var churn = scene.CreateObject("churn");
        void Frame(int tick)
        {
            host.Tweens.Move(churn, new Vector3(tick % 5, 0, 0), 0.05f).SetEase(Ease.OutQuad).OnComplete(fired);
            host.Routines.Schedule(owner, "soon", fired, 0.05f);
            host.Step();
        }

        for (int t = 0; t < WarmUpTicks; t++)
        {
            Frame(t);
        }

        int activeTweens = host.Tweens.ActiveCount;
        int pending = host.Routines.PendingCount;
        var watch = new Stopwatch();
        GC.Collect();
        // The baseline is read after the stopwatch object is made, so that allocation is not
        // charged to the frames; the report's strings are built only after the second reading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int t = 0; t < MeasuredTicks; t++)
        {
            Frame(t);
        }

        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double bytesPerTick = (double)allocated / MeasuredTicks;
        double microsPerTick = watch.Elapsed.TotalMicroseconds / MeasuredTicks;

        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"tweens running: {activeTweens} tweens"));
        output.WriteLine(string.Create(inv, $"routines pending: {pending} routines"));
        output.WriteLine(string.Create(inv, $"allocated per tick: {bytesPerTick:0.##} B (target 0)"));
        output.WriteLine(string.Create(inv, $"time per tick: {microsPerTick:0.0} us"));
        // Passing a float as an object boxes it, so this has to stay after the allocation has been
        // read.
        GC.KeepAlive(_sink);
        // The raw byte count decides, not the rounded figure: a single 24 B object over 6,000
        // ticks prints as 0 B per tick and still fails.
        return allocated == 0;
    }
}
