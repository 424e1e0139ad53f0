/*
 * Walks through the tutorial in each language and compares each step's key tip with the move it
 * asks for, then checks that the tip changes with the device last used. Steps without a move are
 * passed with Next, the others by following the finger.
 */
using Tumbrel.Engine;

namespace Tumbrel.Game.Tests.Modes;

/// <summary>The tutorial's tips for a player on the keys: they say which keys make the step's move, and show once a key was used.</summary>
public sealed class TutorialKeyTipTests
{
    /// <summary>
    /// The index is the tile's value, so a 3 is looked up as 三.
    /// </summary>
    private static readonly string[] ChineseNumbers = ["零", "一", "二", "三", "四", "五", "六", "七", "八", "九", "十"];

    [Theory]
    [InlineData("en")]
    [InlineData("zh-CN")]
    public void EachStepsKeyTipNamesTheTileAndTheArrowOfItsMove(string language)
    {
        using var t = new TutorialGame(language);
        // Ends when no step is left; 40 tries stop a tutorial that does not advance, and the last
        // assert then fails.
        for (var tries = 0; tries < 40 && t.Step is { } step; tries++)
        {
            var tip = LanaguageConfigure.FindText(step.LanTipsID + "_keys");
            Assert.False(tip is null, $"{step.LanTipsID} has no tip for the keys");
            if (step.GetStartPos() is not { } start || step.GetEndPos() is not { } end)
            {
                // A step that waits for Next says which key is Next.
                Assert.Contains(language == "en" ? "Enter" : "回车", tip);
                t.Game.Click("BtnNext");
                t.Game.Step(0.3);
                continue;
            }
            var picked = t.At(start.Row, start.Col)!.Value;
            // The space before and the mark after keep a 1 from being found inside 10.
            var named = language == "en"
                ? new[] { " ", ",", ".", ":" }.Any(after => tip.Contains(" " + picked + after, StringComparison.Ordinal))
                : tip.Contains(ChineseNumbers[picked], StringComparison.Ordinal);
            Assert.True(named, $"step {step.LanTipsID} picks up a {picked} but its keys' tip says: {tip}");
            // From column 1 to 3 the tip needs →; an end that is not further right needs ←.
            Assert.Contains(end.Col > start.Col ? "→" : "←", tip);
            t.FollowFinger();
            t.Game.Step(1.5);
        }
        Assert.Null(t.Step);
    }

    [Fact]
    public void TheTipNamesTheKeysAfterAKeyAndThePointersMovesAfterAClick()
    {
        using var t = new TutorialGame();
        var label = t.Guide.GuideText!;
        t.Game.Step(0.5);
        var pointerTip = label.Content;

        t.Game.Key(Key.Down);
        t.Game.Step(0.1);
        Assert.NotEqual(pointerTip, label.Content);
        Assert.Contains("Enter", label.Content);

        // A tap counts as pointer use and must bring back the very text shown before the key.
        t.Game.Tap(new System.Numerics.Vector2(375, 900));
        t.Game.Step(0.1);
        Assert.Equal(pointerTip, label.Content);
    }
}
