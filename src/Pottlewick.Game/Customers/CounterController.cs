using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;
using Pottlewick.Engine.Ui;

namespace Pottlewick.Game.Customers;

/// <summary>
/// Animates the player's money label: a pulse (scale 1 ↔ 1.25 every 0.25 s, linear, endless) while
/// something waits to be paid, and a shake (0.25 s, strength 10 px, vibrato 20, back and forth) while
/// the wallet is short; <see cref="ShakeCashOnce"/> for one failed purchase. Labels have no scale of
/// their own, so the label's scale is its font size over the size it was created with.
/// </summary>
public sealed class CounterController : SceneComponent
{
    public const float PulseScale = 1.25f;

    public const float PulseDuration = 0.25f;

    public const float ShakeDuration = 0.25f;

    public const float ShakeStrength = 10f;

    public const int ShakeVibrato = 20;

    public const float ShakeSettleDuration = 0.2f;

    private Action<float>? _setScale;
    private Action<float>? _setShake;
    private Action<float>? _setSettle;
    private Tween _pulse;
    private Tween _shake;
    private float _baseFontSize;
    private Vector2 _settleFrom;

    public bool isPulsatingCash;

    public bool isShakingCash;

    /// <summary>The money label.</summary>
    public Label? cashTMP;

    /// <summary>The label's anchored position when the component was created.</summary>
    public Vector2 originalCashPos;

    /// <summary>The label's current scale (1 at rest).</summary>
    public float CashScale { get; private set; } = 1f;

    public Label? GetCashText() => cashTMP;

    /// <summary>Starts the endless pulse (once until stopped).</summary>
    public void PulsatingCash()
    {
        if (isPulsatingCash)
        {
            return;
        }

        isPulsatingCash = true;
        _pulse.Kill();
        _setScale ??= SetScale;
        _pulse = Tweens.Value(CashScale, PulseScale, PulseDuration, _setScale).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Back to scale 1 in 0.25 s.</summary>
    public void StopPulsatingCash()
    {
        isPulsatingCash = false;
        _pulse.Kill();
        _setScale ??= SetScale;
        _pulse = Tweens.Value(CashScale, 1f, PulseDuration, _setScale);
    }

    /// <summary>Starts the endless shake (once until stopped).</summary>
    public void ShakingCash()
    {
        if (isShakingCash)
        {
            return;
        }

        isShakingCash = true;
        StartShake(-1);
    }

    /// <summary>Back to the noted position in 0.2 s.</summary>
    public void StopShakingCash()
    {
        isShakingCash = false;
        _shake.Kill();
        if (cashTMP is null)
        {
            return;
        }

        _settleFrom = cashTMP.AnchoredPosition;
        _setSettle ??= Settle;
        _shake = Tweens.Value(0f, 1f, ShakeSettleDuration, _setSettle);
    }

    /// <summary>One shake (a purchase failed for lack of cash).</summary>
    public void ShakeCashOnce() => StartShake(1);

    /// <summary>The label's offset from its rest position <paramref name="t"/> of the way through one shake: dying away, ending at rest.</summary>
    public static Vector2 ShakeOffset(float t)
    {
        float fade = 1f - t;
        float phase = t * ShakeVibrato * MathF.PI;
        return new Vector2(MathF.Sin(phase), MathF.Cos(phase * 0.5f) * MathF.Sin(phase * 0.5f)) * (ShakeStrength * fade);
    }

    protected override void OnCreated()
    {
        if (cashTMP is not null)
        {
            originalCashPos = cashTMP.AnchoredPosition;
            _baseFontSize = cashTMP.FontSize;
        }
    }

    private void StartShake(int loops)
    {
        _shake.Kill();
        _setShake ??= Shake;
        _shake = Tweens.Value(0f, 1f, ShakeDuration, _setShake).SetEase(Ease.Linear).SetLoops(loops, LoopType.Yoyo);
    }

    private void SetScale(float scale)
    {
        CashScale = scale;
        if (cashTMP is not null && _baseFontSize > 0)
        {
            cashTMP.FontSize = _baseFontSize * scale;
        }
    }

    private void Shake(float t)
    {
        if (cashTMP is not null)
        {
            cashTMP.AnchoredPosition = originalCashPos + ShakeOffset(t);
        }
    }

    private void Settle(float t)
    {
        if (cashTMP is not null)
        {
            cashTMP.AnchoredPosition = Vector2.Lerp(_settleFrom, originalCashPos, t);
        }
    }
}
