using System.Numerics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Desktop.Demo;

/// <summary>Steers the demo's shopkeeper round a loop of points (play --autoplay), as if a player held the stick.</summary>
internal sealed class DemoAutopilot(SceneObject player, Vector3[] route) : IInputSource
{
    private int _next;

    public void Poll(InputState state)
    {
        var to = route[_next] - player.Position;
        to.Y = 0;
        if (to.Length() < 0.6f)
        {
            _next = (_next + 1) % route.Length;
            to = route[_next] - player.Position;
            to.Y = 0;
        }

        // Screen up is −z, so the stick's y is the negated z distance.
        var v = new Vector2(to.X, -to.Z);
        float len = v.Length();
        state.Axis = len > 1e-3f ? v / len : Vector2.Zero;
    }
}
