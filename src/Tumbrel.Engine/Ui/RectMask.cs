using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// Clips everything below its object to the object's own rectangle, for drawing and for the pointer: a window
/// that a strip of pictures slides behind (a slot reel). Unlike <see cref="ScrollView"/> it takes no input.
/// </summary>
public sealed class RectMask : Component
{
    /// <summary>The object's rectangle in screen pixels (its bounds when rotated).</summary>
    public Rect ScreenRect(in Matrix3x2 localToScreen) => ScreenBounds(GetComponent<RectTransform>(), localToScreen);

    /// <summary>
    /// The clip an object puts on its children: a scroll view's viewport or a mask's rectangle, null when it
    /// clips nothing.
    /// </summary>
    internal static Rect? ClipOf(GameObject go, in Matrix3x2 localToScreen)
    {
        if (go.GetComponent<ScrollView>() is { Enabled: true } view)
        {
            return view.ViewportScreenRect(localToScreen);
        }
        if (go.GetComponent<RectMask>() is { Enabled: true } mask)
        {
            return mask.ScreenRect(localToScreen);
        }
        return null;
    }

    internal static Rect ScreenBounds(RectTransform? rect, in Matrix3x2 localToScreen)
    {
        var r = rect?.Rect ?? default;
        return Rect.Bounds(
            Vector2.Transform(r.Min, localToScreen),
            Vector2.Transform(new Vector2(r.XMax, r.YMin), localToScreen),
            Vector2.Transform(r.Max, localToScreen),
            Vector2.Transform(new Vector2(r.XMin, r.YMax), localToScreen));
    }
}
