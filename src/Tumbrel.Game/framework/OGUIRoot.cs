/*
 * Scales the component's object once, in Awake, to fit the design's width to the screen. Awake
 * picks a policy by comparing the screen's and the design's width-to-height ratios, derives the
 * scale from the camera's aspect, then records the camera's visible area. Without a main camera it
 * stops early, leaving the object's scale untouched and both readable results at zero.
 */
using System.Numerics;
using Tumbrel.Engine;

namespace Varrow;

public enum ResolutionPolicy
{
    SHOW_ALL = 0,
    EXACT_FIT = 1,
    FIXED_HEIGHT = 2,
    FIXED_WIDTH = 3,
}

/// <summary>
/// Fits the world-space field to the screen: on screens narrower than the design the field shrinks with
/// the width, on wider ones it keeps its size. Computed once, when the component is created.
/// </summary>
public sealed class OGUIRoot : Component
{
    public float ResolutionWidth = DesignCanvas.Width;
    public float ResolutionHeight = DesignCanvas.Height;
    public int PixelPerUnit = 100;
    public ResolutionPolicy _ResolutionPolicy = ResolutionPolicy.EXACT_FIT;

    private Camera? _camera;
    private float _screenWidth;
    private float _screenHeight;
    private float _scaleX = 1;
    private float _scaleY = 1;
    private Vector4 _viewportWorldRect;
    private float rr;

    /// <summary>The viewport rectangle in world units (x, y, width, height), kept for inspection.</summary>
    public Vector4 ViewportWorldRect => _viewportWorldRect;

    public float ViewportRatio => rr;

    protected override void Awake()
    {
        var screen = GameObject.World.Screen;
        // A screen with exactly the design's ratio takes FIXED_WIDTH, whose formula also gives 1
        // there when the camera's aspect equals the screen's.
        _ResolutionPolicy = screen.Width / screen.Height > ResolutionWidth / ResolutionHeight
            ? ResolutionPolicy.FIXED_HEIGHT
            : ResolutionPolicy.FIXED_WIDTH;
        _camera = Camera.Main;
        _viewportWorldRect = Vector4.Zero;
        _screenWidth = screen.Width;
        _screenHeight = screen.Height;
        if (_camera is null)
        {
            return;
        }
        if (_screenWidth > 0 && _screenHeight > 0 && ResolutionWidth > 0 && ResolutionHeight > 0)
        {
            var aspect = _camera.Aspect;
            switch (_ResolutionPolicy)
            {
                case ResolutionPolicy.SHOW_ALL:
                    _scaleX = _scaleY = MathF.Min(ResolutionHeight * aspect / ResolutionWidth, 1f);
                    break;
                case ResolutionPolicy.EXACT_FIT:
                    _scaleX = _screenWidth / _screenHeight / (ResolutionWidth / ResolutionHeight);
                    _scaleY = 1;
                    break;
                case ResolutionPolicy.FIXED_HEIGHT:
                    _scaleX = _scaleY = 1;
                    break;
                case ResolutionPolicy.FIXED_WIDTH:
                    // Height times aspect is the width visible at the full design height: for a
                    // 1000 by 2000 design and aspect 0.4 it is 800, so the scale is 0.8.
                    _scaleX = _scaleY = ResolutionHeight * aspect / ResolutionWidth;
                    break;
            }
            Transform.LocalScale = new Vector3(_scaleX, _scaleY, 1);
        }
        var size = _camera.OrthographicSize;
        var a = _camera.Aspect;
        // Size is half the visible height, so Z is half the visible width: size 10 and aspect 0.5
        // give (-5, -10, 5, 10).
        _viewportWorldRect = new Vector4(-(size * a), -size, size * a, size);
        rr = _viewportWorldRect.Z * 200 / ResolutionWidth;
    }
}
