/*
 * Plays the prize box from the maximum value that opens it to the prize the player takes, each
 * test on a game of its own. The spin tests rewrite the static slot tables before the box opens,
 * then compare the distance the strip moved with the symbol that landed. The others step the clock
 * through the coin and lever sequence, open the box when no prize can be found, press Back while
 * it runs, and check the shipped tables. Tables must be changed after the game is built and before
 * OpenBox, which is the order the tests keep.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.progression;

public sealed class SlotManchineTests
{
    /// <summary>Two blank symbols after the shipped six make a reel of eight; the freeze stands at 0, the dot at 3.</summary>
    private static void EightSymbols()
    {
        // Appending leaves the earlier symbols at their indexes, so the blanks take 6 and 7 and
        // the reel length that the spacings wrap around becomes eight.
        for (var i = 0; i < 2; i++)
        {
            var blank = new SlotItemConfigure();
            blank.InitData(["None", "None", "None", "sprite/slot/small_none", "sprite/slot/icon_none", "", "", "0"]);
            LoadConfigure.ListSlotItemConfigure.Add(blank);
        }
    }

    /// <summary>
    /// One whole round from opening the box to taking the prize. The reel is not put back
    /// afterwards, so the next call starts from the symbol this one landed on.
    /// </summary>
    private static void Spin(BoxGame b, string weights, int expectedIndex, int expectedSpacings)
    {
        // Rows already present for 6 go first, including the one an earlier spin set, so that the
        // weights passed in decide this draw.
        LoadConfigure.ListSlotProbability.RemoveAll(p => p.MaxValue == 6);
        BoxGame.Weights(6, weights);
        var strip = b.Machine.ItemParent!;
        // Read before the box opens because the check is on distance travelled, not on an absolute
        // position.
        var before = strip.LocalPosition.Y;

        b.OpenBox(maxValue: 6);
        b.UntilPrizeCanBeTaken();

        Assert.Contains("R:" + expectedIndex + " " + expectedSpacings, b.Game.Log);
        // The strip runs downward, so its start minus its end is positive and must equal a whole
        // number of symbol heights.
        Assert.Equal(expectedSpacings * b.Machine.ItemIntevalHeight, before - strip.LocalPosition.Y, 0.01f);
        Assert.Equal(expectedIndex, b.Machine.StandingIndex);
        // The landed symbol stands in the middle of the window, the strip wrapped round under it.
        var standing = b.Machine.ListItem[expectedIndex];
        Assert.Equal(0f, strip.Parent!.InverseTransformPoint(standing.Transform.Position).Y, 0.01f);
        // The same object, not an equal one: the prize panel must show the very symbol that
        // stopped in the window.
        Assert.Same(standing.configure, b.Prize.Showing.Prize);
        b.Game.Click("BtnGet");
        // Gives the panel a second after the click, so that a following spin can open the box
        // again.
        b.Game.Step(1);
    }

    [Fact]
    public void AReelOfEightOnSymbolOneTurnsFiftyEightSpacingsToSymbolThreeThenFiftyThreeToSymbolZero()
    {
        using var b = new BoxGame();
        EightSymbols();
        // The expected indexes below hold only while the dot and the freeze keep these places in
        // the table, so a reordered table fails here first.
        Assert.Equal(DotType.Adhesive, LoadConfigure.ListSlotItemConfigure[3].dotType);
        Assert.Equal(ToolType.FreezonTime, LoadConfigure.ListSlotItemConfigure[0].toolType);
        b.Place(5, 0, 1);

        // From symbol 1 to symbol 3 is 2 forward, and seven full turns of eight add 56, which
        // makes 58.
        Spin(b, "0,0,0,1,0,1,1,2,0", expectedIndex: 3, expectedSpacings: 58);
        Assert.Equal(8, b.Machine.ListItem.Count);

        // Starting on symbol 3, where the first spin stopped, symbol 0 is 5 forward across the end
        // of the reel; six full turns add 48, which makes 53.
        Spin(b, "1,0,0,1,0,1,0,1,0", expectedIndex: 0, expectedSpacings: 53);
    }

    [Fact]
    public void TheMachineRunsCoinLeverReelAndLightsInOrderAndTheFieldWaitsForThePrize()
    {
        using var b = new BoxGame();
        b.OpenBox();
        b.Game.Step(0.25);
        Assert.False(b.Machine.MachineCoin!.GameObject.ActiveSelf);
        // A quarter of a second in, the pop is still running and has carried the root past its
        // full size.
        Assert.True(b.Machine.root!.LocalScale.X > 1f);

        // Now at 0.55 s, just past the end of the 0.5 s pop, when the coin appears and the first
        // sound plays.
        b.Game.Step(0.3);
        Assert.Contains("OnEnabl eAppendCallback", b.Game.Log);
        Assert.Contains("slot1", b.Sounds());
        Assert.True(b.Machine.MachineCoin.GameObject.ActiveSelf);
        Assert.Equal("animation", b.Machine.SGStart!.CurrentAnimation);
        Assert.True(b.Machine.SGStart.Loop);

        // Pop 0.5 s, coin 0.95 s, a second's wait, the slide 0.8 s and half a second: the lever at 3.75 s.
        b.Game.Step(3.3);
        Assert.False(b.Machine.Stick1!.ActiveSelf);
        Assert.True(b.Machine.Stick2!.ActiveSelf);
        Assert.Contains(b.Game.Log, l => l.StartsWith(" count :", StringComparison.Ordinal));
        var coin = b.Machine.MachineCoin.Transform;
        Assert.Equal(b.Machine.CoinTarget!.LocalPosition, coin.LocalPosition);
        Assert.Equal(0.6f, coin.LocalScale.X, 0.01f);

        b.Game.Step(0.5);
        Assert.True(b.Machine.Stick1.ActiveSelf);
        Assert.True(b.Box.IsShown);
        // The flag is what holds the field back. The clock keeps its normal scale, since the
        // machine's own steps still have to run.
        Assert.True(b.Gm.flag_BoxAnimation);
        Assert.Equal(1f, b.Game.World.Clock.TimeScale);
        Assert.Contains(OutboxEvents(b), e => e == "SpinBox");

        b.UntilPrizeCanBeTaken();
        Assert.Equal("LightAll", b.Machine.SGStart.CurrentAnimation);
        Assert.True(b.Gm.flag_BoxAnimation);
    }

    [Theory]
    [InlineData("no row", 21)]
    [InlineData("no weight", 6)]
    [InlineData("no symbol", 6)]
    public void APrizeThatCannotBeShownOpensTheBoxToNothingWithOneLineAndTheGameGoesOn(string fault, int maxValue)
    {
        using var b = new BoxGame();
        // Matters to the two cases on 6. The "no row" case asks for 21, one past the last value
        // the shipped table is checked for.
        LoadConfigure.ListSlotProbability.RemoveAll(p => p.MaxValue == 6);
        switch (fault)
        {
            case "no weight":
                // Differs from the row that lands on symbol 0 in the reel test by its first number
                // alone, 0 in place of 1.
                BoxGame.Weights(6, "0,0,0,1,0,1,0,1,0");
                break;
            case "no symbol":
                BoxGame.Weights(6, "0,0,0,1,0,1,0,1,5");
                LoadConfigure.ListSlotItemConfigure.RemoveAll(s => s.toolType == ToolType.Disperse);
                break;
        }

        b.OpenBox(maxValue);
        b.Game.Step(14);

        Assert.Single(b.Game.Log, l => l.Contains("no prize for the maximum value " + maxValue, StringComparison.Ordinal));
        Assert.False(b.Box.IsShown);
        Assert.False(b.Prize.IsShown);
        Assert.Null(b.Game.World.Panels.Top);
        // With no prize panel to close, the box itself has to release the field, or the countdown
        // would stay blocked.
        Assert.False(b.Gm.flag_BoxAnimation);
        Assert.True(b.Gm.CanCountDown());
        Assert.DoesNotContain("slotget", b.Sounds());
    }

    [Fact]
    public void BackDoesNotCloseTheMachine()
    {
        using var b = new BoxGame();
        b.OpenBox();
        b.Game.Step(1);

        b.Game.Key(Key.Escape);

        Assert.True(b.Box.IsShown);
        Assert.False(b.Game.World.FindAll<PausePanel>().Single().IsShown);
    }

    [Fact]
    public void EveryPrizeKindHasOneSymbolWithItsPicturesAndAChineseNameInChinese()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Language = "zh-CN" });
        var kinds = new (ToolType, CardType, DotType)[]
        {
            (ToolType.FreezonTime, CardType.None, DotType.None), (ToolType.Bomber, CardType.None, DotType.None),
            (ToolType.None, CardType.Universal, DotType.None), (ToolType.None, CardType.Elimination, DotType.None),
            (ToolType.None, CardType.None, DotType.Adhesive), (ToolType.Disperse, CardType.None, DotType.None),
        };
        foreach (var (tool, card, dot) in kinds)
        {
            // Matching all three kinds at once makes a missing symbol fail as well as a doubled
            // one.
            var symbol = Assert.Single(LoadConfigure.ListSlotItemConfigure, s => s.toolType == tool && s.cardType == card && s.dotType == dot);
            Assert.NotNull(symbol.smallIcon);
            Assert.NotNull(symbol.icon);
            Assert.NotNull(symbol.name);
            // The sprite at namePath is the default name picture, so a different object shows that
            // the Chinese one replaced it.
            Assert.NotSame(LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>(symbol.namePath), symbol.name);
        }
        for (var v = 5; v <= 20; v++)
        {
            Assert.NotNull(LoadConfigure.GetSlotProbability(v));
        }
    }

    private static List<string> OutboxEvents(BoxGame b) =>
        services.OutboxLine.Read(Path.Combine(b.Game.DataDir, "analytics", AnalyticsOutboxes.CloudFile)).Select(l => l.Name).ToList();
}
