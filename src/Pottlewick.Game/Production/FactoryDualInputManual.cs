using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Production;

/// <summary>
/// A manual station of two ingredients (a pot of sliced tomatoes and milk): each has its own input mat with
/// its own label, all sharing the station's limit; a cycle takes one of each. When a cycle ends and both
/// mats still hold items, the next set is drawn onto the board at once and waits, frozen, for a worker.
/// </summary>
public class FactoryDualInputManual : FactoryInputManual
{
    /// <summary>The second ingredient.</summary>
    [Setting]
    public MyObjectType inputObjectType_2 { get; init; } = MyObjectType.NumberOfTypes;

    public SceneObject? factoryInputSlot_2;

    public SceneObject? inputTransform_2;

    [Child("MatInput2", Required = true)]
    public MatInputController? matInputInstance_2;

    public MyObjectController? inputObject_2;

    public SceneObject? InputObjTransform2;

    public override int InputCount => 2;

    public override MatInputController? InputMat(int index) => index == 1 ? matInputInstance_2 : base.InputMat(index);

    public override MyObjectType InputKind(int index) => index == 1 ? inputObjectType_2 : base.InputKind(index);

    public override MyObjectController? HeldInput(int index) => index == 1 ? inputObject_2 : base.HeldInput(index);

    public override bool AcceptObject(MyObjectType objectType) => IndexOf(objectType) >= 0;

    /// <summary>The mat that takes <paramref name="myObjectType"/>; null for a kind no mat takes.</summary>
    public override MatController? GetMatInput(MyObjectType myObjectType) => MatFor(myObjectType);

    public override int GetRemainingInputSpot(MyObjectType inputObjType) =>
        MatFor(inputObjType) is { } mat ? currentInputAndOutputLimit - mat.GetCurrentProgress() : 0;

    public override List<MyObjectType> GetAllFactoryInputObjectType() => OpenKinds(_open);

    /// <summary>
    /// The fill of the mat taking <paramref name="objectType"/>; a kind no mat takes reads full, so nobody
    /// brings it. (Read from the first mat alone, a full first mat hid an empty second one from the chef:
    /// the station stood waiting for its second ingredient for ever.)
    /// </summary>
    public override float GetInputCapacityForObjectType(MyObjectType objectType) => IndexOf(objectType) is var i and >= 0 ? Fill(i) : 1f;

    public override float GetFactoryCapacity(MyObjectType objectType) => GetInputCapacityForObjectType(objectType);

    /// <summary>The kind whose mat is least filled (the first's fill capped at 1); an earlier one wins a tie.</summary>
    public override MyObjectType GetFactoryInputObjectType()
    {
        var kind = MyObjectType.NumberOfTypes;
        float least = float.MaxValue;
        for (int i = 0; i < InputCount; i++)
        {
            if (InputMat(i) is not null && currentInputAndOutputLimit > 0)
            {
                float fill = Fill(i);
                if (fill < least)
                {
                    least = fill;
                    kind = InputKind(i);
                }
            }
        }

        return kind;
    }

    /// <summary>The assigned porter is asked for every ingredient at 2 items or fewer.</summary>
    public override void NeedWorkersHelp()
    {
        if (assignedWorker is not { IsWorkerActive: true } worker)
        {
            return;
        }

        for (int i = 0; i < InputCount; i++)
        {
            if (InputMat(i) is { } mat && mat.GetNumberOfObject() <= FactoryDualInputController.HelpThreshold)
            {
                worker.HelpFactoryWith(this, InputKind(i));
            }
        }
    }

    protected override void Hold(int index, MyObjectController? item)
    {
        if (index == 1)
        {
            inputObject_2 = item;
        }
        else
        {
            base.Hold(index, item);
        }
    }

    private readonly List<MyObjectType> _open = [];

}
