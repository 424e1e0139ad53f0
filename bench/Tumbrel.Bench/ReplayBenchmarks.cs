using BenchmarkDotNet.Attributes;
using Tumbrel.Testing;

namespace Tumbrel.Bench;

/// <summary>
/// Replays of a recorded endless game (every kind of special tile, both tools, a bot dragging through the pointer
/// until the game is lost or five minutes have passed): checking one headless as the game checks a daily entry
/// (boot, play every frame, compare the score), and writing one as the recorder does every 30 s (also five minutes
/// of a hand that moves the mouse every frame). The setup prints
/// the replay's length and size, and its size per game minute; times real time = game seconds ÷ the mean.
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private byte[] _bytes = [];
    private Replay _replay = null!;
    private ReplayVerifier _verifier = null!;
    private Replay _busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 21 });
        game.Step(HeadlessGame.FrameSeconds);
        DataManager.SetCompleteGuide();
        while (LoadConfigure.GetIntroduction(DataManager.GetEndlessRound()) is not null)
        {
            DataManager.AddEndlessRound();
        }
        DataManager.ChangeTooData(ToolType.FreezonTime, 5);
        DataManager.ChangeTooData(ToolType.Bomber, 5);
        DataManager.SetDifficultChoose(
        [
            new DSlotData { gridType = GridType.Box },
            new DSlotData { gridType = GridType.Card, cardType = CardType.Universal },
            new DSlotData { gridType = GridType.Tool, toolType = ToolType.Bomber },
            new DSlotData { gridType = GridType.Value, dotType = DotType.Adhesive },
        ]);
        DataManager.SetDifficultTime();
        UIManager.ShareInstance!.OnClickEndlessQuick();
        var recorder = ReplayRecorder.Current!;
        var bot = new Random(21);
        var gm = IGameManager.ShareInstance!;
        while (recorder.Recording is { } running && running.Seconds < 300)
        {
            if (game.World.Panels.Top is not null)
            {
                game.Key(Tumbrel.Engine.Key.Escape);
            }
            ReplayPlay.DragThroughPointer(game.World, gm, bot, () => recorder.Recording is null);
            game.Step(0.3);
        }
        if (recorder.Recording is not null)
        {
            recorder.GameEnded(gm.score);
        }
        _replay = recorder.Last!;
        _bytes = ReplayFile.Write(_replay);
        // One picture cache for every check, as the game keeps one: pictures are decoded once, not per check.
        _verifier = new ReplayVerifier(HeadlessGame.ShippedContentFolder, new Tumbrel.Engine.DecodedPictures());
        var minutes = _replay.Seconds / 60;
        Console.WriteLine($"// replay: {_replay.Seconds:0.0} s of play, {_replay.Frames.Count} frames, {_bytes.Length} bytes, {_bytes.Length / minutes:0} bytes per game minute");
        _busy = BusyHand(_replay, 5 * 60);
        var busy = ReplayFile.Write(_busy);
        Console.WriteLine($"// replay of a busy hand: 300 s at 60 frames a second of uneven length, the mouse moving every frame and a press every second: {busy.Length} bytes, {busy.Length / 5} bytes per game minute");
    }

    /// <summary>
    /// The most a window sends: frames of uneven length as a real frame clock gives them, a mouse that moves every
    /// frame by a few pixels (a drag or a restless hand), a press and release every second.
    /// </summary>
    private static Replay BusyHand(Replay like, int seconds)
    {
        var random = new Random(5);
        var frames = new List<ReplayFrame>();
        float x = 375, y = 600;
        for (var i = 0; i < seconds * 60; i++)
        {
            x = Math.Clamp(x + random.Next(-6, 7), 0, 750);
            y = Math.Clamp(y + random.Next(-6, 7), 0, 1334);
            var p = new System.Numerics.Vector2(x, y);
            var input = new List<ReplayInput> { new(i % 60 == 0 ? ReplayInputKind.Press : i % 60 == 20 ? ReplayInputKind.Release : ReplayInputKind.Move, p) };
            frames.Add(new ReplayFrame((int)Math.Round((1 / 60.0 + random.Next(-1500, 1500) / 1e6) / Replay.TimeUnit), input));
        }
        return new Replay
        {
            Version = like.Version, Mode = like.Mode, Seed = like.Seed, DeviceStartMs = like.DeviceStartMs, UnscaledBefore = like.UnscaledBefore,
            StartUnits = like.StartUnits, ScreenSize = like.ScreenSize, SafeArea = like.SafeArea, Dpi = like.Dpi, PlayerRecord = like.PlayerRecord,
            StartState = like.StartState, Frames = frames,
        };
    }

    [Benchmark]
    public bool VerifyTheRecordedGame() => _verifier.Verify(_bytes).Accepted;

    /// <summary>The part of a check that does not grow with the game: booting its game and running it to the start.</summary>
    [Benchmark]
    public int BootToTheStartOnly()
    {
        using var runner = HeadlessGame.PlayBack(_replay);
        return runner.Player.Frame;
    }

    [Benchmark]
    public int WriteTheReplay() => ReplayFile.Write(_replay).Length;

    /// <summary>The recorder's write every 30 s at its dearest: five minutes of a busy hand.</summary>
    [Benchmark]
    public int WriteFiveBusyMinutes() => ReplayFile.Write(_busy).Length;
}
