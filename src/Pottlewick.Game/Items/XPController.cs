using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;
using Pottlewick.Engine.Ui;

namespace Pottlewick.Game.Items;

/// <summary>
/// The experience bar of the screen UI: the level number and a bar whose fill (0…1) is the progress to
/// the next level. Gains fill the bar at <see cref="fillAmountSpeed"/> fill units per second while it
/// pulses; a level-up fills it to the end, swaps the number with a small pop, then fills again from
/// empty. The bar's pulse is <see cref="barScale"/> (the image is drawn that much larger), the number's
/// pop is <see cref="levelTextScale"/>.
/// </summary>
public class XPController : SceneComponent
{
    /// <summary>Seconds before the bar starts to swell, and before each part of a level-up.</summary>
    public const float StepDelay = 0.25f;

    /// <summary>Seconds the level number takes to shrink away on a level-up.</summary>
    public const float LevelShrinkDuration = 0.1f;

    /// <summary>Seconds the new level number takes to grow back.</summary>
    public const float LevelGrowDuration = 0.25f;

    /// <summary>The level number (shown as level + 1).</summary>
    public Label? levelText;

    /// <summary>The bar; its fill amount is the progress.</summary>
    public Image? progressImage;

    /// <summary>Fill units per second.</summary>
    public float fillAmountSpeed = 0.5f;

    /// <summary>Seconds of one pulse step.</summary>
    public float scaleDuration = 0.1f;

    /// <summary>Scale the bar swells to while filling.</summary>
    public float scaleUpSize = 1.2f;

    /// <summary>Lower bound of the pulse.</summary>
    public float scaleDownSize = 1.1f;

    /// <summary>The bar's current pulse scale (1 at rest).</summary>
    public float barScale = 1f;

    /// <summary>The level number's current pop scale (1 at rest).</summary>
    public float levelTextScale = 1f;

    /// <summary>The level shown (already + 1).</summary>
    public int shownLevel = 1;

    // Tween owners, so each part of the animation is stopped on its own.
    private readonly object _fillKey = new();
    private readonly object _scaleKey = new();
    private readonly object _levelKey = new();

    private Vector2 _baseSize;
    private float _baseFontSize;
    private bool _haveBase;
    private float _target;
    private int _pendingLevel;
    private Action<float>? _setFill;
    private Action<float>? _setScale;
    private Action<float>? _setLevelScale;
    private Action? _startFilling;
    private Action? _endFilling;
    private Action? _levelUpFilled;
    private Action? _writeLevel;
    private float _fill;
    private float _fillTo;
    private bool _levelUp;

    /// <summary>The bar's fill now (0…1).</summary>
    public float FillAmount => progressImage?.FillAmount ?? _fill;

    /// <summary>The fill the running animation is heading to.</summary>
    public float TargetFill => _target;

    /// <summary>
    /// The widgets the bar is drawn with (a screen's level number and fill): from now on every fill, pulse and
    /// level the controller shows goes straight into them, starting with what it shows now.
    /// </summary>
    public void ShowOn(Label level, Image fill)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(fill);
        float shown = FillAmount;
        levelText = level;
        progressImage = fill;
        _haveBase = false;
        CaptureBase();
        SetFill(shown);
        SetScale(barScale);
        SetLevelScale(levelTextScale);
        UpdateLevelTextTo(shownLevel);
    }

    /// <summary>Sets the number and the fill at once, stopping any animation.</summary>
    public void UpdateFillAmountNoAnim(float progress, int level)
    {
        StopAll();
        SetFill(Clamp01(progress));
        _target = Clamp01(progress);
        UpdateLevelTextTo(level);
        SetScale(1f);
        SetLevelScale(1f);
    }

    /// <summary>Writes the level number only.</summary>
    public void UpdateLevelTextTo(int level)
    {
        shownLevel = level;
        if (levelText is not null)
        {
            levelText.Text = NumberText.Of(level);
        }
    }

    /// <summary>
    /// Animates the bar to <paramref name="progress"/>: after <see cref="StepDelay"/> it swells to
    /// <see cref="scaleUpSize"/>, then pulses and fills at <see cref="fillAmountSpeed"/>. With
    /// <paramref name="includeLevelUpgrade"/> it fills to the end first, shows <paramref name="level"/> and
    /// fills again from empty to <paramref name="progress"/>.
    /// </summary>
    public void UpdateFillAmountTo(float progress, bool includeLevelUpgrade, int level)
    {
        EnsureDelegates();
        Tweens.Kill(_fillKey);
        Tweens.Kill(_scaleKey);
        _target = Clamp01(progress);
        _pendingLevel = level;
        float fillTo = includeLevelUpgrade ? 1f : _target;
        _fillTo = fillTo;
        _levelUp = includeLevelUpgrade;
        Tweens.Value(barScale, scaleUpSize, scaleDuration, _setScale!).SetEase(Ease.InQuad).SetDelay(StepDelay).SetTarget(_scaleKey).OnComplete(_startFilling!);
    }

    protected override void OnCreated()
    {
        EnsureDelegates();
        CaptureBase();
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private void EnsureDelegates()
    {
        _setFill ??= SetFill;
        _setScale ??= SetScale;
        _setLevelScale ??= SetLevelScale;
        _startFilling ??= StartFilling;
        _endFilling ??= EndFilling;
        _levelUpFilled ??= LevelUpFilled;
        _writeLevel ??= WriteLevel;
    }

    private void CaptureBase()
    {
        if (_haveBase)
        {
            return;
        }

        _haveBase = true;
        _baseSize = progressImage?.Size ?? Vector2.One;
        _baseFontSize = levelText?.FontSize ?? 32f;
    }

    private void StopAll()
    {
        Tweens.Kill(_fillKey);
        Tweens.Kill(_scaleKey);
        Tweens.Kill(_levelKey);
    }

    private void StartFilling()
    {
        Pulse(scaleDownSize, 0f);
        var fill = Tweens.Value(FillAmount, _fillTo, FillSeconds(FillAmount, _fillTo), _setFill!).SetEase(Ease.Linear).SetTarget(_fillKey);
        fill.OnComplete(_levelUp ? _levelUpFilled! : _endFilling!);
    }

    // The pulse swings between the bar's scale and the given bound, back and forth, until stopped.
    private void Pulse(float towards, float delay) =>
        Tweens.Value(barScale, towards, scaleDuration, _setScale!).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetDelay(delay).SetTarget(_scaleKey);

    private float FillSeconds(float from, float to) => fillAmountSpeed > 0 ? MathF.Abs(to - from) / fillAmountSpeed : 0f;

    private void EndFilling()
    {
        Tweens.Kill(_scaleKey);
        Tweens.Value(barScale, 1f, scaleDuration, _setScale!).SetEase(Ease.InQuart).SetTarget(_scaleKey);
    }

    private void LevelUpFilled()
    {
        Tweens.Kill(_scaleKey);
        Tweens.Value(barScale, 1f, scaleDuration, _setScale!).SetEase(Ease.InQuart).SetTarget(_scaleKey);
        Tweens.Kill(_levelKey);
        Tweens.Value(levelTextScale, 0f, LevelShrinkDuration, _setLevelScale!).SetEase(Ease.Linear).SetTarget(_levelKey).OnComplete(_writeLevel!);
    }

    private void WriteLevel()
    {
        UpdateLevelTextTo(_pendingLevel);
        Tweens.Value(0f, 1f, LevelGrowDuration, _setLevelScale!).SetEase(Ease.OutBack).SetDelay(StepDelay).SetTarget(_levelKey);
        RefillAfterLevelUp();
    }

    private void RefillAfterLevelUp()
    {
        Tweens.Kill(_fillKey);
        Tweens.Kill(_scaleKey);
        SetFill(0f);
        Pulse(scaleUpSize, StepDelay);
        Tweens.Value(0f, _target, FillSeconds(0f, _target), _setFill!).SetEase(Ease.Linear).SetDelay(StepDelay).SetTarget(_fillKey).OnComplete(_endFilling!);
    }

    private void SetFill(float v)
    {
        _fill = Clamp01(v);
        if (progressImage is not null)
        {
            progressImage.FillAmount = _fill;
        }
    }

    private void SetScale(float v)
    {
        CaptureBase();
        barScale = v;
        if (progressImage is not null)
        {
            progressImage.Size = _baseSize * v;
        }
    }

    private void SetLevelScale(float v)
    {
        CaptureBase();
        levelTextScale = v;
        if (levelText is not null)
        {
            levelText.FontSize = _baseFontSize * MathF.Max(0.01f, v);
        }
    }
}
