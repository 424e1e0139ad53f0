/*
 * Shows a row of member icons above four button groups of which one is visible at a time, and runs
 * the start and win checks as part of drawing. ReflashData is the centre: the shared
 * MulityPlayerConnect calls it with each new room copy, and OnShow, OnClickLeave and
 * OnClickAddScore call it directly. The click handlers hand their work to MulityPlayerConnect,
 * whose database writes come back as another refresh. Build creates the controls and stores them
 * in the public fields before ReflashData can fill them.
 */
using System.Globalization;
using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The developers' room panel: it drives the room protocol without a field, so two devices can be watched
/// meeting in a room, turning ready, counting a test score and ending, with the members' icons as the room
/// reports them. It follows the room rules of the online game in a simpler form: the device wins once nobody
/// else is present (out, or silent for 30 s) and its score is above the best of the others.
/// </summary>
public sealed class MulityInterface : Panel
{
    public GameObject? CreateRoot;
    public GameObject? EnterRoomRoot;
    public GameObject? InGameRoot;
    public GameObject? GameOverRoot;
    public GameObject? BtnReady;
    public List<PlayerIcon> ListPlayerIcon = new();

    /// <summary>The test score the add-score button counts up.</summary>
    public int value;

    public InputField? inputRoomId;
    public Text? TextRoom;
    public Text? TextValue;
    public GameObject? LeaveRoot;

    public Text? TextOver;

    // The device's game in this room has ended here (won, or the game-over button): the game-over root stays up.
    private bool _over;
    /// <summary>
    /// Set only together with _over, and picks between the win text and the plain game-over text.
    /// </summary>
    private bool _won;

    private static MulityPlayerConnect? Connect => MulityPlayerConnect.ShareInstance;

    // Each show takes the room refresh over, since the lobby's screens take it while they are up.
    protected override void OnShow()
    {
        if (Connect is { } connect)
        {
            // Plain assignment drops whatever handler was there, so one screen at a time hears the
            // room.
            connect.resolveCallBack = ReflashData;
        }
        ReflashData(Connect?.roomData);
    }

    protected override void OnHide()
    {
        if (Connect is { } connect)
        {
            // Removes only this panel's own handler; one that another screen has assigned
            // meanwhile stays in place.
            connect.resolveCallBack -= ReflashData;
        }
    }

    /// <summary>Redraws the panel from the room (null outside one) and applies the room rules.</summary>
    public void ReflashData(RoomData? data)
    {
        // Silence raises no event of its own, so a member gone quiet is noticed at the next
        // refresh. This device's heartbeat, written every 4 s, comes back through the listener and
        // brings one.
        var connect = Connect;
        // Starting at 0 means a score of 0 cannot win, even with nobody else present.
        var best = 0;
        var othersPresent = false;
        var members = data?.ListPlayer ?? [];
        var started = connect?.flag_InGame ?? false;
        foreach (var member in members)
        {
            // A member keeps the icon it already has, and only a new one takes an empty icon. With
            // no icon left the member goes undrawn but still counts in the rules below.
            var icon = ListPlayerIcon.FirstOrDefault(i => i.IsTarget(member.PlayerID)) ?? ListPlayerIcon.FirstOrDefault(i => i.IsEmpty());
            if (icon is not null)
            {
                icon.status = started ? ConnectStatus.InGame : ConnectStatus.InRoom;
                icon.InitData(member);
            }
            if (connect?.IsPlayerSelf(member) ?? false)
            {
                // The device's own member gets an icon, but must not count as an opponent or raise
                // the score to beat.
                continue;
            }
            if (!member.IsGameOver())
            {
                // The comparison is strict: with a limit of 30 s, a heartbeat from second 100
                // still counts at 129 and no longer at 130.
                if (MulityPlayerConnect.GetSeconds() - member.trap_LastConnect < MulityPlayerData.SilenceSeconds)
                {
                    othersPresent = true;
                }
                else
                {
                    icon?.Reflash(false);
                }
            }
            // Members who are out or silent still set the mark: with others at 5 and 3, both out,
            // an own score of 5 does not win and 6 does.
            best = Math.Max(best, member.Score);
        }
        if (connect is not null && data is not null)
        {
            if (!connect.flag_InGame && members.Count >= 2 && members.All(m => m.flag_Ready))
            {
                connect.SetInGame();
                // The local was read before SetInGame, so it is raised here to let this same pass
                // show the in-game root.
                started = true;
            }
            // Once: the room's complete flag, heard back, keeps the game-over root up from then on.
            if (!othersPresent && !data.Flag_Complete && !_over && connect.PlayerSelf.Score > best)
            {
                Log.Write("Win ~~~~~~");
                connect.SetRoomComplete();
                // SetRoomComplete only sends the flag and leaves the local copy unchanged, so
                // until the listener returns it, _over is what prevents a second win.
                _over = true;
                _won = true;
            }
            if (data.Flag_Complete)
            {
                // When another device completed the room, _won stays false and the plain game-over
                // text shows.
                _over = true;
            }
        }
        var inRoom = data is not null && (connect?.flag_InRoom ?? false);
        if (!inRoom)
        {
            Clean();
        }
        // These conditions leave exactly one of the four roots active: outside a room the create
        // root, inside one the game-over root if _over is set, otherwise the in-game or ready root
        // depending on started.
        CreateRoot?.SetActive(!inRoom);
        EnterRoomRoot?.SetActive(inRoom && !started && !_over);
        BtnReady?.SetActive(!(connect?.GetPlayerReady() ?? false));
        InGameRoot?.SetActive(inRoom && started && !_over);
        GameOverRoot?.SetActive(inRoom && _over);
        LeaveRoot?.SetActive(inRoom);
        foreach (var icon in ListPlayerIcon.Where(i => !i.IsEmpty()))
        {
            // Repeated after the rules because started may have turned true since the first loop.
            icon.status = started ? ConnectStatus.InGame : ConnectStatus.InRoom;
            icon.Reflash(false);
        }
        if (TextOver is not null)
        {
            TextOver.Content = ScreenKit.T(_won ? "ui_win" : "ui_diag_over");
        }
        if (TextRoom is not null)
        {
            TextRoom.Content = inRoom ? ScreenKit.T("ui_diag_room", data!.RoomID) : ScreenKit.T("ui_diag_no_room");
        }
        if (TextValue is not null)
        {
            TextValue.Content = ScreenKit.T("ui_diag_score", value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void OnClickCreate()
    {
        Clean();
        // A room can also vanish through a null refresh, without OnClickLeave, so the flags are
        // cleared here too; a leftover _over would open the next room on its game-over root.
        _over = false;
        _won = false;
        // The outcome needs no handling here, since the redraw arrives through resolveCallBack.
        Connect?.CreateRoom((_, _) => { });
    }

    public void OnClickEnter()
    {
        Clean();
        _over = false;
        _won = false;
        Connect?.EnterRoom(inputRoomId?.Text.Trim() ?? "", null);
    }

    public void OnClickLeave()
    {
        Connect?.LeaveRoom();
        Clean();
        value = 0;
        _over = false;
        _won = false;
        // LeaveRoom clears the connection's room state without calling resolveCallBack, so the
        // panel redraws itself, after the resets it reads.
        ReflashData(null);
    }

    public void OnClickReady() => Connect?.SetPlayerReady(true);

    public void OnClickAddScore()
    {
        value++;
        Connect?.ChangeScore(value);
        // In a room of people ChangeScore does not redraw, so this call shows the new value and
        // checks for a win at once.
        ReflashData(Connect?.roomData);
    }

    public void OnClickGameOver()
    {
        Connect?.SetPlayerGameOver();
        // Ends the game for this device only, without completing the room; it also rules out a
        // later win here, as the win check requires _over to be false.
        _over = true;
        InGameRoot?.SetActive(false);
        GameOverRoot?.SetActive(true);
    }

    private void Clean()
    {
        foreach (var icon in ListPlayerIcon)
        {
            icon.Clean();
        }
    }

    public static MulityInterface Build(Transform parent, ScreenKit kit)
    {
        var builder = UiKit.Panel<MulityInterface>(parent, "MulityInterface", kit.Style).Width(700);
        // The panel instance is taken before the rows are described, so their callbacks can store
        // controls in it and bind its handlers.
        var panel = builder.Panel;
        builder.Title(ScreenKit.T("ui_diag_title"))
            .Row("DiagStatus", 60, row =>
            {
                panel.TextRoom = kit.Label(row.Transform, "TextDiagRoom", new Vector2(-150, 0), 36f, "", 320, ScreenStyle.Ink);
                panel.TextValue = kit.Label(row.Transform, "TextDiagValue", new Vector2(170, 0), 36f, "", 300, ScreenStyle.Ink);
            })
            .Row("DiagMembers", PlayerIcon.Height + 30, row =>
            {
                panel.ListPlayerIcon = PlayerIcon.BuildRow(row.Transform, "DiagIcons", new Vector2(0, -10), 160f, 0.95f, kit);
            })
            .Row("DiagRoots", 150, row => BuildRoots(panel, row.Transform, kit))
            .Row("DiagLeave", 110, row =>
            {
                var leave = UiKit.Rect(row.Transform, "LeaveRoot", Vector2.Zero, new Vector2(600, 110));
                kit.Button(leave.Transform, "BtnDiagLeave", ScreenKit.T("ui_diag_leave"), Vector2.Zero, new Vector2(380, 100), ButtonKind.Muted, panel.OnClickLeave);
                panel.LeaveRoot = leave.GameObject;
            })
            .CloseButton("BtnDiagClose");
        return builder.Build();
    }

    private static void BuildRoots(MulityInterface panel, Transform row, ScreenKit kit)
    {
        // The four roots share one size and centre and lie on top of each other, which relies on
        // ReflashData showing one at a time.
        var size = new Vector2(640, 150);
        var create = UiKit.Rect(row, "CreateRoot", Vector2.Zero, size).Transform;
        kit.Button(create, "BtnDiagCreate", ScreenKit.T("ui_create_room"), new Vector2(-160, 0), new Vector2(290, 110), ButtonKind.Main, panel.OnClickCreate);
        panel.inputRoomId = TextBox.Build(create, "InputDiagRoomId", new Vector2(80, 0), new Vector2(190, 100), kit, "000000", 6);
        kit.Button(create, "BtnDiagEnter", ScreenKit.T("ui_enter"), new Vector2(250, 0), new Vector2(130, 100), ButtonKind.Confirm, panel.OnClickEnter);
        panel.CreateRoot = create.GameObject;

        var enter = UiKit.Rect(row, "EnterRoomRoot", Vector2.Zero, size).Transform;
        panel.BtnReady = kit.Button(enter, "BtnDiagReady", ScreenKit.T("ui_ready"), Vector2.Zero, new Vector2(380, 110), ButtonKind.Confirm, panel.OnClickReady).GameObject;
        panel.EnterRoomRoot = enter.GameObject;

        var inGame = UiKit.Rect(row, "InGameRoot", Vector2.Zero, size).Transform;
        kit.Button(inGame, "BtnDiagAddScore", ScreenKit.T("ui_diag_add_score"), new Vector2(-160, 0), new Vector2(290, 110), ButtonKind.Main, panel.OnClickAddScore);
        kit.Button(inGame, "BtnDiagGameOver", ScreenKit.T("ui_diag_game_over"), new Vector2(160, 0), new Vector2(290, 110), ButtonKind.Secondary, panel.OnClickGameOver);
        panel.InGameRoot = inGame.GameObject;

        var over = UiKit.Rect(row, "GameOverRoot", Vector2.Zero, size).Transform;
        panel.TextOver = kit.Label(over, "TextDiagOver", Vector2.Zero, 56f, ScreenKit.T("ui_diag_over"), 600, Color.FromHex("#FF7A1A"));
        panel.GameOverRoot = over.GameObject;

        foreach (var root in new[] { create, enter, inGame, over })
        {
            // All start hidden, and the first ReflashData from OnShow picks the one to show.
            root.GameObject.SetActive(false);
        }
    }
}
