/*
 * Drives the room panel on two devices that share one embedded room store, from creating a room to
 * leaving it, and tries ids that lead nowhere. The helpers read the panel as short texts, so a
 * check can compare a whole state at once. What one device does reaches the other only as the
 * devices are stepped, which is why the tests wait with Until or Settle before they look.
 */
using Tumbrel.Engine;

namespace Tumbrel.Game.Tests.Online;

/// <summary>The developers' room panel driven through its buttons by two devices on one room store.</summary>
public sealed class MulityInterfaceTests
{
    /// <summary>
    /// The ShareInstance properties follow the current game, so the device is made current first.
    /// Without that, a check on one player could read the other's panel.
    /// </summary>
    private static MulityInterface Panel(Device d)
    {
        d.Game.MakeCurrent();
        return UIManager.ShareInstance!.UMPUIManager!.UMulityInterface!;
    }

    private static Device Open(RoomDevices devices, int seed, string name)
    {
        var d = devices.Add(seed, noAds: true);
        d.Game.MakeCurrent();
        ConnectUIHelper.ShareInstance!.ChangeName(name);
        Panel(d).Show();
        d.Game.Step(0.5);
        return d;
    }

    /// <summary>Which of the panel's roots are up, in the order create, room, game, over.</summary>
    private static string Roots(Device d)
    {
        var p = Panel(d);
        return string.Join(" ", new[] { p.CreateRoot, p.EnterRoomRoot, p.InGameRoot, p.GameOverRoot }.Select(r => r!.ActiveSelf ? "1" : "0"));
    }

    /// <summary>
    /// Gives one "name score" text for each visible icon, such as "Bo 3". Hidden icons are left
    /// out, so the count is the number of members shown.
    /// </summary>
    private static List<string> Members(Device d) =>
        Panel(d).ListPlayerIcon.Where(i => i.GameObject.ActiveSelf).Select(i => i.TextName!.Content + " " + i.TextScore!.Content).ToList();

    private static void EnterById(Device d, string id)
    {
        // Typed text goes to the focused field, so the focus comes before the typing.
        Panel(d).inputRoomId!.Focus();
        d.Game.Type(id);
        d.Game.Click("BtnDiagEnter");
    }

    private static void Click(Device d, string button, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            d.Game.Click(button);
        }
    }

    [Fact]
    public void TwoDevicesCreateEnterTurnReadyCountAndTheOneAheadWhenTheOtherEndsWins()
    {
        using var devices = new RoomDevices(new EmbeddedRoomBackend());
        var ann = Open(devices, 51, "Ann");
        var bo = Open(devices, 52, "Bo");
        Assert.Equal("1 0 0 0", Roots(ann));
        Assert.Empty(Members(ann));

        ann.Game.Click("BtnDiagCreate");
        devices.Until(() => Roots(ann) == "0 1 0 0", "Ann in her room");
        var id = ann.Room!.RoomID;
        Assert.Equal(ScreenKit.T("ui_diag_room", id), Panel(ann).TextRoom!.Content);

        EnterById(bo, id);
        devices.Until(() => Members(ann).Count == 2 && Members(bo).Count == 2, "both see both");
        // Sorted on both sides, since the two devices needn't list the members in the same order.
        Assert.Equal(Members(ann).Order(), Members(bo).Order());

        ann.Game.Click("BtnDiagReady");
        // Settle rather than Until, because the point is that nothing starts: with one of two
        // members ready, Bo's device stays in the room.
        devices.Settle();
        Assert.False(Panel(ann).BtnReady!.ActiveSelf);
        Assert.True(Panel(bo).BtnReady!.ActiveSelf);
        Assert.Equal("0 1 0 0", Roots(bo));
        bo.Game.Click("BtnDiagReady");
        devices.Until(() => Roots(ann) == "0 0 1 0" && Roots(bo) == "0 0 1 0", "both in the game");
        Assert.True(ann.Room!.Flag_Ready);

        Click(ann, "BtnDiagAddScore");
        Click(bo, "BtnDiagAddScore", 3);
        // Each device waits for the other's score, so both writes have crossed the store before Bo
        // ends.
        devices.Until(() => Members(ann).Contains("Bo 3") && Members(bo).Contains("Ann 1"), "the scores heard");
        Assert.Equal(ScreenKit.T("ui_diag_score", 3), Panel(bo).TextValue!.Content);

        bo.Game.Click("BtnDiagGameOver");
        devices.Until(() => Roots(bo) == "0 0 0 1" && ann.Room!.Find(bo.Connect.PlayerSelf.PlayerID)!.flag_GameOver, "Bo out");
        // Ann is alone in the game now, but not ahead until her score passes Bo's.
        Click(ann, "BtnDiagAddScore", 2);
        // Ann now has 1 + 2 = 3, level with Bo's 3. Level isn't ahead, so her game goes on; the
        // next point makes 4 and wins.
        devices.Settle();
        Assert.Equal("0 0 1 0", Roots(ann));
        Assert.DoesNotContain("Win ~~~~~~", ann.Game.Log);

        ann.Game.Click("BtnDiagAddScore");
        devices.Until(() => Roots(ann) == "0 0 0 1" && bo.Room!.Flag_Complete, "Ann wins");
        // The win must be announced once, although further refreshes of the room may follow it.
        Assert.Single(ann.Game.Log, l => l == "Win ~~~~~~");
        Assert.Equal(ScreenKit.T("ui_win"), Panel(ann).TextOver!.Content);
        Assert.Equal(ScreenKit.T("ui_diag_over"), Panel(bo).TextOver!.Content);

        ann.Game.Click("BtnDiagLeave");
        devices.Settle();
        Assert.Equal("1 0 0 0", Roots(ann));
        Assert.Empty(Members(ann));
        // The panel's own counter goes back to 0 on leaving, so a next game wouldn't start with
        // these points.
        Assert.Equal(0, Panel(ann).value);
        Assert.Null(ann.Room);
    }

    /// <summary>
    /// One id is too short, one holds a letter, and one is well formed but names no room. All three
    /// end with the same message and no room joined.
    /// </summary>
    [Theory]
    [InlineData("12345")]
    [InlineData("12a456")]
    [InlineData("999999")]
    public void AnIdThatNamesNoRoomLeavesThePanelOutsideARoom(string id)
    {
        using var devices = new RoomDevices(new EmbeddedRoomBackend());
        var ann = Open(devices, 53, "Ann");
        EnterById(ann, id);
        devices.Settle();
        Assert.Equal("1 0 0 0", Roots(ann));
        Assert.Null(ann.Room);
        Assert.Equal(ScreenKit.T("ui_diag_no_room"), Panel(ann).TextRoom!.Content);
    }
}
