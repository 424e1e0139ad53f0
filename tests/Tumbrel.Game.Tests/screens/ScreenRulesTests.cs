/*
 * Checks the choices behind the screens: tutorial, difficulty slot or game at an endless start,
 * what the offer and the results show, and what their buttons lead to. Tests first put the
 * player's progress into DataManager and values such as score or number20 into the game, then
 * click a button or call UIManager directly, so that a case needs no long play. The order matters:
 * progress is read when a game starts or a screen opens, so it has to be set before that.
 */
using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel.Game.Tests.Screens;

/// <summary>The decisions the screens make: which start a button leads to, what a result screen shows.</summary>
public sealed class ScreenRulesTests
{
    /// <summary>
    /// The three ways into an endless game: the start screen's button, and UIManager's quick and
    /// with-slot calls.
    /// </summary>
    public enum Start
    {
        StartScreen,
        Quick,
        WithSlot,
    }

    // Round 0 has an introduction in the shipped table; round 7 has none.
    [Theory]
    [InlineData(0, false, false, Start.StartScreen, "tutorial")]
    [InlineData(0, true, false, Start.StartScreen, "endless")]
    [InlineData(0, true, false, Start.WithSlot, "endless")]
    [InlineData(7, true, true, Start.Quick, "endless")]
    [InlineData(7, true, true, Start.WithSlot, "slot")]
    [InlineData(7, true, true, Start.StartScreen, "slot")]
    [InlineData(7, true, false, Start.Quick, "slot")]
    public void EndlessStartsFollowTheRoundTheTutorialAndTheAgeOfTheChoice(int round, bool tutorialDone, bool choiceMade, Start how, string expected)
    {
        using var s = new ScreenGame();
        for (var i = 0; i < round; i++)
        {
            DataManager.AddEndlessRound();
        }
        if (tutorialDone)
        {
            DataManager.SetCompleteGuide();
        }
        if (choiceMade)
        {
            DataManager.SetDifficultChoose([new DSlotData()]);
        }

        switch (how)
        {
            case Start.StartScreen:
                s.Game.Click("BtnEndless");
                break;
            case Start.Quick:
                s.Ui.OnClickEndlessQuick();
                break;
            default:
                s.Ui.OnClickEndlessWithDSlot();
                break;
        }
        s.Game.Step(0.5);

        var slot = s.Shown(s.Ui.UDSlotPanel);
        // The slot is tested first, then a running guide; "endless" is what remains. The spawner
        // check below keeps that remainder honest, since rows must come in the tutorial and in a
        // game, but not behind the slot.
        var outcome = slot ? "slot" : s.Gm.GuideManager is { Enabled: true } ? "tutorial" : "endless";
        Assert.Equal(expected, outcome);
        // The difficulty slot's go button starts that game.
        Assert.Equal(!slot, s.Spawner.Enabled);
        Assert.False(s.Shown(s.Ui.UStartPanel));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheMilestoneScreenNeverOpensInAnOnlineGame(bool online, bool shown)
    {
        using var s = new ScreenGame();
        s.StartEndless();
        // The flag is set by hand, so the online case needs no connection.
        s.Gm.flag_Connect = online;

        s.Ui.ShowPanel15();
        s.Game.Step(0.5);

        Assert.Equal(shown, s.Shown(s.Ui.UPanel15));
    }

    [Theory]
    [InlineData("milestone")]
    [InlineData("win")]
    [InlineData("pause")]
    [InlineData("result")]
    public void AScreenShownASecondTimeIsFullyVisibleAgain(string screen)
    {
        using var s = new ScreenGame();
        s.Game.Click(screen == "win" ? "BtnLevel" : "BtnEndless");
        s.Game.Step(0.5);
        Panel panel = screen switch
        {
            "milestone" => s.Ui.UPanel15!,
            "win" => s.Ui.UWinPanel!,
            "pause" => s.Ui.UPausePanel!,
            _ => s.Ui.UGameEnd!,
        };
        // Four seconds let the opening animation finish, so the checks see the screen at rest.
        void Open()
        {
            switch (screen)
            {
                case "milestone":
                    s.Ui.ShowPanel15();
                    break;
                case "win":
                    s.Ui.ShowWinPanel();
                    break;
                case "pause":
                    s.Ui.ShowPausePanel();
                    break;
                default:
                    s.Ui.ShowGameEnd();
                    break;
            }
            s.Game.Step(4);
        }

        Open();
        // Hiding may leave the panel faded or its card shrunk. The second opening has to undo
        // that, so the close is given a second to finish first.
        panel.Hide();
        s.Game.Step(1);
        Open();

        Assert.True(panel.IsShown);
        // A panel without a CanvasGroup cannot be faded and counts as fully visible.
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()?.Alpha ?? 1f);
        Assert.Equal(Vector3.One, panel.Card!.Transform.LocalScale);
    }

    [Fact]
    public void ShowingTheStartScreenRestartsAStoppedClock()
    {
        using var s = new ScreenGame();
        s.StartEndless();
        // The clock is stopped directly, with no pause screen open, so it is showing the start
        // screen that must start it again.
        s.Game.World.Clock.TimeScale = 0f;

        s.Ui.ShowStartPanel();

        Assert.Equal(1f, s.TimeScale);
    }

    /// <summary>
    /// The safe area inset is added in both cases: 150 + 40 = 190 above a banner, 60 + 40 = 100
    /// without one. A negative banner height counts as none, giving 40 + 0 = 40.
    /// </summary>
    [Theory]
    [InlineData(150f, 40f, 60f, 190f)]
    [InlineData(0f, 40f, 60f, 100f)]
    [InlineData(-3f, 0f, 40f, 40f)]
    public void TheBottomRowStandsAboveTheBannerOrAtItsDesignedHeight(float banner, float inset, float designed, float expected) =>
        Assert.Equal(expected, StartPanel.BottomRowHeight(banner, inset, designed));

    [Fact]
    public void TheStartScreensBottomRowClearsTheBanner()
    {
        using var s = new ScreenGame();
        var row = s.Ui.UStartPanel!.BottomRoot!;
        // The banner's height comes in screen pixels and the row's position is in canvas units, so
        // it is converted before the two are compared.
        var banner = s.Ui.ScreenPiexlToCanvasPiexl(QBAdsMediation.ShareInstance!.GetBannerHeight());

        // Without a banner of some height the comparison below would not show that the row clears
        // one.
        Assert.True(banner > 0f);
        Assert.Equal(banner + s.Ui.SafeAreaBottomHeight(), row.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Equalling the stored best earns the badge, 500 against 500, but a score of 0 does not, even
    /// when the stored best is 0 too.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(500, 300, false)]
    [InlineData(500, 900, true)]
    [InlineData(500, 500, true)]
    public void TheEndlessResultShowsTheBestBadgeOnlyForABestScore(int storedBest, int score, bool badge)
    {
        using var s = new ScreenGame();
        s.StartEndless();
        // Best and score are set after the game has started and before the result opens, which
        // compares the two and shows the higher.
        DataManager.SetEndLessMaxScore(storedBest);
        s.Gm.score = score;

        s.Ui.ShowGameEnd();
        s.Game.Step(0.5);

        Assert.Equal(badge, s.Ui.UGameEnd!.ShowsBest);
        Assert.Equal(Math.Max(storedBest, score).ToString(), s.TextOf("TextEndBest"));
    }

    [Fact]
    public void TheEndlessResultCountsTheTwentiesAtAHundredEach()
    {
        using var s = new ScreenGame();
        s.StartEndless();
        // Three twenties at 100 each give the 300 of the score label.
        s.Gm.number20 = 3;

        s.Ui.ShowGameEnd();

        Assert.Equal("3", s.TextOf("TextEnd20"));
        Assert.Equal(" =300", s.TextOf("TextEnd20Score"));
    }

    /// <summary>
    /// An endless game stores 900 as its best as soon as the offer opens, before the player answers
    /// it. A level leaves the stored 500 alone and shows its target of 60 in the same place.
    /// </summary>
    [Theory]
    [InlineData(true, 500, "Target")]
    [InlineData(false, 900, "Best")]
    public void TheContinueOfferRaisesTheEndlessBestOnlyInAnEndlessGame(bool level, int bestAfter, string title)
    {
        using var s = new ScreenGame();
        DataManager.SetEndLessMaxScore(500);
        s.Game.Click(level ? "BtnLevel" : "BtnEndless");
        s.Game.Step(0.5);
        s.Gm.score = 900;

        s.Ui.ShowAdsPanel(() => { });

        Assert.Equal(bestAfter, DataManager.GetEndLessMaxScore());
        Assert.Equal(title, s.TextOf("AdsBestTitle"));
        Assert.Equal(level ? "60" : "900", s.TextOf("TextAdsBest"));
    }

    /// <summary>
    /// Before an introduction round the result stands alone with next round and home; next round opens the
    /// unlock screen over it, back there returns to the result, and play starts the round.
    /// </summary>
    [Fact]
    public void BeforeAnIntroductionRoundTheResultLeadsToTheUnlockWhosePlayStartsTheRound()
    {
        using var s = new ScreenGame();
        DataManager.SetCompleteGuide();
        // Two rounds are stored and opening the result adds the third, so the round to come is
        // introduction 3, whose tiles are compared at the end.
        DataManager.AddEndlessRound();
        DataManager.AddEndlessRound();
        s.StartEndless();

        s.Ui.ShowGameEnd();
        s.Game.Step(1.5);
        Assert.Equal(0f, s.TimeScale);
        Assert.True(s.Shown("GuideContinueRoot"));
        // The pause screen has a BtnHome as well, so the button counts only if it sits under the
        // GameEnd panel.
        Assert.Contains(s.Game.World.FindAll<Button>(), b => b.Name == "BtnHome" && b.IsActiveAndEnabled && b.GameObject.GetComponentInParent<GameEnd>() is not null);
        Assert.Equal(3, DataManager.GetEndlessRound());
        Assert.Same(s.Ui.UGameEnd, s.Game.World.Panels.Top);

        s.Game.Click("BtnNextRound");
        s.Game.Step(0.6);
        // The result stays shown under the unlock screen, so the topmost panel is compared; asking
        // whether each is shown would not tell them apart.
        Assert.Same(s.Ui.UUnlockPanel, s.Game.World.Panels.Top);
        s.Game.Key(Key.Escape);
        s.Game.Step(0.5);
        Assert.Same(s.Ui.UGameEnd, s.Game.World.Panels.Top);

        s.Game.Click("BtnNextRound");
        s.Game.Step(0.6);
        s.Game.Click("BtnPlay");
        s.StepUntil(() => s.Spawner.Enabled && s.TimeScale == 1f, 5);
        Assert.False(s.Shown(s.Ui.UGameEnd));
        Assert.False(s.Shown(s.Ui.UUnlockPanel));
        // Both sides are sorted, because only the set of special kinds matters. The table's empty
        // entries and the spawner's plain value tiles are left out, and a kind the spawner lists
        // several times counts once.
        Assert.Equal(LoadConfigure.GetIntroduction(3)!.ListDifficult.Where(d => !d.IsNone()).Select(d => d.gridType).Order(),
            s.Spawner.ListRange.Where(p => p.gridType != GridType.Value).Select(p => p.gridType).Distinct().Order());
    }

    [Theory]
    [InlineData(0, "BtnHome")]
    [InlineData(2, "BtnHome")]
    [InlineData(7, "BtnHome")]
    [InlineData(7, "BtnRestart")]
    public void TheEndlessResultsButtonsDoWhatTheySay(int round, string button)
    {
        using var s = new ScreenGame();
        DataManager.SetCompleteGuide();
        for (var i = 0; i < round; i++)
        {
            DataManager.AddEndlessRound();
        }
        s.Ui.OnClickEndlessQuick();
        // Rounds 0 and 2 start a game, perhaps after presenting its tiles; round 7 has no stored
        // choice and stops at the slot. The wait accepts either.
        s.StepUntil(() => s.Spawner.Enabled && s.TimeScale == 1f || s.Shown(s.Ui.UDSlotPanel), 5);
        // Both panels are closed before the result opens, so that a start screen or slot seen
        // after the click was opened by the button.
        s.Ui.UDSlotPanel!.Hide();
        s.Ui.UStartPanel!.Hide();
        s.Game.Step(0.5);
        s.Ui.ShowGameEnd();
        s.Game.Step(1.5);

        s.Game.Click(button);
        s.Game.Step(0.6);

        Assert.False(s.Shown(s.Ui.UGameEnd));
        if (button == "BtnHome")
        {
            Assert.True(s.Shown(s.Ui.UStartPanel));
        }
        else
        {
            // Past the introductions a new game asks for the difficulty choice first, which has run out.
            Assert.True(s.Shown(s.Ui.UDSlotPanel));
        }
    }

    [Fact]
    public void AfterTheIntroductionsTheResultCountsDownTheChoiceAndShowsItsTiles()
    {
        using var s = new ScreenGame();
        DataManager.SetCompleteGuide();
        for (var i = 0; i < 7; i++)
        {
            DataManager.AddEndlessRound();
        }
        var box = new DSlotData { gridType = GridType.Box, smallIconPath = "sprite/slot/small_box" };
        // The sprite is loaded before the choice is stored, so that the test has a Renderer to
        // compare with the result's image.
        box.LoadRender();
        DataManager.SetDifficultChoose([box, new DSlotData()]);
        s.Ui.OnClickEndlessQuick();
        s.StepUntil(() => s.TimeScale == 1f, 3);

        s.Ui.ShowGameEnd();
        s.Game.Step(0.1);

        Assert.True(s.Shown("GameEndButtons"));
        Assert.False(s.Shown("GuideContinueRoot"));
        var left = s.TextOf("TextCountDown");
        // Only the minutes are fixed: the choice lasts an hour and some seconds have passed since
        // it was made.
        Assert.StartsWith("New tiles in 00:59:", left);
        Assert.Same(box.Renderer, s.Ui.UGameEnd!.ListTargetImage[0].Sprite);
        // The second entry of the choice is a plain DSlotData without a special tile, so its image
        // is made fully transparent.
        Assert.Equal(0f, s.Ui.UGameEnd.ListTargetImage[1].Color.A);
        // More than two seconds pass, so a countdown shown in whole seconds must have changed its
        // text.
        s.Game.Step(2.1);
        Assert.NotEqual(left, s.TextOf("TextCountDown"));
    }

    /// <summary>
    /// Without specials the clock runs after 0.1 seconds. With two it is still held at 2.6 seconds
    /// and released by 3.1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1, 1f)]
    [InlineData(2, 2.6, 0f)]
    [InlineData(2, 3.1, 1f)]
    public void TheSpecialTilesOfAGameArePresentedWhileTheGameWaits(int specials, double after, float timeScale)
    {
        using var s = new ScreenGame();
        DataManager.SetCompleteGuide();
        for (var i = 0; i < 7; i++)
        {
            DataManager.AddEndlessRound();
        }
        // The choice has one plain entry in each case, so the spawner's range holds 1 entry
        // without specials and 3 with them.
        var choice = new List<DSlotData> { new() };
        if (specials > 0)
        {
            choice.Add(new DSlotData { gridType = GridType.Box });
            choice.Add(new DSlotData { gridType = GridType.Card, cardType = CardType.Universal });
        }
        DataManager.SetDifficultChoose(choice);

        s.Ui.OnClickEndlessQuick();
        s.Game.Step(after);

        Assert.Equal(timeScale, s.TimeScale);
        Assert.Equal(choice.Count, s.Spawner.ListRange.Count);
        if (specials == 0)
        {
            Assert.False(s.Shown(s.Gm.ToolTipsPanel));
        }
        else
        {
            // ActiveSelf is the image's own switch, so the count still holds at 3.1 seconds,
            // whether or not the panel around the images is shown.
            Assert.Equal(specials, s.Gm.ListToolTipsImage.Count(p => p.GameObject.ActiveSelf));
        }
    }

    [Fact]
    public void ALevelStartedOnTheCurrentFieldKeepsItsTilesAndTwentiesButScoresFromZero()
    {
        using var s = new ScreenGame();
        s.StartEndless();
        s.Game.Step(1);
        // Set by hand so that keeping the twenties can be told from a reset to 0. The score, in
        // contrast, must read 0 of the first level's 60.
        s.Gm.number20 = 2;
        var tiles = s.Tiles;

        s.Ui.ContinueLevel();
        s.Game.Step(0.2);

        Assert.Equal(tiles, s.Tiles);
        Assert.Equal("2", s.TextOf("Text20"));
        Assert.Equal("0/60", s.TextOf("TextLevelProgress"));
        Assert.Equal("1", s.TextOf("TextLevel"));
        Assert.True(s.Spawner.Enabled);
    }

    [Fact]
    public void PausingTheGameHoldsEveryAnimationUntilItResumes()
    {
        using var s = new ScreenGame();
        var moving = new GameObject("Moving").Transform;
        // Linear easing moves it steadily, about 2.5 units in the first quarter second, so it is
        // well under way and far from its end when the pause comes.
        moving.LocalMoveXTo(10f, 1f).SetEase(Ease.Linear);
        s.Game.Step(0.25);

        s.Gm.SetGamePause(true);
        // Read after the pause; the exact comparison half a second later allows no movement at
        // all.
        var held = moving.LocalPosition.X;
        s.Game.Step(0.5);
        Assert.Equal(held, moving.LocalPosition.X);

        s.Gm.SetGamePause(false);
        s.Game.Step(0.25);
        Assert.True(moving.LocalPosition.X > held);
    }

    [Fact]
    public void AHighStartBeginsAtNineteen()
    {
        using var s = new ScreenGame();
        DataManager.SetCompleteGuide();

        // The highest value is set by the call itself, so it is checked without a step.
        s.Ui.OnClickPlayEndlessWithHigh();

        Assert.Equal(19, s.Gm.MaxValue);
        Assert.False(s.Shown(s.Ui.UStartPanel));
    }

    [Theory]
    [InlineData("en", "Endless", "Level 1")]
    [InlineData("zh-CN", "无尽模式", "第1关")]
    public void TheScreensReadTheDevicesLanguage(string language, string endless, string level)
    {
        using var s = new ScreenGame(language: language);

        Assert.Equal(endless, s.Game.World.Find("BtnEndless")!.GetComponentInChildren<Text>()!.Content);
        Assert.Equal(level, s.Game.World.Find("BtnLevel")!.GetComponentInChildren<Text>()!.Content);
        // The log gets a "no text for " line when a key has no translation, so this also covers
        // texts the two labels above do not show.
        Assert.DoesNotContain(s.Game.Log, l => l.StartsWith("no text for ", StringComparison.Ordinal));
    }
}
