using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// The orthographic camera that shows world-space objects. Its position is its transform's position (rotation
/// and scale are not used); <see cref="OrthographicSize"/> is half the visible height in world units and the
/// visible width follows the screen's aspect. The last camera awakened is <see cref="Main"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The camera the renderer and the pointer use in the current world; null when none is alive.</summary>
    public static Camera? Main => GameContext.Current.World?.MainCamera is { } c && c.IsAlive() ? c : null;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => GameObject.World.Screen.Aspect;

    /// <summary>Colour the screen is cleared to before anything is drawn.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>World units of one screen pixel.</summary>
    public float UnitsPerPixel
    {
        get
        {
            var h = GameObject.World.Screen.Size.Y;
            return h <= 0 ? 0f : 2f * OrthographicSize / h;
        }
    }

    /// <summary>The visible part of the world plane.</summary>
    public Rect ViewRect
    {
        get
        {
            var h = OrthographicSize * 2f;
            var w = h * Aspect;
            var p = Transform.Position;
            return new Rect(p.X - w * 0.5f, p.Y - h * 0.5f, w, h);
        }
    }

    /// <summary>Screen pixels (origin bottom left, y up) to the world plane z = 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screenPx)
    {
        var size = GameObject.World.Screen.Size;
        var p = Transform.Position;
        var d = (screenPx - size * 0.5f) * UnitsPerPixel;
        return new Vector3(p.X + d.X, p.Y + d.Y, 0f);
    }

    /// <summary>World position to screen pixels (origin bottom left, y up).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var size = GameObject.World.Screen.Size;
        var upp = UnitsPerPixel;
        if (upp <= 0)
        {
            return size * 0.5f;
        }
        var p = Transform.Position;
        return new Vector2((world.X - p.X) / upp, (world.Y - p.Y) / upp) + size * 0.5f;
    }

    /// <summary>The world-to-screen matrix of this frame (world x,y to screen pixels).</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var upp = UnitsPerPixel;
            var scale = upp <= 0 ? 0f : 1f / upp;
            var p = Transform.Position;
            var size = GameObject.World.Screen.Size;
            return Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateScale(scale)
                   * Matrix3x2.CreateTranslation(size.X * 0.5f, size.Y * 0.5f);
        }
    }

    protected internal override void Awake() => GameObject.World.MainCamera = this;

    protected internal override void OnDestroy()
    {
        if (GameObject.World.MainCamera == this)
        {
            GameObject.World.MainCamera = null;
        }
    }
}
