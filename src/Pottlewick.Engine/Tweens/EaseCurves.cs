namespace Pottlewick.Engine.Tweens;

/// <summary>
/// The ease curves: each maps time 0 … 1 to progress, 0 at 0 and 1 at 1. The back eases overshoot
/// (go below 0 or above 1) by about 10 % before settling. A tween never trusts the curve for its
/// last step; it writes the exact end value.
/// </summary>
public static class EaseCurves
{
    // The usual overshoot for back eases: about 10 % past the end.
    private const float Back = 1.70158f;
    private const float BackInOut = Back * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (Sq(2f - (2f * t)) / 2f);
            case Ease.InQuart:
                return Sq(t * t);
            case Ease.OutQuart:
                return 1f - Sq(Sq(1f - t));
            case Ease.InOutQuart:
                return t < 0.5f ? 8f * Sq(t * t) : 1f - (Sq(Sq(2f - (2f * t))) / 2f);
            case Ease.InCirc:
                return 1f - Root(1f - (t * t));
            case Ease.OutCirc:
                return Root(1f - Sq(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - Root(1f - Sq(2f * t))) / 2f
                    : (Root(1f - Sq(2f - (2f * t))) + 1f) / 2f;
            case Ease.InBack:
                return (t * t) * (((Back + 1f) * t) - Back);
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + ((u * u) * (((Back + 1f) * u) + Back));
                }

            case Ease.InOutBack:
                if (t < 0.5f)
                {
                    float a = 2f * t;
                    return (a * a) * (((BackInOut + 1f) * a) - BackInOut) / 2f;
                }
                else
                {
                    float b = (2f * t) - 2f;
                    return (((b * b) * (((BackInOut + 1f) * b) + BackInOut)) + 2f) / 2f;
                }

            default:
                return t;
        }
    }

    private static float Sq(float x) => x * x;

    private static float Root(float x) => MathF.Sqrt(MathF.Max(0f, x));
}
