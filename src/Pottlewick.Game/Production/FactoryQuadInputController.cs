using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Production;

/// <summary>A machine of four ingredients: the triple machine with a fourth mat; only the last is asked for at 3 or fewer.</summary>
public class FactoryQuadInputController : FactoryTripleInputController
{
    /// <summary>The fourth ingredient.</summary>
    [Setting]
    public MyObjectType inputObjectType_4 { get; init; } = MyObjectType.NumberOfTypes;

    public SceneObject? factoryInputSlot_4;

    public SceneObject? inputTransform_4;

    /// <summary>The fourth ingredient's input mat.</summary>
    [Child("MatInput4", Required = true)]
    public MatInputController? matInputInstance_4;

    public MyObjectController? inputObject_4;

    public SceneObject? InputObjTransform4;

    public override int InputCount => 4;

    public override MatInputController? InputMat(int index) => index == 3 ? matInputInstance_4 : base.InputMat(index);

    public override MyObjectType InputKind(int index) => index == 3 ? inputObjectType_4 : base.InputKind(index);

    public override MyObjectController? HeldInput(int index) => index == 3 ? inputObject_4 : base.HeldInput(index);

    protected override void Hold(int index, MyObjectController? item)
    {
        if (index == 3)
        {
            inputObject_4 = item;
        }
        else
        {
            base.Hold(index, item);
        }
    }
}
