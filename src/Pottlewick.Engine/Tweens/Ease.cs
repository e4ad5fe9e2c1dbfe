namespace Pottlewick.Engine.Tweens;

/// <summary>Shapes of motion over a tween's time; see <see cref="EaseCurves.Evaluate"/>.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InQuart,
    OutQuart,
    InOutQuart,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
}
