using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.progression;

/// <summary>
/// A booted level game started from its screen, its field then emptied and stilled (rows come only when a
/// test asks), for playing reward boxes through.
/// </summary>
internal sealed class BoxGame : IDisposable
{
    public BoxGame(int seed = 11, bool noAds = false)
    {
        Game = HeadlessGame.Boot(new HeadlessOptions { Seed = seed, NoAds = noAds });
        Game.Step(HeadlessGame.FrameSeconds);
        Gm = IGameManager.Field;
        UIManager.ShareInstance!.onClickPlayLevel();
        Game.Step(0.1);
        Gm.CleanBoard();
        Gm.spawnGroupScript.Enabled = false;
        Gm.spawnGroupScript.InitObjectRange([]);
        Gm.SetScoreMode(GameModeType.Endless, 0);
    }

    public HeadlessGame Game { get; }
    public IGameManager Gm { get; }
    public BoxPanel Box => Game.World.FindAll<BoxPanel>().Single();
    public SlotManchine Machine => Box.Machine!;
    public GetSlotRewardPanel Prize => Game.World.FindAll<GetSlotRewardPanel>().Single();

    public void Dispose() => Game.Dispose();

    public GGroup Place(int row, int col, int value) => FieldPlay.Place(Gm, row, col, value);

    public IEnumerable<Grid> Tiles() => Gm.ListGroup.Where(g => g.IsAlive()).SelectMany(g => g.ListGrid).Where(t => t.IsAlive());

    public List<string> Sounds() => Game.Audio.Played.Select(p => p.Id).ToList();

    /// <summary>A box shown on the machine as an opening does, with the game's maximum value at <paramref name="maxValue"/>.</summary>
    public void OpenBox(int maxValue = 5)
    {
        Gm.MaxValue = maxValue;
        Gm.flag_BoxAnimation = true;
        Box.ShowPanel();
    }

    /// <summary>Steps until the prize screen can be taken (at most <paramref name="maxSeconds"/>).</summary>
    public void UntilPrizeCanBeTaken(double maxSeconds = 20)
    {
        for (var t = 0.0; t < maxSeconds; t += HeadlessGame.FrameSeconds)
        {
            if (Prize.IsShown && Prize.btnGet!.Interactable)
            {
                return;
            }
            Game.Step(HeadlessGame.FrameSeconds);
        }
        throw new TimeoutException("the prize screen did not come");
    }

    /// <summary>A prize-screen row of the shipped slot table by its kind.</summary>
    public static SlotItemConfigure Symbol(ToolType tool = ToolType.None, CardType card = CardType.None, DotType dot = DotType.None) =>
        LoadConfigure.ListSlotItemConfigure.Single(s => s.toolType == tool && s.cardType == card && s.dotType == dot);

    /// <summary>Puts a probability row for <paramref name="maxValue"/> in front of the shipped ones.</summary>
    public static void Weights(int maxValue, string weights) =>
        LoadConfigure.ListSlotProbability.Insert(0, Row(maxValue + "," + weights));

    public static SlotProbability Row(string csv)
    {
        var row = new SlotProbability();
        row.InitData(csv.Split(',').ToList());
        return row;
    }

    /// <summary>Waits for the house video to be ready.</summary>
    public void VideoReady()
    {
        for (var t = 0; t < 600 && QBAdsMediation.ShareInstance?.IsRewardVideoReady() != true; t++)
        {
            Game.Step(HeadlessGame.FrameSeconds);
        }
        Assert.True(QBAdsMediation.ShareInstance!.IsRewardVideoReady());
    }

    /// <summary>Plays the open house video to its end.</summary>
    public void WatchVideo()
    {
        Game.Step(HeadlessGame.FrameSeconds);
        Assert.True(Game.World.Find("HouseAdRewarded") is { ActiveInHierarchy: true });
        Game.Step(MainScene.Data.ads.RewardedSeconds + 0.5);
    }

    public Vector3 PosOf(Grid grid) => Gm.GroupParent.InverseTransformPoint(grid.Transform.Position);
}
