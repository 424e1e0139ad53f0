/*
 * Drives the screens by key presses and checks which panel is shown and which button has the
 * focus. Most tests boot a ScreenGame, wrap its game in a KeyPlay and feed Play a script of key
 * names, which presses each key and lets game time pass after it. The table of screens runs once
 * as keyboard and once as gamepad through ReachAndLeave, with the same scripts. The other tests
 * cover where focus starts, how field cursor, pointer and focus share the input, and the way
 * through the online lobby.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Screens;

/// <summary>Every screen reached and left with keys alone, and with the gamepad alone; where each screen's focus starts.</summary>
public class KeyNavigationTests
{
    /// <summary>
    /// From the start screen of a new player: the keys that reach a screen, the screen, the keys that leave it and
    /// where they lead. "Wait" lets a second pass (a game starting, a screen popping in).
    /// </summary>
    public static TheoryData<string, string, string, string> Screens => new()
    {
        { "Down Down Down Down Left Enter", "ShopPanel", "Escape", "StartPanel" },
        { "Down Down Down Down Enter", "LeaderBoardPanel", "Escape", "StartPanel" },
        { "Down Down Down Down Right Enter", "DesPanel", "Enter", "StartPanel" },
        { "Down Down Enter Wait Escape", "PausePanel", "Enter", "BtnPause" },
        { "Down Down Enter Wait Escape", "PausePanel", "Right Right Enter Wait", "StartPanel" },
        { "Enter Wait Escape", "PausePanel", "Enter", "GuideRoot" },
        { "Down Down Down Enter Wait Escape Escape Escape", "MPUIManager", "Escape", "StartPanel" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryScreenIsReachedAndLeftByKeys(string reach, string screen, string leave, string after) =>
        ReachAndLeave(gamepad: false, reach, screen, leave, after);

    /// <summary>
    /// The rows keep their keyboard names here too; only the flag given to KeyPlay differs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryScreenIsReachedAndLeftByTheGamepad(string reach, string screen, string leave, string after) =>
        ReachAndLeave(gamepad: true, reach, screen, leave, after);

    /// <summary>
    /// Plays one row in a newly booted game. In "Down Down Enter Wait Escape" the first Down only
    /// makes the focus on Endless visible, the second moves it to the level button, Enter starts
    /// the level and Escape pauses it. Leaving with Enter then resumes, which shows BtnPause again.
    /// </summary>
    private static void ReachAndLeave(bool gamepad, string reach, string screen, string leave, string after)
    {
        using var s = new ScreenGame(5, options: new HeadlessOptions { Seed = 5, NoAds = true });
        var keys = new KeyPlay(s.Game, gamepad);

        Play(s, keys, reach);
        // Checked before the leaving keys are played, so a wrong way in is reported as such, with
        // the panel and focus it ended on.
        Assert.True(s.Shown(screen), $"{reach} did not open {screen}; the top panel is {s.Game.World.Panels.Top?.Name}, the focus on {s.Game.World.Focus.Current?.Name}");
        Play(s, keys, leave);
        Assert.True(s.Shown(after), $"{leave} on {screen} did not lead to {after}; the top panel is {s.Game.World.Panels.Top?.Name}, the focus on {s.Game.World.Focus.Current?.Name}");
        // A row may name the same screen in both columns, and the check below would then
        // contradict the one above.
        if (after != screen)
        {
            Assert.False(s.Shown(screen), $"{screen} is still open after {leave}");
        }
    }

    [Theory]
    [InlineData("start", "BtnEndless")]
    [InlineData("pause", "BtnResume")]
    [InlineData("help", "BtnOk")]
    [InlineData("leaderboard", "BtnLeaderBoardOk")]
    [InlineData("continue", "BtnAds")]
    [InlineData("endless-result", "BtnNextRound")]
    [InlineData("unlock", "BtnPlay")]
    [InlineData("level-result", "BtnRestart")]
    [InlineData("shop", "CostCoinRoot")]
    public void EachScreensFocusStartsOnItsMainButton(string screen, string button)
    {
        // Ads stay on only for "continue", because that case waits for the offer in UAdsPanel
        // after a loss. In the result cases NoAds lets LoseNow wait for the result panel directly.
        using var s = new ScreenGame(5, options: new HeadlessOptions { Seed = 5, NoAds = screen != "continue" });
        // "start" has no case because the game boots into that screen.
        switch (screen)
        {
            case "pause":
                s.Game.Click("BtnLevel");
                s.Game.Step(0.3);
                // Pause is opened by a key and not by its button, which is why its focus is
                // expected to be visible below.
                s.Game.Key(Key.Escape);
                break;
            case "help":
                s.Game.Click("BtnHelp");
                break;
            case "leaderboard":
                s.Game.Click("BtnGameCenter");
                break;
            case "shop":
                s.Game.Click("BtnShop");
                break;
            case "continue":
                s.StartEndless();
                s.Game.Step(2);
                s.LoseNow(() => s.Shown(s.Ui.UAdsPanel));
                break;
            case "endless-result" or "unlock":
                s.StartEndless();
                s.LoseNow(() => s.Shown(s.Ui.UGameEnd));
                s.Game.Step(1);
                // The unlock screen lies behind the endless result, so both cases share the loss
                // and this one clicks on from there.
                if (screen == "unlock")
                {
                    s.Game.Click("BtnNextRound");
                }
                break;
            case "level-result":
                s.Game.Click("BtnLevel");
                s.Game.Step(0.3);
                s.LoseNow(() => s.Shown(s.Ui.UGameOver));
                break;
        }
        // Time for the panel just opened to come in before its focus is read.
        s.Game.Step(0.7);

        Assert.Equal(button, s.Game.World.Focus.Current?.Name);
        // Shown at once on a screen a key opened (Esc's pause), after the first key on one the pointer opened.
        Assert.Equal(screen == "pause", s.Game.World.Focus.Visible);
    }

    [Fact]
    public void TabReachesTheButtonsOverTheFieldAndAnArrowGivesTheKeysBackToTheField()
    {
        using var s = new ScreenGame(5, options: new HeadlessOptions { Seed = 5, NoAds = true });
        var keys = new KeyPlay(s.Game);
        // The first Enter starts the tutorial from Endless, where the focus begins; the second
        // goes to the tutorial, which must still be running afterwards.
        Play(s, keys, "Enter Wait Enter");
        Assert.True(s.Gm.GuideManager!.Enabled);
        var cursor = keys.Cursor;

        // The arrow belongs to the field and Tab to the buttons, so cursor and focus are both
        // shown at this point.
        Play(s, keys, "Up Tab");
        Assert.True(s.Game.World.Focus.Visible);
        Assert.True(cursor.Shown);
        var seen = new List<string>();
        // Ten Tabs at most, so a focus that never gets to BtnSkip ends in the assertion below,
        // which lists the buttons passed.
        for (var i = 0; i < 10 && s.Game.World.Focus.Current?.Name != "BtnSkip"; i++)
        {
            seen.Add(s.Game.World.Focus.Current?.Name ?? "none");
            Play(s, keys, "Tab");
        }
        Assert.True(s.Game.World.Focus.Current?.Name == "BtnSkip", "Tab went " + string.Join(" ", seen));

        // An arrow is the field's again: the button's focus goes out and the cursor moves.
        var col = cursor.Col;
        // Needs a cursor that is not in column 0, since the column is expected to drop by exactly
        // one.
        Play(s, keys, "Left");
        Assert.False(s.Game.World.Focus.Visible);
        Assert.Equal(col - 1, cursor.Col);

        // Tab shows the focus where it was; Enter presses it.
        Play(s, keys, "Tab Enter");
        // BtnSkip still had the hidden focus, so pressing it ends the tutorial.
        Assert.False(s.Gm.GuideManager.Enabled);
    }

    [Fact]
    public void ThePointerAndTheKeysMix()
    {
        using var s = new ScreenGame(5, options: new HeadlessOptions { Seed = 5, NoAds = true });
        var keys = new KeyPlay(s.Game);

        // The mouse clicks help open; Enter presses the help's own button, not the one the mouse rests on.
        s.Game.Click("BtnHelp");
        s.Game.Step(0.5);
        Assert.False(s.Game.World.Focus.Visible);
        // Had Enter gone to the button under the mouse, BtnHelp, the help panel would not be
        // expected to close.
        Play(s, keys, "Enter");
        Assert.False(s.Shown(s.Ui.UDesPanel));

        // Resting on the level button, the mouse does not take the focus from Endless: Enter plays endless.
        s.Game.World.Pointer.Move(s.Game.ScreenPositionOf("BtnLevel"));
        // With the focus hidden, the first arrow only shows it where it stands, so one Down stays
        // on Endless and does not step to the level button.
        Play(s, keys, "Down");
        Assert.Equal("BtnEndless", s.Game.World.Focus.Current?.Name);
        Play(s, keys, "Enter Wait");
        Assert.False(s.Gm.IsLevelGame);
        Assert.True(s.Gm.GuideManager!.Enabled);
    }

    [Fact]
    public void ARoomIsCreatedAndReadiedByKeys()
    {
        using var s = new ScreenGame(5, options: new HeadlessOptions { Seed = 5, NoAds = true });
        // With a name and a head picture already set, the lobby opens without asking for them, and
        // the script's last Enter lands on BtnCreateRoom.
        ConnectUIHelper.ShareInstance!.ChangeName("Ann");
        ConnectUIHelper.ShareInstance.SetChoosedHead();
        var keys = new KeyPlay(s.Game);

        Play(s, keys, "Down Down Down Enter Wait Enter");
        // Polled with a limit of 10, because the room opens some time after the key press and not
        // within a fixed step.
        s.StepUntil(() => s.Ui.UMPUIManager!.InRoomPanel!.IsShown, 10);
        s.Game.Step(0.5);
        Assert.Equal("BtnReady", s.Game.World.Focus.Current?.Name);

        Play(s, keys, "Enter Wait");
        Assert.True(MulityPlayerConnect.ShareInstance!.GetPlayerReady());
    }

    /// <summary>A new player's lobby asks for a name first: typed, it is the keyboard's alone.</summary>
    [Fact]
    public void TheOnlineLobbyOfANewPlayerIsReachedAndLeftByKeys()
    {
        using var s = new ScreenGame(5, options: new HeadlessOptions { Seed = 5, NoAds = true });
        var keys = new KeyPlay(s.Game);
        // The first Down shows the focus on Endless, the next two pass the level button and reach
        // Online.
        Play(s, keys, "Down Down Down Enter Wait");
        Assert.True(s.Shown("NameChangePanel"));

        s.Game.Type("Ann");
        // Enter ends the typing, then presses OK; the head pictures come next, OK again.
        Play(s, keys, "Enter Enter Wait");
        Assert.True(s.Shown("HeadIconSelectPanel"));
        Play(s, keys, "Enter Wait");
        Assert.True(s.Shown("MPUIManager"));
        Assert.Equal("BtnCreateRoom", s.Game.World.Focus.Current?.Name);
        Assert.Equal("Ann", ConnectUIHelper.ShareInstance!.GetUserName());

        // Four Ups climb from BtnCreateRoom to the button that closes the lobby, so this way out
        // does without Escape.
        Play(s, keys, "Up Up Up Up Enter Wait");
        Assert.False(s.Shown("MPUIManager"));
        Assert.True(s.Shown("StartPanel"));
    }

    [Fact]
    public void TheStartButtonPausesAGameAndBGoesBack()
    {
        using var s = new ScreenGame(5, options: new HeadlessOptions { Seed = 5, NoAds = true });
        var keys = new KeyPlay(s.Game, gamepad: true);
        Play(s, keys, "Down Down Enter Wait");

        // Pad buttons go straight to the game here, because the test is about these two buttons
        // and not about KeyPlay's keys.
        s.Game.Button(Key.PadStart);
        s.Game.Step(0.5);
        Assert.True(s.Shown(s.Ui.UPausePanel));

        s.Game.Button(Key.PadB);
        s.Game.Step(0.5);
        Assert.False(s.Shown(s.Ui.UPausePanel));
        // A closed pause panel alone would not prove that play resumed.
        Assert.True(s.Ui.GameRunsUncovered);
    }

    /// <summary>
    /// Runs a script word by word. "Wait" steps one second; any other word must be the exact name
    /// of a Key, or Enum.Parse throws. Each key is followed by 0.4 s, so "Enter Wait Escape" steps
    /// 0.4 + 1.0 + 0.4 = 1.8 s in addition to whatever Press itself takes.
    /// </summary>
    private static void Play(ScreenGame s, KeyPlay keys, string script)
    {
        foreach (var word in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == "Wait")
            {
                s.Game.Step(1.0);
                continue;
            }
            keys.Press(Enum.Parse<Key>(word));
            s.Game.Step(0.4);
        }
    }
}
