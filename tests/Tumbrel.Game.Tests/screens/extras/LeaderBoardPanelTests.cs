/*
 * Plays games to a result or a milestone and then reads the leaderboard screen as the player would
 * see it. Scores and achievements get there through play, not by being written into storage, so
 * the tests cover recording as well as display. Expected dates come from the game's own clock
 * through the panel's FormatMoment, read close to the moment being recorded.
 */
using Tumbrel.Game.Tests.Screens;
using Tumbrel.Testing;
using Varrow;

namespace Tumbrel.Game.Tests.services;

/// <summary>The desktop's leaderboard screen: the endless results and the milestones' achievements, with their dates.</summary>
public sealed class LeaderBoardPanelTests
{
    private static LeaderBoardPanel Board(ScreenGame s) => s.Game.World.FindAll<LeaderBoardPanel>().Single();

    [Fact]
    public void AnEmptyBoardSaysSoAndTheAchievementsAreStillToEarn()
    {
        using var s = new ScreenGame();

        s.Game.Click("BtnGameCenter");

        Assert.Same(Board(s), s.Game.World.Panels.Top);
        Assert.Equal("No endless score yet: play a game!", s.TextOf("TextNoScores"));
        Assert.False(s.Shown("ScoreRow0"));
        // Assert.All passes on an empty list, so this checks the dates that exist, not how many
        // there are.
        Assert.All(Board(s).ListAchievementDate, t => Assert.Equal("Not yet", t.Content));
        s.Game.Step(0.5);
        s.Game.Click("BtnLeaderBoardOk");
        s.Game.Step(0.5);
        Assert.False(s.Shown(Board(s)));
        Assert.True(s.Shown(s.Ui.UStartPanel));
    }

    [Fact]
    public void EndlessResultsGoOnTheBoardBestFirstWithTheMomentTheyWereMade()
    {
        using var s = new ScreenGame(options: new HeadlessOptions { Seed = 5, NoAds = true });
        var scores = new List<int>();
        s.StartEndless();
        for (var game = 0; game < 2; game++)
        {
            s.Game.Step(1);
            // The first game gets one merge and the second two, so the better score is meant to
            // come last in play and first on the board.
            for (var merge = 0; merge <= game; merge++)
            {
                s.Merge(9);
            }
            s.LoseNow(() => s.Shown(s.Ui.UGameEnd));
            // Read while the result is still up, before the next game begins.
            scores.Add(s.Gm.score);
            s.Game.Step(1);
            if (game == 0)
            {
                s.PlayOn();
                // Waits for the spawner and normal time, so the next pass of the loop merges in a
                // running game.
                s.StepUntil(() => s.Spawner.Enabled && s.TimeScale == 1f, 5);
            }
            else
            {
                // Back on the result goes home.
                s.Game.Key(Tumbrel.Engine.Key.Escape);
                s.StepUntil(() => s.Shown(s.Ui.UStartPanel) && !s.Shown(s.Ui.UGameEnd), 5);
            }
        }
        // Serves as the expected date of row 0 because the best score should be the one just made.
        // It relies on FormatMoment giving the same text for two moments a few seconds apart.
        var now = LeaderBoardPanel.FormatMoment(VXHelper.GetDateTime());

        s.Game.Step(0.5);
        s.Game.Click("BtnGameCenter");

        // Rows without a result are inactive and are left out before their text is parsed as a
        // number.
        var shown = Board(s).ListScore.Where(t => t.GameObject.ActiveInHierarchy).Select(t => int.Parse(t.Content)).ToList();
        Assert.All(scores, v => Assert.True(v > 0));
        Assert.Equal(scores.OrderDescending(), shown);
        Assert.Equal(now, s.TextOf("TextDate0"));
        Assert.Equal("1", s.TextOf("TextRank0"));
        Assert.False(s.Shown("TextNoScores"));
    }

    [Fact]
    public void TheMilestoneRecordsItsAchievementAndTheBoardShowsItsDate()
    {
        using var s = new ScreenGame();
        s.StartEndless();
        s.Game.Step(3);
        s.Merge(14);
        s.StepUntil(() => s.Shown(s.Ui.UPanel15), 3);
        // Taken as soon as the milestone screen is up, before any further Step moves the clock
        // away from the recorded moment.
        var earned = LeaderBoardPanel.FormatMoment(VXHelper.GetDateTime());
        s.Game.Step(0.5);
        s.Game.Click("BtnContinue");
        s.Game.Step(0.5);

        Assert.Equal(["Get15"], IGameCenter.ShareInsctance!.GetAchievements().Select(a => a.ID));
        // Opened by a direct call, since the game is still running and the start screen with its
        // button is not up.
        s.Ui.ShowGameCenter();
        s.Game.Step(0.1);
        // The lists hold the earned achievement first and the one still to earn second; the icons
        // below follow the same order, the unearned one faded to under half opacity.
        Assert.Equal([earned, "Not yet"], Board(s).ListAchievementDate.Select(t => t.Content));
        Assert.Equal(1f, Board(s).ListAchievementIcon[0].Color.A);
        Assert.True(Board(s).ListAchievementIcon[1].Color.A < 0.5f);
    }

    [Theory]
    [InlineData("en", "Leaderboard", "Best endless scores", "Make a 20")]
    [InlineData("zh-CN", "排行榜", "无尽模式最佳成绩", "合成20")]
    public void TheBoardSpeaksThePlayersLanguage(string language, string title, string scores, string twenty)
    {
        using var s = new ScreenGame(language: language);

        s.Game.Click("BtnGameCenter");

        var board = Board(s).GameObject;
        string TextIn(string path) => board.Transform.FindDeep(path)!.GameObject.GetComponent<Tumbrel.Engine.Text>()!.Content;
        Assert.Equal(title, TextIn("Title"));
        // The search goes in two steps, first the titled part and then the text inside it, so a
        // text of the same name elsewhere on the board cannot answer. The achievement's name below
        // is found the same way.
        Assert.Equal(scores, board.Transform.FindDeep("ScoresTitle")!.FindDeep("Label")!.GameObject.GetComponent<Tumbrel.Engine.Text>()!.Content);
        Assert.Equal(twenty, board.Transform.FindDeep("Achievement_get20")!.FindDeep("TextName")!.GameObject.GetComponent<Tumbrel.Engine.Text>()!.Content);
    }
}
