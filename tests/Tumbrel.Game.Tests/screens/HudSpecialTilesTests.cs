using Tumbrel.Engine;

namespace Tumbrel.Game.Tests.Screens;

/// <summary>The in-game display shows the special tiles the slot chose for the game, and nothing for its blank results.</summary>
public sealed class HudSpecialTilesTests
{
    [Theory]
    [InlineData("box,none,freezon,none")]
    [InlineData("none,universal,none,none")]
    [InlineData("none,none,none,none")]
    [InlineData("box,elimination,bomb,adhesive")]
    public void OnlyTheChosenTilesShowCentredAndABlankResultShowsNothing(string results)
    {
        using var s = new ScreenGame();
        DataManager.SetCompleteGuide();
        for (var i = 0; i < 7; i++)
        {
            DataManager.AddEndlessRound();
        }
        var choice = results.Split(',').Select(SlotResult).ToList();
        DataManager.SetDifficultChoose(choice);

        s.Ui.OnClickEndlessQuick();
        s.StepUntil(() => s.TimeScale == 1f, 6);

        var chosen = choice.Where(c => !c.IsNone()).Select(c => c.Renderer).ToList();
        var shown = s.Gm.ListTargetImage.Where(t => t.GameObject.ActiveInHierarchy && t.Sprite is not null && t.Color.A > 0f).ToList();
        Assert.Equal(chosen, shown.Select(t => t.Sprite));
        Assert.All(shown, t => Assert.Equal(Color.White, t.Color));
        if (shown.Count > 0)
        {
            Assert.Equal(0f, shown.Average(t => t.RectTransform.AnchoredPosition.X), 3);
        }
    }

    /// <summary>A symbol of the slot's reels, with its small picture (a blank's is the dashed ring).</summary>
    private static DSlotData SlotResult(string name) =>
        LoadConfigure.difficultSlotConfigure.ListAxis.SelectMany(a => a.ListData).First(d => d.smallIconPath == "sprite/slot/small_" + name);
}
