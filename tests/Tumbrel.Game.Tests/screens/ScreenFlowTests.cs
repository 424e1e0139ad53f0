/*
 * Plays endless games and levels from boot to result by clicking buttons by name, and checks which
 * screen is up, how many tiles stand and whether rows still come. A test boots its own ScreenGame,
 * then alternates input with Game.Step, because screens need simulated time to open and close. Two
 * switches recur in the checks: the clock's TimeScale, 0 while a screen holds the game, and
 * Spawner.Enabled, false when no rows may come. Stepping goes on at TimeScale 0, so screens still
 * animate and time out.
 */
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel.Game.Tests.Screens;

/// <summary>Whole games played through the screens' buttons, as a player clicks them.</summary>
public sealed class ScreenFlowTests
{
    [Fact]
    public void ABootShowsTheStartScreenAndNoGameRuns()
    {
        using var s = new ScreenGame();

        Assert.True(s.Shown(s.Ui.UStartPanel));
        Assert.False(s.Spawner.Enabled);
        Assert.Equal(0, s.Tiles);
        Assert.Equal(1f, s.TimeScale);
        Assert.Contains(s.Game.Audio.Played, p => p.Id == "bgmusic" && p.Loop);
    }

    [Fact]
    public void TheBannerIsAskedForOneSecondAfterStart()
    {
        using var s = new ScreenGame();
        // ScreenGame has already stepped 0.2 seconds, so this stands at 0.8 seconds after boot,
        // short of the one second; the 0.4 below bring it to 1.2.
        s.Game.Step(0.6);
        Assert.False(QBAdsMediation.ShareInstance!.IsShowingBanner());

        s.Game.Step(0.4);

        Assert.True(QBAdsMediation.ShareInstance.IsShowingBanner());
    }

    [Fact]
    public void AnEndlessGameIsLostOfferedOneContinueWatchedAndThenEndsOnTheEndlessResult()
    {
        using var s = new ScreenGame();
        s.StartEndless();
        Assert.False(s.Shown(s.Ui.UStartPanel));
        Assert.True(s.Spawner.Enabled);
        Assert.True(DataManager.IsCompleteGuide());
        // The endless game goes on with the tutorial's field, so the count is that of the guide's
        // grid and not the 16 tiles of a fresh field.
        Assert.Equal(s.Gm.GuideManager!.GetListGuideGrid().Count, s.Tiles);

        // The first video loads a moment after start-up.
        s.Game.Step(2);
        // No continue has been used in this game yet, so the loss leads to the offer instead of
        // the result.
        s.LoseNow(() => s.Shown(s.Ui.UAdsPanel));
        Assert.Equal(0f, s.TimeScale);
        s.Game.Step(0.7);
        Assert.False(s.Spawner.Enabled);
        Assert.False(s.Shown(s.Ui.UGameEnd));

        s.Game.Click("BtnAds");
        // The offer closes after the video has run through. StepUntil polls every 0.1 seconds and
        // fails the test, with the last log lines, if 8 seconds are not enough.
        s.StepUntil(() => !s.Shown(s.Ui.UAdsPanel), 8);
        s.Game.Step(1);

        // LoseNow had filled a column up to row 0. The continue must empty that row, or the next
        // row would lose the game again at once.
        Assert.True(Enumerable.Range(0, s.Gm.Col).All(c => s.At(0, c) is null));
        Assert.True(s.Spawner.Enabled);
        Assert.Equal(1f, s.TimeScale);
        Assert.False(s.Shown(s.Ui.UGameEnd));

        // The one continue is spent, so the same kind of loss now goes straight to the result,
        // which also counts the round as played.
        s.LoseNow(() => s.Shown(s.Ui.UGameEnd));
        Assert.False(s.Shown(s.Ui.UAdsPanel));
        Assert.Equal(1, DataManager.GetEndlessRound());
        Assert.Equal(s.Gm.score.ToString(), s.TextOf("TextEndScore"));
        Assert.Equal(DataManager.GetEndLessMaxScore(), s.Gm.score);

        // An introduction round comes next: the result stays alone; its button opens the unlock screen, whose play starts the round.
        s.Game.Step(1);
        Assert.False(s.Shown(s.Ui.UUnlockPanel));
        s.Game.Click("BtnNextRound");
        s.Game.Step(0.6);
        Assert.True(s.Shown(s.Ui.UUnlockPanel));
        // The unlock screen opens over the result, which stays shown beneath it until play is
        // pressed.
        Assert.True(s.Shown(s.Ui.UGameEnd));
        s.Game.Click("BtnPlay");
        Assert.True(s.Shown(s.Gm.ToolTipsPanel));
        Assert.Equal(0f, s.TimeScale);
        // The result closing under the pop-up must not start the game early.
        s.Game.Step(0.5);
        Assert.Equal(0f, s.TimeScale);
        s.StepUntil(() => !s.Shown(s.Gm.ToolTipsPanel), 3);
        s.Game.Step(0.3);
        Assert.Equal(1f, s.TimeScale);
        Assert.Contains(s.Spawner.ListRange, p => p.gridType == GridType.Box);
        Assert.True(s.Spawner.Enabled);
        // An introduction round starts on a fresh field of 16 tiles, unlike the first game, which
        // kept the tutorial's.
        Assert.Equal(16, s.Tiles);
    }

    [Fact]
    public void AWonLevelOpensTheWinScreenRaisesTheLevelPaysItsRewardAndLeadsToTheNextLevel()
    {
        using var s = new ScreenGame();
        // Two levels won before: the third level pays 30 coins.
        DataManager.AddMaxLevel();
        DataManager.AddMaxLevel();
        s.Ui.UStartPanel!.Show();
        s.Game.Click("BtnLevel");
        s.Game.Step(0.3);
        // The label is the number of levels won plus one: 2 won shows 3 here, and 3 won shows 4
        // after the win.
        Assert.Equal("3", s.TextOf("TextLevel"));
        Assert.True(s.Shown("Gift"));
        Assert.Equal("0/140", s.TextOf("TextLevelProgress"));

        // A pass adds one merge of two 18s and 1.2 seconds of play. The win flag ends the loop, so
        // the test does not depend on how many merges the target of 140 takes.
        while (!s.Gm.flag_LevelWin)
        {
            s.Merge(18);
        }
        s.StepUntil(() => s.Shown(s.Ui.UWinPanel), 2);
        // The level is stored as won when the win screen opens, before the reward is collected or
        // the next level asked for.
        Assert.Equal(3, DataManager.GetMaxLevel());
        Assert.Equal(0f, s.TimeScale);
        // It names the level just won, not the one it leads to.
        Assert.Equal("Level 3", s.Ui.UWinPanel!.TextLevel!.Content);

        s.StepUntil(() => s.Shown(s.Ui.UGetPanel), 3);
        Assert.Equal(30, DataManager.GetMoney());
        Assert.Equal("×30", s.TextOf("TextDes"));
        s.Game.Step(2);
        s.Game.Click("BtnCollect");
        s.Game.Step(0.5);
        s.Game.Click("BtnNext");
        s.Game.Step(0.5);

        Assert.False(s.Shown(s.Ui.UWinPanel));
        Assert.Equal("4", s.TextOf("TextLevel"));
        Assert.Equal(1f, s.TimeScale);
        Assert.True(s.Spawner.Enabled);
        Assert.False(s.Gm.flag_LevelWin);
    }

    [Fact]
    public void ALostLevelEndsOnTheLevelResultAndItsRestartPlaysTheSameLevel()
    {
        // Given options replace ScreenGame's own, so the seed has to be set in them. NoAds takes
        // the continue offer away, and the first loss ends the level directly.
        using var s = new ScreenGame(options: new Testing.HeadlessOptions { Seed = 3, NoAds = true });
        s.Game.Click("BtnLevel");
        s.Game.Step(0.3);

        s.LoseNow(() => s.Shown(s.Ui.UGameOver));
        Assert.False(s.Shown(s.Ui.UAdsPanel));
        Assert.Equal("1", s.TextOf("TextLevel"));
        Assert.Equal(s.Gm.score + "/60", s.TextOf("TextProgress"));
        s.Game.Step(0.7);

        s.Game.Click("BtnRestart");
        s.Game.Step(0.3);
        Assert.False(s.Shown(s.Ui.UGameOver));
        Assert.Equal(1f, s.TimeScale);
        // A lost level leaves the stored count at 0, so the restart plays level 1 again, on a
        // fresh field of 16 tiles.
        Assert.Equal(0, DataManager.GetMaxLevel());
        Assert.Equal(16, s.Tiles);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PauseStopsTheClockAndResumeBringsBackTimeScaleOne(bool byKey)
    {
        using var s = new ScreenGame();
        s.StartEndless();

        if (byKey)
        {
            s.Game.Key(Key.Escape);
        }
        else
        {
            s.Game.Click("BtnPause");
        }
        s.Game.Step(0.5);
        // Read after the pause has taken hold, not before the click, so that the 2 seconds below
        // must leave it unchanged to three decimals.
        var countdown = s.Spawner._cdTime;
        s.Game.Step(2);
        Assert.True(s.Shown(s.Ui.UPausePanel));
        Assert.Equal(0f, s.TimeScale);
        Assert.Equal(countdown, s.Spawner._cdTime, 3);

        if (byKey)
        {
            s.Game.Key(Key.Escape);
        }
        else
        {
            s.Game.Click("BtnResume");
        }
        s.Game.Step(0.5);
        Assert.False(s.Shown(s.Ui.UPausePanel));
        Assert.Equal(1f, s.TimeScale);
        // A countdown below the held value shows that it went on from where it stopped; a refill
        // on resume would have put it above.
        Assert.True(s.Spawner._cdTime < countdown);
    }

    /// <summary>
    /// A running game comes back paused at TimeScale 0; without a game the start screen stays up
    /// and the clock keeps running at 1.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ComingBackToTheWindowPausesARunningGameOnly(bool playing, bool paused)
    {
        using var s = new ScreenGame();
        if (playing)
        {
            s.StartEndless();
        }

        GameBoot.ApplicationPause(true);
        s.Game.Step(1);
        GameBoot.ApplicationPause(false);
        s.Game.Step(0.3);

        Assert.Equal(paused, s.Shown(s.Ui.UPausePanel));
        Assert.Equal(playing ? 0f : 1f, s.TimeScale);
        Assert.Equal(!playing, s.Shown(s.Ui.UStartPanel));
    }

    [Fact]
    public void LeavingFromThePauseScreenGoesHomeAndStopsTheRows()
    {
        using var s = new ScreenGame();
        s.StartEndless();
        s.Game.Click("BtnPause");
        s.Game.Step(0.5);
        s.Game.Click("BtnHome");
        s.Game.Step(0.5);

        Assert.True(s.Shown(s.Ui.UStartPanel));
        Assert.False(s.Spawner.Enabled);
        Assert.Equal(1f, s.TimeScale);
        // False means the key was not taken: on the start screen there is no game for Escape to
        // pause.
        Assert.False(s.Ui.OnKey(Key.Escape));
    }

    [Fact]
    public void TheMilestoneScreenStopsTheClockAndItsCloseRefillsTheCountdown()
    {
        using var s = new ScreenGame();
        s.StartEndless();
        s.Game.Step(3);
        // Two 14s merge into a 15, the value that opens the milestone screen.
        s.Merge(14);
        s.StepUntil(() => s.Shown(s.Ui.UPanel15), 3);
        Assert.Equal(0f, s.TimeScale);
        Assert.Equal("You made a 15!", s.TextOf("TextTitle"));
        var waiting = s.Spawner._cdTime;
        s.Game.Step(2);
        Assert.Equal(waiting, s.Spawner._cdTime, 3);
        // The countdown must be partly used up here, or the refill checked after the close could
        // not be told from a countdown that was never touched.
        Assert.True(waiting < s.Spawner.cdTime);

        s.Game.Click("BtnContinue");

        Assert.Equal(1f, s.TimeScale);
        // The close sets the full countdown plus the spawn delay. It is read before any further
        // step, while nothing has run off it yet.
        Assert.Equal(s.Spawner.cdTime + s.Gm.SpawnDelayTime, s.Spawner._cdTime, 1);
        s.Game.Step(0.5);
        Assert.False(s.Shown(s.Ui.UPanel15));
        Assert.False(s.Shown(s.Ui.UPausePanel));
        var music = VXAudio.Instance!.ListAudio.First(r => r.AudioID == "bgmusic").ListAudioSource[0];
        Assert.Equal(1.25f, music.Pitch);
    }

    [Fact]
    public void TheOfferShowsItsCloseButtonHalfWayAndClosesByItselfWhileTheClockIsStopped()
    {
        using var s = new ScreenGame();
        s.StartEndless();
        s.Game.Step(2);
        s.LoseNow(() => s.Shown(s.Ui.UAdsPanel));
        // TimeScale is 0 while the offer is up, so its age has to be measured in unscaled time.
        var opened = s.Game.World.Clock.UnscaledTime;

        // The offer runs for 10 seconds and its close button comes at 5: at 4.8 it is still
        // hidden, at 5.2 it is shown.
        s.Game.Step(4.8);
        Assert.False(s.Shown("BtnClosed"));
        s.Game.Step(0.4);
        Assert.True(s.Shown("BtnClosed"));
        Assert.True(s.Ui.UAdsPanel!.IsCounting);
        s.StepUntil(() => s.Shown(s.Ui.UGameEnd), 6);

        var closedAfter = s.Game.World.Clock.UnscaledTime - opened;
        // The range allows for the 0.1 second polling of StepUntil, which may notice both the
        // opening and the closing a little late.
        Assert.InRange(closedAfter, 9.9, 10.3);
        Assert.Equal(0f, s.TimeScale);
        Assert.False(s.Shown(s.Ui.UAdsPanel));
    }

    [Fact]
    public void ASkippedVideoDeclinesTheOffer()
    {
        using var s = new ScreenGame();
        s.StartEndless();
        s.Game.Step(2);
        s.LoseNow(() => s.Shown(s.Ui.UAdsPanel));
        // Counted before the video, because a skipped one must not clear the top row as a watched
        // one does.
        var tiles = s.Tiles;
        s.Game.Step(0.7);

        s.Game.Click("BtnAds");
        s.Game.Step(0.2);
        s.Game.Click(HouseAdBuilder.SkipButtonName);
        s.Game.Step(0.5);

        Assert.True(s.Shown(s.Ui.UGameEnd));
        Assert.Equal(tiles, s.Tiles);
        Assert.False(s.Spawner.Enabled);
    }
}
