using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Camera;

/// <summary>Keeps its object under the player (the player's x and z, its own height), every frame from its first.</summary>
public class FollowController : SceneComponent
{
    /// <summary>Who to follow; the scene's controllable character when not set.</summary>
    public SceneObject? playerTransform;

    protected override void OnFirstFrame()
    {
        if (playerTransform is null && Scene.FindComponent<IControlLockable>() is SceneComponent player)
        {
            playerTransform = player.Object;
        }
    }

    protected override void OnTick()
    {
        if (playerTransform is not { IsDestroyed: false } player)
        {
            return;
        }

        var at = player.Position;
        at.Y = Object.Position.Y;
        Object.Position = at;
    }
}
