using Tumbrel.Engine;
using Tumbrel.Testing;
using Varrow;

namespace Tumbrel.Game.Tests.scene;

public sealed class BootTests
{
    [Fact]
    public void BootOpensPackagesReadsTablesAndBuildsTheFrameworkInOrder()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 7 });
        game.Step(0.1);

        var log = game.Log.ToList();
        var lan = log.FindIndex(l => l.StartsWith("ListData :", StringComparison.Ordinal));
        var passet = log.IndexOf("Load passet success");
        var pscene = log.IndexOf("Load pscene success");
        var tables = log.FindIndex(l => l.StartsWith("LineMaxValue:", StringComparison.Ordinal));
        Assert.True(lan >= 0 && lan < passet && passet < pscene && pscene < tables, string.Join("\n", log));
        Assert.Contains("SystemLanguage: English", log);
        Assert.DoesNotContain("Load lan_cn success", log);
        Assert.Equal(MainScene.Name, SceneManager.ActiveSceneName);
        Assert.True(NotificationDelegateCenter.HasInstance);
        Assert.NotNull(VXAudio.Instance);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh-CN")]
    public void ShippedContentBootsWithoutAMissingAssetOrTableError(string language)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 3, Language = language });
        game.Step(0.5);

        Assert.DoesNotContain(game.Log, l => l.EndsWith(" is null", StringComparison.Ordinal)
            || l.Contains("Exception", StringComparison.Ordinal)
            || l.StartsWith("找不到", StringComparison.Ordinal)
            || System.Text.RegularExpressions.Regex.IsMatch(l, @"Configure/\w+ row \d+:"));
        Assert.NotNull(IGameManager.ShareInstance);
        Assert.All(VXAudio.Instance!.ListAudio, row => Assert.NotNull(row.audio));
    }

    [Fact]
    public void TheControllerAsksForSixtyFramesASecondBeforeItsFirstFrame()
    {
        using var game = HeadlessGame.Boot();
        game.World.Clock.TargetFrameRate = 0;

        game.Step(HeadlessGame.FrameSeconds);

        Assert.Equal(60, game.World.Clock.TargetFrameRate);
    }

    [Fact]
    public void GoingToTheBackgroundPausesTheSoundAndComingBackResumesIt()
    {
        using var game = HeadlessGame.Boot();
        game.Step(0.1);
        var music = VXAudio.Instance!.ListAudio.First(r => r.AudioID == "bgmusic").ListAudioSource[0];
        VXAudio.Instance.PlayMusic("bgmusic", true, 0.4f, 1f);

        GameBoot.ApplicationPause(true);
        Assert.True(music.IsPaused);
        game.Step(1);
        GameBoot.ApplicationPause(false);

        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void ChineseDeviceOpensTheLanguagePackage()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Language = "zh-CN" });

        Assert.Contains("Load lan_cn success", game.Log);
        Assert.Contains("SystemLanguage: ChineseSimplified", game.Log);
        Assert.True(LanaguageConfigure.NeedLoad);
    }

    [Fact]
    public void EachBootStartsFromACleanSlate()
    {
        NotificationDelegateCenter first;
        using (var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 1 }))
        {
            first = NotificationDelegateCenter.Instance;
            first.addEventListener("x", _ => { });
            game.Prefs.SetInt("coins", 5);
        }

        using var second = HeadlessGame.Boot(new HeadlessOptions { Seed = 2 });

        Assert.NotSame(first, NotificationDelegateCenter.Instance);
        Assert.False(NotificationDelegateCenter.Instance.hasEventListener("x"));
        Assert.False(second.Prefs.HasKey("coins"));
        Assert.Single(second.Log, l => l.StartsWith("LineMaxValue:", StringComparison.Ordinal));
    }

    [Fact]
    public void DataDirKeepsTheSettingsBetweenBoots()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tumbrel-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = HeadlessGame.Boot(new HeadlessOptions { DataDir = dir }))
            {
                game.Prefs.SetString("name", "Ada");
            }
            using var again = HeadlessGame.Boot(new HeadlessOptions { DataDir = dir });
            Assert.Equal("Ada", again.Prefs.GetString("name", ""));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void DeviceClockStartsAtNowAndAdvancesWithSteps()
    {
        var now = new DateTimeOffset(2026, 12, 23, 9, 30, 0, TimeSpan.Zero);
        using var game = HeadlessGame.Boot(new HeadlessOptions { Now = now });

        game.Step(2);

        Assert.Equal((int)now.ToUnixTimeSeconds() + 2, VXHelper.GetDateTime());
    }
}
