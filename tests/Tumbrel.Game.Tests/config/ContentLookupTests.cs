/*
 * Boots a headless game for each test and checks picture lookups by their return value and by the
 * lines they add to the game log. The device language given at boot decides whether the localised
 * lookup stays silent, as for "en", or reports an unknown id, as for "zh-CN".
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.config;

public sealed class ContentLookupTests
{
    [Fact]
    public void PictureLookupAddsPrefixAndExtensionAndLogsAMissOnce()
    {
        using var game = HeadlessGame.Boot();
        // Boot may log lines of its own, so only lines past this count are compared.
        var before = game.Log.Count;

        var sprite = LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>("sprite/element/nope");
        var empty = LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>("");

        Assert.Null(sprite);
        Assert.Null(empty);
        // Two lookups failed but one line is expected: an empty name returns null silently.
        Assert.Equal(["assets/qbpackage/assets/resources/sprite/element/nope.png is null"], game.Log.Skip(before));
    }

    [Fact]
    public void EnglishDeviceGetsNoLocalisedPictureAndNoLogLine()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Language = "en" });
        var before = game.Log.Count;

        foreach (var row in LanaguageConfigure.ListData)
        {
            Assert.Null(LanaguageConfigure.LoadSprite(row.ID, null));
            Assert.Equal("", LanaguageConfigure.FindPath(row.ID));
        }

        Assert.Equal(before, game.Log.Count);
    }

    [Fact]
    public void ChineseDeviceLogsAnUnknownIdAndKeepsTheDefaultPicture()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Language = "zh-CN" });
        var target = new GameObject("pic").AddComponent<SpriteRenderer>();
        var original = new Sprite("orig", new Texture("orig", 1, 1, new byte[4]));
        target.Sprite = original;

        var sprite = LanaguageConfigure.LoadSprite("no-such-id", target);

        Assert.Null(sprite);
        Assert.Same(original, target.Sprite);
        Assert.Equal("找不到对于的图片 no-such-id", game.Log[^1]);
    }
}
