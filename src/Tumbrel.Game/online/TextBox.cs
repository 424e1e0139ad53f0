using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>A framed text entry of the online screens: a click focuses it, typed text shows in it, a grey hint while empty.</summary>
public static class TextBox
{
    public static InputField Build(Transform parent, string name, Vector2 at, Vector2 size, ScreenKit kit, string hint, int maxLength)
    {
        var frame = kit.Picture(parent, name, "sprite/ui/frame", at, size);
        // The frame catches the click that focuses the field.
        frame.RaycastTarget = true;
        var field = frame.GameObject.AddComponent<InputField>();
        var text = kit.Label(frame.Transform, "Text", Vector2.Zero, 40f, "", size.X - 40);
        var placeholder = kit.Label(frame.Transform, "Placeholder", Vector2.Zero, 30f, hint, size.X - 40, ScreenStyle.Ink.WithAlpha(0.45f));
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.MaxLength = maxLength;
        return field;
    }
}
