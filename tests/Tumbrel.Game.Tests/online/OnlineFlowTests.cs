/*
 * Plays online mode through its buttons: name and picture entry, the search for a room, the spin
 * and count-down, the game, the ranking, and the ways to leave early. Boot and Named start a game,
 * Online opens the lobby, QuickPlayToRoom goes on to a room of computer opponents, and PlayToGame
 * waits until play has begun, so they are called in that order. Waits are bounded in game seconds.
 * Tests that lose the connection keep hold of the DroppableDatabase the game was booted with.
 */
using Tumbrel.Engine;
using Tumbrel.Game.Tests.Screens;
using Tumbrel.Rooms;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Online;

/// <summary>The online screens played through their buttons, from the start screen's online button to the ranking and back.</summary>
public sealed class OnlineFlowTests
{
    /// <summary>
    /// Without keep, no database factory is given in the options. With it, the factory wraps an
    /// embedded database and hands it to the test before the game uses it.
    /// </summary>
    private static ScreenGame Boot(int seed, Action<DroppableDatabase>? keep = null) =>
        new(options: new HeadlessOptions
        {
            Seed = seed, NoAds = true,
            Database = keep is null ? null : main =>
            {
                var db = new DroppableDatabase(new EmbeddedDatabase(main));
                keep(db);
                return db;
            },
        });

    /// <summary>A player who has a name and has seen the head chooser.</summary>
    private static ScreenGame Named(int seed, Action<DroppableDatabase>? keep = null)
    {
        // The name and the head choice are both set before the lobby opens. With either missing,
        // the lobby would open its entry panel in front of the buttons the tests click.
        var s = Boot(seed, keep: keep);
        ConnectUIHelper.ShareInstance!.ChangeName("Ann");
        ConnectUIHelper.ShareInstance.SetChoosedHead();
        return s;
    }

    private static MPUIManager Lobby(ScreenGame s) => s.Ui.UMPUIManager!;

    private static void Online(ScreenGame s)
    {
        s.Game.Click("BtnOnline");
        s.Game.Step(0.3);
    }

    private static void QuickPlayToRoom(ScreenGame s)
    {
        Online(s);
        s.Game.Click("BtnQuickPlay");
        // The search lasts up to about nine seconds, so 12 leaves room for the panel to open.
        s.StepUntil(() => Lobby(s).InRoomPanel!.IsShown, 12);
    }

    /// <summary>Steps until the online game runs, past the pop-up of the room's special tiles.</summary>
    private static void PlayToGame(ScreenGame s)
    {
        // Waits until the game is connected, the member strip is up and the lobby is gone. The 40
        // s span the opponents turning ready, the spin and the count-down.
        s.StepUntil(() => s.Gm.flag_Connect && s.Gm.UConnectInGamePanel!.IsShown && !s.Shown(s.Ui.UMPUIManager), 40);
        s.Game.Step(0.1);
        // The tool tips open as play starts, so they are awaited only after the short step above;
        // checked sooner, they might not be up yet.
        s.StepUntil(() => !s.Shown(s.Gm.ToolTipsPanel), 6);
    }

    /// <summary>
    /// The two panels come one after the other: a valid name opens the head chooser, and confirming
    /// that marks the choice as made. On the second visit to the lobby neither appears.
    /// </summary>
    [Fact]
    public void ANewPlayerGivesANameThenChoosesAHeadPictureOnce()
    {
        using var s = Boot(11);
        Online(s);
        var lobby = Lobby(s);
        Assert.True(s.Shown(lobby.UNameChangePanel));

        // An empty name, or one of spaces, is not taken.
        s.Game.Type("   ");
        s.Game.Click("BtnNameOk");
        Assert.True(s.Shown(lobby.UNameChangePanel));
        Assert.Equal(ScreenKit.T("ui_name_empty"), lobby.UNameChangePanel!.TextMessage!.Content);
        Assert.Equal("", ConnectUIHelper.ShareInstance!.GetUserName());

        // The refused spaces are still in the field, so it is cleared and focused again before a
        // real name is typed.
        lobby.UNameChangePanel.inputField!.Text = "";
        lobby.UNameChangePanel.inputField.Focus();
        s.Game.Type("小明 and a name that goes onward past thirty-two letters");
        s.Game.Click("BtnNameOk");
        s.Game.Step(0.5);
        var name = ConnectUIHelper.ShareInstance.GetUserName();
        // The typed text is longer than the limit and is cut to it, not refused. The start below
        // shows that the cut is at the end.
        Assert.Equal(NameChangePanel.MaxNameLength, name.Length);
        Assert.StartsWith("小明 and", name, StringComparison.Ordinal);
        Assert.Equal(name, lobby.TextName!.Content);
        Assert.False(s.Shown(lobby.UNameChangePanel));
        Assert.True(s.Shown(lobby.UHeadIconSelectPanel));

        var items = lobby.UHeadIconSelectPanel!.ListItem;
        Assert.Equal(25, items.Count);
        // A new profile already has a picture, so one item is marked before anything is clicked.
        Assert.Single(items, i => i.BtnSelected!.ActiveSelf);
        s.Game.Click("BtnHead7");
        Assert.Equal(7, ConnectUIHelper.ShareInstance.GetHeadIcon());
        // The mark must move, not be added: after the click 7 is the only marked item, and the
        // rest offer their choose button again.
        Assert.Equal([7], items.Where(i => i.BtnSelected!.ActiveSelf).Select(i => i._index));
        Assert.All(items.Where(i => i._index != 7), i => Assert.True(i.BtnChoose!.ActiveSelf));
        Assert.Same(ConnectUIHelper.ShareInstance.GetHeadSprite(7), lobby.HeadIcon!.Sprite);

        s.Game.Click("BtnHeadsOk");
        s.Game.Step(0.5);
        Assert.True(ConnectUIHelper.ShareInstance.HasChooseHead());
        s.Game.Click("BtnLobbyClose");
        s.Game.Step(0.5);
        Assert.True(s.Shown(s.Ui.UStartPanel));
        Online(s);
        Assert.False(s.Shown(lobby.UNameChangePanel));
        Assert.False(s.Shown(lobby.UHeadIconSelectPanel));
    }

    /// <summary>
    /// Closing the name entry without a name still leads on to the head chooser. Closing the
    /// chooser counts as having seen it, so a second close of the name entry doesn't open it again.
    /// </summary>
    [Fact]
    public void ClosingTheNameEntryOfANewPlayerOpensTheHeadChooserOnlyUntilItWasClosed()
    {
        using var s = Boot(12);
        Online(s);
        var lobby = Lobby(s);
        s.Game.Click("BtnNameClose");
        s.Game.Step(0.5);
        Assert.True(s.Shown(lobby.UHeadIconSelectPanel));
        s.Game.Click("BtnHeadsClose");
        s.Game.Step(0.5);
        s.Game.Click("BtnChangeName");
        s.Game.Step(0.3);
        s.Game.Click("BtnNameClose");
        s.Game.Step(0.5);
        Assert.False(s.Shown(lobby.UHeadIconSelectPanel));
    }

    /// <summary>
    /// The search time and the number of opponents are drawn, so several seeds are tried.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(21)]
    public void QuickPlaySearchesFiveToNineSecondsThenARoomHoldsOneToThreeOpponents(int seed)
    {
        using var s = Named(seed);
        Online(s);
        s.Game.Click("BtnQuickPlay");
        var lobby = Lobby(s);
        Assert.True(s.Shown(lobby.LoadingPanel));
        var waited = 0.0;
        while (!lobby.InRoomPanel!.IsShown && waited < 12)
        {
            // Time is counted in steps of 0.1 s, so the accepted range is a little wider than the
            // five to nine seconds in the name.
            s.Game.Step(0.1);
            waited += 0.1;
        }
        Assert.InRange(waited, 4.9, 9.9);
        Assert.False(s.Shown(lobby.LoadingPanel));
        var room = MulityPlayerConnect.ShareInstance!.roomData!;
        Assert.InRange(room.ListPlayer.Count, 2, 4);
        Assert.Equal(room.RoomID, lobby.InRoomPanel.TextRoom!.Content);
        // The panel shows one icon for each member, with the spare icons hidden.
        Assert.Equal(room.ListPlayer.Count, lobby.InRoomPanel.ListPlayerIcon.Count(i => i.GameObject.ActiveSelf));
        // The person is ready at once against computer opponents.
        Assert.False(lobby.InRoomPanel.BtnReady!.Interactable);
    }

    [Fact]
    public void QuickPlayGoesFromTheRoomThroughTheSpinAndCountDownToAGameAndItsRankingAndBack()
    {
        using var s = Named(5);
        // One opponent: once the person's field is lost, it leads whoever else is left and the game ends.
        MulityPlayerAI.ShareInstance!.MinPlayerAiCount = 1;
        MulityPlayerAI.ShareInstance.MaxPlayerAiCount = 1;
        QuickPlayToRoom(s);
        var lobby = Lobby(s);
        var room = lobby.InRoomPanel!;
        // The spin must not be open yet: it starts only when every member is ready, which the
        // opponent isn't so far.
        Assert.False(s.Shown(s.Ui.UMPDSlotPanel));
        s.StepUntil(() => room.ListPlayerIcon[1].Ready!.ActiveSelf, 4);
        s.StepUntil(() => s.Shown(s.Ui.UMPDSlotPanel), 3);
        var beats = new List<string>();
        // Looks every 0.05 s so that no beat of the count-down is missed. The bounds of 10 beats
        // and 60 × 200 = 12000 frames end the loop if the game never starts.
        while (!s.Gm.flag_Connect && beats.Count < 10 && s.Game.World.Clock.FrameCount < 60 * 200)
        {
            s.Game.Step(0.05);
            // A beat stays up over many looks, so it is added only when it differs from the last
            // one. The "is var" part always matches and just names the text.
            if (room.ConnectCountDownPanel!.IsShown && room.ConnectCountDownPanel.TextCountDown!.GameObject.ActiveSelf
                && room.ConnectCountDownPanel.TextCountDown.Content is var beat && (beats.Count == 0 || beats[^1] != beat))
            {
                beats.Add(beat);
            }
        }
        Assert.Equal(["3", "2", "1", "GO"], beats);
        PlayToGame(s);
        // The player's first online game already spawns at the online game's easier weight.
        var spawner = s.Gm.spawnGroupScript;
        // The online weight is 5 under the ordinary one, but at least 1: a weight of 12 gives 7,
        // and a weight of 4 gives 1.
        Assert.Equal(Math.Max(LoadConfigure.GetDifficultWeight(spawner.ListRange) - 5, 1), spawner.Difficult);
        Assert.False(s.Shown(room));
        Assert.False(s.Gm.RootHUD!.ActiveSelf);

        var strip = s.Gm.UConnectInGamePanel!;
        s.Merge(6);
        // Finds the person's icon by the player it shows. Single also fails if the person were
        // listed twice.
        var own = strip.ListPlayerIcon.Single(i => MulityPlayerConnect.ShareInstance!.IsPlayerSelf(i.data));
        Assert.True(s.Gm.score > 0);
        // After the merges the field, the strip and the person's room entry must agree on the
        // score.
        Assert.Equal(s.Gm.score.ToString(), own.TextScore!.Content);
        Assert.Equal(s.Gm.score, MulityPlayerConnect.ShareInstance!.PlayerSelf.Score);

        s.LoseNow(() => strip.flag_GameOver);
        var ranking = strip.GameoverRoot!;
        Assert.True(s.Shown(ranking));
        // The room is dropped while the ranking is still up, so the ranking's rows counted below
        // must not depend on it.
        s.StepUntil(() => MulityPlayerConnect.ShareInstance.roomData is null, 4);
        // The ranking grows into view; the quit button is clicked only once it has reached full
        // size.
        s.StepUntil(() => ranking.Root!.Transform.LocalScale.X >= 1f, 2);
        // The person and the single opponent.
        Assert.Equal(2, ranking.ListPlayerIcon.Count(i => i.GameObject.ActiveSelf));
        s.Game.Click("BtnRankQuit");
        s.Game.Step(0.5);
        Assert.True(s.Shown(lobby));
        Assert.False(strip.GameObject.ActiveSelf);
        // Back in the lobby no game is played: the banner takes its turns instead of the online game's.
        Assert.Null(s.Ui.PlayedMode);
    }

    // Without a death entry nothing kills an opponent while the person plays; once the person's field is lost,
    // the opponents' steps may end them, so the waiting notice gives way to the ranking.
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(13)]
    [InlineData(17)]
    [InlineData(29)]
    public void ADeadPersonsWaitForTwoOrMoreLiveOpponentsEnds(int seed)
    {
        using var s = Named(seed);
        var ai = MulityPlayerAI.ShareInstance!;
        // Two opponents at least, because a lone one leads at once when the person dies and there
        // would be no wait to test.
        ai.MinPlayerAiCount = 2;
        ai.MaxPlayerAiCount = 3;
        ai.ListDeath = [];
        QuickPlayToRoom(s);
        PlayToGame(s);
        var strip = s.Gm.UConnectInGamePanel!;
        // Long enough for several steps of each opponent, whose first comes within 6 s. None may
        // die, as the list of death entries is empty.
        s.Game.Step(20);
        Assert.All(ai.ListAi, o => Assert.False(o.IsGameOver()));

        s.LoseNow(() => strip.flag_dead);
        Assert.True(s.Shown(strip.DeadRoot));
        Assert.False(strip.flag_GameOver);
        // Guards the case itself: with fewer than two opponents alive, the waiting notice wouldn't
        // be what is tested.
        Assert.True(ai.ListAi.Count(o => !o.IsGameOver()) >= 2);

        // Each later step may now end an opponent by chance, so the bound is generous.
        s.StepUntil(() => strip.flag_GameOver, 120);
        Assert.True(s.Shown(strip.GameoverRoot));
        // No opponent is left playing behind the ranking: each has either died or been stopped as
        // the game ended.
        Assert.All(ai.ListAi, o => Assert.True(o.IsGameOver()));
    }

    // The room's spin picks the tiles of its one game, for every member; the endless spin holds for an hour.
    [Theory]
    [InlineData("en", true, "The spin picks this game's special tiles", "Everyone in the room gets the same", "This game's special tiles for everyone")]
    [InlineData("zh-CN", true, "转盘选出本局的特殊方块", "房间里的每个人都一样", "本局所有人的特殊方块")]
    [InlineData("en", false, "Spin for the special tiles of your next games", "Your spin holds for one hour", "Your special tiles for the next hour")]
    public void TheRoomsSpinSpeaksOfTheRoomsGame(string language, bool online, string note, string hint, string chosen)
    {
        using var s = new ScreenGame(options: new HeadlessOptions { Seed = 3, Language = language });
        // The room and the endless game each have a spin panel of their own. The texts are read
        // from the panel without opening it, which is enough as only the wording is checked.
        var slot = online ? s.Ui.UMPDSlotPanel! : s.Ui.UDSlotPanel!;
        // Passing true includes inactive children, which is needed because the frames aren't
        // shown. Single demands one text of that name in the frame.
        string TextOf(GameObject frame, string name) => frame.GetComponentsInChildren<Text>(true).Single(t => t.Name == name).Content;

        Assert.Equal(note, TextOf(slot.FrameNoChooseRoot!, "Note"));
        Assert.Equal(hint, TextOf(slot.FrameNoChooseRoot!, "Hint"));
        Assert.Equal(chosen, TextOf(slot.FrameChooseRoot!, "Note"));
    }

    [Fact]
    public void QuittingTheRoomLeavesItForTheLobby()
    {
        using var s = Named(6);
        QuickPlayToRoom(s);
        s.Game.Click("BtnQuitRoom");
        s.Game.Step(0.5);
        var lobby = Lobby(s);
        Assert.Null(MulityPlayerConnect.ShareInstance!.roomData);
        Assert.False(s.Shown(lobby.InRoomPanel));
        Assert.True(s.Shown(lobby));
        // The opponents' readiness no longer starts anything.
        s.Game.Step(5);
        // The 5 s stepped before this are more than the opponents need to turn ready, so a start
        // left pending by the old room would have opened the spin.
        Assert.False(s.Shown(s.Ui.UMPDSlotPanel));
    }

    /// <summary>
    /// The quit panel opens from the button and from Escape alike, and only its confirm button ends
    /// anything.
    /// </summary>
    [Fact]
    public void QuittingTheGameAsksFirstThenStopsTheFieldAndTheOpponents()
    {
        using var s = Named(8);
        QuickPlayToRoom(s);
        PlayToGame(s);
        // Gives each opponent time for its first step, so the quit meets opponents that are
        // already playing.
        s.Game.Step(6);
        var strip = s.Gm.UConnectInGamePanel!;
        s.Game.Click("BtnQuitGame");
        s.Game.Step(0.5);
        Assert.True(s.Shown(strip.QuitPanel));
        s.Game.Click("BtnStay");
        s.Game.Step(0.5);
        // Staying leaves the field running: it still spawns groups.
        Assert.True(s.Gm.spawnGroupScript.Enabled);

        s.Game.Key(Engine.Key.Escape);
        s.Game.Step(0.5);
        Assert.True(s.Shown(strip.QuitPanel));
        s.Game.Click("BtnQuitConfirm");
        s.Game.Step(0.5);
        Assert.False(s.Gm.spawnGroupScript.Enabled);
        Assert.Null(MulityPlayerConnect.ShareInstance!.roomData);
        Assert.True(s.Shown(Lobby(s)));
        // No opponent has a further step waiting, so their scores stand still after the quit.
        Assert.All(MulityPlayerAI.ShareInstance!.ListAi, ai => Assert.Null(ai.SequenceUpdate));
        // Quitting isn't an end of the game: no ranking is due.
        Assert.False(strip.flag_GameOver);
    }

    [Fact]
    public void LosingTheConnectionInTheRoomLeavesIt()
    {
        // Filled by the callback while Named boots the game, so it is set before the test goes on.
        DroppableDatabase? db = null;
        using var s = Named(9, d => db = d);
        Online(s);
        // Creating a room goes through the database, so the test waits for the connection first.
        // Quick play needs no such wait.
        s.StepUntil(() => MulityPlayerConnect.ShareInstance!.flag_ConnectServer, 2);
        s.Game.Click("BtnCreateRoom");
        var lobby = Lobby(s);
        s.StepUntil(() => lobby.InRoomPanel!.IsShown, 2);
        var id = MulityPlayerConnect.ShareInstance!.roomData!.RoomID;
        Assert.Equal(id, lobby.InRoomPanel!.TextRoom!.Content);

        db!.Drop();
        // Drop calls the listeners at once; the step gives the panels time to close.
        s.Game.Step(0.5);
        Assert.Null(MulityPlayerConnect.ShareInstance.roomData);
        Assert.False(s.Shown(lobby.InRoomPanel));
        // The lobby's two connection marks swap: the one for no connection shows and the other is
        // hidden.
        Assert.True(lobby.ImageNotConnect!.ActiveSelf);
        Assert.False(lobby.ImageConnect!.ActiveSelf);
    }

    /// <summary>
    /// A game against computer opponents ends on a lost connection too. The player lands in the
    /// lobby, the field stops and the opponents' steps are ended, as after a confirmed quit.
    /// </summary>
    [Fact]
    public void LosingTheConnectionInTheGameEndsItThereForTheLobby()
    {
        DroppableDatabase? db = null;
        using var s = Named(10, d => db = d);
        QuickPlayToRoom(s);
        PlayToGame(s);
        s.Game.Step(1);
        var strip = s.Gm.UConnectInGamePanel!;

        db!.Drop();
        s.Game.Step(0.5);
        Assert.True(s.Shown(Lobby(s)));
        Assert.False(strip.GameObject.ActiveSelf);
        Assert.False(s.Gm.spawnGroupScript.Enabled);
        Assert.Null(MulityPlayerConnect.ShareInstance!.roomData);
        // Checked after the room is gone, so the opponents are reached through the manager's own
        // list.
        Assert.All(MulityPlayerAI.ShareInstance!.ListAi, ai => Assert.Null(ai.SequenceUpdate));
        // The strip no longer follows a room: a later refresh changes nothing on it.
        MulityPlayerConnect.ShareInstance.ReflashData();
        // A strip still following the room could take this refresh, with no room and no opponents,
        // for an ended game.
        Assert.False(strip.flag_GameOver);
    }
}
