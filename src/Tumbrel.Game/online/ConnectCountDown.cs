using System.Globalization;
using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// "3", "2", "1", "GO" over a darkened screen before an online game, 1.1 s a beat on the real clock; after
/// "GO" the game starts.
/// </summary>
public sealed class ConnectCountDown : Panel
{
    public Text? TextCountDown;
    public Image? Panel;
    public int count = 3;

    private Sequence? _run;

    protected override void OnShow()
    {
        _run?.Kill();
        count = 3;
        if (TextCountDown is { } text)
        {
            text.Content = Label(count);
            text.GameObject.SetActive(false);
        }
        if (Panel is { } panel)
        {
            panel.Color = Color.Black.WithAlpha(0f);
        }
        var tweens = GameObject.World.Tweens;
        _run = tweens.Sequence().SetTarget(this).SetUpdate(true);
        if (Panel is not null)
        {
            _run.Append(Panel.FadeTo(1f, 0.15f));
        }
        _run.AppendCallback(() =>
        {
            TextCountDown?.GameObject.SetActive(true);
            Beat();
        });
    }

    protected override void OnHide() => _run?.Kill();

    /// <summary>
    /// Developers' preview: the count stops at its first beat, drawn whole, so a screenshot taken any frame later
    /// finds it (the beats run on the real clock and are over in four seconds).
    /// </summary>
    internal void Hold()
    {
        _run?.Kill();
        if (TextCountDown is { } text)
        {
            text.GameObject.SetActive(true);
            text.Transform.LocalScale = Vector3.One;
        }
        if (Panel is { } panel)
        {
            panel.Color = Color.Black.WithAlpha(1f);
        }
    }

    // The game is about to start for everyone in the room: back cannot stop it.
    protected override void OnBack()
    {
    }

    private void Beat()
    {
        VXAudio.Instance?.Play(count > 0 ? "countdown" : "readygo", false, 1f, 1f);
        var tweens = GameObject.World.Tweens;
        _run = tweens.Sequence().SetTarget(this).SetUpdate(true);
        if (TextCountDown is { } text)
        {
            var t = text.Transform;
            t.LocalScale = new Vector3(0f, 0f, 1f);
            _run.AppendSoftPop(t, 0.25f, 0.2f, 0.15f)
                .AppendInterval(0.25f)
                .Append(t.ScaleTo(0f, 0.25f).SetEase(Ease.InOutSine));
        }
        else
        {
            _run.AppendInterval(1.1f);
        }
        _run.AppendCallback(() =>
        {
            count--;
            if (TextCountDown is not null)
            {
                TextCountDown.Content = Label(count);
            }
            if (count >= 0)
            {
                Beat();
                return;
            }
            GameObject.SetActive(false);
            UIManager.ShareInstance?.StartGameWithFriends();
        });
    }

    private static string Label(int n) => n <= 0 ? ScreenKit.T("ui_countdown_go") : n.ToString(CultureInfo.InvariantCulture);

    public static ConnectCountDown Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<ConnectCountDown>(parent, "ConnectCountDown", kit.Style).KeepOnBack();
        var panel = builder.Panel;
        builder.Build();
        ScreenKit.ClearCard(panel);
        panel.ShowTransition = null;
        panel.HideTransition = null;
        panel.Panel = panel.Backdrop;
        panel.TextCountDown = kit.Label(panel.Transform, "TextCountDown", Vector2.Zero, 260f, "3", 700, Color.FromHex("#FFC93C"));
        return panel;
    }
}
