using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Production;

/// <summary>
/// A machine of three ingredients: the dual machine with a third mat. Its porter is asked for the third
/// ingredient a little earlier (at 3 items or fewer), as that one tends to run out last-minute.
/// </summary>
public class FactoryTripleInputController : FactoryDualInputController
{
    /// <summary>The third ingredient.</summary>
    [Setting]
    public MyObjectType inputObjectType_3 { get; init; } = MyObjectType.NumberOfTypes;

    public SceneObject? factoryInputSlot_3;

    public SceneObject? inputTransform_3;

    /// <summary>The third ingredient's input mat.</summary>
    [Child("MatInput3", Required = true)]
    public MatInputController? matInputInstance_3;

    public MyObjectController? inputObject_3;

    public SceneObject? InputObjTransform3;

    public override int InputCount => 3;

    public override MatInputController? InputMat(int index) => index == 2 ? matInputInstance_3 : base.InputMat(index);

    public override MyObjectType InputKind(int index) => index == 2 ? inputObjectType_3 : base.InputKind(index);

    public override MyObjectController? HeldInput(int index) => index == 2 ? inputObject_3 : base.HeldInput(index);

    /// <summary>The last ingredient is asked for at 3 or fewer, the others at 2 or fewer.</summary>
    public override int HelpThresholdFor(int index) => index == InputCount - 1 ? HelpThreshold + 1 : HelpThreshold;

    protected override void Hold(int index, MyObjectController? item)
    {
        if (index == 2)
        {
            inputObject_3 = item;
        }
        else
        {
            base.Hold(index, item);
        }
    }
}
