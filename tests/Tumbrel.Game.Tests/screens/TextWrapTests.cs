namespace Tumbrel.Game.Tests.screens;

/// <summary>Sentences broken into lines that fit a label, by the measure the renderer installs.</summary>
public sealed class TextWrapTests
{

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

    [Theory]
    [InlineData("欢迎！拖动方块组，让相同的数字合成。请点击下一步。", 12f, "欢迎！拖动方块组，\n让相同的数字合成。\n请点击下一步。")]
    [InlineData("欢迎！拖动方块组，让相同的数字合成。请点击下一步。", 24f, "欢迎！拖动方块组，让相同的\n数字合成。请点击下一步。")]
    [InlineData("Drop the four on the four", 20f, "Drop the four\non the four")]
    public void ABalancedWrapKeepsTheLineCountAndEvensTheLines(string text, float width, string wrapped)
    {
        Assert.Equal(wrapped, TextWrap.Balanced(text, width, s => s.Length));
    }
}
