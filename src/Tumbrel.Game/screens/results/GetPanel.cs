/*
 * Presents a reward that the caller has already paid: nothing here changes the player's coins or
 * tools. ShowGetPanel fills in the picture and text, then starts two animations, a one-time
 * entrance and an endless turn of the rays. Both are held in fields so that a repeated call or
 * OnHide can stop them. The collect button and the back key close through the same method.
 */
using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>The pop-up that shows a reward just received, over whatever screen paid it.</summary>
public sealed class GetPanel : Panel
{
    public Image? Icon;
    public Transform? Light;
    public Text? TextDes;
    public Transform? Btn;
    public ParticleEffect? Effect;

    /// <summary>
    /// Decides only whether closing plays the coin sound; WinPanel passes false even for a coin
    /// reward.
    /// </summary>
    private bool _ShowCoin;
    private Sequence? _sequence;
    private Sequence? _light;

    public void ShowGetPanel(Sprite? sprite, string des, bool coin)
    {
        if (Icon is not null)
        {
            Icon.Sprite = sprite;
        }
        if (TextDes is not null)
        {
            TextDes.Content = des;
        }
        _ShowCoin = coin;
        Show();
        // The sparkles stay off until the callback at 0.25 seconds turns them on and plays them,
        // so a second reward starts its burst afresh.
        Effect?.GameObject.SetActive(false);
        var tweens = GameObject.World.Tweens;
        _sequence?.Kill();
        var s = tweens.Sequence().InsertCallback(0.25f, () =>
        {
            VXAudio.Instance?.Play("get", false, 1f, 1f);
            if (Effect is { } effect)
            {
                effect.GameObject.SetActive(true);
                effect.Play();
            }
        });
        if (Light is { } light)
        {
            // Clears the old turn and other tweens on the rays, then resets the angle, so a new
            // turn doesn't compete with them or start askew.
            _light?.Kill();
            tweens.Kill(light);
            light.LocalEulerZ = 0f;
            // Kept apart from the entrance because it loops without end; linear easing hides the
            // join between one six-second turn and the next.
            _light = tweens.Sequence()
                .Append(light.RotateBy(-360f, 6f).SetEase(Ease.Linear))
                .SetLoops(-1)
                .SetTarget(this)
                .SetUpdate(true);
            s.Insert(0f, ScreenStyle.Pop(light, 0.25f));
        }
        if (Icon is not null)
        {
            s.Insert(0f, ScreenStyle.Pop(Icon.Transform, 0.25f));
        }
        if (TextDes is not null)
        {
            s.Insert(0f, ScreenStyle.Pop(TextDes.Transform, 0.5f));
        }
        if (Btn is { } btn)
        {
            s.Insert(0f, ScreenStyle.Pop(btn, 1.5f));
        }
        _sequence = s.SetTarget(this).SetUpdate(true);
    }

    public void OnClickClosed()
    {
        if (_ShowCoin)
        {
            VXAudio.Instance?.Play("coin", false, 1f, 1f);
        }
        Hide();
    }

    protected override void OnBack() => OnClickClosed();

    protected override void OnHide()
    {
        _sequence?.Kill();
        // The endless turn has no finish of its own, so it would keep running behind a closed
        // panel.
        _light?.Kill();
    }

    public static GetPanel Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<GetPanel>(parent, "GetPanel", kit.Style).Width(500);
        var panel = builder.Panel;
        builder.Row("IconRow", 260, row =>
            {
                var light = kit.Picture(row.Transform, "Light", "sprite/ui/rays", Vector2.Zero, new Vector2(400, 400));
                light.Color = Color.FromHex("#FFC93C").WithAlpha(0.55f);
                panel.Light = light.Transform;
                panel.Icon = kit.Picture(row.Transform, "Icon", "sprite/ui/coin", Vector2.Zero, new Vector2(200, 200));
                panel.Icon.PreserveAspect = true;
                panel.Effect = ScreenStyle.Sparkles(row.Transform, "Effect", kit.Sprite("sprite/fx/sparkle"), Vector2.Zero, SparkleBurst.Reward);
            })
            .Row("DesRow", 110, row => panel.TextDes = kit.Label(row.Transform, "TextDes", Vector2.Zero, 44f, "", 400))
            .Button("BtnCollect", ScreenKit.T("ui_collect"), ButtonKind.Confirm, p => p.OnClickClosed(), out var btn);
        builder.Build();
        panel.Btn = btn.Transform;
        return panel;
    }
}
