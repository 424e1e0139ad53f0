/*
 * Checks what the social, cloud and platform clients write for the same kinds of tracking call.
 * AnalyticsOutboxes opens all three services on a temporary folder, each test attaches one client
 * to its service, and Lines reads the resulting file back as names and JSON parameters.
 * PlayerStore is created first and fixes the time that the lines carry. The last test writes
 * enough to make an outbox rotate.
 */
using Tumbrel.Engine;
using Tumbrel.Game.Tests.progression;
using Varrow;

namespace Tumbrel.Game.Tests.services;

/// <summary>Each client's rules, seen in the outbox of its service.</summary>
public sealed class AnalyticsClientTests : IDisposable
{
    private readonly PlayerStore _store = new(new DateTime(2026, 12, 24, 20, 30, 0));
    /// <summary>
    /// The random suffix gives each test instance its own folder, so lines from another test cannot
    /// mix in.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tumbrel-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly AnalyticsServices _services;

    public AnalyticsClientTests() => _services = AnalyticsOutboxes.Open(_dir);

    public void Dispose()
    {
        _store.Dispose();
        // Directory.Delete throws on a missing folder, so its existence is checked first.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    private List<OutboxLine> Lines(string file) => OutboxLine.Read(Path.Combine(_dir, file));

    private FaceBookAnalytics Social()
    {
        // The social client is handed no service of its own; it reaches the outbox through this
        // VXFaceBook component, which is therefore set up before the client.
        new GameObject("VXFaceBook").AddComponent<VXFaceBook>().Sdk = _services.Social;
        return new GameObject("c").AddComponent<FaceBookAnalytics>();
    }

    [Theory]
    [InlineData("MainScene")]
    [InlineData("")]
    public void TheSocialClientSendsSceneChangesWithoutTheScenesName(string scene)
    {
        var client = Social();

        client.TrackSceneBegin(scene);
        client.TrackSceneEnd(scene);

        // Only the direction of the change is sent, as EnterScene or ExitScene, so a real name and
        // an empty one give the same two lines.
        Assert.Equal(
            [("Scene", """{"SceneName":"EnterScene"}"""), ("Scene", """{"SceneName":"ExitScene"}""")],
            Lines(AnalyticsOutboxes.SocialFile).Select(l => (l.Name, l.Parameters)));
    }

    [Fact]
    public void TheSocialClientSendsVideosWithTheirPositionAndCustomEventsAsTheyCome()
    {
        var client = Social();

        client.TrackVideoOffer("continue");
        client.TrackVideoStart("continue");
        client.TrackVideoComplete("shop");
        client.TrackVideoSkip("slot");
        client.TrackCustomEvent("Reach_15", null);
        client.TrackCustomEvent("Custom", new Dictionary<string, object> { ["level"] = 3, ["mode"] = "无尽" });
        // Level starts are not sent by this client: the call comes last and adds no line to the
        // expected list.
        client.TrackLevelStart("Level", 1);

        // Null parameters are written as {}, numbers stay numbers, and non-ASCII text is written
        // unescaped.
        Assert.Equal(
            [
                ("VideoOffer", """{"Position":"continue"}"""), ("VideoStart", """{"Position":"continue"}"""),
                ("VideoComplete", """{"Position":"shop"}"""), ("VideoSkip", """{"Position":"slot"}"""),
                ("Reach_15", "{}"), ("Custom", """{"level":3,"mode":"无尽"}"""),
            ],
            Lines(AnalyticsOutboxes.SocialFile).Select(l => (l.Name, l.Parameters)));
        // The store's 20:30 is local time eight hours ahead of UTC, so the lines carry 12:30 with
        // a zero offset.
        Assert.All(Lines(AnalyticsOutboxes.SocialFile), l => Assert.Equal(new DateTimeOffset(2026, 12, 24, 12, 30, 0, TimeSpan.Zero), l.Time));
    }

    /// <summary>
    /// Null and an empty dictionary both count as having no parameters. A single entry drops the
    /// whole event, not just the entry.
    /// </summary>
    public static TheoryData<Dictionary<string, object>?, bool> CloudParameters => new()
    {
        { null, true },
        { new Dictionary<string, object>(), true },
        { new Dictionary<string, object> { ["round"] = 4 }, false },
    };

    [Theory]
    [MemberData(nameof(CloudParameters))]
    public void TheCloudClientSendsOnlyEventsWithoutParameters(Dictionary<string, object>? parameters, bool sent)
    {
        var client = new GameObject("c").AddComponent<FireBaseAnalytics>();
        client.Service = _services.Cloud;

        client.TrackCustomEvent("Use_Bomb", parameters);
        // Scene and video calls are made as well to show that they leave nothing in the cloud
        // outbox; at most Use_Bomb is there.
        client.TrackSceneBegin("MainScene");
        client.TrackVideoStart("continue");

        Assert.Equal(sent ? ["Use_Bomb"] : [], Lines(AnalyticsOutboxes.CloudFile).Select(l => l.Name));
    }

    [Fact]
    public void ThePlatformClientUsesThePlatformsOwnScreenLevelAndAdEvents()
    {
        var client = new GameObject("c").AddComponent<PlatformAnalytics>();
        client.Service = _services.Platform;

        client.TrackSceneBegin("MainScene");
        // Leaving a scene writes nothing, so eleven calls give ten lines, with a single
        // screen_visit among them.
        client.TrackSceneEnd("MainScene");
        client.TrackLevelStart("Level", 2);
        client.TrackLevelWin("Level", 2);
        client.TrackLevelFailed("Level", 3);
        client.TrackLevelQuit("Level", 3);
        client.TrackVideoOffer("continue");
        client.TrackVideoStart("continue");
        client.TrackVideoComplete("continue");
        client.TrackVideoSkip("shop");
        client.TrackCustomEvent("SpinBox", null);

        Assert.Equal(
            [
                ("screen_visit", """{"screen_name":"MainScene"}"""),
                ("level_start", """{"level_name":"Level","level_index":2}"""),
                ("level_complete", """{"level_name":"Level","level_index":2}"""),
                ("level_fail", """{"level_name":"Level","level_index":3}"""),
                ("level_quit", """{"level_name":"Level","level_index":3}"""),
                ("ad_offer", """{"rewarded":true,"network":"","placement":"continue"}"""),
                ("ad_start", """{"rewarded":true,"network":"","placement":"continue"}"""),
                ("ad_complete", """{"rewarded":true,"network":"","placement":"continue"}"""),
                ("ad_skip", """{"rewarded":true,"network":"","placement":"shop"}"""),
                ("SpinBox", "{}"),
            ],
            Lines(AnalyticsOutboxes.PlatformFile).Select(l => (l.Name, l.Parameters)));
    }

    [Fact]
    public void AFullOutboxRotatesAndKeepsFiveFilesOfWholeLines()
    {
        var client = new GameObject("c").AddComponent<PlatformAnalytics>();
        client.Service = _services.Platform;
        // The name alone is 1,020 characters, so 6,000 events come to over 6 MB, enough to make
        // the outbox rotate repeatedly.
        var name = "Enter_Endless_Round_" + new string('9', 1000);

        for (var i = 0; i < 6000; i++)
        {
            client.TrackCustomEvent(name, null);
        }

        // Ordinal order puts the numbered files before platform.jsonl, because a digit sorts
        // before the letter j.
        var files = Directory.GetFiles(_dir, "platform*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(["platform.1.jsonl", "platform.2.jsonl", "platform.3.jsonl", "platform.4.jsonl", "platform.jsonl"], files);
        foreach (var file in files)
        {
            var path = Path.Combine(_dir, file!);
            // The lower bound of 1 rules out an empty file, which the check on the lines below
            // would let through.
            Assert.InRange(new FileInfo(path).Length, 1, RotatingLineFile.DefaultMaxBytes);
            // Rotation has to fall between lines: one cut in two would fail to parse or lose part
            // of its name.
            Assert.All(OutboxLine.Read(path), l => Assert.Equal(name, l.Name));
        }
    }
}
