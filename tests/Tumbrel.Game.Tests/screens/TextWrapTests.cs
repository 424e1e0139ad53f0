/*
 * Pins down where TextWrap puts its line breaks. The measure passed in counts characters, so a
 * width is simply the number of characters a line may hold. Wrap is checked at a width of ten,
 * Balanced at widths that leave it a choice between several breaks.
 */
namespace Tumbrel.Game.Tests.screens;

/// <summary>Sentences broken into lines that fit a label, by the measure the renderer installs.</summary>
public sealed class TextWrapTests
{

    /// <summary>
    /// A word longer than the width stays whole, as the 21 letters of the third case do. In the
    /// fifth case ten characters fill the line exactly, but the comma would then open the next one,
    /// so the tenth character moves down with it.
    /// </summary>
    [Theory]
    [InlineData("Drop the four on the four", "Drop the\nfour on\nthe four")]
    [InlineData("Short", "Short")]
    [InlineData("Averyveryverylongword fits", "Averyveryverylongword\nfits")]
    [InlineData("把二放到二上。新的三会滑向旁边的三", "把二放到二上。新的三\n会滑向旁边的三")]
    [InlineData("一二三四五六七八九十，好", "一二三四五六七八九\n十，好")]
    [InlineData("Line one\nline two", "Line one\nline two")]
    public void TextBreaksAtSpacesOrBetweenChineseCharactersNeverBeforePunctuation(string text, string wrapped)
    {
        // Every character one unit wide: ten to a line.
        Assert.Equal(wrapped, TextWrap.Wrap(text, 10f, s => s.Length));
    }

    /// <summary>
    /// Filling the first line to 20 would give "Drop the four on the" and leave "four" alone; the
    /// balanced break gives 13 and 11 characters in the same two lines.
    /// </summary>
    [Theory]
    [InlineData("欢迎！拖动方块组，让相同的数字合成。请点击下一步。", 12f, "欢迎！拖动方块组，\n让相同的数字合成。\n请点击下一步。")]
    [InlineData("欢迎！拖动方块组，让相同的数字合成。请点击下一步。", 24f, "欢迎！拖动方块组，\n让相同的数字合成。请点击下一步。")]
    [InlineData("Drop the four on the four", 20f, "Drop the four\non the four")]
    public void ABalancedWrapKeepsTheLineCountAndEvensTheLines(string text, float width, string wrapped)
    {
        Assert.Equal(wrapped, TextWrap.Balanced(text, width, s => s.Length));
    }

    [Theory]
    [InlineData("万能卡能和任意数字合成并加一。把三拖到它上面。", 20f, "万能卡能和任意数字合成并加一。\n把三拖到它上面。")]
    [InlineData("把四放到另一个四上：相同的数字会合成下一个数字。", 20f, "把四放到另一个四上：\n相同的数字会合成下一个数字。")]
    [InlineData("Drag a group sideways, or lift it over the rest.", 30f, "Drag a group sideways,\nor lift it over the rest.")]
    [InlineData("太棒了！从现在起，新的行会升起。祝你好运！", 17f, "太棒了！从现在起，\n新的行会升起。祝你好运！")]
    public void LinesBreakAfterAClauseWhenTheClausesFillTheLinesEvenly(string text, float width, string wrapped)
    {
        var result = TextWrap.Balanced(text, width, s => s.Length);
        Assert.Equal(wrapped, result);
        Assert.All(result.Split('\n'), line => Assert.True(line.Length <= width, line));
    }

    /// <summary>
    /// Breaking after the comma would fit the width here but leave lines of 2 and 14 characters in
    /// the first case, so the break has to fall elsewhere, with at most four characters between the
    /// two lengths.
    /// </summary>
    [Theory]
    [InlineData("好，一二三四五六七八九十一二三四", 14f)]
    [InlineData("一二三四五六七八九十一二，好", 13f)]
    [InlineData("Yes, then a run of words that goes on", 34f)]
    public void AClauseThatWouldLeaveAShortLineGivesWayToEvenLines(string text, float width)
    {
        var lines = TextWrap.Balanced(text, width, s => s.Length).Split('\n');

        Assert.Equal(2, lines.Length);
        Assert.InRange(Math.Abs(lines[0].Length - lines[1].Length), 0, 4);
    }
}
