/*
 * Checks the player's stored profile: how a new one starts, when it is written, how it survives a
 * restart and what becomes of one that can't be read. ConnectUIHelper holds the profile and keeps
 * it as JSON under StoreKey in the game's preferences, and changes to name and picture show in the
 * connection's PlayerSelf. The restart tests share a temporary data directory between boots and
 * delete it in a finally block, after the game using it is disposed.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Online;

public sealed class ConnectProfileTests
{
    [Fact]
    public void ANewProfileHasATenLetterIdAHeadPictureAndIsWrittenOnlyAtItsFirstChange()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 11 });
        game.Step(0.1);
        var helper = ConnectUIHelper.ShareInstance!;

        Assert.Matches("^[a-zA-Z0-9]{10}$", helper.Data.Id);
        Assert.InRange(helper.GetHeadIcon(), 1, 10);
        Assert.Equal("", helper.GetUserName());
        // Must be checked before the name changes, since that change makes the first write.
        Assert.False(game.Prefs.HasKey(ConnectUIHelper.StoreKey));
        Assert.Equal(helper.Data.Id, MulityPlayerConnect.ShareInstance!.PlayerSelf.PlayerID);

        helper.ChangeName("Ada");

        Assert.Contains("\"Name\":\"Ada\"", game.Prefs.GetString(ConnectUIHelper.StoreKey));
        Assert.Equal("Ada", MulityPlayerConnect.ShareInstance.PlayerSelf.PlayerName);
    }

    [Fact]
    public void TheProfileWithItsRoomsAndCountersReadsBackAfterARestart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tumbrel-profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            ConnectData written;
            // This block disposes the first game before the second opens the same directory, so
            // what is read back has been through the disk.
            using (var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 12, DataDir = dir }))
            {
                game.Step(0.1);
                var helper = ConnectUIHelper.ShareInstance!;
                helper.ChangeHeadIcon(17);
                helper.SetChoosedHead();
                helper.addQuickCount();
                helper.addCreateRoomCount();
                helper.AddRoom("123456");
                // Sets the first room's time 5 s apart from the third's, which the difference
                // below measures.
                game.Step(5);
                helper.AddRoom("654321");
                helper.AddRoom("111111");
                helper.RemoveRoom("654321");
                // Names a room that was never added: this must neither throw nor disturb the two
                // rooms left.
                helper.RemoveRoom("999999");
                written = helper.Data;
            }
            // A different seed, so an id that matches the first run's was read back and not drawn
            // again.
            using var again = HeadlessGame.Boot(new HeadlessOptions { Seed = 13, DataDir = dir });
            again.Step(0.1);
            var read = ConnectUIHelper.ShareInstance!;

            // Comparing the JSON covers all that is stored, including fields the checks below
            // don't name.
            Assert.Equal(PlainJson.ToJson(written), PlainJson.ToJson(read.Data));
            Assert.Equal(["123456", "111111"], read.GetRoomCleanData().Select(r => r.RoomID));
            Assert.Equal(5, read.GetRoomCleanData()[1].time - read.GetRoomCleanData()[0].time);
            Assert.Equal((17, true, 1, 1), (read.GetHeadIcon(), read.HasChooseHead(), read.GetQuickCount(), read.GetCreateRoomCount()));
            Assert.Equal(17, MulityPlayerConnect.ShareInstance!.PlayerSelf.PlayerIcon);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AProfileThatCannotBeReadIsKeptAsideAndANewOneBegins()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tumbrel-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Puts cut-off JSON in the settings before the boot, so the game meets it when it
            // first loads the profile.
            SettingsStore.Open(Path.Combine(dir, "settings.json")).SetString(ConnectUIHelper.StoreKey, "{\"Id\":");
            using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 14, DataDir = dir });
            game.Step(0.1);

            Assert.Matches("^[a-zA-Z0-9]{10}$", ConnectUIHelper.ShareInstance!.Data.Id);
            // The old text is kept unchanged under a key with a time stamp. Naming that key in
            // full works only while the headless clock starts at a fixed time.
            Assert.Equal("{\"Id\":", game.Prefs.GetString(ConnectUIHelper.StoreKey + ".unreadable-20260101-120000"));
            // Unlike a brand new profile, the one that replaces an unreadable text is written at
            // once.
            Assert.Contains(ConnectUIHelper.ShareInstance.Data.Id, game.Prefs.GetString(ConnectUIHelper.StoreKey));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void OpponentNamesAreTheFirstCellsOfTheNameTableWithoutHeaderOrComments()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 15 });
        game.Step(0.1);
        var names = ConnectUIHelper.ShareInstance!.ListAiName;

        Assert.NotEmpty(names);
        Assert.DoesNotContain("Name", names);
        // A comment row of the table would show up here as a name containing slashes.
        Assert.DoesNotContain(names, n => n.Contains("///", StringComparison.Ordinal));
        Assert.Contains(ConnectUIHelper.ShareInstance.GetAiName(), names);
    }
}
