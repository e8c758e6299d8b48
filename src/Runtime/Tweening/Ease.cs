/*
 * Shapes a tween's linear progress: Tween.Apply hands its Ease and progress to Evaluate, then
 * blends start and target by the result. Every curve runs from 0 to 1, give or take float
 * rounding.
 */
namespace Wildpath.Runtime.Tweening;

/// <summary>How a tween's progress is shaped over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    OutBack,
}

public static class Easing
{
    /// <summary>The eased progress for a linear progress t from 0 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Without this, OutQuad at 2 would fall back to 0. NaN still passes through.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                // The halves meet at 0.5; t = 0.75 gives 1 - 2 * 0.0625 = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                float u = 1f - t;
                return 1f - u * u * u;
            }
            case Ease.InOutCubic:
            {
                float u = 1f - t;
                return t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u;
            }
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.OutBack:
            {
                const float s = 1.70158f;
                float u = t - 1f;
                // Goes past 1 before settling: t = 0.5 gives u = -0.5 and about 1.088, so the
                // value overshoots its target.
                return 1f + u * u * ((s + 1f) * u + s);
            }
            // An undefined enum value plays as linear.
            default:
                return t;
        }
    }
}
