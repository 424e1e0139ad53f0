/*
 * Boots the whole game headless and follows events to the outbox files under the data folder's
 * analytics directory. Each test boots with its own options, steps the game briefly so that
 * services can start, triggers events, mainly through DataManager.AddEndlessRound, and then reads
 * the files or the game log. Besides the normal path, it covers analytics switched off and an
 * outbox folder that cannot be created.
 */
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.services;

public sealed class AnalyticsBootTests
{
    private static string Outbox(HeadlessGame game, string file) => Path.Combine(game.DataDir, "analytics", file);

    [Fact]
    public void TheGameStartsTheSocialAndCloudServicesAndAnEndlessPassReachesAllThreeOutboxes()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 2 });
        game.Step(0.1);

        DataManager.AddEndlessRound();

        var social = OutboxLine.Read(Outbox(game, AnalyticsOutboxes.SocialFile));
        // The event carries the round count from before the increment, hence 0 for the first pass.
        // ActivateApp appears in the social outbox alone.
        Assert.Equal(["ActivateApp", "Enter_Endless_Round_0"], social.Select(l => l.Name));
        Assert.Equal(["Enter_Endless_Round_0"], OutboxLine.Read(Outbox(game, AnalyticsOutboxes.CloudFile)).Select(l => l.Name));
        var platform = Assert.Single(OutboxLine.Read(Outbox(game, AnalyticsOutboxes.PlatformFile)));
        Assert.Equal(("Enter_Endless_Round_0", "{}"), (platform.Name, platform.Parameters));
        // Line times follow the game world's clock; comparing whole seconds ignores any fraction
        // lost in writing.
        Assert.Equal(game.World.Clock.Now.ToUnixTimeSeconds(), platform.Time.ToUnixTimeSeconds());
        Assert.Contains("VXFaceBook: starting the social network SDK", game.Log);
        // A cloud start that succeeds logs nothing under this prefix, whereas the blocked folder
        // further down does.
        Assert.DoesNotContain(game.Log, l => l.StartsWith("QBFirebase", StringComparison.Ordinal));
    }

    [Fact]
    public void OutboxLinesHoldNothingAboutThePlayerOrTheMachine()
    {
        using var game = HeadlessGame.Boot();
        game.Step(0.1);
        DataManager.AddEndlessRound();

        var text = string.Concat(Directory.GetFiles(Path.Combine(game.DataDir, "analytics")).Select(File.ReadAllText));

        // Without this check an empty text would pass all the searches below and prove nothing.
        Assert.NotEmpty(text);
        Assert.DoesNotContain(game.DataDir, text);
        Assert.DoesNotContain(Environment.MachineName, text);
        Assert.DoesNotContain(Path.GetFileName(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)), text);
    }

    [Fact]
    public void NoAnalyticsWritesNothing()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { NoAnalytics = true });
        game.Step(0.5);

        DataManager.AddEndlessRound();
        VXAnalyticsTests.Run(VXAnalytics.ShareInstance!, "Stage");
        VXFaceBook.SharedInstance!.LogAppEvent("Scene", null);

        // Not even the folder may appear, which is stricter than finding empty files.
        Assert.False(Directory.Exists(Path.Combine(game.DataDir, "analytics")));
        Assert.Empty(VXAnalytics.ShareInstance!.ListAnalytics);
        Assert.Contains("Analytics are off: no event is recorded", game.Log);
        // The round is still counted: progress does not depend on analytics.
        Assert.Equal(1, DataManager.GetEndlessRound());
    }

    [Fact]
    public void AnOutboxFolderThatCannotBeMadeIsReportedAndTheGameGoesOn()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tumbrel-blocked-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A plain file occupying the folder's name makes creating the folder fail without touching
        // any permissions.
        File.WriteAllText(Path.Combine(dir, "analytics"), "a file where the folder should be");
        try
        {
            // The game is scoped to the try block, so it is disposed before the finally block
            // deletes its data folder.
            using var game = HeadlessGame.Boot(new HeadlessOptions { DataDir = dir });
            game.Step(0.1);

            DataManager.AddEndlessRound();

            Assert.Contains("QBFirebase: could not resolve all cloud analytics dependencies: UnavailablePermission", game.Log);
            Assert.Contains("VXFaceBook: the social network SDK failed to start", game.Log);
            // The pass has to complete and count even though its events have nowhere to go.
            Assert.Equal(1, DataManager.GetEndlessRound());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
