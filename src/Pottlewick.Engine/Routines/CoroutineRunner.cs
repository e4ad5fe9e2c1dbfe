/*
 * Drives iterator bodies frame by frame. Start runs a body to its first yield at once, and Advance
 * resumes those whose wait is over. Both go through Step, which keeps nested enumerators on the
 * coroutine's stack and records what was yielded; IsWaiting reads that record on later frames.
 * Stopping only clears IsRunning, and Advance drops the stopped entries at the end of its pass.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;

namespace Pottlewick.Engine.Routines;

/// <summary>
/// Steps coroutines once per frame after the delayed routines. A coroutine stops when its owner is
/// destroyed or its object deactivated, when it ends, or when it throws (logged). Yield a nested
/// enumerator to run it to the end first, or another <see cref="Coroutine"/> to wait for it.
/// </summary>
public sealed class CoroutineRunner(GameTime time, ILog log)
{
    /// <summary>
    /// Absorbs the rounding of summed frame times: at 1/60 s a frame, a 0.5 s wait ends 30 frames
    /// on even if the sum lands a hair below 0.5.
    /// </summary>
    private const double Slack = 1e-7;

    private readonly List<Coroutine> _running = [];

    public int RunningCount => _running.Count;

    public Coroutine Start(SceneComponent owner, IEnumerator<object?> body)
    {
        var co = new Coroutine(owner, body);
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            log.Error($"coroutine on '{owner}' not started: its object is inactive or destroyed");
            co.IsRunning = false;
            return co;
        }

        _running.Add(co);

        // Like a method call: the body runs to its first yield now.
        Step(co);
        return co;
    }

    public void Stop(Coroutine co) => co.IsRunning = false;

    /// <summary>
    /// Only flags change here, so a coroutine body may call this while Advance is walking the list.
    /// </summary>
    public void StopAll(SceneComponent owner)
    {
        foreach (var co in _running)
        {
            if (co.Owner == owner)
            {
                co.IsRunning = false;
            }
        }
    }

    public void Advance()
    {
        // Coroutines started by a body during this pass are appended past count; Start has already
        // run their first step.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (!co.IsRunning)
            {
                continue;
            }

            if (co.Owner.IsDestroyed || !co.Owner.Object.ActiveInHierarchy)
            {
                co.IsRunning = false;
                continue;
            }

            // A coroutine started earlier in this frame has had its step; without the frame check,
            // its yield of null would resume in the same frame.
            if (co.LastStepFrame == time.FrameCount || IsWaiting(co))
            {
                continue;
            }

            Step(co);
        }

        _running.RemoveAll(static c => !c.IsRunning);
    }

    private bool IsWaiting(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null:
                return false;
            case WaitSeconds:
                return time.Time + Slack < co.WaitUntilTime;
            case WaitRealSeconds:
                return time.UnscaledTime + Slack < co.WaitUntilTime;
            case WaitFrames:
                return time.FrameCount < co.WaitUntilFrame;
            case WaitUntil until:
                try
                {
                    return !until.Condition();
                }
                catch (Exception e)
                {
                    log.Error($"coroutine on '{co.Owner}': wait condition failed: {e.Message}");
                    co.IsRunning = false;
                    // Reported as waiting so that Advance does not step it; the cleared flag gets
                    // it removed after the pass.
                    return true;
                }

            case Coroutine other:
                // Ending, being stopped and failing all clear IsRunning, so each of them releases
                // the waiter.
                return other.IsRunning;
            default:
                return false;
        }
    }

    private void Step(Coroutine co)
    {
        co.Waiting = null;
        co.LastStepFrame = time.FrameCount;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                log.Error($"coroutine on '{co.Owner}' failed: {e.GetType().Name}: {e.Message}");
                co.IsRunning = false;
                return;
            }

            if (!more)
            {
                co.Stack.Pop();
                top.Dispose();
                // The enumerator beneath resumes in the same frame, so finishing a nested one
                // costs no extra frame.
                continue;
            }

            switch (top.Current)
            {
                case IEnumerator<object?> nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitSeconds w:
                    co.Waiting = w;
                    co.WaitUntilTime = time.Time + Math.Max(0, w.Seconds);
                    return;
                case WaitRealSeconds w:
                    co.Waiting = w;
                    co.WaitUntilTime = time.UnscaledTime + Math.Max(0, w.Seconds);
                    return;
                case WaitFrames w:
                    co.Waiting = w;
                    // At frame 10, a wait of 3 gives 13; 0 or less counts as 1 and gives 11.
                    co.WaitUntilFrame = time.FrameCount + Math.Max(1, w.Frames);
                    return;
                default:
                    co.Waiting = top.Current;
                    return;
            }
        }

        co.IsRunning = false;
    }
}
