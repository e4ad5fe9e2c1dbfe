using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// The tip jar a VIP leaves by its seat: for a minute the shopkeeper can stand by it to watch a video for
/// as many coins as the VIP paid. The jar bobs and turns above the table so it is seen from across the store.
/// Kept and offered again by <see cref="VipTipJars"/>, which also keeps the count of what became of each tip.
/// </summary>
public sealed class MatVIPCashBag : MatAdvertisingExtraCash
{
    /// <summary>Seconds a tip jar stays on offer.</summary>
    public const float OfferSeconds = 60f;

    /// <summary>How high the jar bobs (metres), the seconds each way, and the seconds of one whole turn.</summary>
    public const float BobHeight = 0.25f;

    public const float BobSeconds = 1f;

    public const float TurnSeconds = 3f;

    /// <summary>The jar model.</summary>
    [Child("TipJar")]
    public SceneObject? tipJarTransform;

    private Vector3 _jarRest;
    private float _clock;
    private bool _onOffer;

    /// <summary>Who is told how each tip ended.</summary>
    internal VipTipJars? Owner { get; set; }

    public override string OfferTitle => "VIP tip";

    /// <summary>Shows the jar at <paramref name="at"/> for a minute, worth <paramref name="cashAmount"/> coins.</summary>
    public void Offer(Vector3 at, int cashAmount)
    {
        Object.Position = at;
        hasReceivedRewards = false;
        _isWatchingAds = false;
        _clock = 0;
        ActivateWithTimer(OfferSeconds);
        UpdateCashAmountTo(cashAmount);
        _onOffer = true;
    }

    /// <summary>The coins the jar gives, on the mat and on its label.</summary>
    public void UpdateCashAmountTo(int cashAmount) => extraCash = cashAmount;

    // The HUD's extra-cash offer is a different offer: the jar's video leaves it alone, and the spawner's
    // count of its own mat is not the jar's business.
    protected override void OnVideoStarting()
    {
    }

    protected override void OnOfferEnded()
    {
        if (!_onOffer)
        {
            return;
        }

        _onOffer = false;
        Owner?.Ended(this, hasReceivedRewards, extraCash);
    }

    protected override ExtraCashMatLabel MakeLabel() => new CWVIPTipCash { Mat = this };

    protected override void OnCreated()
    {
        base.OnCreated();
        _jarRest = tipJarTransform?.LocalPosition ?? Vector3.Zero;
    }

    protected override void OnTick()
    {
        base.OnTick();
        if (tipJarTransform is not { } jar)
        {
            return;
        }

        // Up for a second and down for a second, and a whole turn every three, for as long as it is out.
        _clock = (_clock + Time.DeltaTime) % (2 * BobSeconds * TurnSeconds);
        float leg = _clock % (2 * BobSeconds) / BobSeconds;
        float up = leg <= 1 ? leg : 2 - leg;
        jar.LocalPosition = _jarRest + new Vector3(0, BobHeight * up, 0);
        jar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Tau * (_clock % TurnSeconds) / TurnSeconds);
    }
}

/// <summary>The label over a VIP's tip jar: "VIP tip +60 coins  59s".</summary>
public sealed class CWVIPTipCash : ExtraCashMatLabel
{
}
