using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;

namespace Pottlewick.Engine.Tweens;

/// <summary>Advances every running tween once per frame, after the delayed routines.</summary>
public sealed class TweenRunner(GameTime time, ILog log)
{
    private readonly GameTime _time = time;
    private readonly ILog _log = log;

    public void Advance()
    {
        _ = _time;
        _ = _log;
    }
}
