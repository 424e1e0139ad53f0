using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The game's look for every panel: the forge's cream card and nine-slice buttons, the interface palette, and
/// the pop the screens use (scale to 1.2 in 0.2 s, to 0.9 in 0.15 s, to 1 in 0.1 s, each in-out sine, from 0).
/// Transitions run on the unscaled clock, so they play while a panel has stopped the game.
/// </summary>
public static class ScreenStyle
{
    /// <summary>Screens draw above the field and its display.</summary>
    public const int CanvasSortOrder = 10;

    private const float FadeIn = 0.2f;
    private const float FadeOut = 0.15f;

    public static readonly Color Ink = Color.FromHex("#6B4427");
    public static readonly Color Backdrop = Color.FromHex("#2B2350").WithAlpha(0.72f);
    public static readonly Color FocusAmber = Color.FromHex("#FFA726");

    /// <summary>The nine-slice border of one of the forge's stretchable pictures, in pixels (the same on all four sides); 0 for the rest.</summary>
    private static float BorderOf(string path) => path switch
    {
        "sprite/ui/panel" => 40f,
        "sprite/ui/panel_dark" => 32f,
        "sprite/ui/frame" => 28f,
        "sprite/ui/button" or "sprite/ui/button_green" or "sprite/ui/button_blue" or "sprite/ui/button_gray" => 40f,
        "sprite/ui/white" => 4f,
        "sprite/ui/progress" or "sprite/ui/progress_bg" => 20f,
        "sprite/slot/reel" => 24f,
        "sprite/slot/reel_frame" or "sprite/slot/frame_nochoose" or "sprite/slot/frame_choose" => 48f,
        "sprite/ui/bar_bg" => 14f,
        _ => 0f,
    };

    /// <summary>
    /// The picture look-up with the nine-slice borders the pictures are made with: the content package keeps
    /// only pixels, so without this a stretched card or button would be scaled as a whole.
    /// </summary>
    public static Func<string, Sprite?> WithBorders(Func<string, Sprite?> sprites) => path =>
    {
        var sprite = sprites(path);
        return sprite is not null && sprite.Border == Vector4.Zero && BorderOf(path) is > 0f and var border
            ? new Sprite(sprite.Name, sprite.Texture, sprite.Rect, sprite.PixelsPerUnit, sprite.Pivot, new Vector4(border))
            : sprite;
    };

    public static UiStyle Create(Func<string, Sprite?> lookUp) => Make(WithBorders(lookUp));

    private static UiStyle Make(Func<string, Sprite?> sprites) => new()
    {
        CardSprite = Sliced(sprites("sprite/ui/panel"), 40f),
        BackdropColor = Backdrop,
        TitleColor = Ink,
        TextColor = Ink.WithAlpha(0.85f),
        TitleSize = 56f,
        TextSize = 34f,
        ButtonTextSize = 38f,
        CardWidth = 580f,
        Padding = 48f,
        Spacing = 28f,
        ButtonSize = new Vector2(230f, 100f),
        Buttons = new Dictionary<ButtonKind, ButtonLook>
        {
            [ButtonKind.Main] = new(Sliced(sprites("sprite/ui/button"), 40f), Color.White),
            [ButtonKind.Confirm] = new(Sliced(sprites("sprite/ui/button_green"), 40f), Color.White),
            [ButtonKind.Secondary] = new(Sliced(sprites("sprite/ui/button_blue"), 40f), Color.White),
            [ButtonKind.Muted] = new(Sliced(sprites("sprite/ui/button_gray"), 40f), Color.White),
        },
        HighlightTint = new Color(1f, 0.97f, 0.92f),
        PressedTint = new Color(0.82f, 0.8f, 0.78f),
        CloseIcon = sprites("sprite/ui/icon_close"),
        // The glowing gold frame of a chosen head picture, deepened to amber so it reads on the cream cards as on the
        // dark screens, reaching out past the button's edge.
        Focus = new FocusLook(Sliced(sprites("sprite/ui/frame"), 28f), FocusAmber, 16f),
        ShowTransition = PopIn,
        HideTransition = PopOut,
    };

    /// <summary>
    /// The forge's card and buttons are nine-slice pictures with 40 px borders: stretched whole, their rounded
    /// corners would swell with the card.
    /// </summary>
    private static Sprite? Sliced(Sprite? sprite, float border) =>
        sprite is null ? null : new Sprite(sprite.Name, sprite.Texture, sprite.Rect, sprite.PixelsPerUnit, sprite.Pivot, new Vector4(border));

    /// <summary>The screens' pop of <paramref name="target"/> after <paramref name="delay"/> seconds, from scale 0, unscaled.</summary>
    public static Sequence Pop(Transform target, float delay = 0f)
    {
        target.LocalScale = new Vector3(0f, 0f, 1f);
        var tweens = target.GameObject.World.Tweens;
        return tweens.Sequence()
            .AppendInterval(delay)
            .Append(target.ScaleTo(1.2f, 0.2f).SetEase(Ease.InOutSine))
            .Append(target.ScaleTo(0.9f, 0.15f).SetEase(Ease.InOutSine))
            .Append(target.ScaleTo(1f, 0.1f).SetEase(Ease.InOutSine))
            .SetTarget(target)
            .SetUpdate(true);
    }

    /// <summary>
    /// The softer pop: <paramref name="target"/> grows to 1.1 in <paramref name="grow"/> seconds, shrinks to 0.95
    /// in <paramref name="shrink"/> and settles at 1 in <paramref name="settle"/>, each in-out sine, from
    /// whatever scale it starts at.
    /// </summary>
    public static Sequence AppendSoftPop(this Sequence sequence, Transform target, float grow, float shrink, float settle) =>
        sequence.Append(target.ScaleTo(1.1f, grow).SetEase(Ease.InOutSine))
            .Append(target.ScaleTo(0.95f, shrink).SetEase(Ease.InOutSine))
            .Append(target.ScaleTo(1f, settle).SetEase(Ease.InOutSine));

    /// <summary>
    /// A one-shot burst of yellow sparkles fading to <see cref="SparkleBurst.EndColor"/>, made hidden: switch it
    /// on (or <see cref="ParticleEffect.Play"/> it) when it is due.
    /// </summary>
    public static ParticleEffect Sparkles(Transform parent, string name, Sprite? sparkle, Vector2 at, SparkleBurst burst)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().AnchoredPosition = at;
        go.SetActive(false);
        var ps = go.AddComponent<ParticleEffect>();
        ps.Sprite = sparkle;
        ps.Looping = false;
        ps.BurstCount = burst.Count;
        ps.EmissionRate = 0f;
        ps.Duration = 0.5f;
        ps.Lifetime = burst.Lifetime;
        ps.SpeedMin = burst.SpeedMin;
        ps.SpeedMax = burst.SpeedMax;
        ps.StartSize = burst.StartSize;
        ps.EndSize = 4f;
        ps.StartColor = Color.FromHex("#FFF176");
        ps.EndColor = burst.EndColor.WithAlpha(0f);
        ps.Unscaled = burst.Unscaled;
        ps.PlayOnEnable = burst.PlayOnEnable;
        return ps;
    }

    /// <summary>The panel fades in while its card pops.</summary>
    private static Animation PopIn(Panel panel)
    {
        var group = Group(panel);
        group.Alpha = 0f;
        var sequence = panel.GameObject.World.Tweens.Sequence()
            .Append(group.FadeTo(1f, FadeIn).SetEase(Ease.OutSine));
        if (panel.Card is { } card)
        {
            sequence.Join(Pop(card.Transform));
        }
        return sequence.SetTarget(panel);
    }

    /// <summary>The card shrinks away while the panel fades out.</summary>
    private static Animation PopOut(Panel panel)
    {
        var group = Group(panel);
        var sequence = panel.GameObject.World.Tweens.Sequence()
            .Append(group.FadeTo(0f, FadeOut).SetEase(Ease.InSine));
        if (panel.Card is { } card)
        {
            sequence.Join(card.Transform.ScaleTo(0.6f, FadeOut).SetEase(Ease.InSine));
        }
        return sequence.SetTarget(panel);
    }

    private static CanvasGroup Group(Panel panel) =>
        panel.GetComponent<CanvasGroup>() ?? panel.GameObject.AddComponent<CanvasGroup>();
}

/// <summary>
/// How one sparkle burst flies: how many sparkles, how long each lives, how fast and how large they start, and
/// the colour they fade out to; <see cref="Unscaled"/> for a burst on a screen that stops the game.
/// </summary>
public readonly record struct SparkleBurst(int Count, float Lifetime, float SpeedMin, float SpeedMax, float StartSize, Color EndColor)
{
    public bool Unscaled { get; init; }

    /// <summary>False: the burst waits for its <see cref="ParticleEffect.Play"/> when switched on.</summary>
    public bool PlayOnEnable { get; init; } = true;

    /// <summary>The 20 counter's burst as a 20 forms.</summary>
    public static readonly SparkleBurst Twenty = new(40, 0.8f, 150f, 350f, 24f, Color.FromHex("#FF7043"));

    /// <summary>The reward screen's burst as the reward shows, on the unscaled clock.</summary>
    public static readonly SparkleBurst Reward = new(30, 0.9f, 120f, 320f, 26f, Color.FromHex("#FF9A2E")) { Unscaled = true, PlayOnEnable = false };
}
