using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Production;

/// <summary>
/// A machine that combines two ingredients into one product: each ingredient has its own input mat, all
/// sharing the machine's limit, and one cycle takes the newest item of every mat. One empty mat blocks
/// the machine however full the others are. The cycle runs on the one-input machine's timer.
/// <para>
/// The larger machines (<see cref="FactoryTripleInputController"/>, <see cref="FactoryQuadInputController"/>)
/// only add mats: everything here walks the inputs by number through <see cref="InputCount"/>,
/// <see cref="InputMat"/> and <see cref="InputKind"/>, so each level of the chain names its own fields and
/// nothing else.
/// </para>
/// <para>
/// A kind none of the mats takes has no mat here: no room, no fill to bring it for. (Answering with the
/// last mat, as a plain fallback would, sends porters off to fetch goods the machine can never use.)
/// </para>
/// </summary>
public class FactoryDualInputController : FactoryInputProduceController
{
    /// <summary>How few items on an input mat make the machine ask its porter for more.</summary>
    public const int HelpThreshold = 2;

    /// <summary>The second ingredient.</summary>
    [Setting]
    public MyObjectType inputObjectType_2 { get; init; } = MyObjectType.NumberOfTypes;

    public SceneObject? factoryInputSlot_2;

    public SceneObject? inputTransform_2;

    /// <summary>The second ingredient's input mat.</summary>
    [Child("MatInput2", Required = true)]
    public MatInputController? matInputInstance_2;

    /// <summary>The second ingredient in the machine.</summary>
    public MyObjectController? inputObject_2;

    public SceneObject? InputObjTransform2;

    private readonly List<MyObjectType> _openKinds = [];

    /// <summary>How many ingredients one cycle takes.</summary>
    public override int InputCount => 2;

    /// <summary>The input mat of ingredient <paramref name="index"/> (0 is the first).</summary>
    public override MatInputController? InputMat(int index) => index switch
    {
        0 => matInputInstance,
        1 => matInputInstance_2,
        _ => null,
    };

    /// <summary>The kind of ingredient <paramref name="index"/>.</summary>
    public override MyObjectType InputKind(int index) => index switch
    {
        0 => inputObjectType,
        1 => inputObjectType_2,
        _ => MyObjectType.NumberOfTypes,
    };

    /// <summary>At or below how many items ingredient <paramref name="index"/>'s porter is asked for more.</summary>
    public virtual int HelpThresholdFor(int index) => HelpThreshold;

    /// <summary>The item of ingredient <paramref name="index"/> inside the machine, or null.</summary>
    public virtual MyObjectController? HeldInput(int index) => index switch
    {
        0 => inputObject,
        1 => inputObject_2,
        _ => null,
    };

    /// <summary>Every mat holds an item, so a cycle has all it needs.</summary>
    public bool EveryInputHolds()
    {
        for (int i = 0; i < InputCount; i++)
        {
            if (InputMat(i) is not { } mat || mat.GetNumberOfObject() == 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The mat that takes <paramref name="myObjectType"/>; null for a kind no mat takes.</summary>
    public override MatController? GetMatInput(MyObjectType myObjectType) => MatFor(myObjectType);

    public override bool AcceptObject(MyObjectType objectType) => IndexOf(objectType) >= 0;

    public override int GetRemainingInputSpot(MyObjectType inputObjType) =>
        MatFor(inputObjType) is { } mat ? currentInputAndOutputLimit - mat.GetCurrentProgress() : 0;

    /// <summary>The kinds, in input order, whose mats are below the limit. The list is reused: read it before asking again.</summary>
    public override List<MyObjectType> GetAllFactoryInputObjectType() => OpenKinds(_openKinds);

    /// <summary>The kind whose mat is least filled (the first's fill capped at 1); an earlier one wins a tie.</summary>
    public override MyObjectType GetFactoryInputObjectType()
    {
        var kind = MyObjectType.NumberOfTypes;
        float least = float.MaxValue;
        for (int i = 0; i < InputCount; i++)
        {
            if (InputMat(i) is null)
            {
                continue;
            }

            float fill = Fill(i);
            if (fill < least)
            {
                least = fill;
                kind = InputKind(i);
            }
        }

        return kind;
    }

    /// <summary>The smallest fill of any mat; 1 without a first mat.</summary>
    public override float GetInputCapacity()
    {
        if (matInputInstance is null)
        {
            return 1f;
        }

        float least = float.MaxValue;
        for (int i = 0; i < InputCount; i++)
        {
            if (InputMat(i) is not null)
            {
                least = MathF.Min(least, Fill(i));
            }
        }

        return least;
    }

    /// <summary>The fill of the mat taking <paramref name="objectType"/>; a kind no mat takes reads full, so nobody brings it.</summary>
    public override float GetInputCapacityForObjectType(MyObjectType objectType) => IndexOf(objectType) is var i and >= 0 ? Fill(i) : 1f;

    public override float GetFactoryCapacity(MyObjectType objectType) => GetInputCapacityForObjectType(objectType);

    /// <summary>The assigned porter is asked for every ingredient running low.</summary>
    public override void NeedWorkersHelp()
    {
        if (assignedWorker is not { IsWorkerActive: true } worker)
        {
            return;
        }

        for (int i = 0; i < InputCount; i++)
        {
            if (InputMat(i) is { } mat && mat.GetNumberOfObject() <= HelpThresholdFor(i))
            {
                worker.HelpFactoryWith(this, InputKind(i));
            }
        }
    }

    public override void UpdatePickUpWorkerShouldSkip()
    {
        if (currentOutputAmount >= 0)
        {
            base.UpdatePickUpWorkerShouldSkip();
        }
    }

    /// <summary>A carrier took a product: a waiting product takes the slot first, else a cycle starts when every mat holds an item.</summary>
    public override void GetPickedUp()
    {
        currentOutputAmount = Math.Max(0, currentOutputAmount - 1);
        if (isHoldingFinishedProduct)
        {
            PlaceFinishedProduct(OutputSlideDuration, popIn: false);
        }
        else if (EveryInputHolds() && ShouldStartProduction())
        {
            StartProduction();
        }

        UpdatePickUpWorkerShouldSkip();
        UpdateDropOffWorkerShouldSkip();
    }

    /// <summary>An ingredient landed: a cycle starts when every mat holds one and there is room.</summary>
    public override void NewInputNotification(int matInputIndex)
    {
        if (EveryInputHolds() && ShouldStartProduction())
        {
            StartProduction();
        }

        UpdatePickUpWorkerShouldSkip();
        UpdateDropOffWorkerShouldSkip();
    }

    /// <summary>
    /// Starts a cycle (nothing if one runs, a finished product waits, or a mat is empty): the newest item of
    /// each mat, first to last, moves into the machine and shrinks; a fresh product waits at the output point.
    /// </summary>
    public override void StartProduction()
    {
        if (isInProduction || isHoldingFinishedProduct || !EveryInputHolds())
        {
            return;
        }

        var product = NewProduct();
        if (product is null)
        {
            return;
        }

        for (int i = 0; i < InputCount; i++)
        {
            var item = InputMat(i)!.ReduceInputObject();
            Hold(i, item);
            if (item is null)
            {
                continue;
            }

            item.ResetSlotInstance();
            item.matInstance = null;
            var o = item.Object;
            o.SetParent(factoryInputSlot ?? Object, keepWorldPose: true);
            Tweens.LocalMove(o, Vector3.Zero, InputMoveDuration);
            Tweens.Scale(o, VectorHalf, InputMoveDuration);
        }

        var p = product.Object;
        p.SetParent(factoryOutputSlot ?? Object, keepWorldPose: false);
        p.LocalPosition = Vector3.Zero;
        outputObject = product;
        currentProductionTimer = 0f;
        SetAnimatorInProduction(true);
        isInProduction = true;
        UpdatePickUpWorkerShouldSkip();
        UpdateDropOffWorkerShouldSkip();
    }

    /// <summary>Every ingredient goes back to the pool; the product goes to the lowest free slot, or waits inside for one.</summary>
    public override void FactoryProductionCycleFinished()
    {
        for (int i = 0; i < InputCount; i++)
        {
            if (HeldInput(i) is { IsDestroyed: false } consumed)
            {
                consumed.StopTweens();
                consumed.Object.SetParent(null, keepWorldPose: true);
                consumed.Object.SetActive(false);
            }

            Hold(i, null);
        }

        PlaceFinishedProduct(OutputSlideDuration, popIn: false);
    }

    /// <summary>The product reached its slot: with every mat holding an item and room left the next cycle starts at once; then the mat takes the product.</summary>
    public override void AfterProductionCycleFinishAnim(MyObjectController myObjectController)
    {
        if (!isInProduction)
        {
            if (EveryInputHolds() && matOutputInstance?.GetNextOutputSlotController() is not null)
            {
                StartProduction();
            }
            else
            {
                SetAnimatorInProduction(false);
            }
        }

        matOutputInstance?.GiveObject(myObjectController);
    }

    /// <summary>A debugging aid: fresh items onto every mat, one mat after another in turn, up to the hub's debug fill.</summary>
    public override void StartPopulatingInputManually()
    {
        float fraction = GameManager.instance?.matInputCapacityForDebug ?? 1f;
        int count = (int)Math.Ceiling(fraction * currentInputAndOutputLimit);
        for (int n = 0; n < count; n++)
        {
            for (int i = 0; i < InputCount; i++)
            {
                if (InputMat(i) is not { } mat || !mat.CheckSlot(InputKind(i)) || GameManager.instance?.GetPooledObject(InputKind(i)) is not { } item)
                {
                    continue;
                }

                item.Object.Position = mat.Object.Position;
                mat.ReceiveInput(item, false);
            }
        }
    }

    /// <summary>Records ingredient <paramref name="index"/> as held in the machine (null: none).</summary>
    protected virtual void Hold(int index, MyObjectController? item)
    {
        switch (index)
        {
            case 0:
                inputObject = item;
                break;
            case 1:
                inputObject_2 = item;
                break;
        }
    }
}
