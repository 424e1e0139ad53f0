using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>The field is drawn by the camera, the display on a canvas: converts field points into the display.</summary>
public static class HudSpace
{
    /// <summary>
    /// The position, in the space <paramref name="hudObject"/>'s <see cref="Transform.Position"/> uses, that
    /// covers the camera-world point <paramref name="world"/>. Outside a canvas or without a camera the two
    /// spaces are the same.
    /// </summary>
    public static Vector3 FromField(GameObject hudObject, Vector3 world)
    {
        if (Camera.Main is not { } camera || Canvas.RootOf(hudObject) is not { } canvas)
        {
            return world;
        }
        var onCanvas = canvas.ScreenToCanvas(camera.WorldToScreen(world));
        return canvas.Transform.TransformPoint(new Vector3(onCanvas, 0f));
    }
}
