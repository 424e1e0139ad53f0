using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// Tweens of a <see cref="Transform"/>, run by its world's <see cref="TweenEngine"/>; the target of each is the
/// transform, so <c>Tweens.Kill(transform)</c> stops them and a destroyed object's tweens end on their own.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves to a world-space position.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 world, float duration) =>
        Engine(transform).To(transform, () => transform.Position, v => transform.Position = v, world, duration);

    public static Tween LocalMoveTo(this Transform transform, Vector3 local, float duration) =>
        Engine(transform).To(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, local, duration);

    /// <summary>Moves the local x only; y and z stay free for other tweens.</summary>
    public static Tween LocalMoveXTo(this Transform transform, float x, float duration) =>
        Engine(transform).To(transform, () => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, x, duration);

    /// <summary>Moves the local y only; x and z stay free for other tweens.</summary>
    public static Tween LocalMoveYTo(this Transform transform, float y, float duration) =>
        Engine(transform).To(transform, () => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, y, duration);

    public static Tween ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        Engine(transform).To(transform, () => transform.LocalScale, v => transform.LocalScale = v, scale, duration);

    /// <summary>Scales uniformly: all three axes to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(this Transform transform, float scale, float duration) =>
        transform.ScaleTo(new Vector3(scale), duration);

    /// <summary>
    /// Turns the local z rotation to <paramref name="eulerZ"/> degrees through the plain difference (from 350 to 10
    /// turns back 340 degrees, not forward 20); <see cref="RotateBy"/> turns by an amount.
    /// </summary>
    public static Tween RotateTo(this Transform transform, float eulerZ, float duration) =>
        Engine(transform).To(transform, () => transform.LocalEulerZ, v => transform.LocalEulerZ = v, eulerZ, duration);

    /// <summary>Turns the local z rotation by <paramref name="deltaZ"/> degrees from where it is when the tween begins.</summary>
    public static Tween RotateBy(this Transform transform, float deltaZ, float duration) =>
        Engine(transform).By(transform, () => transform.LocalEulerZ, v => transform.LocalEulerZ = v, deltaZ, duration);

    private static TweenEngine Engine(Transform transform) => transform.GameObject.World.Tweens;
}
