using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A receiving mat in its plainest form: it accepts the listed kinds until <see cref="requirement"/>
/// items have been accepted (items in the air count), places them with the shared receiving pattern and
/// animation, and counts landings and haptic pulses.
/// </summary>
public sealed class TestInputMat : MatController
{
    [Setting]
    public List<MyObjectType> acceptedKinds = [];

    [Setting]
    public int requirement = 6;

    public float jumpHeight = 3f;

    public float animDuration = 0.35f;

    public int Landings { get; private set; }

    public int Vibrations { get; private set; }

    protected override int ReceivingRequirement => requirement;

    public override bool CheckSlot(MyObjectType inputObjectType) =>
        !IsRequestingCash && acceptedKinds.Contains(inputObjectType) && requirement - currentProgress > 0;

    public override void ReceiveInput(MyObjectController objectInput, bool shouldPlayHaptic) =>
        PlaceReceivedItem(objectInput, shouldPlayHaptic, jumpHeight, animDuration);

    public override void AfterReceiveInput() => Landings++;

    public override void VibrateLight() => Vibrations++;

    public override void OnExtraStart()
    {
        var slots = new List<SlotInputController>();
        Object.GetComponentsInChildren(slots, includeInactive: true);
        SlotControllerList = [.. slots];
    }
}
