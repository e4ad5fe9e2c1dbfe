using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Camera;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Customers;

/// <summary>
/// The VIP: a customer in its own fixed look who sweeps one kind of goods off its shelf, eats it all at a
/// table, frees its seat the moment it stands up (no plates) and pays <see cref="vipRewardMultiplier"/> times
/// the price as single coins onto the seat's cash mat instead of a till. A VIP whose shelf gives nothing in
/// <see cref="GiveUpAfter"/> seconds walks out without paying, so it never holds up the next one.
/// </summary>
public class CustomerAgentVIP : CustomerAgentController
{
    /// <summary>Seconds after its arrival at which the camera shows the VIP.</summary>
    public const float HighlightDelay = 2f;

    /// <summary>Seconds a VIP waits for its first item before it gives up and leaves.</summary>
    public const float GiveUpAfter = 60f;

    private Action? _highlight;
    private Action? _vipPaying;
    private Action? _giveUp;

    public CustomerAgentVIP() => customerType = CustomerType.VIP;

    [Setting]
    public int vipRewardMultiplier { get; init; } = 2;

    /// <summary>What the VIP paid onto its table (0 until it pays).</summary>
    public int PaidAmount { get; private set; }

    /// <summary>The VIP keeps its template look.</summary>
    public override void ChangeSkin()
    {
    }

    /// <summary>The VIP always wears the VIP hat.</summary>
    public override void ChangeHat() => Object.GetComponent<Hats.MeshAndHatRandomController>()?.WearVIPHat();

    public override void OnExtraAwake()
    {
        customerType = CustomerType.VIP;
        _highlight = Highlight;
        _vipPaying = VIPPaying;
        _giveUp = GiveUp;
        Arrive();
    }

    /// <summary>
    /// The VIP who left comes in again as a new one (VIPs are not pooled, but the store keeps its one VIP
    /// rather than making another): a new visit with a new sweep, shopping a second later.
    /// </summary>
    public void ComeBack()
    {
        CancelAllRoutines();
        _finishedEating = false;
        _seat = null;
        PaidAmount = 0;
        ResetForNewUse(CustomerType.VIP);
        (matCustomer as MatVIPCustomer)?.NewSweep();
        Arrive();
        StartShoppingSoon();
    }

    private void Arrive()
    {
        Schedule(nameof(Highlight), _highlight!, HighlightDelay);
        Schedule(nameof(GiveUp), _giveUp!, GiveUpAfter);
    }

    /// <summary>Stands up and frees the seat at once (a VIP leaves no plates), then pays a second later.</summary>
    public override void CustomerFinishEating()
    {
        // Called by every eating beat once the basket is empty; the VIP stands up and pays once.
        if (_finishedEating)
        {
            return;
        }

        _finishedEating = true;
        Animation.StandUp();
        tableSlotInstance?.StandUp();
        if (tableSlotInstance is TableSlotController seat)
        {
            _seat = seat;
            seat.ResetTableSlot();
        }

        matCustomer?.TurnOnCashierIcon();
        eatingPS?.Stop();
        Cancel(nameof(StartEatingParticle));
        _vipPaying ??= VIPPaying;
        Schedule(nameof(VIPPaying), _vipPaying, 1f);
    }

    private TableSlotController? _seat;
    private bool _finishedEating;

    /// <summary>Pays double (never boosted) as single coins onto the seat's cash mat, then walks out.</summary>
    public void VIPPaying()
    {
        var manager = customerManagerInstance ?? CustomerManager.instance;
        var mat = _seat?.matCashTableOutputInstance;
        int amount = (matCustomer?.calculatedRewardAmount ?? 0) * vipRewardMultiplier;
        PaidAmount = amount;
        if (mat is not null)
        {
            mat.EnableCollider();
            // Coins past what the mat holds as objects still count: the table keeps no desk figure, so they
            // are paid to the shopkeeper straight away rather than lost.
            int held = Math.Clamp(mat._cashLimitOnDesk + 1 - mat.cashIndex, 0, amount);
            var from = (cashSlotTransform ?? Object).Position;
            for (int i = 0; i < held; i++)
            {
                mat.CustomerGiveCash(from, withAnim: true);
            }

            if (amount > held && PlayerHumanController.instance is { } player)
            {
                player.Wallet.Credit(amount - held, CashReason.CashMat);
            }
        }
        else if (PlayerHumanController.instance is { } player)
        {
            player.Wallet.Credit(amount, CashReason.CashMat);
        }

        demandMet = true;
        manager?.Visitors.OfferVipTip(this, _seat, amount);
        matCustomer?.TurnOnHappyFace();
        manager?.Visitors.ReduceVIPCustomer();
        manager?.CustomerPay(amount);
        manager?.CustomerBought(matCustomer?.numberOfObjects ?? 0);
        Leave(CustomerState.CompletedPaymentAndIsGoingHome);
    }

    private void Leave(CustomerState state)
    {
        JustStartedWalking();
        matCustomer?.Object.SetActive(false);
        matCustomer?.DeactivateCWRequirement();
        var manager = customerManagerInstance ?? CustomerManager.instance;
        var exit = manager?.GetExitPoint(Object.Position) ?? Object.Position;
        destinationTransform = exit;
        _navMeshAgent?.SetDestination(exit);
        customerState = state;
        if (matCustomer is { } basket)
        {
            manager?.CompletedDemand(basket.customerDemand);
        }
    }

    private void Highlight() => Scene.FindComponent<CameraController>()?.ImmediateHighlightFor(Object);

    /// <summary>Nothing came off the shelf in time: with something in the basket the sweep ends now, with nothing the VIP leaves unpaid.</summary>
    private void GiveUp()
    {
        if (matCustomer is not MatVIPCustomer basket || basket.Swept)
        {
            return;
        }

        if (basket.Taken > 0)
        {
            basket.CompletePickUp();
            return;
        }

        ResetCurrentSlot();
        demandMet = true;
        (customerManagerInstance ?? CustomerManager.instance)?.Visitors.ReduceVIPCustomer();
        Leave(CustomerState.NotWantingToPayAndIsGoingHome);
    }
}
