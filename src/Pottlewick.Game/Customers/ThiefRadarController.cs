using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Customers;

/// <summary>
/// The dotted line at the shopkeeper's feet while he chases a thief: every frame it turns to point at the
/// thief now in the store, so the player can see which way he ran. Nothing to follow, nothing moves.
/// </summary>
public class ThiefRadarController : SceneComponent
{
    /// <summary>The thief being pointed at (the store's thief when not set).</summary>
    public SceneObject? thiefTransform { get; private set; }

    public bool shouldStartFollow { get; private set; }

    public void StartTrackingThief(SceneObject? inputTransform)
    {
        thiefTransform = inputTransform;
        shouldStartFollow = inputTransform is not null;
    }

    protected override void OnEnabled() => StartTrackingThief(CustomerManager.instance?.Visitors.CurrentThief?.Object);

    protected override void OnDisabled() => shouldStartFollow = false;

    protected override void OnTick()
    {
        if (!shouldStartFollow || thiefTransform is not { IsDestroyed: false } thief || !thief.ActiveInHierarchy)
        {
            if (CustomerManager.instance?.Visitors.CurrentThief is { } now)
            {
                StartTrackingThief(now.Object);
            }

            return;
        }

        var to = thief.Position - Object.Position;
        to.Y = 0;
        if (to.LengthSquared() > 1e-4f)
        {
            Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
        }
    }
}
