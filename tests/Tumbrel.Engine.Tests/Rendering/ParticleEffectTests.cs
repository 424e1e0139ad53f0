/*
 * Checks the life of particles: emission, capacity, ageing, stopping, and drawing through
 * DrawListBuilder. MakeEffect gives a quiet effect with no automatic start and no steady emission,
 * so a test counts just the particles it asks for. Step then runs frames of 1/60 second in the
 * world made beforehand.
 */
using System.Numerics;

namespace Tumbrel.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    private static ParticleEffect MakeEffect(float lifetime)
    {
        var fx = new GameObject("fx").AddComponent<ParticleEffect>();
        // Has to be set before the first tick, as an effect left at its default starts by itself
        // then.
        fx.PlayOnEnable = false;
        fx.Lifetime = lifetime;
        fx.EmissionRate = 0;
        return fx;
    }

    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Tick(1 / 60.0);
        }
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetime()
    {
        using var world = new World(1);
        var fx = MakeEffect(0.5f);
        world.Tick(1 / 60.0);

        fx.Emit(5);
        // A lifetime of 0.5 s is 30 frames. Checking at 27 and 33 leaves three frames either side
        // for rounding.
        Step(world, 27);
        Assert.Equal(5, fx.AliveCount);

        Step(world, 6);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void EmissionsBeyondTheCapacityAreDropped()
    {
        using var world = new World(1);
        var fx = MakeEffect(1f);
        fx.MaxParticles = 8;

        // Emit adds its particles at once, without a tick, and the 12 that do not fit are not kept
        // for later.
        fx.Emit(20);

        Assert.Equal(8, fx.AliveCount);
    }

    [Fact]
    public void NonLoopingEffectEmitsAtItsRateForItsDurationThenStops()
    {
        using var world = new World(1);
        var fx = MakeEffect(10f);
        fx.EmissionRate = 30;
        fx.Duration = 0.5f;
        fx.Looping = false;
        fx.Play();

        Step(world, 60);

        Assert.False(fx.IsPlaying);
        // 30 per second for 0.5 s is 15, and 14 is accepted because summed frame times may fall
        // just short. The 10 s lifetime keeps them alive after emission has stopped.
        Assert.InRange(fx.AliveCount, 14, 15);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void StoppedGameClockFreezesOnlyScaledEffects(bool unscaled, int aliveAfter)
    {
        using var world = new World(1);
        var fx = MakeEffect(0.25f);
        fx.Unscaled = unscaled;
        fx.Emit(3);
        world.Clock.TimeScale = 0;

        // 30 frames are 0.5 s of real time, twice the lifetime. With the clock's scale at 0 a
        // scaled effect does not age, while an unscaled one loses its particles.
        Step(world, 30);

        Assert.Equal(aliveAfter, fx.AliveCount);
    }

    [Fact]
    public void GravityPullsParticlesAndTheyAreDrawnAsQuads()
    {
        using var world = new World(1);
        new GameObject("cam").AddComponent<Camera>();
        var fx = MakeEffect(5f);
        // With no starting speed, gravity is the one thing set here to move the particles.
        fx.SpeedMin = 0;
        fx.SpeedMax = 0;
        fx.Gravity = new Vector2(0, -1);
        fx.StartColor = Color.Red;
        fx.EndColor = Color.Red.WithAlpha(0);
        fx.Emit(2);

        Step(world, 60);
        var list = new DrawList();
        DrawListBuilder.Build(world, list);

        Assert.Equal(2, list.Count);
        Assert.All(list.Commands.ToArray(), c => Assert.True(c.BottomLeft.Y < world.Screen.Size.Y / 2));
        // After 1 s of a 5 s lifetime the fade from alpha 1 to 0 is one fifth done, which leaves
        // 0.8.
        Assert.All(list.Commands.ToArray(), c => Assert.Equal(0.8f, c.Color.A, 2));
    }

    [Fact]
    public void PlayOnEnableBurstsWithTheSettingsMadeAfterAdding()
    {
        using var world = new World(1);
        var fx = new GameObject("fx").AddComponent<ParticleEffect>();
        // Set after the component was added to an active object, so the burst has to wait for the
        // first tick to see it.
        fx.BurstCount = 12;
        fx.EmissionRate = 0;

        world.Tick(1 / 60.0);

        Assert.True(fx.IsPlaying);
        Assert.Equal(12, fx.AliveCount);
    }
}
