/*
 * Fills the board of a headless daily game, opens the daily screen and reads back its rows, status
 * line and own line. StandInCheck decides what score each replay makes, so a test can have an
 * entry verified, refused or held in checking. Checks finish on other threads and the screen
 * follows later, so tests wait with WaitForVerdicts or WaitUntil before they assert. Both the
 * entries read from the board and the player's own submitted game pass through that check.
 */
using Tumbrel.Engine;
using Tumbrel.Rooms;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Daily;

/// <summary>
/// The daily screen in a headless game: what the board holds, as the checks of the entries' replays let it
/// be ranked. The checks are stand-ins that read the score a replay "reproduces" from its bytes.
/// </summary>
public sealed class DailyPanelTests
{
    [Fact]
    public void TheScreenListsTheBoardBestFirstWithHeadNameScoreAndTheVerifiedMark()
    {
        using var g = new DailyGame();
        // Each tuple is player id, name, head icon and claimed score. The scores go in unsorted,
        // so the order asserted below can only come from ranking.
        g.Put(("ann01", "Ann", 4, 420), ("bo002", "波波", 17, 980), ("cy003", "Cy", 25, 610));

        g.Open();
        g.WaitForVerdicts();

        Assert.Equal([("1", "波波", "980"), ("2", "Cy", "610"), ("3", "Ann", "420")], g.Lines());
        Assert.Equal([true, true, true], g.RowChildShown("Verified").Take(3));
        Assert.DoesNotContain(g.Panel.ListChecking, t => t.GameObject.ActiveInHierarchy);
        Assert.Equal(ConnectUIHelper.ShareInstance!.GetHeadSprite(17), g.Panel.ListHead[0].Sprite);
        // Rows count from zero: DailyRow3 is the fourth, which has no entry here and must stay
        // hidden.
        Assert.False(g.Shown("DailyRow3"));
        Assert.Equal("Board of " + DailyRules.DayKey(g.Panel.Today) + " (UTC)", g.Text("TextDailyDate"));
        Assert.Equal("You have not played today's challenge yet.", g.Text("TextDailyOwn"));
    }

    /// <summary>
    /// A refused entry gives up its place: without Bo's 980, Cy moves from 2 to 1 and Dee from 4 to
    /// 3. Dee's replay makes one point more than claimed and is refused too, so the scores must be
    /// equal, not merely high enough.
    /// </summary>
    public static TheoryData<string, int, string, string> Refusals => new()
    {
        // who is refused, the score their replay "makes" (-1: the check throws), what the line says, the lines left
        { "bo002", 97, "its replay makes 97, not 980", "1 Cy 610|2 Ann 420|3 Dee 300" },
        { "cy003", -1, "its check failed: the replay is cut short", "1 Bo 980|2 Ann 420|3 Dee 300" },
        { "dee04", 301, "its replay makes 301, not 300", "1 Bo 980|2 Cy 610|3 Ann 420" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AnEntryWhoseReplayDoesNotReproduceItsScoreIsLeftOutAndTheOnesBelowMoveUp(string refused, int makes, string why, string lines)
    {
        // Only the refused id gets a score of its own in Makes; the three others are left to pass.
        using var g = new DailyGame(new StandInCheck { Makes = { [refused] = makes } });
        g.Put(("ann01", "Ann", 4, 420), ("bo002", "Bo", 17, 980), ("cy003", "Cy", 25, 610), ("dee04", "Dee", 1, 300));

        g.Open();
        g.WaitForVerdicts();

        Assert.Equal(lines, string.Join("|", g.Lines().Select(l => $"{l.Item1} {l.Item2} {l.Item3}")));
        // Single also proves that one entry's refusal is logged once and that no honest entry is
        // refused along with it.
        var line = Assert.Single(g.Game.Log, l => l.StartsWith("daily entry ", StringComparison.Ordinal) && l.Contains(" refused: ", StringComparison.Ordinal));
        Assert.Contains($"\"{refused}\"", line);
        Assert.EndsWith(why, line);
    }

    [Fact]
    public void AnEntryShowsCheckingOffTheMainThreadUntilItsVerdictAndHoldsItsPlaceMeanwhile()
    {
        // Held keeps Bo's check from finishing until Release, so the state in between can be
        // looked at for as long as the test needs.
        var check = new StandInCheck { Held = { "bo002" } };
        using var g = new DailyGame(check);
        g.Put(("ann01", "Ann", 4, 420), ("bo002", "Bo", 17, 980), ("cy003", "Cy", 25, 610));

        g.Open();
        // Two finished checks do not yet mean that the rows were redrawn, so the wait also asks
        // for places 2 and 3 on the screen.
        g.WaitUntil(() => check.Done.Count == 2 && g.Lines().Count == 3 && g.Lines()[1].Item1 == "2" && g.Lines()[2].Item1 == "3");

        // Bo's unchecked 980 still counts as the first place: Cy shows 2, not 1, so the lines
        // below need not move if Bo is verified.
        Assert.Equal([("…", "Bo", "980"), ("2", "Cy", "610"), ("3", "Ann", "420")], g.Lines());
        Assert.True(g.Shown("TextDailyChecking0"));
        Assert.False(g.Shown("TextDailyChecking1"));
        Assert.False(g.Panel.ListVerified[0].GameObject.ActiveInHierarchy);
        // Threads holds the thread that ran each check; a check on the main thread would stall the
        // screen while a replay plays.
        Assert.DoesNotContain(g.MainThread, check.Threads.Values);

        check.Release("bo002");
        g.WaitUntil(() => g.Lines()[0].Item1 == "1");

        Assert.False(g.Shown("TextDailyChecking0"));
        Assert.True(g.Panel.ListVerified[0].GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Third row: 25 real and 3 forged games lie above 500, which the board alone would count as
    /// place 29; less the 3 refused it is 26. Last row: 50000 beats the 15 real games, the best of
    /// which has 15000, and the one above it is forged, so the place is 1.
    /// </summary>
    public static TheoryData<int, int, int[], int> OwnPlaces => new()
    {
        // the player's score, real games of 1000, 2000, … on the board, the scores of forged games, the place shown
        { 500, 15, [], 16 },
        { 500, 15, [20_000, 30_000], 16 },
        // Beyond the places read: those refused among them are taken off the board's own count.
        { 500, 25, [40_000, 50_000, 60_000], 26 },
        { 50_000, 15, [60_000], 1 },
    };

    [Theory]
    [MemberData(nameof(OwnPlaces))]
    public void ThePlayersOwnPlaceCountsOnlyTheEntriesNotRefusedAboveIt(int own, int real, int[] forged, int place)
    {
        var check = new StandInCheck();
        using var g = new DailyGame(check);
        // Real scores run from 1000 to 1000 times real, so an own score of 500 lies below them
        // all. The head icon cycles through 1 to 25.
        var others = Enumerable.Range(0, real).Select(i => ($"p{i:D2}", "P" + i, 1 + i % 25, 1000 + 1000 * i)).ToList();
        for (var i = 0; i < forged.Length; i++)
        {
            others.Add(($"forged{i}", "F", 2, forged[i]));
            // A replay that makes 1 cannot match a forged claim of 20000 or more, so each forged
            // entry is refused.
            check.Makes[$"forged{i}"] = 1;
        }
        // The own entry goes in under the game's PlayerId, by which the panel tells it from the
        // others.
        g.Put([.. others, (g.PlayerId, "Me", 7, own)]);

        g.Open();
        g.WaitForVerdicts();

        Assert.Equal($"Your place: {place}    Best today: {own}", g.Text("TextDailyOwn"));
        Assert.Equal(place, g.Panel.Standing!.OwnPlace);
        Assert.Equal(own, g.Panel.Standing.OwnBest);
        // The own line is among the ranked lines just when its place is within
        // DailyStanding.Shown; further down, only the text line tells the place.
        Assert.Equal(place <= DailyStanding.Shown, g.Panel.Standing.Lines.Any(l => l.Own));
        Assert.DoesNotContain(g.Lines(), l => l.Item2 == "F");
    }

    [Fact]
    public void TheOwnGameIsCheckedBeforeItIsSentAndAForgedOneNeverReachesTheBoard()
    {
        // Makes is keyed by the name inside the replay's bytes, not by the player. Elsewhere the
        // two are the same, because Put names each replay after its player's id.
        var check = new StandInCheck { Makes = { ["forged"] = 1200 } };
        using var g = new DailyGame(check);
        var answers = new List<DailySubmitted>();
        var day = g.Panel.Today;
        g.Open();
        // The empty board must have been read before anything is sent, so that the line awaited at
        // the end can only come from a second reading.
        g.WaitUntil(() => g.Panel.Standing is not null);

        g.Panel.Submit(day, new DailyEntry(g.PlayerId, "Me", 3, 1500, StandInCheck.Replay("forged")), answers.Add);
        g.WaitUntil(() => answers.Count == 1);
        // OwnEntry is given only a score and a replay; the name and head icon come from the
        // player's profile, so they are set before it is called.
        ConnectUIHelper.ShareInstance!.ChangeName("Me");
        ConnectUIHelper.ShareInstance.ChangeHeadIcon(21);
        g.Panel.Submit(day, DailyPanel.OwnEntry(1100, StandInCheck.Replay("real")), answers.Add);
        g.WaitUntil(() => answers.Count == 2);

        Assert.Equal(DailySubmitOutcome.Refused, answers[0].Outcome);
        Assert.Contains("its replay makes 1200, not 1500", answers[0].Error);
        // 1100 is the player's best although 1500 was claimed before it: the refused game left
        // nothing on the board to compare with.
        Assert.Equal(DailySubmitOutcome.Best, answers[1].Outcome);
        // The screen was open all along: it reads the board again once the game is on it.
        g.WaitUntil(() => g.Lines().Count == 1 && g.Lines()[0].Item1 == "1");
        Assert.Equal([("1", "Me", "1100")], g.Lines());
        Assert.Equal(ConnectUIHelper.ShareInstance.GetHeadSprite(21), g.Panel.ListHead[0].Sprite);
        Assert.Equal("Your place: 1    Best today: 1100", g.Text("TextDailyOwn"));
    }

    [Fact]
    public void AVerdictIsKeptForTheEntryItWasMadeOnAndARepeatedShowChecksNothingAgain()
    {
        var check = new StandInCheck();
        using var g = new DailyGame(check);
        g.Put(("ann01", "Ann", 4, 420), ("bo002", "Bo", 17, 980));
        g.Open();
        g.WaitForVerdicts();

        g.Panel.Hide();
        g.Game.Step(0.5);
        g.Open();
        g.WaitForVerdicts();
        // Still the two checks of the first opening: showing the same entries again used the kept
        // verdicts.
        Assert.Equal(2, check.Done.Count);

        // The same entry is known; other bytes under the same player and score are another entry, checked afresh.
        var day = g.Panel.Today;
        Assert.Equal(DailyVerdictKind.Verified, g.Panel.Verdicts.Of(day, new DailyEntry("bo002", "Bo", 17, 980, StandInCheck.Replay("bo002"))).Kind);
        // Asking for the verdict of an unknown entry answers Checking at once and starts its
        // check, which is why the count of finished checks goes from 2 to 3 without the screen
        // taking part.
        Assert.Equal(DailyVerdictKind.Checking, g.Panel.Verdicts.Of(day, new DailyEntry("bo002", "Bo", 17, 980, StandInCheck.Replay("bo02x"))).Kind);
        g.WaitUntil(() => check.Done.Count == 3);
        // A verdict is of its day: the same bytes on another day's board are checked for that day.
        Assert.Equal(DailyVerdictKind.Checking, g.Panel.Verdicts.Of(day.AddDays(-1), new DailyEntry("bo002", "Bo", 17, 980, StandInCheck.Replay("bo002"))).Kind);
        g.WaitUntil(() => check.Done.Count == 4);
    }

    [Fact]
    public void WatchHandsTheEntrysReplayToTheReplayPlayer()
    {
        using var g = new DailyGame();
        g.Put(("ann01", "Ann", 4, 420), ("bo002", "Bo", 17, 980));
        var watched = new List<byte[]>();
        // Replaces the hand-over to the replay player with a list, so the exact bytes can be
        // compared.
        g.Panel.Watch = watched.Add;
        g.Open();
        g.WaitForVerdicts();

        // Buttons count from zero like the rows, so Watch1 belongs to the second line: Ann's 420
        // below Bo's 980.
        g.Game.Click("BtnDailyWatch1");

        Assert.Equal(StandInCheck.Replay("ann01"), Assert.Single(watched));
        g.Game.Click("BtnDailyBack");
        g.Game.Step(0.5);
        Assert.False(g.Panel.IsShown);
        Assert.True(g.Game.World.Find("StartPanel") is { ActiveInHierarchy: true });
    }

    /// <summary>
    /// The long names cover narrow, wide and Chinese letters. An emoji takes two chars, so a cut at
    /// any char could leave half of one.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        // a name, whether it is cut short
        { "Ann", false },
        { "Samantha Featherstonehaugh-Smith", true },
        { new string('W', 32), true },
        { string.Concat(Enumerable.Repeat("欧阳娜娜", 8)), true },
        { "😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", true },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void ANameStaysInItsColumnSmallerOrCutShort(string name, bool cut)
    {
        using var g = new DailyGame();
        g.Put(("ann01", name, 4, 420));

        g.Open();
        g.WaitForVerdicts();

        var label = g.Panel.ListName[0];
        // The lower bound of 1 catches an empty label, which would otherwise fit the column as
        // well.
        Assert.InRange(Text.Measure(label.Content, label.FontSize).X, 1, label.RectTransform.Size.X);
        Assert.Equal(cut, label.Content.EndsWith('…'));
        // What is shown without the ellipsis must be the beginning of the name, so a shortened
        // name drops letters only at its end.
        Assert.StartsWith(label.Content.TrimEnd('…'), name);
        // A cut name may not end in a high surrogate, the first half of an emoji, which cannot be
        // drawn by itself.
        Assert.True(label.Content.TrimEnd('…').Length == name.Length || !char.IsHighSurrogate(label.Content.TrimEnd('…')[^1]));
    }

    public static TheoryData<string, string, string, string> Languages => new()
    {
        { "en", "Daily challenge", "Nobody has played today's challenge yet.", "Back" },
        { "zh-CN", "每日挑战", "今天还没有人完成每日挑战。", "返回" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void AnEmptyBoardSaysSoInThePlayersLanguage(string language, string title, string empty, string back)
    {
        using var g = new DailyGame(language: language);

        g.Open();
        // An empty board still yields a Standing, one without lines; null means that no answer has
        // come yet.
        g.WaitUntil(() => g.Panel.Standing is not null);

        Assert.Contains(g.Game.World.FindAll<Text>(), t => t.Content == title && t.IsActiveAndEnabled);
        Assert.Equal(empty, g.Text("TextDailyStatus"));
        Assert.Empty(g.Lines());
        Assert.Equal(back, g.Game.World.Find("BtnDailyBack")!.GetComponentInChildren<Text>()!.Content);
    }

    [Fact]
    public void AGameWithoutAReplayPlayerRanksNothingAndSaysWhy()
    {
        using var g = new DailyGame(noCheck: true);
        g.Put(("ann01", "Ann", 4, 420));

        g.Open();
        // Standing can be there before the entry is judged, so the wait needs both the empty lines
        // and the logged refusal.
        g.WaitUntil(() => g.Panel.Standing is { OwnVerdict: null, Lines.Count: 0 } && g.Game.Log.Any(l => l.Contains(" refused: ", StringComparison.Ordinal)));

        Assert.Equal("None of today's games could be verified.", g.Text("TextDailyStatus"));
        Assert.Contains(g.Game.Log, l => l.EndsWith("\"ann01\" (420) refused: this game cannot play replays back", StringComparison.Ordinal));
    }

    [Fact]
    public void ABoardThatCannotBeReadSaysSoAndTheScreenStays()
    {
        // The factory's first argument is the game's main thread, which the board needs to post
        // its answers on; the second is not used here.
        using var g = new DailyGame(board: (main, _) => new BrokenBoard(main));

        g.Open();
        g.WaitUntil(() => g.Shown("TextDailyStatus") && g.Text("TextDailyStatus") == "The board cannot be read now.");

        Assert.True(g.Panel.IsShown);
        Assert.Empty(g.Lines());
    }

    /// <summary>
    /// Answers each call with a failure, posted to the main thread. The callback therefore runs
    /// after the call has returned, so the panel has to cope with a late failure and not one inside
    /// its own call.
    /// </summary>
    private sealed class BrokenBoard(IMainThread main) : IDailyBoard
    {
        public void Submit(DateOnly day, DailyEntry entry, Action<DailySubmitted> done) =>
            main.Post(() => done(new DailySubmitted(DailySubmitOutcome.Failed, null, "server away")));

        public void Top(DateOnly day, int count, Action<DailyTop> done) => main.Post(() => done(DailyTop.Failed("server away")));

        public void Place(DateOnly day, string playerId, Action<DailyPlace> done) => main.Post(() => done(DailyPlace.Failed("server away")));
    }
}
