/*
 * Checks the player record kept by the static DataManager, using an in-memory settings store and a
 * device clock that the tests move. A test calls Store to build a PlayerStore, optionally seeded
 * with JSON, then Start to load it, changes the record through DataManager, and compares the
 * getters with the record parsed back from the stored text. Seeding has to come before Start,
 * because that is when the text is read. The record is shared static state, so PlayerStore begins
 * a new boot state when it is built and again when Dispose runs after each test.
 */
using System.Text.Json;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel.Game.Tests.progression;

public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// A midday start leaves twelve hours before the local date changes, so tests that wait up to
    /// an hour stay on one calendar day.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0);

    /// <summary>
    /// Kept only so that Dispose can release the store after the test; a test that builds none
    /// leaves it null.
    /// </summary>
    private PlayerStore? _store;

    public void Dispose() => _store?.Dispose();

    /// <summary>
    /// Builds the store without starting it, so a test can still look at the state before Start or
    /// add more keys. With stored left null the key is absent altogether. Call it once per test,
    /// since a second call would overwrite the field and leave the earlier store undisposed.
    /// </summary>
    private PlayerStore Store(DateTime? localStart = null, string? stored = null)
    {
        _store = new PlayerStore(localStart ?? Noon);
        if (stored is not null)
        {
            _store.Prefs.SetString(DataManager.StoreKey, stored);
        }
        return _store;
    }

    [Fact]
    public void AnEmptyStoreGivesANewRecordAndWritesNothing()
    {
        var store = Store().Start();

        Assert.Equal(0, DataManager.GetMaxLevel());
        Assert.Equal(0, DataManager.GetMoney());
        Assert.Equal(0, DataManager.GetToolData(ToolType.Bomber));
        Assert.Empty(DataManager.data!.ListTool);
        Assert.Equal(1, DataManager.GetSkin());
        Assert.Equal(1, DataManager.GetSound());
        Assert.True(DataManager.ShowTools());
        Assert.False(DataManager.IsCompleteGuide());
        Assert.False(DataManager.GetRemoves());
        Assert.Equal(0, DataManager.GetEndlessRound());
        // Null means that the key does not exist: loading defaults must not write them, so the
        // store stays untouched until the first real change.
        Assert.Null(store.Stored);
    }

    /// <summary>
    /// With no record loaded, the guarded getters give fixed answers that are not the defaults of a
    /// new record: skin is 0 here but 1 after Start, and ShowTools is false here but true after
    /// Start. The money methods throw instead, so a change made too early cannot be lost silently.
    /// </summary>
    [Fact]
    public void BeforeStartTheGuardedGettersAnswerAndTheOthersRefuse()
    {
        Store();

        Assert.False(DataManager.GetRemoves());
        Assert.Equal(0, DataManager.GetSkin());
        Assert.Equal(1, DataManager.GetSound());
        Assert.False(DataManager.ShowTools());
        Assert.False(DataManager.IsCompleteGuide());
        Assert.Throws<InvalidOperationException>(() => DataManager.GetMoney());
        Assert.Throws<InvalidOperationException>(() => DataManager.ChangeMoney(5));
    }

    /// <summary>
    /// The balance is held between 0 and 99,999,999. For example 300 - 500 gives -200, which
    /// becomes 0, and 0 + int.MaxValue is cut to the upper limit.
    /// </summary>
    [Theory]
    [InlineData(300, -500, 0)]
    [InlineData(99_999_999, 1, 99_999_999)]
    [InlineData(0, int.MaxValue, 99_999_999)]
    [InlineData(5, int.MinValue, 0)]
    [InlineData(10, 5, 15)]
    [InlineData(0, 0, 0)]
    public void CoinsStayWithinTheirRangeAndEveryChangeIsAnnounced(int start, int change, int expected)
    {
        var store = Store().Start();
        DataManager.ChangeMoney(start);
        var posts = 0;
        // The listener is added after the starting balance is set, because that call posts the
        // same event and would be counted too.
        NotificationDelegateCenter.Instance.addEventListener(MsgEvent.MsgChangeMoney, _ => posts++);

        var result = DataManager.ChangeMoney(change);

        Assert.Equal(expected, result);
        Assert.Equal(expected, DataManager.GetMoney());
        Assert.Equal(expected, store.StoredRecord.Money);
        // One post is expected in every row, including a change of 0 and a coin added to a full
        // balance.
        Assert.Equal(1, posts);
    }

    /// <summary>
    /// Counts are held between 0 and 99. The last row matters most: 1 + int.MaxValue does not fit
    /// in 32 bits, and a sum that wrapped to a negative number would be held at 0 instead of the
    /// expected 99.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(5, 200, 99)]
    [InlineData(3, -10, 0)]
    [InlineData(1, int.MaxValue, 99)]
    public void ToolCountsStayWithinTheirRange(int start, int change, int expected)
    {
        var store = Store().Start();
        DataManager.ChangeTooData(ToolType.Bomber, start);

        Assert.Equal(expected, DataManager.ChangeTooData(ToolType.Bomber, change));
        Assert.Equal(expected, DataManager.GetToolData(ToolType.Bomber));
        // Comparing the whole list also shows that the second change updated the existing entry
        // and did not append another for the same tool.
        Assert.Equal([(ToolType.Bomber, expected)], store.StoredRecord.ListTool.Select(t => (t.toolType, t.value)));
    }

    [Fact]
    public void AFirstToolChangeAppendsOneEntryInTouchOrderAndShowsTheToolBar()
    {
        // The stored list holds only tool 1, FreezonTime, with a count of 2. Bomber has no entry,
        // so its change is appended behind it, while FreezonTime goes from 2 to 1 in its old
        // place.
        var store = Store(stored: """{"ListTool": [{"toolType": 1, "value": 2}], "ShowTools": false}""").Start();

        DataManager.ChangeTooData(ToolType.Bomber, 5);
        DataManager.ChangeTooData(ToolType.FreezonTime, -1);

        var stored = store.StoredRecord;
        Assert.Equal([(ToolType.FreezonTime, 1), (ToolType.Bomber, 5)], stored.ListTool.Select(t => (t.toolType, t.value)));
        Assert.True(stored.ShowTools);
        Assert.True(DataManager.ShowTools());
    }

    [Theory]
    [InlineData(150, 100, 150)]
    [InlineData(150, 150, 150)]
    [InlineData(150, 151, 151)]
    [InlineData(0, -5, 0)]
    public void TheBestEndlessScoreOnlyRises(int best, int score, int expected)
    {
        var store = Store(stored: $$"""{"EndlessMaxScore": {{best}}}""").Start();
        var before = store.Stored;

        Assert.Equal(expected, DataManager.SetEndLessMaxScore(score));

        Assert.Equal(expected, DataManager.GetEndLessMaxScore());
        Assert.Equal(expected, store.StoredRecord.EndlessMaxScore);
        if (expected == best)
        {
            // The seeded text has a single key, whereas a save writes the full record. Equal text
            // therefore proves that a score which does not beat the best causes no save, not
            // merely that the number is unchanged.
            Assert.Equal(before, store.Stored);
        }
    }

    /// <summary>
    /// The calendar date decides, not the time elapsed: two minutes across midnight clear the
    /// count, while almost 24 hours within one day keep it. The first two rows also tell local
    /// dates from UTC dates. At UTC+8, 23:59 and 00:01 are 15:59 and 16:01 UTC on the same UTC day,
    /// yet the count must be 0. The rows a year apart show that matching day and month is not
    /// enough.
    /// </summary>
    public static TheoryData<DateTime, DateTime, int> VideoDays => new()
    {
        // watched (twice, local time of a UTC+8 device), read, count read
        { new DateTime(2026, 12, 24, 23, 59, 0), new DateTime(2026, 12, 25, 0, 1, 0), 0 },
        { new DateTime(2026, 12, 24, 0, 1, 0), new DateTime(2026, 12, 24, 23, 59, 0), 2 },
        { new DateTime(2026, 12, 31, 23, 59, 0), new DateTime(2027, 1, 1, 0, 1, 0), 0 },
        { new DateTime(2026, 12, 24, 10, 0, 0), new DateTime(2027, 12, 24, 10, 0, 0), 0 },
        { new DateTime(2026, 12, 24, 10, 0, 0), new DateTime(2027, 12, 24, 9, 0, 0), 0 },
    };

    [Theory]
    [MemberData(nameof(VideoDays))]
    public void TheShopVideoCountBelongsToTheLocalCalendarDayOfTheLastVideo(DateTime watched, DateTime read, int expected)
    {
        var store = Store(watched).Start();
        DataManager.addAdsPerCount();
        DataManager.addAdsPerCount();

        // The device zone has a fixed offset, so the difference between two local times equals the
        // real seconds to wait.
        store.Wait((read - watched).TotalSeconds);

        Assert.Equal(expected, DataManager.GetAdsPerCount());
        // Parsed after the getter has answered, so this shows that an expired count is cleared in
        // the store too, together with its time, and not just reported as 0.
        var stored = store.StoredRecord;
        Assert.Equal(expected, stored.AdsRewardCount);
        Assert.Equal(expected == 0 ? 0 : VXHelper.ConverDateTimeToSecond(watched), stored.AdsTime);
    }

    [Fact]
    public void TheFirstStartOnANewDayResetsTheShopVideoCount()
    {
        var store = Store(new DateTime(2026, 12, 24, 23, 0, 0)).Start();
        DataManager.addAdsPerCount();

        store.Restart(new DateTime(2026, 12, 25, 8, 0, 0));

        // The store is checked before GetAdsPerCount is called, so the reset has to come from
        // start-up and not from reading the count.
        Assert.Equal(0, store.StoredRecord.AdsTime);
        Assert.Equal(0, DataManager.GetAdsPerCount());
    }

    /// <summary>
    /// The time left is 3600 minus the elapsed seconds and never goes below 0: after 3599 seconds 1
    /// is left, and after 100,000 seconds the answer is 0, not -96,400.
    /// </summary>
    [Theory]
    [InlineData(0, 3600)]
    [InlineData(1, 3599)]
    [InlineData(3599, 1)]
    [InlineData(3600, 0)]
    [InlineData(100_000, 0)]
    public void ADifficultyChoiceLastsAnHour(int elapsed, int expected)
    {
        var store = Store().Start();
        DataManager.SetDifficultChoose([new DSlotData { gridType = GridType.Box }]);

        store.Wait(elapsed);

        Assert.Equal(expected, DataManager.GetDifficultLeftTime());
    }

    /// <summary>
    /// The choice is made at int.MaxValue - 100, so its hour ends 3500 seconds beyond what a 32-bit
    /// count holds. A 32-bit sum would wrap there and the time left would come out wrong; after one
    /// second it must be 3599.
    /// </summary>
    [Fact]
    public void ChoiceTimeLeftIsCountedIn64BitsNearTheEndOfThe32BitClock()
    {
        // 100 s before 2038-01-19 03:14:07 UTC, the last second a 32-bit count of seconds holds.
        var lateUtc = DateTimeOffset.FromUnixTimeSeconds(int.MaxValue - 100);
        // PlayerStore takes local time, so the UTC moment is first moved to the offset of the
        // device.
        var store = Store(lateUtc.ToOffset(PlayerStore.Plus8.BaseUtcOffset).DateTime).Start();
        DataManager.SetDifficultChoose([new DSlotData()]);

        store.Wait(1);

        Assert.Equal(3599, DataManager.GetDifficultLeftTime());
    }

    [Fact]
    public void NoChoiceOrACleanedChoiceHasNoTimeLeftAndCleaningSavesNothingByItself()
    {
        var store = Store().Start();
        Assert.Equal(0, DataManager.GetDifficultLeftTime());
        DataManager.SetDifficultChoose([new DSlotData { gridType = GridType.Box }]);
        var before = store.Stored;

        DataManager.CleanDifficult();

        Assert.Equal(0, DataManager.GetDifficultLeftTime());
        Assert.Empty(DataManager.GetDifficultChoose());
        // Cleaning touches only the record in memory, and the stored text still holds the old
        // choice.
        Assert.Equal(before, store.Stored);
        // A setter saves the whole record, so this unrelated change is what carries the cleaned
        // choice into the store.
        DataManager.SetSkin(0);
        Assert.Equal(0, store.StoredRecord.ChooseDifficultTime);
        Assert.Empty(store.StoredRecord.ListDifficultChooseData);
    }

    [Fact]
    public void RestartingTheHourKeepsTheChosenTiles()
    {
        var store = Store().Start();
        DataManager.SetDifficultChoose([new DSlotData { gridType = GridType.Card, cardType = CardType.Universal }]);
        // Leaves 600 seconds, so the 3600 expected below can only come from the restarted hour.
        store.Wait(3000);

        DataManager.SetDifficultTime();

        Assert.Equal(3600, DataManager.GetDifficultLeftTime());
        Assert.Equal(CardType.Universal, store.StoredRecord.ListDifficultChooseData.Single().cardType);
    }

    /// <summary>
    /// The items of an introduction replace the chosen tiles but keep the time of the earlier
    /// choice. The record must hold a list of its own: if it shared the list of the introduction,
    /// cleaning the choice would empty the configuration table as well.
    /// </summary>
    [Fact]
    public void AnIntroductionsItemsBecomeTheChoiceAndCleaningTheChoiceLeavesTheTableWhole()
    {
        var store = Store().Start();
        DataManager.SetDifficultChoose([new DSlotData()]);
        var chosenAt = DataManager.GetLastDifficultTime();
        // Moves the clock on, so that a new choice time would differ from chosenAt.
        store.Wait(10);
        var intro = new IntroductionData { ListDifficult = [new DSlotData { gridType = GridType.Tool, toolType = ToolType.Bomber }] };

        DataManager.SetDifficultWithIntroduciton(intro);
        Assert.Equal(chosenAt, DataManager.GetLastDifficultTime());
        DataManager.CleanDifficult();

        Assert.Single(intro.ListDifficult);
        // Cleaning saves nothing, so the store still shows what SetDifficultWithIntroduciton
        // saved.
        Assert.Equal(ToolType.Bomber, store.StoredRecord.ListDifficultChooseData.Single().toolType);
    }

    [Theory]
    [InlineData("money", MsgEvent.MsgChangeMoney)]
    [InlineData("tools", MsgEvent.MsgReflashTools)]
    [InlineData("ads", MsgEvent.MsgRemoveADS)]
    [InlineData("skin", MsgEvent.MsgReflashSkins)]
    [InlineData("sound", MsgEvent.MsgReflashSound)]
    public void EachChangeIsSavedBeforeItIsAnnounced(string change, string eventName)
    {
        var store = Store().Start();
        SaveData? seen = null;
        // Reads the store at the moment of the announcement. If the event came before the save,
        // StoredRecord would throw here, because nothing has been stored yet.
        NotificationDelegateCenter.Instance.addEventListener(eventName, _ => seen = store.StoredRecord);

        switch (change)
        {
            case "money": DataManager.ChangeMoney(70); break;
            case "tools": DataManager.ChangeTooData(ToolType.FreezonTime, 3); break;
            case "ads": DataManager.SetRemoveAds(); break;
            case "skin": DataManager.SetSkin(0); break;
            default: DataManager.ChangeSound(); break;
        }

        Assert.NotNull(seen);
        // Brings each changed value to an int so that one assertion serves all cases. Skin and
        // sound start at 1, so their expected 0 cannot be mistaken for a default.
        var (expected, actual) = change switch
        {
            "money" => (70, seen.Money),
            "tools" => (3, seen.ListTool.Single().value),
            "ads" => (1, seen.RemoveAds ? 1 : 0),
            "skin" => (0, seen.Skin),
            _ => (0, seen.Sound),
        };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Only 1 counts as on. A stored 7 is neither on nor off and goes to 1, so an odd value ends in
    /// a valid state after one press.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(7, 1)]
    public void TheSoundSwitchFlipsBetweenOnAndOff(int stored, int expected)
    {
        Store(stored: $$"""{"Sound": {{stored}}}""").Start();

        Assert.Equal(expected, DataManager.ChangeSound());
        Assert.Equal(expected, DataManager.GetSound());
    }

    [Fact]
    public void SettersWithoutAnEventSaveAtOnce()
    {
        var store = Store().Start();

        DataManager.AddMaxLevel();
        DataManager.SetCompleteGuide();
        DataManager.addAdsPerCount();

        var stored = store.StoredRecord;
        Assert.Equal(1, stored.MaxLevel);
        Assert.True(stored.CompleteGuide);
        Assert.Equal(1, stored.AdsRewardCount);
        // The clock has not moved since the video was counted, so the two times are equal to the
        // second.
        Assert.Equal(VXHelper.GetDateTime(), stored.AdsTime);
    }

    /// <summary>
    /// Pins the stored format, since records already saved are read by these key names. Changing a
    /// name or its place in the declaration order fails here.
    /// </summary>
    [Fact]
    public void TheRecordIsPrettyJsonWithEveryKeyInDeclarationOrderAndNoPictures()
    {
        var store = Store().Start();
        DataManager.ChangeTooData(ToolType.Bomber, 2);
        var slot = new DSlotData { gridType = GridType.Box, Weight = 4, smallIconPath = "sprite/slot/small_box" };
        // Sets a picture on the slot on purpose; the exact key list below shows that it stays out
        // of the text.
        slot.Renderer = new Sprite("small_box", new Texture("small_box", 1, 1, new byte[4]));
        DataManager.SetDifficultChoose([slot]);

        var text = store.Stored!;
        using var doc = JsonDocument.Parse(text);

        Assert.Equal(
            ["MaxLevel", "Money", "ListTool", "EndlessMaxScore", "RemoveAds", "Skin", "Sound", "ShowTools", "CompleteGuide",
             "AdsRewardCount", "AdsTime", "EndlessRound", "ChooseDifficultTime", "ListDifficultChooseData"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["toolType", "value"], doc.RootElement.GetProperty("ListTool")[0].EnumerateObject().Select(p => p.Name));
        // Enums are stored as numbers, so renumbering ToolType would change the meaning of saved
        // records.
        Assert.Equal(2, doc.RootElement.GetProperty("ListTool")[0].GetProperty("toolType").GetInt32());
        Assert.Equal(
            ["gridType", "toolType", "cardType", "dotType", "Weight", "UpWeight", "smallIconPath", "iconPath", "desRenderPath"],
            doc.RootElement.GetProperty("ListDifficultChooseData")[0].EnumerateObject().Select(p => p.Name));
        // Line endings are evened out first, so the check of the indentation holds on every
        // platform.
        Assert.Contains("\n  \"Money\": 0,", text.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void ARecordFromAnOlderBuildLoadsWithDefaultsForItsMissingKeys()
    {
        const string old = """{"MaxLevel": 4, "Money": 120, "ListTool": [{"toolType": 2, "value": 3}]}""";
        var store = Store(stored: old).Start();

        Assert.Equal(4, DataManager.GetMaxLevel());
        Assert.Equal(120, DataManager.GetMoney());
        Assert.Equal(3, DataManager.GetToolData(ToolType.Bomber));
        Assert.Equal(1, DataManager.GetSkin());
        Assert.Equal(1, DataManager.GetSound());
        Assert.True(DataManager.ShowTools());
        // Loading fills in the missing keys in memory only; the old text stays as it was until
        // something is saved.
        Assert.Equal(old, store.Stored);
        Assert.Contains(old, store.Log);
        Assert.DoesNotContain(store.Log, l => l.Contains("unreadable", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers text cut off in the middle, valid JSON whose root is not an object, and text that is
    /// not JSON at all. All of them must lead to a new record without losing the original text.
    /// </summary>
    [Theory]
    [InlineData("{\"MaxLevel\": 4, \"Money\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\"s\"")]
    [InlineData("garbage")]
    public void UnreadableTextIsKeptUnderItsOwnKeyAndANewRecordStarts(string text)
    {
        var store = Store(new DateTime(2026, 12, 24, 10, 15, 0), text).Start();

        Assert.Equal(0, DataManager.GetMaxLevel());
        // The key of the copy carries the local start time as date and time, so 10:15:00 on 24
        // December 2026 gives 20261224-101500.
        Assert.Equal(text, store.Prefs.GetString("s.unreadable-20261224-101500"));
        var line = Assert.Single(store.Log, l => l.StartsWith("Player data under \"s\"", StringComparison.Ordinal));
        Assert.Contains("s.unreadable-20261224-101500", line);
        // The new record is saved during start-up, in place of the unreadable text. Without that,
        // the next start would meet the same text and make another copy.
        Assert.Equal(0, store.StoredRecord.MaxLevel);

        store.Restart(new DateTime(2026, 12, 24, 10, 20, 0));

        Assert.False(store.Prefs.HasKey("s.unreadable-20261224-102000"));
    }

    /// <summary>
    /// One bad key does not cost the player the others. Money is text and falls back to 0, while
    /// ListTool keeps its readable entry and drops the 5. Both are named in the log line, and the
    /// full original text is kept under its own key.
    /// </summary>
    [Fact]
    public void AKeyOfTheWrongKindStartsFromItsDefaultAndTheOthersAreKept()
    {
        const string text = """{"MaxLevel": 4, "Money": "lots", "Skin": 0, "ListTool": [{"toolType": 1, "value": 2}, 5]}""";
        var store = Store(new DateTime(2026, 12, 24, 10, 15, 0), text).Start();

        Assert.Equal(4, DataManager.GetMaxLevel());
        Assert.Equal(0, DataManager.GetSkin());
        Assert.Equal(0, DataManager.GetMoney());
        Assert.Equal(2, DataManager.GetToolData(ToolType.FreezonTime));
        Assert.Equal(text, store.Prefs.GetString("s.unreadable-20261224-101500"));
        var line = Assert.Single(store.Log, l => l.StartsWith("Player data under \"s\"", StringComparison.Ordinal));
        Assert.Contains("\"Money\", \"ListTool\"", line);
        Assert.Equal(4, store.StoredRecord.MaxLevel);
    }

    [Fact]
    public void TwoUnreadableRecordsInTheSameSecondAreBothKept()
    {
        var store = Store(new DateTime(2026, 12, 24, 10, 15, 0), "first");
        // Takes the key that the copy would get at this start time, so the new copy has to move on
        // to the suffix -1 and leave the older one alone.
        store.Prefs.SetString("s.unreadable-20261224-101500", "older");

        store.Start();

        Assert.Equal("older", store.Prefs.GetString("s.unreadable-20261224-101500"));
        Assert.Equal("first", store.Prefs.GetString("s.unreadable-20261224-101500-1"));
    }

    /// <summary>
    /// The event names the round just passed, 4, while the return value and the store already hold
    /// 5.
    /// </summary>
    [Fact]
    public void PassingAnEndlessGameSendsTheCountBeforeItAndReturnsTheNewCount()
    {
        Store(stored: """{"EndlessRound": 4}""").Start();
        var sent = new List<string>();
        var hub = new GameObject("VXAnalytics").AddComponent<VXAnalytics>();
        hub.ListAnalytics.Add(new GameObject("client").AddComponent<RecordingClient>().Into(sent));

        Assert.Equal(5, DataManager.AddEndlessRound());

        Assert.Equal(["Enter_Endless_Round_4"], sent);
        Assert.Equal(5, _store!.StoredRecord.EndlessRound);
    }

    private sealed class RecordingClient : AnalyticsClient
    {
        private List<string> _sent = new();

        /// <summary>
        /// AddComponent creates the client without arguments, so the list of the test is handed
        /// over afterwards. Returning the client lets the call stand inside the Add above.
        /// </summary>
        public RecordingClient Into(List<string> sent)
        {
            _sent = sent;
            return this;
        }

        public override void TrackCustomEvent(string EventName, Dictionary<string, object>? dict) => _sent.Add(EventName);
    }
}
