using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;

namespace Pottlewick.Game.Hats;

/// <summary>
/// Puts a random customer hat on a person's hat slot (child "HatSlot") for each visit. The draw comes from the
/// person's own stream, seeded by the person, never from the store's: hats are looks only, so the same seed plays
/// the same game with or without them.
/// </summary>
public sealed class MeshAndHatRandomController : SceneComponent
{
    private SeededRandom? _random;

    [Child("HatSlot")]
    public SceneObject? hatSlotTransform;

    /// <summary>A hat for a new visit (or none: the no-hat entry is among the customers' hats).</summary>
    public void ChangeHat()
    {
        if (hatSlotTransform is { } slot && HatManager.instance is { } hats)
        {
            _random ??= new SeededRandom(0x9E3779B97F4A7C15UL ^ (ulong)Object.Id);
            hats.AssignRandomCustomerHat(slot, _random);
        }
    }

    /// <summary>The fixed VIP hat instead of a random one.</summary>
    public void WearVIPHat()
    {
        if (hatSlotTransform is { } slot)
        {
            HatManager.instance?.AssignVIPHat(slot);
        }
    }
}
