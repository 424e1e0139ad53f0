using System.Numerics;

namespace Tumbrel.Engine;

/// <summary>
/// Tweens of screen controls and world sprites, run by their world's <see cref="TweenEngine"/>. The target
/// of each is the component it animates, so <c>Tweens.Kill(image)</c> stops it and a destroyed control's
/// tweens end on their own. Fades move only the alpha; colour tweens move all four channels.
/// </summary>
public static class UiTweens
{
    /// <summary>Moves the anchored position.</summary>
    public static Tween AnchorTo(this RectTransform rect, Vector2 anchoredPosition, float duration) =>
        Engine(rect).To(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, anchoredPosition, duration);

    public static Tween ColorTo(this Graphic graphic, Color color, float duration) =>
        Engine(graphic).To(graphic, () => graphic.Color, v => graphic.Color = v, color, duration);

    public static Tween ColorTo(this SpriteRenderer renderer, Color color, float duration) =>
        Engine(renderer).To(renderer, () => renderer.Color, v => renderer.Color = v, color, duration);

    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Engine(graphic).To(graphic, () => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), alpha, duration);

    public static Tween FadeTo(this SpriteRenderer renderer, float alpha, float duration) =>
        Engine(renderer).To(renderer, () => renderer.Color.A, v => renderer.Color = renderer.Color.WithAlpha(v), alpha, duration);

    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Engine(group).To(group, () => group.Alpha, v => group.Alpha = v, alpha, duration);

    /// <summary>Tweens <see cref="Image.FillAmount"/> (clamped to 0..1 as it is written).</summary>
    public static Tween FillTo(this Image image, float fillAmount, float duration) =>
        Engine(image).To(image, () => image.FillAmount, v => image.FillAmount = v, fillAmount, duration);

    /// <summary>Tweens <see cref="ScrollView.VerticalNormalizedPosition"/> (1 top, 0 bottom).</summary>
    public static Tween ScrollTo(this ScrollView view, float verticalNormalizedPosition, float duration) =>
        Engine(view).To(view, () => view.VerticalNormalizedPosition, v => view.VerticalNormalizedPosition = v, verticalNormalizedPosition, duration);

    private static TweenEngine Engine(Component component) => component.GameObject.World.Tweens;
}
