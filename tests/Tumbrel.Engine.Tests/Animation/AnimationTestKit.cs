namespace Tumbrel.Engine.Tests.Animation;

/// <summary>Small helpers: a float that tweens write into, and stepping the world at 60 frames a second.</summary>
internal static class AnimationTestKit
{
    public const double Frame = 1 / 60.0;

    public static void Run(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Tick(Frame);
        }
    }

    public static Tween Linear(World world, Box box, float end, float duration) =>
        world.Tweens.To(box, () => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);
}

internal sealed class Box
{
    public float Value { get; set; }
}
