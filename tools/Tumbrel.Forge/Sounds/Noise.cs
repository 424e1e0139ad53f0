namespace Tumbrel.Forge.Sounds;

/// <summary>A tiny xorshift generator: our own, so a seed gives the same noise on every machine and runtime.</summary>
public sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 8388608f - 1f;
    }

    /// <summary>Uniform integer in [0, n).</summary>
    public int Below(int n) => (int)((Next() + 1f) * 0.5f * n) % n;
}
