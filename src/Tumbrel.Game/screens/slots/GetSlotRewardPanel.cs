using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The prize screen after the reward machine: take the prize, take one more piece of it for a video (prizes
/// that allow it), or spin again for a video. Videos are offered once per box, only when one is ready and
/// never in an online game. Taking hands the prize to the field.
/// </summary>
public sealed class GetSlotRewardPanel : Panel
{
    /// <summary>The card that pops in and out.</summary>
    public Transform? root;

    public Image? ImageReward;
    public Image? ImageRewardName;
    public Text? TextCount;

    /// <summary>The two video buttons: one more piece, spin again.</summary>
    public GameObject? AdsRoot;

    /// <summary>The one-more button.</summary>
    public GameObject? DoubleRoot;

    public Button? btnGet;

    /// <summary>The box screen a spin again goes back to when the game has no screen manager (practice).</summary>
    public BoxPanel? BoxScreen;

    private SlotItemConfigure? _data;
    private int _count;

    /// <summary>Video offers used since a prize was last taken.</summary>
    private int adsCount;

    private RectTransform? _reSpin;
    private Vector2 _reSpinBeside;
    private bool _waitingForVideo;
    private bool _closing;
    private float _videoRowHeight;
    private bool _folded;
    private Sequence? _sequence;

    /// <summary>The prize on show and its pieces.</summary>
    public (SlotItemConfigure? Prize, int Count) Showing => (_data, _count);

    public void ShowReward(SlotItemConfigure data, int count)
    {
        _data = data;
        _count = count;
        _waitingForVideo = false;
        _closing = false;
        DoubleRoot?.SetActive(data.DoubleEffect);
        if (_reSpin is not null)
        {
            // Alone, the spin-again button stands in the middle of its row.
            _reSpin.AnchoredPosition = data.DoubleEffect ? _reSpinBeside : _reSpinBeside with { X = 0 };
        }
        if (ImageReward is not null)
        {
            ImageReward.Sprite = data.icon;
        }
        if (ImageRewardName is not null)
        {
            ImageRewardName.Sprite = data.name;
        }
        if (TextCount is not null)
        {
            TextCount.Content = ScreenKit.Count(count);
        }
        var online = IGameManager.Field.flag_Connect;
        var offerVideos = adsCount <= 0 && QBAdsMediation.ShareInstance?.IsRewardVideoReady() == true && !online;
        AdsRoot?.SetActive(offerVideos);
        Fold(!offerVideos);
        Show();
        SetTakeable(false);
        _sequence?.Kill();
        var sequence = GameObject.World.Tweens.Sequence();
        if (root is not null)
        {
            root.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            sequence.AppendSoftPop(root, 0.2f, 0.15f, 0.15f);
        }
        _sequence = sequence.AppendCallback(() =>
        {
            VXAudio.Instance?.Play("get", false, 1f, 1f);
            SetTakeable(true);
        }).SetTarget(this);
    }

    public void OnClickGet()
    {
        if (_data is not { } prize || _closing || !IsShown)
        {
            return;
        }
        adsCount = 0;
        var count = _count;
        Close(0.5f, () => IGameManager.Field.UseBoxReward(prize, count));
    }

    /// <summary>One more piece for a video; a video that fails still gives the prize as it was.</summary>
    public void OnClickGetDounle()
    {
        WatchVideo(success =>
        {
            if (success)
            {
                _count++;
            }
            OnClickGet();
        });
    }

    /// <summary>Spins again for a video; a video that fails gives the present prize.</summary>
    public void OnClickReSpin()
    {
        WatchVideo(success =>
        {
            if (!success)
            {
                OnClickGet();
                return;
            }
            VXAnalytics.ShareInstance?.Event_DoubleBox();
            Close(0f, SpinAgain);
        });
    }

    // A new game clears the opening: a prize left on show goes with it.
    protected override void Update()
    {
        if (!IsClosing && !IGameManager.Field.flag_BoxAnimation)
        {
            Hide();
        }
    }

    /// <summary>Back takes the prize once it can be taken.</summary>
    protected override void OnBack()
    {
        if (btnGet is { Interactable: true } && !_waitingForVideo)
        {
            OnClickGet();
        }
    }

    protected override void OnHide()
    {
        _sequence?.Kill();
        _sequence = null;
    }

    // Without the video row the card loses its height, so no empty band is left under the take button.
    private void Fold(bool fold)
    {
        if (fold == _folded || Card is null)
        {
            return;
        }
        _folded = fold;
        var by = fold ? -_videoRowHeight : _videoRowHeight;
        Card.SizeDelta += new Vector2(0, by);
        foreach (var child in Card.Transform.Children)
        {
            if (child.GameObject.GetComponent<RectTransform>() is { } rect && !ReferenceEquals(child.GameObject, AdsRoot))
            {
                rect.AnchoredPosition += new Vector2(0, by / 2);
            }
        }
    }

    private void SpinAgain()
    {
        if (UIManager.ShareInstance is { } ui)
        {
            ui.ShowBoxPanel();
        }
        else
        {
            BoxScreen?.ShowPanel();
        }
    }

    private void WatchVideo(Action<bool> onAnswer)
    {
        if (_waitingForVideo || _closing || !IsShown || QBAdsMediation.ShareInstance is not { } ads)
        {
            return;
        }
        _waitingForVideo = true;
        adsCount++;
        ads.ShowRewardVideo(success =>
        {
            _waitingForVideo = false;
            // A new game may have closed the prize while the video played: the answer then changes nothing.
            if (IsShown)
            {
                onAnswer(success);
            }
        });
    }

    // Once closing, no button does anything more: the prize is applied once.
    private void Close(float delay, Action then)
    {
        _closing = true;
        SetTakeable(false);
        _sequence?.Kill();
        var tweens = GameObject.World.Tweens;
        var sequence = tweens.Sequence();
        if (root is not null)
        {
            sequence.Append(root.ScaleTo(1.1f, 0.2f).SetEase(Ease.InOutSine))
                .Append(root.ScaleTo(0.5f, 0.15f).SetEase(Ease.InOutSine));
        }
        // The wait and the action outlive the screen, which is switched off before them.
        sequence.AppendCallback(Hide)
            .AppendInterval(delay)
            .AppendCallback(then);
    }

    private void SetTakeable(bool on)
    {
        if (btnGet is not null)
        {
            btnGet.Interactable = on;
        }
    }

    /// <summary>Builds the screen under <paramref name="screens"/>, hidden.</summary>
    public static GetSlotRewardPanel Build(Transform screens, UiStyle style, Func<string, Sprite?> sprites)
    {
        Image? reward = null;
        var builder = UiKit.Panel<GetSlotRewardPanel>(screens, "GetSlotRewardPanel", style)
            .Width(620)
            .Title(ScreenKit.T("ui_slot_won"))
            .Row("Prize", 250, row =>
            {
                UiKit.Picture(row.Transform, "Glow", sprites("sprite/slot/prize_glow"), Vector2.Zero, new Vector2(330, 330));
                reward = UiKit.Picture(row.Transform, "ImageReward", null, Vector2.Zero, new Vector2(220, 220));
            })
            .Picture("ImageRewardName", null, new Vector2(320, 80), out var name)
            .Text("TextCount", "X1", out var count)
            .Button("BtnGet", ScreenKit.T("ui_slot_take"), ButtonKind.Confirm, p => p.OnClickGet(), out var get)
            .Space(0)
            .Button("BtnDouble", ScreenKit.T("ui_slot_more"), ButtonKind.Main, p => p.OnClickGetDounle(), out var one)
            .Button("BtnReSpin", ScreenKit.T("ui_slot_respin"), ButtonKind.Secondary, p => p.OnClickReSpin(), out var again);
        var panel = builder.Build();
        panel.root = panel.Card!.Transform;
        panel.ImageReward = reward;
        panel.ImageRewardName = name;
        count.FontSize = 48f;
        panel.TextCount = count;
        panel.btnGet = get;
        get.RectTransform().SizeDelta = get.RectTransform().SizeDelta with { X = 300 };
        var ads = UiKit.Stretch(builder.Card, "AdsRoot");
        foreach (var video in new[] { one, again })
        {
            video.Transform.SetParent(ads.Transform, true);
            var face = video.Face().Transform;
            UiKit.Picture(face, "Video", sprites("sprite/ui/icon_video"), new Vector2(-video.RectTransform().SizeDelta.X / 2 + 32, 6), new Vector2(40, 40));
            // The label moves over to leave the video mark its own room.
            if (video.Label() is { } label)
            {
                label.RectTransform.AnchoredPosition += new Vector2(24, 0);
                label.RectTransform.SizeDelta -= new Vector2(48, 0);
                label.FontSize = 32f;
            }
        }
        panel.AdsRoot = ads.GameObject;
        panel.DoubleRoot = one.GameObject;
        panel._reSpin = again.RectTransform();
        panel._reSpinBeside = panel._reSpin.AnchoredPosition;
        panel._videoRowHeight = get.RectTransform().AnchoredPosition.Y - panel._reSpinBeside.Y;
        // The card pops on the game clock as the machine does.
        panel.ShowTransition = null;
        panel.HideTransition = null;
        return panel;
    }
}

internal static class ButtonRects
{
    public static RectTransform RectTransform(this Button button) => button.GetComponent<RectTransform>()!;
}
