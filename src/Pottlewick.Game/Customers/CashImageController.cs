using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;
using Pottlewick.Engine.Ui;

namespace Pottlewick.Game.Customers;

/// <summary>
/// One coin image of the screen's cash burst: after a first delay it grows to full size in 0.1 s while
/// jumping in 0.05 s to a random whole-pixel offset in [−150, 150) on each axis; after a second delay it
/// moves under its new parent and slides to the given anchored position in 0.5 s, then hides. Images
/// have no scale of their own, so the scale is its size over the size it was created with.
/// </summary>
public sealed class CashImageController : SceneComponent
{
    public const float GrowDuration = 0.1f;

    public const float JumpDuration = 0.05f;

    public const float SlideDuration = 0.5f;

    public const int SpreadPixels = 150;

    private Action<float>? _setScale;
    private Action<float>? _jump;
    private Action<float>? _slide;
    private Action? _startSlide;
    private Action? _hide;
    private Vector2 _baseSize;
    private Vector2 _from;
    private Vector2 _to;
    private UiElement? _newParent;
    private Vector2 _anchorPos;
    private float _secondDelay;

    /// <summary>The image.</summary>
    public Image? myRT;

    public float Scale { get; private set; } = 1f;

    /// <summary>Plays the burst and flight described on the class; <paramref name="newTransform"/> is the parent it ends under.</summary>
    public void MoveToWithDelay(UiElement? newTransform, Vector2 anchorPos, float firstDelay, float secondDelay)
    {
        if (myRT is null)
        {
            return;
        }

        _newParent = newTransform;
        _anchorPos = anchorPos;
        _secondDelay = secondDelay;
        myRT.Visible = true;
        _from = myRT.AnchoredPosition;
        _to = new Vector2(Random.Range(-SpreadPixels, SpreadPixels), Random.Range(-SpreadPixels, SpreadPixels));
        _setScale ??= SetScale;
        _jump ??= Jump;
        _startSlide ??= StartSlide;
        Tweens.Value(Scale, 1f, GrowDuration, _setScale).SetDelay(firstDelay);
        Tweens.Value(0f, 1f, JumpDuration, _jump).SetDelay(firstDelay).OnComplete(_startSlide);
    }

    protected override void OnCreated()
    {
        if (myRT is not null)
        {
            _baseSize = myRT.Size;
        }
    }

    private void StartSlide()
    {
        if (myRT is null)
        {
            return;
        }

        if (_newParent is { } parent && myRT.Parent != parent)
        {
            myRT.Parent?.Remove(myRT);
            parent.Add(myRT);
        }

        _from = myRT.AnchoredPosition;
        _to = _anchorPos;
        _slide ??= Jump;
        _hide ??= Hide;
        Tweens.Value(0f, 1f, SlideDuration, _slide).SetDelay(_secondDelay).OnComplete(_hide);
    }

    private void SetScale(float scale)
    {
        Scale = scale;
        if (myRT is not null)
        {
            myRT.Size = _baseSize * scale;
        }
    }

    private void Jump(float t)
    {
        if (myRT is not null)
        {
            myRT.AnchoredPosition = Vector2.Lerp(_from, _to, t);
        }
    }

    private void Hide()
    {
        if (myRT is not null)
        {
            myRT.Visible = false;
        }
    }
}
