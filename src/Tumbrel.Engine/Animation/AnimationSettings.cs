namespace Tumbrel.Engine;

/// <summary>
/// The fluent settings and controls of every <see cref="Animation"/>; each returns the animation it was called
/// on, typed as it was (a <see cref="Sequence"/> stays a <see cref="Sequence"/>). Timing settings (ease, delay,
/// loops) are fixed once the animation plays; delay and loops also once it is in a sequence.
/// </summary>
public static class AnimationSettings
{
    /// <summary>Sets the easing curve (a sequence's ease bends its whole timeline).</summary>
    public static T SetEase<T>(this T animation, Ease ease) where T : Animation
    {
        animation.ApplyEase(ease);
        return animation;
    }

    /// <summary>Waits <paramref name="seconds"/> (on the animation's clock) before the first loop.</summary>
    public static T SetDelay<T>(this T animation, float seconds) where T : Animation
    {
        animation.ApplyDelay(seconds);
        return animation;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: endlessly), restarting or going back and forth.</summary>
    public static T SetLoops<T>(this T animation, int loops, LoopType type = LoopType.Restart) where T : Animation
    {
        animation.ApplyLoops(loops, type);
        return animation;
    }

    /// <summary>
    /// Runs on real time when <paramref name="unscaled"/> (keeps moving at time scale 0, as pause menus need), else on
    /// game time. A nested animation always runs on its sequence's clock.
    /// </summary>
    public static T SetUpdate<T>(this T animation, bool unscaled) where T : Animation
    {
        animation.ApplyUnscaled(unscaled);
        return animation;
    }

    /// <summary>Sets what the animation animates, for <see cref="TweenEngine.Kill(object, bool)"/> and the liveness check.</summary>
    public static T SetTarget<T>(this T animation, object? target) where T : Animation
    {
        animation.Target = target;
        return animation;
    }

    /// <summary>Runs when the animation reaches its end or is completed (replaces an earlier one). Never after a kill.</summary>
    public static T OnComplete<T>(this T animation, Action? action) where T : Animation
    {
        animation.ApplyOnComplete(action);
        return animation;
    }

    /// <summary>Runs when the animation is killed before its end (replaces an earlier one). Never after completing.</summary>
    public static T OnKill<T>(this T animation, Action? action) where T : Animation
    {
        animation.ApplyOnKill(action);
        return animation;
    }

    /// <summary>
    /// Stops the animation where it is: values stay as they are, <c>OnComplete</c> never runs, <c>OnKill</c> runs.
    /// With <paramref name="complete"/> it does what <see cref="Complete{T}"/> does instead. No-op once ended.
    /// </summary>
    public static T Kill<T>(this T animation, bool complete = false) where T : Animation
    {
        animation.KillNow(complete);
        return animation;
    }

    /// <summary>
    /// Plays the rest at once: callbacks not yet passed fire in order, values jump to their end, then
    /// <c>OnComplete</c> runs. An endless loop completes at the end of its current loop. No-op once ended.
    /// </summary>
    public static T Complete<T>(this T animation) where T : Animation
    {
        animation.CompleteNow();
        return animation;
    }

    /// <summary>Holds the animation where it is until <see cref="Play{T}"/>.</summary>
    public static T Pause<T>(this T animation) where T : Animation
    {
        animation.SetPaused(true);
        return animation;
    }

    public static T Play<T>(this T animation) where T : Animation
    {
        animation.SetPaused(false);
        return animation;
    }
}
