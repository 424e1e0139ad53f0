/*
 * Tests the reel machine that draws the difficulty of an endless game, from a single reel up to
 * the whole panel. The first tests build a reel from hand-made entries and check the draw, the
 * distance travelled and the symbol left in the window. The later ones open the panel and follow a
 * choice through its life: drawn and stored by a spin, counted down for an hour, thrown away by a
 * watched video, or handed to the spawner by the go button. The online panel shares the reels but
 * keeps its result apart from the stored choice. SlotScreens boots the game and supplies the table
 * entries and lookups used throughout.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Progression;

public sealed class DSlotPanelTests
{
    /// <summary>
    /// Distance between neighbouring symbols on a strip, in the strip's local units; the travel and
    /// height asserts are multiples of it.
    /// </summary>
    private const float Spacing = 150f;

    /// <summary>A seed whose first draw from [0, 10) is <paramref name="r"/>, as the game's random source makes it.</summary>
    private static int SeedDrawing(int r) => Enumerable.Range(0, 1000).First(s => new Random(s).Next(0, 10) == r);

    /// <summary>
    /// The running weights are 0, 5 and 10. Draw 0 already meets the first, so a symbol of weight
    /// zero can still come up; draw 5 meets the second, and 6 is the first draw to need the third.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(9, 2)]
    public void AReelOfWeightsZeroFiveFiveLandsOnTheFirstSymbolWhoseRunningWeightReachesTheDraw(int draw, int expected)
    {
        using var s = new SlotScreens();
        var symbols = new[] { SlotScreens.Entry(GridType.None, 0), SlotScreens.Entry(GridType.Box, 5), SlotScreens.Entry(GridType.Card, 5, card: CardType.Universal) };
        var axis = s.ReelOf(symbols);
        // Reseeded right before the spin, so that the spin's own draw is the first one taken from
        // the new seed.
        s.Game.World.Random.Reseed(SeedDrawing(draw));

        // The drawn entry is returned at once, long before the reel stops; the window is compared
        // with it after the reel has had time to finish.
        var drawn = axis.Spin(0f, null);
        s.Game.Step(12);

        Assert.Same(symbols[expected], drawn);
        Assert.Same(symbols[expected], SlotScreens.InWindow(axis).data);
    }

    [Fact]
    public void ASpinOfSixSymbolsFromOneOntoFourMovesFiftySevenSpacingsAndAQuickMoveOntoTwoMovesFour()
    {
        using var s = new SlotScreens();
        var symbols = new[]
        {
            SlotScreens.Entry(GridType.None), SlotScreens.Entry(GridType.Box), SlotScreens.Entry(GridType.Card, card: CardType.Universal),
            SlotScreens.Entry(GridType.Card, card: CardType.Elimination), SlotScreens.Entry(GridType.Tool, tool: ToolType.FreezonTime),
            SlotScreens.Entry(GridType.None, dot: DotType.Adhesive),
        };
        var axis = s.ReelOf(symbols);
        var strip = axis.SlotParent!.Transform;
        Assert.Same(symbols[1], SlotScreens.InWindow(axis).data);

        // Fixes the outcome on index 4, so the distance below does not depend on a random draw.
        axis.SetDifficult(0, 4);
        var start = strip.LocalPosition.Y;
        var done = false;
        axis.Spin(0f, () => done = true);
        s.StepUntil(() => done, 15);
        // From 1 to 4 is 3 spacings, and nine whole turns of six symbols add 54, which makes 57.
        // The strip moves down, so its Y falls and the start comes first in the subtraction.
        Assert.Equal(57 * Spacing, start - strip.LocalPosition.Y, 2);
        Assert.Same(symbols[4], SlotScreens.InWindow(axis).data);

        var before = strip.LocalPosition.Y;
        var quickDone = false;
        axis.SpinTarget(symbols[2], 0f, true, () => quickDone = true);
        // A quick move calls back before SpinTarget returns, so no step is needed here.
        Assert.True(quickDone);
        // The strip goes on in the same direction and wraps round: from 4 to 2 is 4, 5, 0, 1, 2,
        // so four spacings and not two back.
        Assert.Equal(4 * Spacing, before - strip.LocalPosition.Y, 2);
        s.Game.Step(0.2);
        Assert.Same(symbols[2], SlotScreens.InWindow(axis).data);
        // The strip is whole again: one symbol per spacing, none left behind below the window.
        var heights = strip.GameObject.GetComponentsInChildren<DSlotItem>().Where(i => i.GameObject.ActiveSelf).Select(i => strip.LocalPosition.Y + i.Transform.LocalPosition.Y).Order().ToList();
        // Six symbols at -150, 0, 150, 300, 450 and 600; rounding takes away the float error left
        // by the long travel.
        Assert.Equal(Enumerable.Range(-1, 6).Select(k => k * Spacing), heights.Select(h => MathF.Round(h)));
    }

    [Fact]
    public void AnEntryNoSymbolShowsLandsOnSymbolZero()
    {
        using var s = new SlotScreens();
        var axis = s.ReelOf(SlotScreens.Entry(GridType.None), SlotScreens.Entry(GridType.Box));

        // The reel has no tool symbol, so the lookup finds no match and must fall back to index 0
        // instead of throwing.
        axis.SpinTarget(SlotScreens.Entry(GridType.Tool, tool: ToolType.Bomber), 0f, true, null);
        s.Game.Step(0.1);

        Assert.Equal(GridType.None, SlotScreens.InWindow(axis).data!.gridType);
    }

    [Fact]
    public void TheReelsStartHalfASecondAfterTheLeverAQuarterApartAndOnlyTheLastReelsEndShowsGo()
    {
        using var s = new SlotScreens();
        s.OpenSlot();
        var axes = SlotScreens.Axes(s.Slot);
        Assert.Equal(4, axes.Count);
        s.Game.Click("BtnSpin");
        Assert.False(SlotScreens.Shown(s.Slot.BtnSpin));
        // Times are measured from the moment the pulled lever appears, not from the click.
        s.StepUntil(() => SlotScreens.Shown(s.Slot.Stick2), 5);
        var lever = s.Time;

        var started = new double?[axes.Count];
        var lastMove = new double[axes.Count];
        var last = axes.Select(a => a.SlotParent!.Transform.LocalPosition.Y).ToArray();
        double? go = null;
        while (s.Time - lever < 16)
        {
            s.Game.Step(HeadlessGame.FrameSeconds);
            if (go is null && SlotScreens.Shown(s.Slot.BtnOk))
            {
                go = s.Time;
            }
            // Once the result shows, the reels are put on the stored choice again (a whole turn, the same picture).
            for (var i = 0; i < axes.Count && go is null; i++)
            {
                var y = axes[i].SlotParent!.Transform.LocalPosition.Y;
                if (y != last[i])
                {
                    // Set at the first movement and kept by ??=. The movement is seen after the
                    // step that made it, so one frame is taken off.
                    started[i] ??= s.Time - HeadlessGame.FrameSeconds;
                    // Overwritten at each movement, so it ends up as the time the reel came to
                    // rest.
                    lastMove[i] = s.Time;
                    last[i] = y;
                }
            }
        }

        for (var i = 0; i < axes.Count; i++)
        {
            // The four reels are due at 0.5, 0.75, 1.0 and 1.25 seconds; the tolerance covers a
            // few frames.
            Assert.Equal(0.5 + 0.25 * i, started[i]!.Value - lever, 0.05);
        }
        // The shipped reels always stop in order; the go button waits for the last one and a second more.
        Assert.True(lastMove.Take(3).All(t => t < lastMove[3]));
        Assert.NotNull(go);
        Assert.Equal(lastMove[3] + 1, go!.Value, 0.05);
        Assert.Equal("LightAll", s.Slot.SGStart!.CurrentAnimation);
        // The drawn choice is stored, and its hour counts from the end of the spin.
        var choice = DataManager.GetDifficultChoose();
        Assert.Equal(4, choice.Count);
        Assert.All(axes, (a, i) => Assert.True(SlotScreens.InWindow(a).IsTarget(choice[i])));
        // The elapsed time is cut to whole seconds before it is taken from the hour: 2.7 seconds
        // gone leaves 3598.
        Assert.Equal(3600 - (int)(s.Game.World.Clock.Now - DateTimeOffset.FromUnixTimeSeconds(DataManager.GetLastDifficultTime())).TotalSeconds, DataManager.GetDifficultLeftTime());
        Assert.True(SlotScreens.Shown(s.Slot.CountDownRoot));
        Assert.False(SlotScreens.Shown(s.Slot.SpinRoot));
        Assert.Equal(1, s.CloudEvents().Count(e => e == "SpinDifficult"));
    }

    /// <summary>
    /// A choice lasts 3600 seconds. Made just now it reads 00:59:59 after one second; made 3599
    /// seconds ago it reads 00:00:00 and still shows the countdown, and the spin returns a second
    /// later.
    /// </summary>
    [Theory]
    [InlineData(0, "00:59:59")]
    [InlineData(3599, "00:00:00")]
    public void TheCountDownShowsTheTimeLeftOfTheChoiceAndReturnsToTheSpinOnceItRunsOut(int madeSecondsAgo, string afterOneSecond)
    {
        using var s = new SlotScreens(now: new DateTimeOffset(2026, 3, 2, 10, 0, 0, TimeSpan.Zero));
        DataManager.SetDifficultChoose([SlotScreens.Table(0, 1), SlotScreens.Table(1, 0), SlotScreens.Table(2, 0), SlotScreens.Table(3, 0)]);
        // Moves the stored time back instead of stepping the game through an hour.
        DataManager.data!.ChooseDifficultTime -= madeSecondsAgo;
        s.Ui.ShowUDSlotPanel();
        s.Game.Step(HeadlessGame.FrameSeconds);
        Assert.True(SlotScreens.Shown(s.Slot.CountDownRoot));

        s.Game.Step(1);
        Assert.Equal(afterOneSecond, s.Slot.TextCountDown!.Content);
        Assert.True(SlotScreens.Shown(s.Slot.FrameChooseRoot));
        Assert.False(SlotScreens.Shown(s.Slot.SpinRoot));

        s.Game.Step(1);
        var ranOut = madeSecondsAgo == 3599;
        Assert.Equal(ranOut, SlotScreens.Shown(s.Slot.SpinRoot));
        Assert.Equal(ranOut, SlotScreens.Shown(s.Slot.BtnSpin));
        Assert.Equal(ranOut, SlotScreens.Shown(s.Slot.FrameNoChooseRoot));
        Assert.Equal(!ranOut, SlotScreens.Shown(s.Slot.CountDownRoot));
        Assert.Equal(!ranOut, SlotScreens.Shown(s.Slot.BtnOk));
    }

    [Fact]
    public void AChoiceOfBlankBoxBlankToolShowsTheBoxAndToolIconsAndHidesTheRest()
    {
        using var s = new SlotScreens();
        var blank = SlotScreens.Table(0, 0);
        var box = SlotScreens.Table(0, 1);
        var tool = SlotScreens.Table(2, 1);
        Assert.True(blank.IsNone());
        Assert.Equal(GridType.Tool, tool.gridType);
        DataManager.SetDifficultChoose([blank, box, SlotScreens.Table(1, 0), tool]);

        s.OpenSlot();

        var row = s.Slot.ListImage;
        // Blanks take up no icon: the box and the tool stand second and fourth in the choice but
        // fill the first two images.
        Assert.Equal([true, true, false, false], row.Select(i => SlotScreens.Shown(i.GameObject)));
        // Without this, two missing sprites would count as the same one.
        Assert.NotNull(box.Renderer);
        Assert.Same(box.Renderer, row[0].Sprite);
        Assert.Same(tool.Renderer, row[1].Sprite);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheOnlineSlotLandsOnTheRoomsIndicesAndStoresNothing(int seed)
    {
        using var s = new SlotScreens(seed);
        var stored = s.Game.Prefs.GetString("s", "");
        var online = s.Ui.UMPDSlotPanel!;
        var countDown = false;
        online.OnlineCountDown = () => countDown = true;

        // One index per reel: 1 is the box on the first reel, and 0 is the blank on the others.
        online.ShowSpin([1, 0, 0, 0]);
        // Back is pressed while the reels turn and must not close the online panel.
        s.Game.Key(Key.Escape);
        Assert.True(online.IsShown);
        s.StepUntil(() => countDown, 25);

        Assert.Equal([GridType.Box, GridType.None, GridType.None, GridType.None], SlotScreens.Axes(online).Select(a => SlotScreens.InWindow(a).data!.gridType));
        // The result goes to ListMulityDifficult; the player's own choice, its time and the saved
        // preferences must stay as they were before the spin.
        Assert.Equal(4, DataManager.ListMulityDifficult.Count);
        Assert.All(SlotScreens.Axes(online), (a, i) => Assert.True(SlotScreens.InWindow(a).IsTarget(DataManager.ListMulityDifficult[i])));
        Assert.Empty(DataManager.GetDifficultChoose());
        Assert.Equal(0, DataManager.GetLastDifficultTime());
        Assert.Equal(stored, s.Game.Prefs.GetString("s", ""));
        Assert.False(SlotScreens.Shown(s.Slot.GameObject));
    }

    [Fact]
    public void AWatchedVideoThrowsTheChoiceAwayAndBringsTheSpinButtonBackAFailedOneKeepsIt()
    {
        using var s = new SlotScreens();
        DataManager.SetDifficultChoose([SlotScreens.Table(0, 1), SlotScreens.Table(1, 1), SlotScreens.Table(2, 1), SlotScreens.Table(3, 1)]);
        s.OpenSlot();
        s.Game.Step(1.1);
        Assert.False(s.Slot.BtnAds!.Interactable);

        s.Video.VideoReady = true;
        s.Game.Step(1);
        s.Game.Click("BtnAds");
        // The failed video comes first because it must leave the choice in place; the watched one
        // empties it, so the order can't be swapped.
        s.AnswerVideo(false);
        Assert.Equal(4, DataManager.GetDifficultChoose().Count);
        Assert.True(SlotScreens.Shown(s.Slot.CountDownRoot));

        Assert.DoesNotContain("AdsSpinDifficult", s.CloudEvents());
        s.Game.Click("BtnAds");
        s.AnswerVideo(true);
        Assert.Contains("AdsSpinDifficult", s.CloudEvents());
        Assert.Empty(DataManager.GetDifficultChoose());
        Assert.Equal(0, DataManager.GetDifficultLeftTime());
        Assert.True(SlotScreens.Shown(s.Slot.SpinRoot));
        Assert.True(SlotScreens.Shown(s.Slot.BtnSpin));
        Assert.False(SlotScreens.Shown(s.Slot.BtnOk));
        Assert.True(SlotScreens.Shown(s.Slot.FrameNoChooseRoot));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GoStartsTheEndlessGameWithTheChoiceAndCloseOrBackGoesToTheStartScreen(bool back)
    {
        using var s = new SlotScreens();
        DataManager.SetDifficultChoose([SlotScreens.Table(0, 1), SlotScreens.Table(1, 0), SlotScreens.Table(2, 0), SlotScreens.Table(3, 0)]);
        s.OpenSlot();
        // The reels stand on the stored choice.
        Assert.Equal([GridType.Box, GridType.None, GridType.None, GridType.None], SlotScreens.Axes(s.Slot).Select(a => SlotScreens.InWindow(a).data!.gridType));
        if (back)
        {
            s.Game.Key(Key.Escape);
        }
        else
        {
            s.Game.Click("BtnClose");
        }
        s.Game.Step(0.5);
        Assert.False(s.Slot.IsShown);
        Assert.True(s.Ui.UStartPanel!.IsShown);

        // Leaving did not use up the stored choice, so the panel can be opened again and go
        // pressed without a new spin.
        s.OpenSlot();
        s.Game.Click("BtnOk");
        s.Game.Step(0.5);

        Assert.False(s.Slot.IsShown);
        Assert.False(s.Ui.UStartPanel.IsShown);
        Assert.True(IGameManager.Field.spawnGroupScript.Enabled);
        // The box entry of the choice has reached the spawner's range, so the choice shapes the
        // rows of the game.
        Assert.Contains(IGameManager.Field.spawnGroupScript.ListRange, p => p.gridType == GridType.Box);
    }

    [Fact]
    public void ClosingWhileTheReelsTurnKeepsTheDrawnChoiceForTheNextOpening()
    {
        using var s = new SlotScreens();
        s.OpenSlot();
        s.Game.Click("BtnSpin");
        // After five seconds the reels are still turning, yet the choice is already stored: it is
        // saved at the draw and not when the reels stop.
        s.Game.Step(5);
        var choice = DataManager.GetDifficultChoose().ToList();
        Assert.Equal(4, choice.Count);

        s.Game.Click("BtnClose");
        // Long enough for the abandoned spin to have run out, so a late end of it would show by
        // disturbing the start screen.
        s.Game.Step(15);
        Assert.True(s.Ui.UStartPanel!.IsShown);

        s.OpenSlot();
        Assert.Equal(choice, DataManager.GetDifficultChoose());
        Assert.True(SlotScreens.Shown(s.Slot.CountDownRoot));
        Assert.True(SlotScreens.Shown(s.Slot.BtnOk));
        Assert.All(SlotScreens.Axes(s.Slot), (a, i) => Assert.True(SlotScreens.InWindow(a).IsTarget(choice[i])));
    }
}
