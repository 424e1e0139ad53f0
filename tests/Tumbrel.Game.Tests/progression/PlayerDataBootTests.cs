/*
 * Boots the whole headless game on a settings file written beforehand and checks what start-up
 * makes of the player record. Each test writes the record with Stored, boots on the same folder,
 * and then looks at DataManager or at the objects of the game. The folder belongs to one test and
 * is deleted in Dispose, after the game using it has been closed.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;
using Varrow;

namespace Tumbrel.Game.Tests.progression;

public sealed class PlayerDataBootTests : IDisposable
{
    /// <summary>
    /// The new GUID gives every test its own folder, so no record leaks from one test to another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tumbrel-player-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    /// <summary>
    /// Must run before the boot, as the record is read during start-up.
    /// </summary>
    private void Stored(string record) =>
        SettingsStore.Open(Path.Combine(_dir, "settings.json")).SetString(DataManager.StoreKey, record);

    [Fact]
    public void AStoredDifficultyChoiceHasItsPicturesBackRightAfterStart()
    {
        Stored("""
            {"ChooseDifficultTime": 1, "ListDifficultChooseData": [
              {"gridType": 2, "Weight": 4, "smallIconPath": "sprite/slot/small_box", "iconPath": "sprite/slot/icon_box", "desRenderPath": "sprite/slot/des_box"},
              {"gridType": 3, "cardType": 1, "smallIconPath": "", "iconPath": "", "desRenderPath": ""}]}
            """);

        using var game = HeadlessGame.Boot(new HeadlessOptions { DataDir = _dir });

        var chosen = DataManager.GetDifficultChoose();
        Assert.NotNull(chosen[0].Renderer);
        Assert.NotNull(chosen[0].BigRender);
        Assert.NotNull(chosen[0].DesRenderer);
        // Empty paths leave the picture null, and the tile itself is still loaded.
        Assert.Null(chosen[1].Renderer);
        Assert.Equal(CardType.Universal, chosen[1].cardType);
    }

    [Fact]
    public void SoundSwitchedOffInTheRecordMutesEveryChannelAtStartAndSwitchingItOnUnmutes()
    {
        Stored("""{"Sound": 0}""");
        using var game = HeadlessGame.Boot(new HeadlessOptions { DataDir = _dir });
        game.Step(0.1);
        var channels = VXAudio.Instance!.ListAudio.SelectMany(r => r.ListAudioSource).ToList();
        Assert.NotEmpty(channels);
        Assert.All(channels, c => Assert.True(c.Mute));

        DataManager.ChangeSound();

        Assert.All(channels, c => Assert.False(c.Mute));
        Assert.Contains("\"Sound\": 1", game.Prefs.GetString(DataManager.StoreKey));
    }

    [Fact]
    public void EveryBootReadsTheRecordAgainFromTheStore()
    {
        // This game is closed before the file is written again, so its saved 250 is replaced.
        // Reading 40 afterwards shows that the static record did not survive from the first boot.
        using (HeadlessGame.Boot(new HeadlessOptions { DataDir = _dir }))
        {
            DataManager.ChangeMoney(250);
        }
        Stored("""{"Money": 40}""");

        using var game = HeadlessGame.Boot(new HeadlessOptions { DataDir = _dir });

        Assert.Equal(40, DataManager.GetMoney());
    }
}
