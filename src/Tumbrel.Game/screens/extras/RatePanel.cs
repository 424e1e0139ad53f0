using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The desktop's rating prompt, opened when the rating request is made (<see cref="IRate.RatePromptRequested"/>):
/// five stars and rate / later / never.
/// <list type="bullet">
/// <item>Rate (once a star is chosen) keeps the stars (<see cref="IRate.RateWithStars"/>), thanks the player and
/// closes; the request is never made again.</item>
/// <item>Later (also back / Esc) asks again after another stretch of play
/// (<see cref="IRate.Later"/>): closing the prompt without an answer is not a "never".</item>
/// <item>Never dismisses it for good (<see cref="IRate.CloseRate"/>).</item>
/// </list>
/// </summary>
public sealed class RatePanel : Panel
{
    public const int StarCount = 5;
    public const float ThanksSeconds = 1.2f;

    public List<Image> ListStar = new();
    public Button? BtnRate;
    public Text? TextTitle;
    public Text? TextDes;
    public GameObject? ButtonsRoot;
    public Sprite? StarOn;
    public Sprite? StarOff;

    private int _stars;
    private Sequence? _thanks;

    /// <summary>The stars chosen so far (0: none yet).</summary>
    public int ChosenStars => _stars;

    /// <summary>The player has rated and the prompt is thanking them before it closes.</summary>
    public bool IsThanking => _thanks is { IsActive: true };

    public void ChooseStars(int stars)
    {
        if (IsThanking)
        {
            return;
        }
        _stars = Math.Clamp(stars, 1, StarCount);
        Refresh();
    }

    public void onClickRate()
    {
        if (_stars == 0 || IsThanking)
        {
            return;
        }
        IRate.SharedInstance?.RateWithStars(_stars);
        if (TextTitle is not null)
        {
            TextTitle.Content = ScreenKit.T("ui_rate_thanks");
        }
        TextDes?.GameObject.SetActive(false);
        ButtonsRoot?.SetActive(false);
        _thanks = GameObject.World.Tweens.Sequence()
            .AppendInterval(ThanksSeconds)
            .AppendCallback(Hide)
            .SetTarget(this)
            .SetUpdate(true);
    }

    public void onClickLater()
    {
        if (IsThanking)
        {
            return;
        }
        IRate.SharedInstance?.Later();
        Hide();
    }

    public void onClickNever()
    {
        if (IsThanking)
        {
            return;
        }
        IRate.SharedInstance?.CloseRate();
        Hide();
    }

    // Back while thanking only closes: the stars are kept already.
    protected override void OnBack()
    {
        if (IsThanking)
        {
            _thanks?.Kill();
            Hide();
            return;
        }
        onClickLater();
    }

    protected override void OnShow()
    {
        _thanks?.Kill();
        _thanks = null;
        _stars = 0;
        if (TextTitle is not null)
        {
            TextTitle.Content = ScreenKit.T("ui_rate_title");
        }
        TextDes?.GameObject.SetActive(true);
        ButtonsRoot?.SetActive(true);
        Refresh();
    }

    protected override void OnHide()
    {
        _thanks?.Kill();
        _thanks = null;
    }

    private void Refresh()
    {
        for (var i = 0; i < ListStar.Count; i++)
        {
            ListStar[i].Sprite = i < _stars ? StarOn : StarOff;
        }
        if (BtnRate is not null)
        {
            BtnRate.Interactable = _stars > 0;
        }
    }

    public static RatePanel Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<RatePanel>(parent, "RatePanel", kit.Style).StopsGameClock().Width(620);
        var panel = builder.Panel;
        panel.StarOn = kit.Sprite("sprite/ui/star");
        panel.StarOff = kit.Sprite("sprite/ui/star_empty");
        builder.Title(ScreenKit.T("ui_rate_title"), out var title)
            .Text("TextRateDes", ScreenKit.T("ui_rate_des"), out var des)
            .Row("Stars", 96, row =>
            {
                for (var i = 0; i < StarCount; i++)
                {
                    var stars = i + 1;
                    var star = kit.Button(row.Transform, "BtnStar" + stars, "", new Vector2((i - (StarCount - 1) / 2f) * 100f, 0), new Vector2(92, 92), ButtonKind.Main, () => panel.ChooseStars(stars));
                    var face = star.Face();
                    face.Sprite = panel.StarOff;
                    face.Type = ImageType.Simple;
                    panel.ListStar.Add(face);
                }
            })
            .Row("RateButtons", 100 + 28 + 100, row =>
            {
                var buttons = UiKit.Rect(row.Transform, "ButtonsRoot", Vector2.Zero, row.SizeDelta);
                panel.ButtonsRoot = buttons.GameObject;
                panel.BtnRate = kit.Button(buttons.Transform, "BtnRate", ScreenKit.T("ui_rate"), new Vector2(0, 64), new Vector2(300, 100), ButtonKind.Confirm, panel.onClickRate);
                kit.Button(buttons.Transform, "BtnRateLater", ScreenKit.T("ui_rate_later"), new Vector2(-135, -64), new Vector2(250, 100), ButtonKind.Secondary, panel.onClickLater);
                kit.Button(buttons.Transform, "BtnRateNever", ScreenKit.T("ui_rate_never"), new Vector2(135, -64), new Vector2(250, 100), ButtonKind.Muted, panel.onClickNever);
            });
        builder.Build();
        panel.TextTitle = title;
        panel.TextDes = des;
        return panel;
    }
}
