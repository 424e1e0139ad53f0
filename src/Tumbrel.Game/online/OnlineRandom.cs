using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The online layer's draws (ids, rooms, opponents) come from a stream of their own, made from the run's seed:
/// a seed replays a room, and building the online components does not move the field's draws of that seed.
/// </summary>
internal static class OnlineRandom
{
    private sealed class State
    {
        public RandomSource? Source;
    }

    public static RandomSource Source => BootState.Part<State>().Source ??= new RandomSource(StreamSeed(World.Current.Random.Seed));

    /// <summary>Starts the stream afresh from <paramref name="seed"/>, as a game against computer opponents does from its own seed.</summary>
    public static void Reseed(int seed) => BootState.Part<State>().Source = new RandomSource(StreamSeed(seed));

    private static int StreamSeed(int seed) => unchecked(seed * 31 + 0x4E4C);
}
