using System.Numerics;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Workers;

/// <summary>What a porter does once it is where it was going: take, hand over, throw away, rest.</summary>
public partial class PlayerWorkerAgentController
{
    /// <summary>At the pick-up place: take what the job needs, or look elsewhere, or wait.</summary>
    protected virtual void AtProducer()
    {
        if (waitTimerBeforeCheckingForPickUpAgain > 0)
        {
            waitTimerBeforeCheckingForPickUpAgain -= Dt;
            return;
        }

        if (DonePickingUp() || factoryToPickUpFrom is not { } factory)
        {
            NewDropOffLogic();
            return;
        }

        if (matOutputInstance is not { } mat)
        {
            return;
        }

        if (mat.GetObject() is { } item)
        {
            currentPickUpRateForOutputMat += Dt;
            if (currentPickUpRateForOutputMat >= pickupRate && carryingCount < carryingLimit && !isPickingUpAnimating)
            {
                currentPickUpRateForOutputMat = 0;

                // The item handed out is the one the mat lets go of: its newest.
                mat.RemoveLastObject();
                PickUp(item);
                stuckTimer = 0;
            }

            KeepStill();
            if (stuckTimer >= maxStuckTimer)
            {
                stuckTimer = 0;
                if (factory.pickUpWorkerShouldSkip)
                {
                    // The producer has stopped: what was taken is still wanted on the shelf.
                    NewDropOffLogic();
                }
            }

            return;
        }

        if (availableFactoryList.Count > 1)
        {
            for (int i = pickupIndex + 1; i < availableFactoryList.Count; i++)
            {
                var next = availableFactoryList[i];
                if (next.pickUpWorkerShouldSkip)
                {
                    continue;
                }

                var slot = next.GetOutputWorkerSlot();
                if (!slot.ActiveInHierarchy)
                {
                    continue;
                }

                pickupIndex = i;
                factoryToPickUpFrom = next;
                matOutputInstance = next.matOutputInstance;
                GoToDestination(WorkerState.PickingUp, slot.Position);
                return;
            }

            NewDropOffLogic();
            return;
        }

        if (!factory.pickUpWorkerShouldSkip)
        {
            waitTimerBeforeCheckingForPickUpAgain = factory.GetRemainingProductionTimer();
            KeepStill();
        }
        else
        {
            NewDropOffLogic();
        }
    }

    /// <summary>At the drop place: hand over one item each drop-off beat; wait or bin when nothing more fits.</summary>
    protected virtual void AtShelf()
    {
        direction = Vector3.Zero;
        shouldStopMoving = true;
        if (carryingCount == 0)
        {
            NewPickUpLogic();
            return;
        }

        if (HandOverOne())
        {
            stuckTimer = 0;
        }

        KeepStill();
        if (stuckTimer < maxStuckTimer)
        {
            return;
        }

        stuckTimer = 0;
        if (AcceptsAnyCarried())
        {
            return;
        }

        // Nothing carried fits: a full shelf with customers at it soon has room; otherwise the goods are
        // thrown away (a shelf of another kind, or a full one nobody is buying from, never takes them).
        if (!(IsDropOffFull() && ShouldWorkerWait()))
        {
            GoToTrashBin();
        }
    }

    private void AtTrashBin()
    {
        if (carryingCount == 0)
        {
            NewPickUpLogic();
            return;
        }

        KeepStill();
        if (HandOverOne())
        {
            stuckTimer = 0;
        }

        if (stuckTimer >= maxStuckTimer)
        {
            stuckTimer = 0;
            NewPickUpLogic();
        }
    }

    private void AtRest()
    {
        if (!_restTurned)
        {
            _restTurned = true;
            StopOnTheSpot();
            Tweens.Rotate(Object, Vector3.Zero, 0.5f);
        }

        currentIdleTimer += Dt;
        if (currentIdleTimer >= maxIdleTimer && !isWorkerPaused)
        {
            currentIdleTimer = 0;

            // Still resting when nothing qualifies: going to rest does nothing for a worker already there.
            NewPickUpLogic();
        }
    }

    /// <summary>Every <see cref="PlayerController.dropOffRate"/> seconds one carried item goes to the drop mat; true when one did.</summary>
    protected bool HandOverOne()
    {
        currentDropOffRateForInputMat += Dt;
        if (currentDropOffRateForInputMat < dropOffRate)
        {
            return false;
        }

        currentDropOffRateForInputMat = 0;
        int before = carryingCount;
        DropOff();
        if (carryingCount < before && carryingCount == 0)
        {
            CheckAnimation(true);
        }

        return carryingCount < before;
    }

    private bool AcceptsAnyCarried()
    {
        if (matInputInstance is not { } mat)
        {
            return false;
        }

        foreach (var item in carryingObjectList)
        {
            if (mat.CheckSlot(item.myObjectType))
            {
                return true;
            }
        }

        return false;
    }

    protected void SetDropTarget(MatController mat)
    {
        matInputControllerList.Clear();
        matInputControllerList.Add(mat);
        currentMatInputInstance = mat;
        currentDropOffRateForInputMat = 0;
    }

    // The stuck timer runs while the worker stands at its goal; it stops walking the first time.
    protected void KeepStill()
    {
        stuckTimer += Dt;
        if (!isIdle)
        {
            StopOnTheSpot();
        }
    }
}
