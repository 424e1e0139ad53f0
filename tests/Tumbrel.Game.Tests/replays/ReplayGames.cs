using Tumbrel.Engine;
using Tumbrel.Game.Tests.progression;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Replays;

/// <summary>
/// Recorded games for the replay tests: endless games with every kind of special tile, boxes and both tools in
/// stock, level games, or quick games against computer opponents, played through the pointer and keys by a bot
/// that drags groups, spends tools and answers every screen that opens over the field, until the game's result
/// shows.
/// </summary>
internal static class ReplayGames
{
    /// <summary>The live game's end as the tests compare it with a replay's.</summary>
    public sealed record Outcome(string Field, int Score, string Record);

    public static Outcome OutcomeOf(IGameManager gm) =>
        new(ReplayPlay.Describe(gm), gm.score, DataManager.data is { } d ? PlainJson.ToJson(d) : "");

    /// <summary>
    /// <paramref name="original"/> played back twice: once followed 600 frames past its middle (the field then),
    /// once taken over at its middle and played on by a bot of <paramref name="botSeed"/> for 150 drags (stopping at
    /// the game's end when <paramref name="stopAtEnd"/>), ended, and its new replay and <paramref name="outcome"/>.
    /// </summary>
    public static (string Followed, int At, Replay Branch, T Outcome) TakeOverHalfway<T>(Replay original, int botSeed, bool stopAtEnd, Func<IGameManager, T> outcome)
    {
        var at = original.Frames.Count / 2;
        using var following = HeadlessGame.PlayBack(original);
        following.RunTo(at + 600);
        var followed = following.Read(() => ReplayPlay.Describe(IGameManager.Field));

        using var taken = HeadlessGame.PlayBack(original);
        taken.RunTo(at);
        var (branch, ended) = taken.Read(() =>
        {
            var recorder = ReplayRecorder.Current!;
            recorder.TakeOver(null, "original.replay");
            var bot = new Random(botSeed);
            Func<bool>? stop = stopAtEnd ? () => recorder.Recording is null : null;
            for (var i = 0; i < 150 && (!stopAtEnd || recorder.Recording is not null); i++)
            {
                ReplayPlay.DragThroughPointer(taken.World, IGameManager.Field, bot, stop);
            }
            recorder.GameEnded(IGameManager.Field.score);
            return (recorder.Last!, outcome(IGameManager.Field));
        });
        return (followed, at, branch, ended);
    }

    /// <summary>Sets up the player (introductions passed, tools unlocked and in stock) and starts a game of <paramref name="mode"/>.</summary>
    public static IGameManager Start(HeadlessGame game, ReplayMode mode)
    {
        game.Step(HeadlessGame.FrameSeconds);
        if (mode == ReplayMode.Practice)
        {
            // The practice game started in the first frame, on the record as it was.
            return IGameManager.Field;
        }
        if (mode == ReplayMode.Computer)
        {
            return StartComputer(game, "ABC");
        }
        DataManager.ChangeTooData(ToolType.FreezonTime, 5);
        DataManager.ChangeTooData(ToolType.Bomber, 5);
        while (DataManager.GetMaxLevel() < 8)
        {
            DataManager.AddMaxLevel();
        }
        if (mode == ReplayMode.Level)
        {
            DataManager.SetCompleteGuide();
            game.Click("BtnLevel");
            return IGameManager.Field;
        }
        return EndlessSoak.Start(game, EndlessSoak.EveryKind());
    }

    /// <summary>
    /// The day's game from the start screen as a player starts it: Daily opens the day's board, whose main button
    /// starts the game.
    /// </summary>
    public static IGameManager StartDaily(HeadlessGame game)
    {
        game.Click("BtnDaily");
        game.Step(0.5);
        game.Click("BtnDailyPlay");
        return IGameManager.Field;
    }

    /// <summary>
    /// A named player takes quick play against opponents of these classes (one letter each), through the lobby's
    /// buttons, the search, the room, the spin and the count-down, up to the game's start.
    /// </summary>
    public static IGameManager StartComputer(HeadlessGame game, string classes)
    {
        game.Step(HeadlessGame.FrameSeconds);
        var helper = ConnectUIHelper.ShareInstance!;
        helper.ChangeName("Ann");
        helper.SetChoosedHead();
        // A player who made a room before: quick play asks for no video first.
        helper.addCreateRoomCount();
        var opponents = MulityPlayerAI.ShareInstance!;
        opponents.MinPlayerAiCount = opponents.MaxPlayerAiCount = classes.Length;
        game.Click("BtnOnline");
        game.Step(0.3);
        game.Click("BtnQuickPlay");
        StepUntil(game, () => MPUIManager.ShareInstance!.InRoomPanel!.IsShown, 12);
        for (var i = 0; i < classes.Length; i++)
        {
            var ai = opponents.ListAi[i];
            ai.Ai = Enum.Parse<AiDifficult>(classes[i].ToString());
            ai.AiScoreData = new AiScoreData { Ai = ai.Ai };
            ai.AiScoreData.CopyData(helper.FindAiScore(ai.Ai)!);
        }
        StepUntil(game, () => ReplayRecorder.Current!.Recording is { Mode: ReplayMode.Computer }, 40);
        return IGameManager.Field;
    }

    public static void StepUntil(HeadlessGame game, Func<bool> done, double seconds)
    {
        for (var t = 0.0; !done(); t += HeadlessGame.FrameSeconds)
        {
            Assert.True(t < seconds, $"not reached in {seconds} s");
            game.Step(HeadlessGame.FrameSeconds);
        }
    }

    /// <summary>A copy of <paramref name="r"/> that names another day and seed (or mode, or version), its frames and score as they were.</summary>
    public static Replay WithDay(Replay r, string date, int seed, ReplayMode? mode = null, string? version = null) => new()
    {
        Version = version ?? r.Version, Mode = mode ?? r.Mode, Seed = seed, BootSeed = r.BootSeed, Date = date, DeviceStartMs = r.DeviceStartMs, TimeZone = r.TimeZone,
        UnscaledBefore = r.UnscaledBefore, StartUnits = r.StartUnits, AtBoot = r.AtBoot, ScreenSize = r.ScreenSize, SafeArea = r.SafeArea,
        Dpi = r.Dpi, Language = r.Language, PlayerRecord = r.PlayerRecord, StartState = r.StartState, Score = r.Score, Ended = r.Ended, Frames = r.Frames,
    };

    /// <summary>
    /// Plays the recorded game until its result shows; after <paramref name="maxSeconds"/> of play it is ended there,
    /// by <paramref name="end"/> when given (a result screen shown as the game shows it), else by ending its replay.
    /// </summary>
    public static Replay PlayToEnd(HeadlessGame game, IGameManager gm, int seed, double maxSeconds = 360, Action? end = null)
    {
        var recorder = ReplayRecorder.Current!;
        var bot = new Random(seed);
        var stuck = 0;
        for (var t = 0.0; recorder.Recording is not null && t < maxSeconds; t += 0.5)
        {
            if (game.World.Panels.Top is { } top)
            {
                Answer(game, top, bot, ref stuck);
            }
            else if (bot.Next(12) == 0 && ShownTool(game, bot) is { } tool)
            {
                TryClick(game, tool);
            }
            else
            {
                ReplayPlay.DragThroughPointer(game.World, gm, bot, () => recorder.Recording is null);
            }
            for (var i = 0; i < 24 && recorder.Recording is not null; i++)
            {
                game.Step(HeadlessGame.FrameSeconds);
            }
        }
        if (recorder.Recording is not null && end is not null)
        {
            game.MakeCurrent();
            end();
        }
        if (recorder.Recording is not null)
        {
            recorder.GameEnded(gm.score);
        }
        return recorder.Last!;
    }

    /// <summary>
    /// Plays the recorded game by the keyboard's keys or the gamepad's buttons alone until its result shows (or
    /// <paramref name="maxSeconds"/>): merges and random moves with the field's cursor, tools by their keys, a
    /// direction held down for the host's repeats, and every screen answered by stepping its focus both ways.
    /// </summary>
    public static Replay PlayByKeysToEnd(HeadlessGame game, IGameManager gm, int seed, bool gamepad, double maxSeconds = 240)
    {
        var recorder = ReplayRecorder.Current!;
        var bot = new Random(seed);
        var keys = new KeyPlay(game, gamepad);
        var repeat = new HeldRepeat();
        var pressed = new List<Key>();
        while (recorder.Recording is not null && game.World.Clock.FrameCount < maxSeconds * 60)
        {
            if (game.World.Panels.Top is not null)
            {
                AnswerByKeys(game, keys, bot);
            }
            else if (bot.Next(10) == 0)
            {
                keys.Press(bot.Next(2) == 0 ? Key.D1 : Key.D2);
                keys.Press(Key.Enter);
            }
            else if (bot.Next(6) == 0)
            {
                // A direction held for most of a second: its repeats are what the window would queue.
                Key[] held = [gamepad ? (bot.Next(2) == 0 ? Key.PadLeft : Key.PadRight) : (bot.Next(2) == 0 ? Key.Left : Key.Right)];
                for (var f = 0; f < 50 && recorder.Recording is not null; f++)
                {
                    pressed.Clear();
                    repeat.Frame(f < 45 ? held : [], HeadlessGame.FrameSeconds, pressed);
                    pressed.ForEach(game.World.Keys.Press);
                    game.Step(HeadlessGame.FrameSeconds);
                }
            }
            else if (gm.CanTouchDragObject() && !(bot.Next(3) != 0 && keys.MergeMove()))
            {
                keys.RandomMove(bot);
            }
            game.Step(bot.Next(1, 20) * HeadlessGame.FrameSeconds);
        }
        if (recorder.Recording is not null)
        {
            recorder.GameEnded(gm.score);
        }
        return recorder.Last!;
    }

    private static void AnswerByKeys(HeadlessGame game, KeyPlay keys, Random bot)
    {
        for (var i = bot.Next(4); i > 0; i--)
        {
            game.Key(bot.Next(2) == 0 ? Key.Tab : Key.BackTab);
        }
        // Every answer but leaving the game: the bot plays each game to its result.
        if (game.World.Focus.Current is { Name: "BtnHome" or "BtnQuitGame" or "BtnQuitConfirm" })
        {
            keys.Press(Key.Escape);
        }
        else
        {
            keys.Press(Key.Enter);
        }
        game.Step(bot.Next(1, 30) * HeadlessGame.FrameSeconds);
    }

    private static void Answer(HeadlessGame game, Panel top, Random bot, ref int stuck)
    {
        if (++stuck % 4 != 0)
        {
            return;
        }
        // Every answer but leaving the game: the bot plays each game to its result.
        var buttons = top.GameObject.GetComponentsInChildren<Button>(false)
            .Where(b => b.IsActiveAndEnabled && b.Interactable && b.Name is not ("BtnHome" or "BtnQuitGame" or "BtnQuitConfirm")).ToList();
        if (buttons.Count == 0)
        {
            game.Key(Key.Escape);
            return;
        }
        TryClick(game, buttons[bot.Next(buttons.Count)].Name);
    }

    private static string? ShownTool(HeadlessGame game, Random bot)
    {
        var tools = game.World.FindAll<Button>().Where(b => b.Name is "ToolFreezon" or "ToolBomber" && b.IsActiveAndEnabled && b.Interactable).ToList();
        return tools.Count == 0 ? null : tools[bot.Next(tools.Count)].Name;
    }

    private static void TryClick(HeadlessGame game, string name)
    {
        try
        {
            game.Click(name);
        }
        catch (InvalidOperationException)
        {
            // Covered or moved away meanwhile: the bot plays on.
        }
    }
}
