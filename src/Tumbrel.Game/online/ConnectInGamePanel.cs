using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The member strip of an online game and its referee: it sends the person's score to the room, redraws and
/// re-ranks the members at every refresh of the room, declares the person dead when the field overflowed or
/// the person's own record went silent, and ends the game for this device once nobody else can still
/// overtake; then the ranking opens. The person plays on after every other member is out until the score
/// passes the best of theirs; a dead person waits for the others, except that the one computer opponent
/// still in the game stops as soon as it leads.
/// </summary>
public sealed class ConnectInGamePanel : Panel
{
    /// <summary>The member icons, in display order at the start of a game.</summary>
    public List<PlayerIcon> ListPlayerIcon = new();
    public bool flag_dead;
    public bool flag_GameOver;

    /// <summary>The person's current score, as the field last reported it.</summary>
    public int Score;
    public Panel? QuitPanel;
    public DeadPanel? DeadRoot;
    public ConnectGameOver? GameoverRoot;

    private static MulityPlayerConnect? Connect => MulityPlayerConnect.ShareInstance;

    protected override void OnShow()
    {
        for (var i = 0; i < ListPlayerIcon.Count; i++)
        {
            ListPlayerIcon[i].Clean();
            ListPlayerIcon[i].Transform.SiblingIndex = i;
        }
        flag_dead = false;
        flag_GameOver = false;
        Score = 0;
        DeadRoot?.GameObject.SetActive(false);
        GameoverRoot?.GameObject.SetActive(false);
        QuitPanel?.GameObject.SetActive(false);
        if (Connect is not { } connect)
        {
            return;
        }
        connect.resolveCallBack = Resolve;
        connect.connectCallBack -= ConnectCallBack;
        connect.connectCallBack += ConnectCallBack;
        connect.StartGameWithAI();
        Resolve(connect.roomData);
    }

    /// <summary>The field's score changed: it goes to the room.</summary>
    public void OnScore(int score)
    {
        Score = score;
        Connect?.ChangeScore(score);
    }

    /// <summary>One refresh of the room: redraw, rank, and decide whether the game is over for this device.</summary>
    public void Resolve(RoomData? roomData)
    {
        var a = 0;
        var allOut = true;
        var liveOpponents = 0;
        var connect = Connect;
        var members = roomData?.ListPlayer ?? [];
        for (var i = 0; i < members.Count; i++)
        {
            var member = members[i];
            member.DetectOnline();
            if (i < ListPlayerIcon.Count)
            {
                ListPlayerIcon[i].status = ConnectStatus.InGame;
                ListPlayerIcon[i].InitData(member);
            }
            if (connect?.IsPlayerSelf(member) ?? false)
            {
                if (member.IsGameOver() && !flag_dead)
                {
                    Log.Write("离线太久 被判定死亡");
                    SetDead();
                }
                continue;
            }
            a = Math.Max(a, member.Score);
            if (!member.IsGameOver())
            {
                allOut = false;
                if (member.playerType == PlayerType.Ai)
                {
                    liveOpponents++;
                }
            }
        }
        if (liveOpponents == 1 && !allOut && flag_dead)
        {
            var last = members.First(m => !m.IsGameOver());
            if (last.Score >= a)
            {
                last.flag_GameOver = true;
                allOut = true;
            }
        }
        for (var i = members.Count; i < ListPlayerIcon.Count; i++)
        {
            ListPlayerIcon[i].GameObject.SetActive(false);
        }
        SortPlayer();
        if (allOut && (flag_dead || Score > a))
        {
            GameOver();
        }
    }

    /// <summary>Ranks the shown icons by score, the earlier icon first on equal scores, and moves each to its place.</summary>
    public void SortPlayer()
    {
        var ranked = Rank(ListPlayerIcon);
        for (var p = 0; p < ranked.Count; p++)
        {
            ranked[p].SetSiblingIndex(p);
        }
    }

    /// <summary>The icons that show a member, highest score first; equal scores keep the order of the list.</summary>
    internal static List<PlayerIcon> Rank(List<PlayerIcon> icons)
    {
        var left = icons.Where(i => !i.IsEmpty() && i.GameObject.ActiveSelf).ToList();
        var ranked = new List<PlayerIcon>();
        while (left.Count > 0)
        {
            var best = left[0];
            foreach (var icon in left)
            {
                if (icon.data!.Score > best.data!.Score)
                {
                    best = icon;
                }
            }
            ranked.Add(best);
            left.Remove(best);
        }
        return ranked;
    }

    /// <summary>The person's game has ended on this device (once): marked over in the room, the waiting notice, "failed".</summary>
    public void SetDead()
    {
        if (flag_dead)
        {
            return;
        }
        // Marked first: against computer opponents the room is redrawn inside the write, and that redraw must
        // find the person dead already rather than declare the death a second time.
        flag_dead = true;
        Connect?.SetPlayerGameOver();
        DeadRoot?.Show();
        VXAudio.Instance?.Play("failed", false, 1f, 1f);
    }

    /// <summary>The online game is over for this device (once): the field stops and the ranking opens.</summary>
    public void GameOver()
    {
        if (flag_GameOver)
        {
            return;
        }
        SetDead();
        flag_GameOver = true;
        IGameManager.ShareInstance?.SetConnectGameOver();
        // A game against computer opponents ends its replay here; the ranking then offers to watch it.
        IGameManager.ShareInstance?.RecordEnd();
        GameoverRoot?.Show();
        var connect = Connect;
        Resolve(connect?.roomData);
        Withdraw();
        connect?.SetRoomComplete();
    }

    /// <summary>
    /// The connection dropped: the room is marked complete, the field stops and this device leaves the room, so
    /// that its heartbeat, should the connection come back, does not keep a member alive that plays no more.
    /// </summary>
    public void ConnectCallBack(bool connect)
    {
        if (connect)
        {
            return;
        }
        Withdraw();
        var c = Connect;
        c?.SetRoomComplete();
        IGameManager.ShareInstance?.ExitGame();
        c?.LeaveRoom();
        UIManager.ShareInstance?.ShowMultiplayerPanel();
    }

    public void OnClickShowQuitPanel() => QuitPanel?.Show();

    public void OnClickClosedQuitPanel() => QuitPanel?.Hide();

    /// <summary>Quit confirmed: the device leaves the room and the game, back to the online lobby.</summary>
    public void QuitRoom()
    {
        QuitPanel?.Hide();
        Withdraw();
        MulityPlayerAI.ShareInstance?.EndGame();
        MPUIManager.ShareInstance?.QuitRoom();
        UIManager.ShareInstance?.ShowMultiplayerPanel();
    }

    private void Withdraw()
    {
        if (Connect is { } connect)
        {
            connect.resolveCallBack -= Resolve;
            connect.connectCallBack -= ConnectCallBack;
        }
    }

    /// <summary>
    /// The online game's display in the in-game canvas: the quit button, the member strip and the special tiles
    /// of the room, shown in place of the local display while an online game runs.
    /// </summary>
    public static ConnectInGamePanel Build(Transform hud, ScreenKit kit, IGameManager gm)
    {
        var go = new GameObject("RootConnect", hud);
        go.SetActive(false);
        go.AddComponent<RectTransform>().SetAnchors(Vector2.Zero, Vector2.One);
        var panel = go.AddComponent<ConnectInGamePanel>();
        panel.Modal = false;
        var root = go.Transform;
        kit.IconButton(root, "BtnQuitGame", "sprite/ui/icon_home", new Vector2(-305, 462), 80, ButtonKind.Secondary, panel.OnClickShowQuitPanel);
        panel.ListPlayerIcon = PlayerIcon.BuildRow(root, "MemberStrip", new Vector2(0, 362), 165f, 0.8f, kit);
        for (var i = 0; i < 4; i++)
        {
            var target = kit.Picture(root, "ConnectTarget" + i, "sprite/slot/small_none", new Vector2(95 + 46 * i, 560), new Vector2(40, 40));
            target.Color = Color.White.WithAlpha(0f);
            gm.ListConnectTargetImage.Add(target);
        }
        var box = UiKit.Picture(hud, "BoxConnect", kit.Sprite("sprite/ui/boxicon_connect"), new Vector2(300, 560), new Vector2(110, 110));
        box.Color = Color.White.WithAlpha(0f);
        box.GameObject.SetActive(false);
        gm.BoxConnect = box;
        gm.RootConnect = go;
        gm.UConnectInGamePanel = panel;
        gm.ScoreSent += panel.OnScore;
        return panel;
    }

    /// <summary>The quit confirmation of an online game; the keys' focus starts on staying, so a stray Enter leaves no game.</summary>
    public static Panel BuildQuitPanel(Transform screens, ScreenKit kit, Func<ConnectInGamePanel?> game)
    {
        var panel = UiKit.Panel<Panel>(screens, "ConnectQuitPanel", kit.Style)
            .Title(ScreenKit.T("ui_quit_game_title"))
            .Text("QuitDes", ScreenKit.T("ui_quit_game_des"))
            .Button("BtnQuitConfirm", ScreenKit.T("ui_quit"), ButtonKind.Muted, _ => game()?.QuitRoom())
            .Button("BtnStay", ScreenKit.T("ui_stay"), ButtonKind.Confirm, _ => game()?.OnClickClosedQuitPanel(), out var stay)
            .Build();
        panel.FocusFirst.Insert(0, stay);
        return panel;
    }
}
