using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;
using Pottlewick.Engine.Ui;

namespace Pottlewick.Game.Customers;

/// <summary>
/// A floating cash label ("+25") that pops: 0.15 s wait, grows to full size in 0.25 s (overshooting),
/// holds 1.5 s, shrinks to nothing in 0.25 s (anticipating), then hides. The sequence is built once on
/// creation, kept paused and restarted for every pop. Labels have no scale of their own, so the scale
/// is the font size over the size last set.
/// </summary>
public sealed class CashTMPController : SceneComponent
{
    public const float WaitBefore = 0.15f;

    public const float GrowDuration = 0.25f;

    public const float HoldDuration = 1.5f;

    public const float ShrinkDuration = 0.25f;

    private Action<float>? _setScale;
    private Action? _hide;
    private float _fontSize = 1f;

    /// <summary>The reusable pop.</summary>
    public Sequence scaleSequence;

    /// <summary>The label.</summary>
    public Label? myTMP;

    /// <summary>The label's current scale.</summary>
    public float Scale { get; private set; }

    public void SetTextAndFontSize(string inputText, float inputFontSize)
    {
        _fontSize = inputFontSize;
        if (myTMP is not null)
        {
            myTMP.Text = inputText;
            myTMP.FontSize = inputFontSize * Scale;
        }
    }

    /// <summary>Shows the label and plays the pop from the start.</summary>
    public void PlayScaleSequence()
    {
        if (myTMP is not null)
        {
            myTMP.Visible = true;
        }

        SetScale(0f);
        scaleSequence.Restart();
    }

    protected override void OnCreated()
    {
        _setScale = SetScale;
        _hide = Hide;
        if (myTMP is not null)
        {
            _fontSize = myTMP.FontSize;
        }

        scaleSequence = Tweens.Sequence(this)
            .AppendInterval(WaitBefore)
            .Append(Tweens.Value(0f, 1f, GrowDuration, _setScale).SetEase(Ease.OutBack))
            .AppendInterval(HoldDuration)
            .Append(Tweens.Value(1f, 0f, ShrinkDuration, _setScale).SetEase(Ease.InBack))
            .AppendCallback(_hide)
            .SetAutoKill(false)
            .Pause();
    }

    private void SetScale(float scale)
    {
        Scale = scale;
        if (myTMP is not null)
        {
            myTMP.FontSize = _fontSize * Math.Max(0f, scale);
        }
    }

    private void Hide()
    {
        if (myTMP is not null)
        {
            myTMP.Visible = false;
        }
    }
}
