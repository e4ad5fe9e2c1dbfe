using System.Numerics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Production;

/// <summary>
/// A plant bed or an animal pen: it makes goods from nothing, one per cycle, until its output mat is full,
/// and starts again when a product is picked up. It opens full: whenever the store starts with it
/// unlocked, and right after it unlocks, every free output slot gets a product at once. It ignores the
/// machine booster and its speed level.
/// <para>
/// A product that finds no free slot when its cycle ends waits inside, and no further cycle starts
/// until a slot frees up and the waiting product has taken it, so no product is ever replaced and lost.
/// Scene points found by name when not set: "PickUpParticlePS", the obstacle on the producer itself.
/// </para>
/// </summary>
public class FactoryAutoProduceController : FactoryController
{
    private const string FillOutputRoutine = nameof(CheckOnProductionOutputWhenStart);

    /// <summary>The one navigation obstacle, re-carved when the producer appears.</summary>
    [Sibling]
    public NavObstacle? navMeshObstacles;

    /// <summary>Seconds into the running cycle.</summary>
    public float currentProductionTimer;

    /// <summary>Seconds a product takes to slide to its slot; 0.1 or less also pops it in from nothing (flowers).</summary>
    public float lerpDurationForOutput = 0.5f;

    /// <summary>Plays when a product is picked up.</summary>
    [Child("PickUpParticlePS")]
    public ParticleEffect? pickUpParticlePS;

    public SceneObject? _outputObjTransform;

    private Action? _fillOutput;

    /// <summary>Its speed never changes: the multiplier stays 1 and the animator runs at the scene's speed.</summary>
    public override void UpdateAnimatorAndProductionSpeed()
    {
        FactoryProductionSpeedUpgrade = 1f;
        if (MyAnimator is not null)
        {
            MyAnimator.Speed = OriginalProductionSpeed;
        }

        desiredProductionLength = OriginalDesiredProductionLength;
    }

    /// <summary>Boosts do not apply to goods that grow on their own.</summary>
    public override void SpeedUpFactoryBy(float amount, float duration)
    {
    }

    /// <summary>The product reached its slot: the next cycle starts if there is room; then the mat gets the product.</summary>
    public override void AfterProductionCycleFinishAnim(MyObjectController myObjectController)
    {
        if (!isInProduction && !isHoldingFinishedProduct)
        {
            if (matOutputInstance?.GetNextOutputSlotController() is null)
            {
                SetAnimatorInProduction(false);
            }
            else
            {
                StartProduction();
            }
        }

        matOutputInstance?.GiveObject(myObjectController);
    }

    public override bool IsCurrentlyInProduction() => isInProduction;

    public override void DeactivateMat() => matOutputInstance?.Object.SetActive(false);

    public override void ActivateMat()
    {
        if (navMeshObstacles is { } obstacle)
        {
            obstacle.Enabled = false;
            obstacle.Enabled = true;
        }

        matOutputInstance?.Object.SetActive(true);
    }

    /// <summary>Fills every free output slot at once, so the bed is full whenever the store opens.</summary>
    public override void CheckOnProductionOutputWhenStart()
    {
        StartProductionManually(matOutputInstance?.GetNumberOfOutputSlots() ?? 0);
        currentOutputAmount = matOutputInstance?.GetOutputAmount() ?? 0;
    }

    /// <summary>A carrier took a product: a waiting product takes the freed slot, or else a cycle starts.</summary>
    public override void GetPickedUp()
    {
        currentOutputAmount = Math.Max(0, currentOutputAmount - 1);
        pickUpParticlePS?.Play();
        if (isHoldingFinishedProduct)
        {
            PlaceFinishedProduct(lerpDurationForOutput, lerpDurationForOutput <= 0.1f);
        }
        else if (!isInProduction && matOutputInstance?.GetNextOutputSlotController() is not null)
        {
            StartProduction();
        }
    }

    /// <summary>Unlocks (see the base), then fills the output once the mat shows, and shows the arrow if asked.</summary>
    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        base.ActivateObject(theActivator, anyDelay);
        float delay = MatActivationDelay;
        if (delay > 0)
        {
            _fillOutput ??= CheckOnProductionOutputWhenStart;
            Schedule(FillOutputRoutine, _fillOutput, delay);
        }
        else
        {
            CheckOnProductionOutputWhenStart();
        }

        ShowArrowOnceIfAsked();
    }

    /// <summary>Starts a cycle (nothing if one runs or a finished product waits): a fresh product appears at the output point.</summary>
    public virtual void StartProduction()
    {
        if (isInProduction || isHoldingFinishedProduct)
        {
            return;
        }

        var product = NewProduct();
        if (product is null)
        {
            return;
        }

        var o = product.Object;
        o.SetParent(factoryOutputSlot ?? Object, keepWorldPose: false);
        o.LocalPosition = Vector3.Zero;
        outputObject = product;
        currentProductionTimer = 0f;
        SetAnimatorInProduction(true);
        isInProduction = true;
    }

    /// <summary>The cycle's end: the product goes to the lowest free slot, or waits inside for one.</summary>
    public virtual void FactoryProductionCycleFinished() => PlaceFinishedProduct(lerpDurationForOutput, lerpDurationForOutput <= 0.1f);

    // No cycle runs yet, so there is nothing to tick until one starts.
    public FactoryAutoProduceController() => TickSuspended = true;

    protected override bool TicksOnlyInProduction => true;

    protected override void OnTick()
    {
        if (!isInProduction)
        {
            return;
        }

        currentProductionTimer += Time.DeltaTime;
        if (currentProductionTimer < desiredProductionLength - TimerTolerance)
        {
            return;
        }

        currentProductionTimer = 0f;
        FactoryProductionCycleFinished();
        isInProduction = false;
        if (isHoldingFinishedProduct)
        {
            SetAnimatorInProduction(false);
        }
    }
}
