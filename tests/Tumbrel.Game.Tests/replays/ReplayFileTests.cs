/*
 * Tests the replay file format, the verifier's refusals and the recorder's folder. Sample builds a
 * minimal replay for the format tests; Repacked, Varint and RandomBytes damage its bytes at a
 * chosen place, below or above the compression. The folder tests boot a real game and start
 * endless games in it, then compare the files with what the recorder reported. Files are written
 * apart from the frame loop, so the test of an unfinished game flushes the writes before it reads.
 */
using System.IO.Compression;
using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Replays;

/// <summary>The replay file: what it keeps, what it refuses and why, and the folder of kept games.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Only the version and the frames vary; the rest is fixed, so a refusal can be traced to the
    /// damage. With no frames given, the list is empty and the frame count is the last thing in the
    /// body.
    /// </summary>
    private static Replay Sample(string version, params ReplayFrame[] frames) => new()
    {
        Version = version, Mode = ReplayMode.Endless, Seed = 5, DeviceStartMs = 1_767_268_800_000, UnscaledBefore = 0.5, StartUnits = 100,
        ScreenSize = new Vector2(750, 1334), SafeArea = new SafeArea(0, 0, 750, 1334), Dpi = 160, PlayerRecord = "{}",
        Frames = [.. frames],
    };

    [Fact]
    public void AReplayReadsBackAsItWasWritten()
    {
        // The frames mix input kinds with awkward values: a fractional position, negative
        // coordinates and wheel, non-ASCII text and a frame of 0 units.
        var replay = Sample(ReplayRecorder.GameVersion,
            new ReplayFrame(100, [new ReplayInput(ReplayInputKind.Press, new Vector2(300, 400))]),
            new ReplayFrame(101, [new ReplayInput(ReplayInputKind.Move, new Vector2(310.25f, 380)), new ReplayInput(ReplayInputKind.Key, Key: (int)Key.Escape)]),
            new ReplayFrame(99, [new ReplayInput(ReplayInputKind.Text, Text: "名字"), new ReplayInput(ReplayInputKind.WheelAt, new Vector2(-3, 7), 1.5f)]),
            new ReplayFrame(0, [new ReplayInput(ReplayInputKind.Screen, new Vector2(540, 960)), new ReplayInput(ReplayInputKind.Wheel, Wheel: -2)]));
        var back = ReplayFile.Read(ReplayFile.Write(replay));
        // Joining each frame's inputs into text compares them by content and order.
        Assert.Equal(replay.Frames.Select(f => (f.Units, string.Join(";", f.Input))), back.Frames.Select(f => (f.Units, string.Join(";", f.Input))));
        Assert.Equal((replay.Seed, replay.UnscaledBefore, replay.ScreenSize, replay.PlayerRecord), (back.Seed, back.UnscaledBefore, back.ScreenSize, back.PlayerRecord));
    }

    /// <summary>
    /// The first text picks an arm of the switch in the test, the second is a part of the reason
    /// expected. "another version" has no arm of its own and is served by the default one, so a
    /// misspelt name would end there too.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "truncated", "cut short" },
        { "random bytes", "not a replay file" },
        { "random bytes after the header", "damaged" },
        { "a huge frame count", "more than a replay may hold" },
        { "a frame count beyond the file", "cut short" },
        { "a frame of negative length", "frame 1 has a negative length" },
        { "another version", "recorded by version 0.0-elsewhere" },
        { "longer than is checked", "it lasts longer than a game that is checked" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedReplaysAreRefusedWithTheirReason(string damage, string reason)
    {
        var good = ReplayFile.Write(Sample(ReplayRecorder.GameVersion, new ReplayFrame(100), new ReplayFrame(100)));
        // Cuts and counts are changed in the unpacked body and packed again, so the compression
        // stays valid and the reader itself must notice. The two count cases replace the last
        // byte, the single-byte count 0 of a replay without frames: with 1000 the file promises
        // frames it does not have. The longest case is well formed, but its 11,000 frames of 6000
        // units add up to 66,000,000.
        var bytes = damage switch
        {
            "truncated" => Repacked(good, body => body[..^3]),
            "random bytes" => RandomBytes(2000, 3),
            "random bytes after the header" => [.. good[..5], .. RandomBytes(2000, 4)],
            "a huge frame count" => Repacked(ReplayFile.Write(Sample(ReplayRecorder.GameVersion)), body => [.. body[..^1], .. Varint(3_000_000_000)]),
            "a frame count beyond the file" => Repacked(ReplayFile.Write(Sample(ReplayRecorder.GameVersion)), body => [.. body[..^1], .. Varint(1000)]),
            "a frame of negative length" => ReplayFile.Write(Sample(ReplayRecorder.GameVersion, new ReplayFrame(100), new ReplayFrame(-5))),
            "longer than is checked" => ReplayFile.Write(Sample(ReplayRecorder.GameVersion, [.. Enumerable.Repeat(new ReplayFrame(6000), 11_000)])),
            _ => ReplayFile.Write(Sample("0.0-elsewhere", new ReplayFrame(100))),
        };
        // Verify must return a refusal for each kind of damage; an exception would fail the test.
        var refused = new ReplayVerifier(HeadlessGame.ShippedContentFolder).Verify(bytes);
        Assert.False(refused.Accepted);
        Assert.Contains(reason, refused.Reason);
        // The reason has to stay on one line.
        Assert.DoesNotContain('\n', refused.Reason);
    }

    [Fact]
    public void TheFolderKeepsTheLastTwentyGamesAndTheBestEndlessGame()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 3 });
        game.Step(HeadlessGame.FrameSeconds);
        var folder = Path.Combine(game.DataDir, HeadlessGame.ReplaysFolderName);
        var ui = UIManager.ShareInstance!;
        var gm = IGameManager.Field;
        DataManager.SetCompleteGuide();
        // Game 6 scores 900 and the others 10 + i, from 10 to 33, so the best game is neither the
        // first nor the last and cannot be found by its position.
        int[] scores = [.. Enumerable.Range(0, 24).Select(i => i == 6 ? 900 : 10 + i)];
        var names = new List<string>();
        foreach (var score in scores)
        {
            ui.HideForGame();
            gm.StartGameWithEndless();
            // The name is noted while the game is being recorded, since the next start gives the
            // recorder another file.
            names.Add(Path.GetFileName(ReplayRecorder.Current!.FilePath!));
            game.Step(1.2);
            // The score is set by hand just before the end, so the recorder stores the wanted
            // score without the game having to be played for it.
            gm.score = score;
            ui.ShowGameEnd();
        }
        // GamesIn lists the newest first, so the names are reversed before the first KeptGames are
        // taken. AsEnumerable picks the LINQ Reverse, which returns a sequence; the list's own
        // reverses in place and returns nothing.
        Assert.Equal(names.AsEnumerable().Reverse().Take(ReplayRecorder.KeptGames), ReplayRecorder.GamesIn(folder).Select(Path.GetFileName));
        var best = ReplayFile.ReadFile(Path.Combine(folder, ReplayRecorder.BestEndlessFile));
        Assert.Equal((900, true), (best.Score, best.Ended));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void GamesStartedInOneSecondEachKeepTheirOwnWholeFile(int games)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 4 });
        game.Step(HeadlessGame.FrameSeconds);
        var folder = Path.Combine(game.DataDir, HeadlessGame.ReplaysFolderName);
        var recorder = ReplayRecorder.Current!;
        var gm = IGameManager.Field;
        DataManager.SetCompleteGuide();
        UIManager.ShareInstance!.HideForGame();
        var files = new List<string>();
        var left = new List<Replay>();
        for (var i = 0; i < games; i++)
        {
            // Each start leaves the game before it in the same frame: its file is still being written.
            gm.StartGameWithEndless();
            files.Add(recorder.FilePath!);
            if (i > 0)
            {
                // At turn i, Last is the game that this start broke off, number i - 1. So left[i]
                // belongs to files[i], and the game still running has no entry: 4 games give 4
                // files and 3 replays.
                left.Add(recorder.Last!);
            }
            game.Step(HeadlessGame.FrameSeconds);
        }
        Assert.Equal(files.Count, files.Distinct().Count());
        // The first argument is the superset: the folder must hold each of these files and may
        // hold others.
        Assert.Subset(ReplayRecorder.GamesIn(folder).ToHashSet(), files.ToHashSet());
        for (var i = 0; i < left.Count; i++)
        {
            // Comparing bytes shows a file cut short, mixed with another game's or overwritten by
            // it.
            Assert.Equal(ReplayFile.Write(left[i]), File.ReadAllBytes(files[i]));
        }
    }

    [Fact]
    public void AKilledGameLeavesItsReplaySoFar()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 9 });
        var gm = ReplayGames.Start(game, ReplayMode.Endless);
        var bot = new Random(9);
        var recorder = ReplayRecorder.Current!;
        // Ends at 40 seconds of unscaled time, or sooner if the game ends and recording stops; in
        // that case the check on Ended below fails.
        while (game.World.Clock.UnscaledTime < 40 && recorder.Recording is not null)
        {
            ReplayPlay.DragThroughPointer(game.World, gm, bot);
            game.Step(0.3);
        }
        // Nothing ends the game: the file is what a kill at this moment leaves, once the last write is through.
        recorder.FlushWrites();
        var left = ReplayFile.ReadFile(recorder.FilePath!);
        Assert.False(left.Ended);
        // Periodic writes leave the file behind the game by up to one interval. At least about one
        // interval must be there, with a second's allowance, and no more than the time that has
        // passed.
        Assert.InRange(left.Seconds, ReplayRecorder.WriteEverySeconds - 1, game.World.Clock.UnscaledTime);
        using var runner = HeadlessGame.PlayBack(left);
        runner.RunToEnd();
        // The unfinished file must still be playable up to its last frame.
        Assert.Equal(left.Frames.Count, runner.Player.Frame);
    }

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }

    /// <summary>
    /// Writes seven bits a byte, lowest first, with the top bit set on all but the last. 1000 gives
    /// 0xE8 (its low seven bits, 0x68, with the top bit) and then 0x07; values below 0x80 take one
    /// byte.
    /// </summary>
    private static byte[] Varint(ulong v)
    {
        var list = new List<byte>();
        while (v >= 0x80)
        {
            list.Add((byte)(v | 0x80));
            v >>= 7;
        }
        list.Add((byte)v);
        return [.. list];
    }

    /// <summary>The file with its unpacked body changed by <paramref name="change"/>.</summary>
    private static byte[] Repacked(byte[] file, Func<byte[], byte[]> change)
    {
        // The first five bytes are a header outside the compression, so unpacking starts after
        // them.
        using var z = new DeflateStream(new MemoryStream(file[5..]), CompressionMode.Decompress);
        var body = new MemoryStream();
        z.CopyTo(body);
        var packed = new MemoryStream();
        // The inner block disposes the compressor before the result is read, because its last
        // bytes are written only then; leaveOpen keeps the target stream open past that.
        using (var w = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            w.Write(change(body.ToArray()));
        }
        // The header goes back unchanged, so the file is still recognised and the reader gets as
        // far as the changed body.
        return [.. file[..5], .. packed.ToArray()];
    }
}
