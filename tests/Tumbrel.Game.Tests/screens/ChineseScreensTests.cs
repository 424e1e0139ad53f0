using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.screens;

/// <summary>A Chinese player reads every screen in Chinese: no text of a built screen is left in English.</summary>
public sealed class ChineseScreensTests
{
    // Key names and counts read the same in both languages.
    private static readonly string[] SameInEveryLanguage = ["KeyKeys", "TextCount"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the practice game has its own pause panel and no menus
    public void EveryScreenOfAChineseGameIsInChinese(bool practice)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 5, Language = "zh-CN", Practice = practice });
        if (!practice)
        {
            // The online screens wait until the lobby is first wanted.
            Assert.NotNull(UIManager.ShareInstance!.Screens.Get<MPUIManager>());
        }
        game.Step(0.5);

        Assert.DoesNotContain(game.Log, l => l.StartsWith("no text for ", StringComparison.Ordinal));
        var english = game.World.FindAll<Text>()
            .Where(t => !SameInEveryLanguage.Any(name => t.Name.StartsWith(name, StringComparison.Ordinal)))
            .Where(t => t.Content.Any(char.IsAsciiLetter) && !t.Content.Any(c => c is >= '\u4E00' and <= '\u9FFF'))
            .Select(t => $"{t.Name}: {t.Content}");
        Assert.Empty(english);
    }
}
