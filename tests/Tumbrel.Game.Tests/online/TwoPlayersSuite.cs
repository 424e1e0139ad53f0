/*
 * Plays one whole match against the room database a subclass supplies. The games share one
 * process, and their static instances are read after MakeCurrent has selected a device, so the
 * helpers select theirs before reading anything. A change on one device reaches the other through
 * the backend, which is why the test steps the devices until a condition holds instead of checking
 * at once. The stages build on each other: the room number read from Ann's screen lets Bo in, and
 * the scores read after the merges give the expected ranking.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Online;

/// <summary>
/// Two games on one room database play each other through their screens: one creates a room, the other types
/// its number, both press ready, both play and see each other's score, and both rankings agree. A third device
/// is refused once the game has started.
/// </summary>
public abstract class TwoPlayersSuite
{
    /// <summary>
    /// The inherited test runs once for each concrete subclass, against the backend returned here.
    /// </summary>
    protected abstract IRoomBackend Backend { get; }

    private static MPUIManager Lobby(Device d)
    {
        d.Game.MakeCurrent();
        return UIManager.ShareInstance!.UMPUIManager!;
    }

    private static ConnectInGamePanel Strip(Device d)
    {
        d.Game.MakeCurrent();
        return IGameManager.ShareInstance!.UConnectInGamePanel!;
    }

    /// <summary>
    /// A missing panel counts as not shown, so this can be polled before the screen exists.
    /// </summary>
    private static bool Shown(Device d, Panel? panel)
    {
        d.Game.MakeCurrent();
        return panel is { IsShown: true };
    }

    private static Device Player(RoomDevices devices, int seed, string name)
    {
        var d = devices.Add(seed, noAds: true);
        d.Game.MakeCurrent();
        // Name and head are chosen before going online, so they are in place when the player
        // creates or enters a room.
        ConnectUIHelper.ShareInstance!.ChangeName(name);
        ConnectUIHelper.ShareInstance.SetChoosedHead();
        d.Game.Click("BtnOnline");
        d.Game.Step(0.3);
        return d;
    }

    /// <summary>
    /// Does not wait for an answer: the caller decides whether to expect the room or a refusal.
    /// </summary>
    private static void EnterById(RoomDevices devices, Device d, string id)
    {
        d.Game.Click("BtnEnterRoom");
        d.Game.Step(0.4);
        d.Game.Type(id);
        d.Game.Click("BtnEnterConnect");
    }

    // A tile placed on the lowest column and its twin dropped onto it: their merge scores.
    private static void Merge(RoomDevices devices, Device d, int value)
    {
        d.Game.MakeCurrent();
        var gm = IGameManager.ShareInstance!;
        bool Taken(int r, int c) => gm.GetBoard(r, c) is { } cell && !cell.IsEmpty();
        // OrderBy is stable, so the leftmost column wins a tie.
        var col = Enumerable.Range(0, gm.Col).OrderBy(c => Enumerable.Range(0, gm.Row).Count(r => Taken(r, c))).First();
        // Rows count downwards, so the first taken row is the top of the pile; an empty column
        // gives gm.Row, just below the field.
        var top = Enumerable.Range(0, gm.Row).FirstOrDefault(r => Taken(r, col), gm.Row);
        FieldPlay.Place(gm, top - 1, col, value);
        // With the pile's top in row 5 the tiles go to rows 4 and 2, leaving row 3 free for the
        // fall. The column therefore needs at least three free rows.
        FieldPlay.Place(gm, top - 3, col, value);
        gm.UpdateMove();
        devices.Step(1.2, d);
    }

    private static Replay? Recording(Device d)
    {
        d.Game.MakeCurrent();
        return ReplayRecorder.Current!.Recording;
    }

    private static int ScoreOf(Device d) => IGameManagerOf(d).score;

    private static IGameManager IGameManagerOf(Device d)
    {
        d.Game.MakeCurrent();
        return IGameManager.ShareInstance!;
    }

    /// <summary>The ranking as this device draws it: names and scores in display order.</summary>
    private static List<string> Ranking(Device d)
    {
        d.Game.MakeCurrent();
        // Unused icons are inactive, and the sibling index, not the list's order, gives the place
        // on screen.
        return Strip(d).GameoverRoot!.ListPlayerIcon
            .Where(i => i.GameObject.ActiveSelf)
            .OrderBy(i => i.Transform.SiblingIndex)
            .Select(i => i.TextName!.Content + " " + i.TextScore!.Content)
            .ToList();
    }

    [Fact]
    public void TwoPlayersMeetByRoomNumberPlayEachOtherAndAgreeOnTheRanking()
    {
        using var devices = new RoomDevices(Backend);
        var ann = Player(devices, 41, "Ann");
        var bo = Player(devices, 42, "Bo");

        ann.Game.Click("BtnCreateRoom");
        devices.Until(() => Shown(ann, Lobby(ann).InRoomPanel), "Ann's room screen", ann);
        var id = Lobby(ann).InRoomPanel!.TextRoom!.Content;
        Assert.True(MulityPlayerConnect.IsRoomId(id), id);

        EnterById(devices, bo, id);
        devices.Until(() => Shown(bo, Lobby(bo).InRoomPanel), "Bo in the room");
        devices.Until(() => Lobby(ann).InRoomPanel!.ListPlayerIcon.Count(i => i.GameObject.ActiveSelf) == 2, "Ann sees Bo");
        Assert.Equal(id, Lobby(bo).InRoomPanel!.TextRoom!.Content);

        ann.Game.Click("BtnReady");
        devices.Until(() => Lobby(bo).InRoomPanel!.ListPlayerIcon[0].Ready!.ActiveSelf, "Bo sees Ann ready");
        // Time for a wrong start to show before it is ruled out.
        devices.Step(2);
        // A single ready member is not enough.
        ann.Game.MakeCurrent();
        Assert.False(UIManager.ShareInstance!.UMPDSlotPanel!.IsShown);
        bo.Game.Click("BtnReady");
        devices.Until(() => IGameManagerOf(ann).flag_Connect && IGameManagerOf(bo).flag_Connect, "both games started");
        // A game with people keeps no replay: the other device's moves are not this one's input.
        Assert.All(new[] { ann, bo }, d => Assert.Null(Recording(d)));

        var cy = Player(devices, 43, "Cy");
        EnterById(devices, cy, id);
        // A refusal is expected, so there is no room screen to wait for.
        devices.Settle();
        Assert.Equal(ScreenKit.T("ui_enter_failed"), Lobby(cy).EnterRoomPanel!.TextMessage!.Content);
        Assert.True(Shown(cy, Lobby(cy).EnterRoomPanel));
        Assert.False(Shown(cy, Lobby(cy).InRoomPanel));

        devices.Step(5, ann, bo);
        // Ann merges nines and Bo fours, so that her score is the higher one and the ranking has a
        // definite order.
        Merge(devices, ann, 9);
        var annScore = ScoreOf(ann);
        Assert.True(annScore > 0);
        devices.Until(() => Strip(bo).ListPlayerIcon.Any(i => i.data?.PlayerName == "Ann" && i.TextScore!.Content == annScore.ToString()), "Bo sees Ann's score", ann, bo);
        Merge(devices, bo, 4);
        var boScore = ScoreOf(bo);
        devices.Until(() => Strip(ann).ListPlayerIcon.Any(i => i.data?.PlayerName == "Bo" && i.TextScore!.Content == boScore.ToString()), "Ann sees Bo's score", ann, bo);
        // The expected ranking below relies on this order.
        Assert.True(annScore > boScore, $"{annScore} against {boScore}");

        // Ann's field is lost first; Bo plays on behind her, then loses too.
        IGameManagerOf(ann).GameOver();
        devices.Until(() => Strip(bo).ListPlayerIcon.Any(i => i.data?.PlayerName == "Ann" && i.Mask!.ActiveSelf), "Bo sees Ann out", ann, bo);
        // One lost field must not end the match: the strips report game over only when both
        // players are out.
        Assert.False(Strip(ann).flag_GameOver);
        Assert.False(Strip(bo).flag_GameOver);
        IGameManagerOf(bo).GameOver();
        devices.Until(() => Strip(ann).flag_GameOver && Strip(bo).flag_GameOver, "both games over", ann, bo);
        devices.Step(0.5, ann, bo);

        var expected = new List<string> { "Ann " + annScore, "Bo " + boScore };
        Assert.Equal(expected, Ranking(ann));
        Assert.Equal(expected, Ranking(bo));
        // With both out, nobody is left to watch.
        Assert.All(new[] { ann, bo }, d => Assert.False(Strip(d).GameoverRoot!.BtnWatch!.ActiveSelf));
        Assert.Equal(ScreenKit.T("ui_rank", 1), Strip(ann).GameoverRoot!.TextRank!.Content);
        Assert.Equal(ScreenKit.T("ui_rank", 2), Strip(bo).GameoverRoot!.TextRank!.Content);
    }
}
