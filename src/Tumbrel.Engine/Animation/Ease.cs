namespace Tumbrel.Engine;

/// <summary>Easing curves by their standard (Penner) names. Tweens default to <see cref="OutQuad"/>.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InExpo,
    /// <summary>Overshoots the end a little (about 10%) and settles back.</summary>
    OutBack,
}

/// <summary>How a looping animation starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start values and play forward again.</summary>
    Restart,
    /// <summary>Play backward on every second loop (forward, backward, forward, ...).</summary>
    Yoyo,
}

/// <summary>The easing formulas.</summary>
public static class Easing
{
    private const double BackOvershoot = 1.70158;

    /// <summary>
    /// Eased progress for linear progress <paramref name="t"/>. The end points are exact (0 gives 0, 1 gives 1)
    /// so a finished tween lands on its end value, not a rounding error next to it.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => (float)Evaluate(ease, (double)t);

    internal static double Evaluate(Ease ease, double t)
    {
        if (t <= 0)
        {
            return 0;
        }
        if (t >= 1)
        {
            return 1;
        }
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1 - Math.Cos(t * Math.PI / 2);
            case Ease.OutSine:
                return Math.Sin(t * Math.PI / 2);
            case Ease.InOutSine:
                return -(Math.Cos(Math.PI * t) - 1) / 2;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1 - (1 - t) * (1 - t);
            case Ease.InExpo:
                return Math.Pow(2, 10 * t - 10);
            case Ease.OutBack:
                var u = t - 1;
                return 1 + (BackOvershoot + 1) * u * u * u + BackOvershoot * u * u;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }
    }

    /// <summary>
    /// Smallest linear progress whose eased value, clamped to 0..1, reaches <paramref name="eased"/>: where on the
    /// clock an eased sequence reaches a point of its timeline. The clamped curves are all non-decreasing.
    /// </summary>
    internal static double InverseClamped(Ease ease, double eased)
    {
        if (ease == Ease.Linear || eased <= 0 || eased >= 1)
        {
            return Math.Clamp(eased, 0, 1);
        }
        double lo = 0, hi = 1;
        for (var i = 0; i < 60; i++)
        {
            var mid = (lo + hi) / 2;
            if (Math.Min(Evaluate(ease, mid), 1) >= eased)
            {
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }
        return hi;
    }
}
