using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.progression;

/// <summary>
/// The endless games the soak bots play: every introduction round already passed, the special tiles of
/// <c>slots</c> in the rows, and a new game started whenever one is lost.
/// </summary>
internal static class EndlessSoak
{
    /// <summary>Every kind of special tile: a box, both cards, both tool tiles and the adhesive dot (a new list each time: a game keeps what it is given).</summary>
    public static List<DSlotData> EveryKind() =>
    [
        new DSlotData { gridType = GridType.Box },
        new DSlotData { gridType = GridType.Card, cardType = CardType.Universal },
        new DSlotData { gridType = GridType.Card, cardType = CardType.Elimination },
        new DSlotData { gridType = GridType.Tool, toolType = ToolType.FreezonTime },
        new DSlotData { gridType = GridType.Tool, toolType = ToolType.Bomber },
        new DSlotData { gridType = GridType.None, dotType = DotType.Adhesive },
    ];

    /// <summary>Starts an endless game of a booted <paramref name="game"/> with <paramref name="slots"/> chosen; returns its field.</summary>
    public static IGameManager Start(HeadlessGame game, List<DSlotData> slots)
    {
        DataManager.SetCompleteGuide();
        while (LoadConfigure.GetIntroduction(DataManager.GetEndlessRound()) is not null)
        {
            DataManager.AddEndlessRound();
        }
        DataManager.SetDifficultChoose(slots);
        DataManager.SetDifficultTime();
        var gm = IGameManager.Field;
        StartNext(game, gm);
        return gm;
    }

    /// <summary>When the game is lost, the result screens go and the next endless game starts.</summary>
    public static void RestartWhenLost(HeadlessGame game, IGameManager gm)
    {
        if (gm.spawnGroupScript.Enabled || gm.flag_BoxAnimation)
        {
            return;
        }
        foreach (var panel in game.World.FindAll<Panel>().Where(p => p.IsShown))
        {
            panel.Hide();
        }
        StartNext(game, gm);
    }

    private static void StartNext(HeadlessGame game, IGameManager gm)
    {
        UIManager.ShareInstance!.OnClickEndlessQuick();
        // The start pop-up of the game's special tiles holds the game until it goes.
        for (var i = 0; i < 20 && !gm.spawnGroupScript.Enabled; i++)
        {
            game.Step(0.5);
        }
        Assert.True(gm.spawnGroupScript.Enabled);
    }
}
