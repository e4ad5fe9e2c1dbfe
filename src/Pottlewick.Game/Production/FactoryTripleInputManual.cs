/*
 * Routes ingredient index 2 to this class's own mat, kind and held item, and passes every other
 * index to the two-ingredient base, so the four index-taking overrides must agree on that split.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Production;

/// <summary>A manual station of three ingredients: the two-ingredient station with a third mat.</summary>
public class FactoryTripleInputManual : FactoryDualInputManual
{
    /// <summary>The third ingredient.</summary>
    [Setting]
    public MyObjectType inputObjectType_3 { get; init; } = MyObjectType.NumberOfTypes;

    public SceneObject? factoryInputSlot_3;

    public SceneObject? inputTransform_3;

    [Child("MatInput3", Required = true)]
    public MatInputController? matInputInstance_3;

    public MyObjectController? inputObject_3;

    public SceneObject? InputObjTransform3;

    /// <summary>
    /// Indices count from zero, so a count of 3 makes 2 the last one, the index the overrides below
    /// test for.
    /// </summary>
    public override int InputCount => 3;

    public override MatInputController? InputMat(int index) => index == 2 ? matInputInstance_3 : base.InputMat(index);

    public override MyObjectType InputKind(int index) => index == 2 ? inputObjectType_3 : base.InputKind(index);

    public override MyObjectController? HeldInput(int index) => index == 2 ? inputObject_3 : base.HeldInput(index);

    /// <summary>
    /// Writes the field HeldInput reads: after Hold(2, item), HeldInput(2) returns that item, and a
    /// null empties the slot.
    /// </summary>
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
