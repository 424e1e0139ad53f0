namespace Tumbrel.Game.Tests.config;

/// <summary>The texts a font is made for before the first frame: what the player's language shows.</summary>
public sealed class LanguageTextsTests
{
    [Theory]
    [InlineData("en", false)]
    [InlineData("zh-CN", true)]
    [InlineData("zh-TW", true)]
    public void TheTextTableGivesTheColumnsTheLanguageShowsAndTheOtherTablesComeWhole(string language, bool chinese)
    {
        var texts = string.Concat(LanguageTexts.All(language));

        // A Chinese player sees the English text of a row without Chinese, so both columns are there for Chinese.
        Assert.Contains("Endless", texts);
        Assert.Equal(chinese, texts.Contains("无尽模式", StringComparison.Ordinal));
        Assert.Equal(chinese, texts.Any(c => c >= 0x4E00 && c <= 0x9FFF));
        Assert.Contains("0123456789", texts);
    }
}
