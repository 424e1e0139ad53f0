using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The notice over the field after the person's game ended while others still play: a ghost that blinks
/// between two pictures and "waiting for other players" with dots that come and go, both on the real clock.
/// It takes no pointer, so the quit button of the member strip stays reachable.
/// </summary>
public sealed class DeadPanel : Panel
{
    public Text? TextLoading;
    public Image? gass;
    public Sprite? g1;
    public Sprite? g2;

    private Sequence? _pictures;
    private Sequence? _text;

    protected override void OnShow()
    {
        _pictures?.Kill();
        _text?.Kill();
        var tweens = GameObject.World.Tweens;
        _pictures = tweens.Sequence()
            .AppendInterval(0.2f).AppendCallback(() => Picture(g1))
            .AppendInterval(0.2f).AppendCallback(() => Picture(g2))
            .SetLoops(-1).SetTarget(this).SetUpdate(true);
        _text = DotLoop.Run(this, TextLoading, ScreenKit.T("ui_waiting_players"));
    }

    protected override void OnHide()
    {
        _pictures?.Kill();
        _text?.Kill();
    }

    private void Picture(Sprite? sprite)
    {
        if (gass is not null)
        {
            gass.Sprite = sprite;
        }
    }

    public static DeadPanel Build(Transform parent, ScreenKit kit)
    {
        var go = new GameObject("DeadPanel", parent);
        go.SetActive(false);
        go.AddComponent<RectTransform>().SetAnchors(Vector2.Zero, Vector2.One);
        var panel = go.AddComponent<DeadPanel>();
        panel.Modal = false;
        var card = kit.Picture(go.Transform, "Card", "sprite/ui/panel_dark", new Vector2(0, -40), new Vector2(560, 260));
        card.Color = Color.White.WithAlpha(0.92f);
        panel.g1 = kit.Sprite("sprite/ui/ghost1");
        panel.g2 = kit.Sprite("sprite/ui/ghost2");
        panel.gass = UiKit.Picture(card.Transform, "Ghost", panel.g1, new Vector2(0, 40), new Vector2(120, 120));
        panel.TextLoading = kit.Label(card.Transform, "TextLoading", new Vector2(0, -70), 34f, "", 520, Color.White);
        return panel;
    }
}

/// <summary>A text with zero to five dots after it, one more every quarter second, for ever on the real clock.</summary>
public static class DotLoop
{
    public static Sequence Run(Component owner, Text? label, string text)
    {
        var sequence = owner.GameObject.World.Tweens.Sequence();
        for (var dots = 0; dots < 6; dots++)
        {
            var content = text + new string('.', dots);
            sequence.AppendCallback(() =>
            {
                if (label is not null)
                {
                    label.Content = content;
                }
            }).AppendInterval(0.25f);
        }
        return sequence.SetLoops(-1).SetTarget(owner).SetUpdate(true);
    }
}
