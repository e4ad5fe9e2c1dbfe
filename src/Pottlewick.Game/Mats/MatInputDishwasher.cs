using Pottlewick.Game.Items;

namespace Pottlewick.Game.Mats;

/// <summary>
/// The dishwasher's input mat. It washes plates in batches, so once the plate that leaves room for only
/// one more is received the mat switches its trigger off; the dishwasher switches it back on when the
/// batch is done. Its producer sets the jump height to 0, so plates slide on instead of jumping.
/// </summary>
public class MatInputDishwasher : MatInputController
{
    public override void ReceiveInput(MyObjectController objectInput, bool shouldPlayHaptic)
    {
        base.ReceiveInput(objectInput, shouldPlayHaptic);
        if (GetNumberOfObject() >= objectTypeReq - 1)
        {
            DisableCollider();
        }
    }
}
