/*
 * Times a host ticking 500 objects that share one animator controller. Each object pairs an
 * Animator with a Switcher, which fires the controller's two triggers in turn and counts the
 * callbacks it hears. Run warms the host up, then measures time and this thread's allocation over
 * the same ticks; it passes only when nothing was allocated and callbacks were heard.
 */
using System.Diagnostics;
using Pottlewick.Engine.Animation;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Bench;

/// <summary>500 characters sharing one controller, switching states every few frames and hearing events; allocation per tick.</summary>
public sealed class AnimationScenario : IBenchScenario
{
    public string Name => "animation";

    public string Description => "500 animators changing state and firing events: time and allocation per tick";

    public bool Run(TextWriter output)
    {
        var c = new AnimatorController("Worker");
        c.AddTrigger("Walking");
        c.AddTrigger("Idle");
        c.AddFloat("PlayerSpeedMultiplier", 0.5f);
        c.AddState("Idle", 1f, loop: true);
        c.AddState("Walk", 0.8f, loop: true, speedParameter: "PlayerSpeedMultiplier");
        c.AddEvent("Walk", "StepL", 0.1f);
        c.AddEvent("Walk", "StepR", 0.5f);
        c.AddAnyStateTransition("Walk")!.WhenTrigger("Walking");
        c.AddAnyStateTransition("Idle")!.WhenTrigger("Idle");

        var host = new GameHost(seed: 3);
        var scene = host.CreateScene("AnimBench");
        for (int i = 0; i < 500; i++)
        {
            var o = scene.CreateObject($"Worker{i}");
            o.AddComponent<Animator>().Controller = c;
            // Periods run from 7 to 19 ticks, which spreads the state changes instead of having
            // all 500 switch on the same tick.
            o.AddComponent<Switcher>().Period = 7 + (i % 13);
        }

        // Warm-up, so that first-frame set-up and early growth stay out of the allocation count,
        // which must be exactly 0.
        host.Run(600);
        var sw = new Stopwatch();
        const int ticks = 1200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        host.Run(ticks);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"tick (500 animators), mean: {sw.Elapsed.TotalMicroseconds / ticks:0.0} us");
        output.WriteLine($"events heard: {Switcher.Heard}");
        output.WriteLine($"allocation per tick: {(double)allocated / ticks:0.##} bytes (target 0)");
        return allocated == 0 && Switcher.Heard > 0;
    }

    private sealed class Switcher : SceneComponent, IAnimatorListener
    {
        /// <summary>
        /// Shared by all the switchers and not reset, so the total includes the warm-up ticks.
        /// </summary>
        public static long Heard;

        private Animator _animator = null!;
        private int _walking;
        private int _idle;
        private int _frame;

        public int Period { get; set; } = 10;

        public void OnAnimatorEvent(string eventName) => Heard++;

        public void OnStateEnter(string state) => Heard++;

        public void OnStateExit(string state) => Heard++;

        protected internal override void OnFirstFrame()
        {
            _animator = Object.GetComponent<Animator>()!;
            // Looked up once so that OnTick can pass an id; the names must match the triggers
            // added in Run.
            _walking = _animator.ParameterId("Walking");
            _idle = _animator.ParameterId("Idle");
        }

        protected internal override void OnTick()
        {
            if (++_frame % Period == 0)
            {
                // With Period 7, frame 7 gives 1 and fires Idle, frame 14 gives 2 and fires
                // Walking.
                _animator.SetTrigger((_frame / Period) % 2 == 0 ? _walking : _idle);
            }
        }
    }
}
