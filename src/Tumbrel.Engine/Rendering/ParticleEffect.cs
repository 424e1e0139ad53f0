using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// CPU particles in the object's local space (world units in the world, canvas units under a canvas). While
/// playing it emits <see cref="EmissionRate"/> particles a second (for <see cref="Duration"/> seconds unless
/// <see cref="Looping"/>), plus <see cref="BurstCount"/> at once on <see cref="Play"/>. Each particle leaves
/// the origin in a random direction between <see cref="AngleMin"/> and <see cref="AngleMax"/> at a random
/// speed, falls by <see cref="Gravity"/>, blends colour and size from start to end values and dies after
/// <see cref="Lifetime"/>. Particles live in an array of <see cref="MaxParticles"/>, made at the first
/// emission (most copies of a tile never play theirs); emissions beyond it are dropped. Time is the game clock unless <see cref="Unscaled"/>.
/// <para>Directions and speeds come from the effect's own random stream (seeded from the world's seed and
/// the object's name), so effects never shift the game's random draws.</para>
/// </summary>
public sealed class ParticleEffect : Component, IDrawSource
{
    private Particle[] _particles = [];
    private int _maxParticles = 64;
    private Random? _random;
    private float _elapsed;
    private float _emitDebt;
    private bool _burstPending;

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(1, value);
            _particles = [];
            AliveCount = 0;
        }
    }

    /// <summary>Particles a second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; }

    /// <summary>Seconds of emission of a non-looping effect.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; } = true;

    /// <summary>Plays whenever the object is shown; the burst then fires in the first update, so settings
    /// made right after adding the component still apply.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 2f;

    /// <summary>Emission directions in degrees, counter-clockwise from +x.</summary>
    public float AngleMin { get; set; }

    public float AngleMax { get; set; } = 360f;

    /// <summary>Acceleration in local units per second squared.</summary>
    public Vector2 Gravity { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Particle width in local units (the height follows the sprite's aspect).</summary>
    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.2f;

    /// <summary>Picture of each particle; null draws solid squares.</summary>
    public Sprite? Sprite { get; set; }

    public bool Unscaled { get; set; }

    public int SortingOrder { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Particles currently alive.</summary>
    public int AliveCount { get; private set; }

    /// <summary>Starts (or restarts) emission and fires the burst.</summary>
    public void Play()
    {
        Begin();
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; living particles play out.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _burstPending = false;
    }

    /// <summary>Removes every living particle.</summary>
    public void Clear() => AliveCount = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as many as there is room for).</summary>
    public void Emit(int count)
    {
        var random = _random ??= new Random(SeedFor(GameObject));
        if (_particles.Length == 0 && count > 0)
        {
            _particles = new Particle[_maxParticles];
        }
        for (var i = 0; i < count && AliveCount < _particles.Length; i++)
        {
            var angle = (AngleMin + (float)random.NextDouble() * (AngleMax - AngleMin)) * MathF.PI / 180f;
            var speed = SpeedMin + (float)random.NextDouble() * (SpeedMax - SpeedMin);
            _particles[AliveCount++] = new Particle
            {
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            };
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Begin();
            _burstPending = true;
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        AliveCount = 0;
    }

    protected internal override void Update()
    {
        var clock = GameObject.World.Clock;
        var dt = Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
        if (dt <= 0)
        {
            return;
        }
        Simulate(dt);
        if (_burstPending)
        {
            _burstPending = false;
            Emit(BurstCount);
        }
        if (!IsPlaying)
        {
            return;
        }
        _elapsed += dt;
        if (!Looping && _elapsed >= Duration)
        {
            IsPlaying = false;
            return;
        }
        _emitDebt += EmissionRate * dt;
        var n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
    }

    protected internal override void OnCloned(Component template)
    {
        _particles = [];
        AliveCount = 0;
        _random = null;
    }

    void IDrawSource.Emit(DrawList list, in Matrix3x2 localToScreen, float alpha, float spriteUnit)
    {
        var texture = Sprite?.Texture;
        var source = Sprite is { } s ? new Rect(s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height) : default;
        var aspect = Sprite is { } sp && sp.Rect.Width > 0 ? (float)sp.Rect.Height / sp.Rect.Width : 1f;
        for (var i = 0; i < AliveCount; i++)
        {
            ref var p = ref _particles[i];
            var t = Lifetime <= 0 ? 1f : p.Age / Lifetime;
            var color = Color.Lerp(StartColor, EndColor, t);
            var a = color.A * alpha;
            if (a <= 0)
            {
                continue;
            }
            var w = StartSize + (EndSize - StartSize) * t;
            var h = w * aspect;
            list.AddQuad(texture, source, localToScreen, new Rect(p.Position.X - w * 0.5f, p.Position.Y - h * 0.5f, w, h), color.WithAlpha(a));
        }
    }

    private void Begin()
    {
        IsPlaying = true;
        _elapsed = 0;
        _emitDebt = 0;
        _burstPending = false;
    }

    private void Simulate(float dt)
    {
        var gravity = Gravity;
        var i = 0;
        while (i < AliveCount)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                _particles[i] = _particles[--AliveCount];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private static int SeedFor(GameObject go)
    {
        // FNV-1a over the name: stable across runs, unlike string.GetHashCode.
        var h = 2166136261u;
        foreach (var ch in go.Name)
        {
            h = (h ^ ch) * 16777619u;
        }
        return (int)h ^ go.World.Random.Seed;
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
    }
}
