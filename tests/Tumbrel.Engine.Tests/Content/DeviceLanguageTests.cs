/*
 * Checks which language tags count as Chinese and how a chosen language overrides the system one.
 * The second test changes two static values, the UI culture and DeviceLanguage.Current.
 */
using System.Globalization;

namespace Tumbrel.Engine.Tests.Content;

public class DeviceLanguageTests
{
    /// <summary>
    /// The tag zha starts with the letters zh but is another language, so a bare prefix test would
    /// fail here. Underscores and mixed case must be accepted.
    /// </summary>
    [Theory]
    [InlineData("zh", true)]
    [InlineData("zh-CN", true)]
    [InlineData("zh-Hans", true)]
    [InlineData("zh-Hans-CN", true)]
    [InlineData("zh-TW", true)]
    [InlineData("zh-Hant", true)]
    [InlineData("zh-HK", true)]
    [InlineData("zh_CN", true)]
    [InlineData("ZH-cn", true)]
    [InlineData("en-US", false)]
    [InlineData("en", false)]
    [InlineData("ja-JP", false)]
    [InlineData("zu", false)]
    [InlineData("zha", false)]
    [InlineData("", false)]
    public void ChineseIsRecognisedInEveryScriptAndRegion(string language, bool chinese) =>
        Assert.Equal(chinese, DeviceLanguage.IsChinese(language));

    [Fact]
    public void AChosenLanguageWinsOverTheSystemUntilCleared()
    {
        var before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo("fr-FR");
            Assert.Equal("fr-FR", DeviceLanguage.Current);

            DeviceLanguage.Current = "zh-CN";
            Assert.Equal("zh-CN", DeviceLanguage.Current);

            DeviceLanguage.Current = null;
            Assert.Equal("fr-FR", DeviceLanguage.Current);
        }
        finally
        {
            // Runs even when an assertion fails, so a leftover choice cannot leak into later
            // tests.
            DeviceLanguage.Current = null;
            CultureInfo.CurrentUICulture = before;
        }
    }
}
