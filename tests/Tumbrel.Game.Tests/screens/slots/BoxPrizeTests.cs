/*
 * Takes one chosen prize at a time and checks its effect on the field. Take skips the machine: it
 * opens the prize screen directly, clicks the button and steps until flag_BoxAnimation falls, so
 * the times asserted afterwards count from that moment. The last test goes through DetectBox and
 * the spawner instead, since it is about how many times the machine opens.
 */
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.progression;

/// <summary>Prizes taken on the prize screen, landing on the field.</summary>
public sealed class BoxPrizeTests
{
    /// <summary>
    /// The flag must be set before the screen is shown, because its fall is what the loop waits
    /// for. The loop is bounded at 600 frames, so a prize that never finishes fails the assert
    /// instead of hanging.
    /// </summary>
    private static void Take(BoxGame b, SlotItemConfigure prize, int count)
    {
        b.Gm.flag_BoxAnimation = true;
        UIManager.ShareInstance!.ShowGetSlotRewardPanel(prize, count);
        b.UntilPrizeCanBeTaken();
        b.Game.Click("BtnGet");
        for (var i = 0; i < 600 && b.Gm.flag_BoxAnimation; i++)
        {
            b.Game.Step(HeadlessGame.FrameSeconds);
        }
        Assert.False(b.Gm.flag_BoxAnimation);
    }

    [Fact]
    public void ThreeUniversalCardsOnTwoLoneTilesTurnBothAndTheThirdFindsNone()
    {
        using var b = new BoxGame();
        b.Place(5, 0, 1);
        b.Place(5, 1, 2);
        // These two share a group, so they are not lone tiles; that leaves two places for three
        // cards.
        FieldPlay.PlaceGroup(b.Gm, (5, 3, 3), (5, 4, 4));

        Take(b, BoxGame.Symbol(card: CardType.Universal), 3);

        Assert.Equal(CardType.Universal, b.Gm.GetBoard(5, 0)!._Grid!.WidgetCard.cardType);
        Assert.Equal(CardType.Universal, b.Gm.GetBoard(5, 1)!._Grid!.WidgetCard.cardType);
        Assert.Equal(2, b.Tiles().Count(t => t.gridType == GridType.Card));
        Assert.Contains("slotget", b.Sounds());
    }

    [Fact]
    public void TwoDotsOnTheOnlyLoneTileLeaveOneDotOfStrengthFour()
    {
        using var b = new BoxGame();
        var lone = b.Place(5, 0, 3).ListGrid[0];
        FieldPlay.PlaceGroup(b.Gm, (5, 3, 1), (5, 4, 2));

        Take(b, BoxGame.Symbol(dot: DotType.Adhesive), 2);

        Assert.Equal((DotType.Adhesive, 4), (lone.WidgetDot.dotType, lone.WidgetDot.dotValue));
        Assert.Single(b.Tiles(), t => t.WidgetDot.dotType != DotType.None);
    }

    [Fact]
    public void AFreezePrizeStopsTheCountdownForTenSeconds()
    {
        using var b = new BoxGame();

        Take(b, BoxGame.Symbol(tool: ToolType.FreezonTime), 1);

        Assert.True(b.Gm.flag_Freezon);
        Assert.False(b.Gm.CanCountDown());
        // 9.8 seconds must still be frozen and 9.8 + 0.4 = 10.2 must not, which pins the end to a
        // window around ten seconds.
        b.Game.Step(9.8);
        Assert.True(b.Gm.flag_Freezon);
        b.Game.Step(0.4);
        Assert.False(b.Gm.flag_Freezon);
        Assert.True(b.Gm.CanCountDown());
    }

    [Fact]
    public void ABombPrizeClearsTheThreeBottomRowsAndTheFieldFallsHalfASecondLater()
    {
        using var b = new BoxGame();
        // One tile in each of rows 1 to 5, with row 5 at the bottom. The bomb clears rows 3 to 5,
        // which leaves two tiles, and the top one then falls three rows, from 1 to 4.
        for (var row = 1; row <= 5; row++)
        {
            b.Place(row, 0, row);
        }
        var top = b.Gm.GetBoard(1, 0)!._Grid!;

        Take(b, BoxGame.Symbol(tool: ToolType.Bomber), 1);

        Assert.True(b.Gm.GetBoard(1, 0)!._Grid == top);
        b.Game.Step(0.4);
        Assert.Equal(2, b.Tiles().Count());
        Assert.False(top.group!.flag_Falling);
        b.Game.Step(1.6);
        Assert.Same(top, b.Gm.GetBoard(4, 0)!._Grid);
    }

    [Fact]
    public void ASecondBoxFreedBeforeTheFirstOpensStillOpensOnce()
    {
        using var b = new BoxGame();
        var openings = 0;
        b.Box.Shown += () => openings++;
        b.Place(5, 0, 1).ListGrid[0].InitGridWithBox();
        b.Gm.DetectBox();
        b.Game.Step(0.5);
        // The second box is freed half a second after the first, before any new row has opened the
        // machine.
        b.Place(5, 1, 1).ListGrid[0].InitGridWithBox();
        b.Gm.DetectBox();
        b.Game.Step(1.5);
        Assert.Equal(1f, b.Gm.BoxImage!.Color.A);

        b.Gm.spawnGroupScript.SpawnNewGroup();
        b.UntilPrizeCanBeTaken();
        b.Game.Click("BtnGet");
        b.Game.Step(1.5);
        // Another row after the prize was taken would open a box still waiting; the count staying
        // at 1 shows that both were spent in one opening.
        b.Gm.spawnGroupScript.SpawnNewGroup();
        b.Game.Step(3);

        Assert.Equal(1, openings);
        Assert.False(b.Box.IsShown);
        Assert.True(b.Gm.BoxImage.Color.A < 1f);
        Assert.Equal(2, b.Sounds().Count(s => s == "coin2"));
    }
}
