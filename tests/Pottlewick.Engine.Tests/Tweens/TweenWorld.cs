/*
 * Gives the tween tests their engine: objects made in the scene are moved by tweens from the
 * host's runner, and nothing advances until Run is called.
 */
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;
using Pottlewick.Engine.Tweens;

namespace Pottlewick.Engine.Tests.Tweens;

/// <summary>A headless host with one scene, stepped at the fixed 1/60 s, for tween tests.</summary>
internal sealed class TweenWorld
{
    public TweenWorld()
    {
        // The Log initializer has already run when this body starts, so the host and the asserts
        // share one log.
        Host = new GameHost(Log, new ManualClock());
        Scene = Host.CreateScene("t");
    }

    public MemoryLog Log { get; } = new();

    public GameHost Host { get; }

    public Scene Scene { get; }

    public TweenRunner Tweens => Host.Tweens;

    public SceneObject Make(string name = "box", Vector3 at = default)
    {
        var o = Scene.CreateObject(name);
        o.Position = at;
        return o;
    }

    public void Run(int ticks) => Host.Run(ticks);
}
