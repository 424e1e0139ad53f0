using System.Globalization;
using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The ranking after an online game: every member's place, the person's own head, name, score and rank, the
/// crown and a burst of sparkles for a winner. The field fades away behind it and the device leaves the room;
/// quit goes back to the online lobby, with an interstitial. After a game against computer opponents it offers to watch its replay.
/// </summary>
public sealed class ConnectGameOver : Panel
{
    public RectTransform? Root;
    public GameObject? Crown;
    public Image? BgImage;
    public ParticleEffect? Ps;
    public Text? TextScore;
    public Text? TextRank;
    public Text? TextName;
    public Image? HeadIcon;
    public List<PlayerIcon> ListPlayerIcon = new();

    /// <summary>Shown after a game against computer opponents, the one kind of online game that keeps a replay.</summary>
    public GameObject? BtnWatch;

    private Sequence? _fade;
    private Sequence? _pop;

    protected override void OnShow()
    {
        var connect = MulityPlayerConnect.ShareInstance;
        BtnWatch?.SetActive(connect?.mulityPlayerMode == MulityPlayerMode.Ai);
        Resolve(connect?.roomData);
        var tweens = GameObject.World.Tweens;
        _fade?.Kill();
        _pop?.Kill();
        if (BgImage is { } bg)
        {
            bg.Color = bg.Color.WithAlpha(0f);
            _fade = tweens.Sequence()
                .AppendInterval(2.5f)
                .Append(bg.FadeTo(1f, 0.5f))
                .AppendCallback(() => MulityPlayerConnect.ShareInstance?.LeaveRoom())
                .SetTarget(this);
        }
        if (Root is { } root)
        {
            root.Transform.LocalScale = new Vector3(0f, 0f, 1f);
            _pop = tweens.Sequence()
                .AppendInterval(3f)
                .AppendSoftPop(root.Transform, 0.25f, 0.2f, 0.15f)
                .AppendCallback(() => VXAudio.Instance?.Play("win", false, 1f, 1f))
                .SetTarget(this)
                .SetUpdate(true);
        }
    }

    protected override void OnHide()
    {
        _pop?.Kill();
        // Leaving the room is not dropped by a quick quit: the fade's end is where it happens.
        if (_fade is { IsActive: true })
        {
            _fade.Kill();
            MulityPlayerConnect.ShareInstance?.LeaveRoom();
        }
    }

    // Back is the quit button, once the ranking is up.
    protected override void OnBack()
    {
        if (_pop is not { IsActive: true })
        {
            OnClickQuit();
        }
    }

    public void Resolve(RoomData? roomData)
    {
        if (roomData is null)
        {
            return;
        }
        if (ConnectUIHelper.ShareInstance is { } helper)
        {
            if (HeadIcon is not null)
            {
                HeadIcon.Sprite = helper.GetHeadSprite(helper.GetHeadIcon());
            }
            if (TextName is not null)
            {
                TextName.Content = helper.GetUserName();
            }
        }
        var connect = MulityPlayerConnect.ShareInstance;
        var members = roomData.ListPlayer;
        for (var i = 0; i < members.Count && i < ListPlayerIcon.Count; i++)
        {
            ListPlayerIcon[i].status = ConnectStatus.InGameOver;
            ListPlayerIcon[i].InitData(members[i]);
            if ((connect?.IsPlayerSelf(members[i]) ?? false) && TextScore is not null)
            {
                TextScore.Content = members[i].Score.ToString(CultureInfo.InvariantCulture);
            }
        }
        for (var i = members.Count; i < ListPlayerIcon.Count; i++)
        {
            ListPlayerIcon[i].GameObject.SetActive(false);
        }
        SortPlayer();
    }

    public void SortPlayer()
    {
        var ranked = ConnectInGamePanel.Rank(ListPlayerIcon);
        Crown?.SetActive(false);
        var connect = MulityPlayerConnect.ShareInstance;
        for (var p = 0; p < ranked.Count; p++)
        {
            var icon = ranked[p];
            icon.MoveTo(p);
            VXDetail.Write(" i:" + p + " " + icon.data!.PlayerName + " " + icon.data.Score);
            if (!(connect?.IsPlayerSelf(icon.data) ?? false))
            {
                continue;
            }
            if (TextRank is not null)
            {
                TextRank.Content = ScreenKit.T("ui_rank", p + 1);
            }
            if (p == 0)
            {
                Ps?.GameObject.SetActive(true);
                Ps?.Play();
                Crown?.SetActive(true);
            }
            else
            {
                Ps?.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>Watches the game that just ended.</summary>
    public void OnClickWatch() => ReplayRecorder.Current?.WatchLast();

    public void OnClickQuit()
    {
        Hide();
        UIManager.ShareInstance?.ShowMultiplayerPanel();
        QBAdsMediation.ShareInstance?.ShowInterstitial();
    }

    public static ConnectGameOver Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<ConnectGameOver>(parent, "ConnectGameOver", kit.Style).Width(680).KeepOnBack();
        var panel = builder.Panel;
        Text rank = null!;
        builder.Title(ScreenKit.T("ui_ranking"))
            .Row("SelfRow", 200, row =>
            {
                var at = new Vector2(-150, 0);
                panel.Crown = kit.Picture(row.Transform, "Crown", "sprite/ui/crown", at + new Vector2(0, 92), new Vector2(80, 80)).GameObject;
                panel.HeadIcon = UiKit.Picture(row.Transform, "HeadIcon", null, at, new Vector2(150, 150));
                panel.Ps = ScreenStyle.Sparkles(row.Transform, "Ps", kit.Sprite("sprite/fx/sparkle"), at, SparkleBurst.Reward);
                panel.TextName = kit.Label(row.Transform, "TextName", new Vector2(110, 62), 34f, "", 330);
                panel.TextScore = kit.Label(row.Transform, "TextScore", new Vector2(110, -2), 80f, "0", 330, Color.FromHex("#FF7A1A"));
                rank = kit.Label(row.Transform, "TextRank", new Vector2(110, -70), 38f, "", 330);
            })
            .Row("Members", PlayerIcon.Height * 0.85f + 30, row =>
            {
                panel.ListPlayerIcon = PlayerIcon.BuildRow(row.Transform, "RankRow", new Vector2(0, -8), 168f, 0.85f, kit);
            })
            .Button("BtnWatchReplay", ScreenKit.T("ui_watch"), ButtonKind.Secondary, p => p.OnClickWatch(), out var watch)
            .Button("BtnRankQuit", ScreenKit.T("ui_quit"), ButtonKind.Main, p => p.OnClickQuit());
        builder.Build();
        panel.BtnWatch = watch.GameObject;
        panel.TextRank = rank;
        panel.Root = panel.Card;
        panel.BgImage = panel.Backdrop;
        if (panel.BgImage is { } bg)
        {
            bg.Color = Color.FromHex("#2B2350");
        }
        // The card pops by itself three seconds in; the backdrop fades on its own clock.
        panel.ShowTransition = null;
        return panel;
    }
}
