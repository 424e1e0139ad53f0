using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>One keyframe of a <see cref="NamedAnimation"/>: a pose held for <see cref="Duration"/> seconds.</summary>
public readonly record struct AnimationKey
{
    public AnimationKey()
    {
    }

    /// <summary>Picture shown during this key (null shows nothing).</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>Position offset in local units.</summary>
    public Vector2 Offset { get; init; }

    public Vector2 Scale { get; init; } = Vector2.One;

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get; init; }

    /// <summary>Seconds until the next key.</summary>
    public float Duration { get; init; }
}

/// <summary>A named list of keyframes: data, shared by every view that plays it.</summary>
public sealed class NamedAnimation
{
    public NamedAnimation(string name, IReadOnlyList<AnimationKey> keys)
    {
        if (keys.Count == 0)
        {
            throw new ArgumentException($"animation '{name}' has no keys", nameof(keys));
        }
        Name = name;
        Keys = keys;
        Duration = keys.Sum(k => MathF.Max(0, k.Duration));
    }

    public string Name { get; }
    public IReadOnlyList<AnimationKey> Keys { get; }

    /// <summary>Total seconds of one run.</summary>
    public float Duration { get; }
}

/// <summary>
/// Stands in for a skeletal-animation view: plays named keyframe animations on track 0. Within a key the
/// offset, scale and rotation blend linearly towards the next key; the last key holds; the sprite switches at
/// each key. A non-looping animation raises <see cref="Complete"/> once at its end and keeps showing its last
/// key. Drawn at the object (sprite pixels at the sprite's pixels per unit in the world, at the reference
/// pixels per unit under a canvas). Game clock unless <see cref="Unscaled"/>.
/// </summary>
public sealed class NamedAnimationView : Component, IDrawSource
{
    private Dictionary<string, NamedAnimation> _animations = new();
    private NamedAnimation? _current;
    private bool _completed;

    /// <summary>Name of the animation playing (or finished and holding), null before the first.</summary>
    public string? CurrentAnimation => _current?.Name;

    public bool Loop { get; private set; }

    /// <summary>Seconds into the current run.</summary>
    public float Time { get; private set; }

    public Color Color { get; set; } = Color.White;

    public int SortingOrder { get; set; }

    public bool Unscaled { get; set; }

    /// <summary>Raised with the animation's name when a non-looping animation reaches its end.</summary>
    public event Action<string>? Complete;

    public IReadOnlyCollection<string> AnimationNames => _animations.Keys;

    /// <summary>Adds or replaces an animation by its name.</summary>
    public void AddAnimation(NamedAnimation animation) => _animations[animation.Name] = animation;

    /// <summary>
    /// Plays <paramref name="name"/> from its start. Only track 0 exists; another track, or a name this view
    /// does not know, is logged and the current animation keeps playing.
    /// </summary>
    public void SetAnimation(int track, string name, bool loop)
    {
        if (track != 0)
        {
            Log.Write($"NamedAnimationView {GameObject.Name}: only track 0 plays, not track {track}");
            return;
        }
        if (!_animations.TryGetValue(name, out var animation))
        {
            Log.Write($"NamedAnimationView {GameObject.Name}: no animation named '{name}'");
            return;
        }
        _current = animation;
        Loop = loop;
        Time = 0;
        _completed = false;
    }

    /// <summary>The pose at the current time (null before any animation).</summary>
    public AnimationKey? CurrentPose => _current is null ? null : PoseAt(_current, Time);

    protected internal override void Update()
    {
        if (_current is null || _completed)
        {
            return;
        }
        var clock = GameObject.World.Clock;
        Time += Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
        var length = _current.Duration;
        if (Time < length)
        {
            return;
        }
        if (Loop)
        {
            Time = length > 0 ? Time % length : 0;
            return;
        }
        Time = length;
        _completed = true;
        Complete?.Invoke(_current.Name);
    }

    protected internal override void OnCloned(Component template) =>
        _animations = new Dictionary<string, NamedAnimation>(((NamedAnimationView)template)._animations);

    void IDrawSource.Emit(DrawList list, in Matrix3x2 localToScreen, float alpha, float spriteUnit)
    {
        if (CurrentPose is not { Sprite: { } sprite } pose)
        {
            return;
        }
        var a = Color.A * alpha;
        if (a <= 0)
        {
            return;
        }
        var keyMatrix = Matrix3x2.CreateScale(pose.Scale) * Matrix3x2.CreateRotation(pose.Rotation * MathF.PI / 180f)
                        * Matrix3x2.CreateTranslation(pose.Offset) * localToScreen;
        var size = new Vector2(sprite.Rect.Width, sprite.Rect.Height) * (spriteUnit / sprite.PixelsPerUnit);
        var local = new Rect(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
        var r = sprite.Rect;
        list.AddQuad(sprite.Texture, new Rect(r.X, r.Y, r.Width, r.Height), keyMatrix, local, Color.WithAlpha(a));
    }

    private static AnimationKey PoseAt(NamedAnimation animation, float time)
    {
        var keys = animation.Keys;
        var start = 0f;
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            var d = MathF.Max(0, key.Duration);
            if (time < start + d && i + 1 < keys.Count)
            {
                var next = keys[i + 1];
                var t = (time - start) / d;
                return key with
                {
                    Offset = Vector2.Lerp(key.Offset, next.Offset, t),
                    Scale = Vector2.Lerp(key.Scale, next.Scale, t),
                    Rotation = key.Rotation + (next.Rotation - key.Rotation) * t,
                };
            }
            start += d;
        }
        return keys[^1];
    }
}
