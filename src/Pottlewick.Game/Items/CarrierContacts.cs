using Pottlewick.Engine.Physics;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Items;

/// <summary>
/// What a carrier does when it touches something, routed by the other volume's layer: a loose item is
/// picked up (a lying coin only by an <see cref="IStoreCoinCollector"/>), receiving and output mats join
/// the carrier's lists, and a till, fill-up mat, action mat or cash mat is told the carrier is there. Each
/// mat asks of the carrier only the interface its job needs (<see cref="IUnlockPayer"/>,
/// <see cref="ICashMatUser"/>, <see cref="IFillUpWorker"/>, <see cref="IStationWorker"/>); a carrier that
/// lacks it is not there for that mat.
/// </summary>
public sealed class CarrierContacts
{
    private readonly PlayerController _carrier;

    internal CarrierContacts(PlayerController carrier) => _carrier = carrier;

    /// <summary>
    /// The carrier left a receiving mat, or the mat (an unlock mat that completed under the carrier) says
    /// it is done. When the last mat goes, every delivery and payment timer starts again from zero.
    /// Leaving one cash mat while another is still underfoot keeps paying the one that is left.
    /// </summary>
    public void LeaveReceivingMat(MatController? matController)
    {
        var c = _carrier;
        if (matController is { IsDestroyed: false })
        {
            c.SteppedAway(matController);
            bool wasCash = matController.IsRequestingCash;
            c.matInputControllerList.Remove(matController);
            if (wasCash)
            {
                c.isOnInputCashMat = AnyRequestingCash();
                c.cashDropOfffMultiplier = 1f;
                (c as IUnlockPayer)?.StepOutOfMatCash();
            }
        }
        else
        {
            c.matInputControllerList.Remove(matController!);
        }

        if (c.matInputControllerList.Count == 0)
        {
            c.currentMatInputInstance = null;
            c.isOnInputMat = false;
            c.isOnInputCashMat = false;
            c.currentCashDelayDropOff = 0;
            c.currentDropOffRateForInputMat = 0;
            c.currentDropOffRateForCash = 0;
        }
        else if (c.currentMatInputInstance == matController)
        {
            c.currentMatInputInstance = c.matInputControllerList[^1];
        }
    }

    /// <summary>Contacts by the other volume's layer: loose items, receiving mats, output mats, tills, fill-up and action mats.</summary>
    public void Enter(in TriggerContact contact)
    {
        var c = _carrier;
        var other = contact.Other;
        switch (contact.OtherLayer)
        {
            case GameLayers.LooseItem:
                if (other.GetComponent<MyObjectController>() is { pickedUp: false } item)
                {
                    if (item.myObjectType == MyObjectType.Coin)
                    {
                        (c as IStoreCoinCollector)?.HumanPickUpInitialCash(item);
                    }
                    else
                    {
                        item.StopTweens();
                        c.PickUp(item);
                    }
                }

                break;
            case GameLayers.ReceivingMat:
                if (other.GetComponent<MatController>() is { } mat)
                {
                    c.enterTempMatController = mat;
                    if (!c.matInputControllerList.Contains(mat))
                    {
                        c.matInputControllerList.Add(mat);
                    }

                    c.currentMatInputInstance = mat;
                    c.SteppedOnMat();
                    if (mat.IsRequestingCash)
                    {
                        c.isOnInputCashMat = true;
                        (c as IUnlockPayer)?.UpdateHumanInitialMatCashAmount();
                    }
                    else
                    {
                        c.isOnInputMat = true;
                    }
                }

                break;
            case GameLayers.OutputMat:
                if (other.GetComponent<MatOutputController>() is { } output)
                {
                    c.enterMatOutput = output;
                    c.currentMatOutputInstance = output;
                    if (!c.matOutputControllerList.Contains(output))
                    {
                        c.matOutputControllerList.Add(output);
                    }

                    if (output.isCashOnly)
                    {
                        (c as ICashMatUser)?.OnOutputMatCash();
                    }
                    else
                    {
                        c.isOnOutputMat = true;
                    }
                }

                break;
            case GameLayers.Till:
                if (other.GetComponent<CashierController>() is { } counter)
                {
                    c.StepOnCashier(counter);
                }

                break;
            case GameLayers.FillUpMat:
                if (c is IFillUpWorker filler && other.GetComponent<MasterController>() is { } fillUp)
                {
                    filler.SteppedOnMatFillUp(fillUp);
                }

                break;
            case GameLayers.ActionMat:
                c.isOnActionMat = true;
                if (c is IStationWorker worker && other.GetComponent<MatActionController>() is { } station)
                {
                    worker.SteppedOnActionMat(station);
                }

                break;
        }
    }

    /// <summary>The other volume stopped touching the carrier; routed by its layer like the enter.</summary>
    public void Exit(in TriggerContact contact)
    {
        var c = _carrier;
        var other = contact.Other;
        switch (contact.OtherLayer)
        {
            case GameLayers.ReceivingMat:
                if (other.GetComponent<MatController>() is { } mat)
                {
                    LeaveReceivingMat(mat);
                }

                break;
            case GameLayers.OutputMat:
                if (other.GetComponent<MatOutputController>() is { } output)
                {
                    LeaveOutputMat(output);
                }

                break;
            case GameLayers.Till:
                if (other.GetComponent<CashierController>() is { } counter)
                {
                    c.StepOutOfCashier(counter);
                }

                break;
            case GameLayers.FillUpMat:
                if (c is IFillUpWorker filler && other.GetComponent<MasterController>() is { } fillUp)
                {
                    filler.SteppedOutFromMatFillUp(fillUp);
                }

                break;
            case GameLayers.ActionMat:
                c.isOnActionMat = false;
                if (c is IStationWorker worker && other.GetComponent<MatActionController>() is { } station)
                {
                    worker.SteppedAwayActionMat(station);
                }

                break;
        }
    }

    // Stepping off an output mat. A cash mat left while another cash mat is still underfoot keeps the
    // carrier collecting from that one.
    private void LeaveOutputMat(MatOutputController output)
    {
        var c = _carrier;
        c.triggerExitMatOutputController = output;
        c.matOutputControllerList.Remove(output);
        if (output.isCashOnly)
        {
            c.isOnOutputCashMat = AnyCashOnlyOutput();
            (c as ICashMatUser)?.StepOutOfMatCashOutput(true);
        }

        if (c.matOutputControllerList.Count == 0)
        {
            c.currentMatOutputInstance = null;
            c.isOnOutputMat = false;
            c.isOnOutputCashMat = false;
            (c as ICashMatUser)?.StepOutOfMatCashOutput(false);
            c.currentPickUpRateForOutputMat = 0;
            c.currentPickUpRateForCash = 0;
        }
        else if (c.currentMatOutputInstance == output)
        {
            c.currentMatOutputInstance = c.matOutputControllerList[^1];
        }
    }

    private bool AnyCashOnlyOutput()
    {
        var c = _carrier;
        foreach (var m in c.matOutputControllerList)
        {
            if (m.isCashOnly && !m.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyRequestingCash()
    {
        var c = _carrier;
        foreach (var m in c.matInputControllerList)
        {
            if (m.IsRequestingCash && !m.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }
}
