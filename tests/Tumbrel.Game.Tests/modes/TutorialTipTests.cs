/*
 * Plays the tutorial in each language, reads the tile under the start of each move from the field
 * and looks for its number in the step's tip. Playing the move then brings up the next step's
 * field.
 */
namespace Tumbrel.Game.Tests.Modes;

/// <summary>Every tip of the tutorial speaks of the field its step shows: the number it names lies under the finger.</summary>
public sealed class TutorialTipTests
{
    /// <summary>
    /// The index is the tile's value, from 0 to 10.
    /// </summary>
    private static readonly string[] ChineseNumbers = ["零", "一", "二", "三", "四", "五", "六", "七", "八", "九", "十"];

    [Theory]
    [InlineData("en")]
    [InlineData("zh-CN")]
    public void EachMoveStepsTipNamesTheTileTheFingerPicksUp(string language)
    {
        using var t = new TutorialGame(language);
        var moveSteps = t.Guide.Data.ListMove.Count(m => m.ListMoveRowCol.Count > 0);
        // Tip ids are kept in a set, so a step that has to be repeated counts once.
        var moved = new HashSet<string>();
        for (var tries = 0; tries < 40 && t.Step is { } step; tries++)
        {
            if (step.ListMoveRowCol.Count == 0)
            {
                t.Game.Click("BtnNext");
                t.Game.Step(0.3);
                continue;
            }
            var start = step.GetStartPos()!;
            var picked = t.At(start.Row, start.Col) ?? throw new InvalidOperationException($"step {step.LanTipsID}: no tile under the finger's start");
            var tip = LanaguageConfigure.FindText(step.LanTipsID) ?? "";
            var named = language == "en" ? " " + picked.Value + " " : ChineseNumbers[picked.Value];
            // English needs a space before the number and a space, colon or full stop after it, so
            // a 1 is not found in 10.
            Assert.True(tip.Contains(named, StringComparison.Ordinal) || tip.Contains(" " + picked.Value + ":", StringComparison.Ordinal) || tip.Contains(" " + picked.Value + ".", StringComparison.Ordinal),
                $"step {step.LanTipsID} picks up a {picked.Value} but its tip says: {tip}");
            t.FollowFinger();
            t.Game.Step(1.5);
            moved.Add(step.LanTipsID);
        }
        // Each step with a move must have been played; otherwise a skipped tip would go unchecked.
        Assert.Equal(moveSteps, moved.Count);
        Assert.Null(t.Step);
    }
}
