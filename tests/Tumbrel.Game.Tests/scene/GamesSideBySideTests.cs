using Tumbrel.Engine;
using Tumbrel.Rooms;
using Tumbrel.Game.Tests.Screens;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.scene;

/// <summary>Two games in one process, stepped in turn, keep apart: each ends as it ends when played alone.</summary>
public sealed class GamesSideBySideTests
{
    private const int Moves = 240;

    [Fact]
    public void AnEndlessGameAndALevelSteppedInTurnEachEndAsWhenPlayedAlone()
    {
        var endlessAlone = Played(new Player(3, levels: false));
        var levelAlone = Played(new Player(5, levels: true));

        using var endless = new Player(3, levels: false);
        using var level = new Player(5, levels: true);
        for (var move = 0; move < Moves; move++)
        {
            endless.Move();
            level.Move();
        }

        Assert.Equal(endlessAlone, endless.End());
        Assert.Equal(levelAlone, level.End());
        // Both played and scored, and they are different games, or the comparison above would prove nothing.
        Assert.True(endlessAlone.Score > 0 && levelAlone.Score > 0, $"scores {endlessAlone.Score} and {levelAlone.Score}");
        Assert.NotEqual(endlessAlone.Field, levelAlone.Field);
        Assert.NotEqual(endlessAlone.Log, levelAlone.Log);
    }

    [Fact]
    public void EachGameHearsOnlyItsOwnLogAndKeepsItsOwnLanguage()
    {
        using var english = HeadlessGame.Boot(new HeadlessOptions { Seed = 1, Language = "en" });
        using var chinese = HeadlessGame.Boot(new HeadlessOptions { Seed = 1, Language = "zh-CN" });

        english.MakeCurrent();
        Log.Write("only the English game");
        var englishLanguage = LanaguageConfigure.sLanguage;
        chinese.Step(0.1);
        var chineseLanguage = LanaguageConfigure.sLanguage;

        Assert.Contains("only the English game", english.Log);
        Assert.DoesNotContain("only the English game", chinese.Log);
        Assert.Equal("en", englishLanguage);
        Assert.Equal("zh-CN", chineseLanguage);
        Assert.NotSame(english.World, chinese.World);
        english.MakeCurrent();
        Assert.Same(english.World, World.Current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoGamesShareRoomsOnlyWhenTheirDatabasesShareAStore(bool shared)
    {
        const string score = "Tumbrel/Rooms/123456/ListPlayer/0/Score";
        var store = new EmbeddedRoomStore();
        using var writer = HeadlessGame.Boot(new HeadlessOptions { Seed = 1, Rooms = store });
        using var listener = HeadlessGame.Boot(new HeadlessOptions { Seed = 2, Rooms = shared ? store : null });
        var heard = new List<long?>();
        using var listening = listener.Database.Listen(score, read => heard.Add(read.Snapshot?.AsLong()));
        listener.Step(0.1);

        writer.Database.Set(score, 250);
        writer.Step(0.1);
        listener.Step(0.1);

        Assert.Equal(shared ? [null, 250] : [null], heard);
    }

    private static Ending Played(Player player)
    {
        using (player)
        {
            for (var move = 0; move < Moves; move++)
            {
                player.Move();
            }
            return player.End();
        }
    }

    /// <summary>What a game leaves behind: its score, its field row by row, its saved record and its log.</summary>
    private sealed record Ending(int Score, string Field, string Saved, string Log);

    /// <summary>A game from the start screen, endless or the first level, played by a seeded bot a move at a time.</summary>
    private sealed class Player : IDisposable
    {
        private readonly ScreenGame _screens;
        private readonly Random _bot;

        public Player(int seed, bool levels)
        {
            _screens = new ScreenGame(seed);
            _bot = new Random(seed);
            if (levels)
            {
                _screens.Game.Click("BtnLevel");
                _screens.Game.Step(0.5);
            }
            else
            {
                _screens.StartEndless();
            }
        }

        /// <summary>One drag while the field is in play (a lost game stays lost), then half a second.</summary>
        public void Move()
        {
            _screens.Game.MakeCurrent();
            if (_screens.Game.World.Panels.Top is null && _screens.TimeScale >= 1f)
            {
                FieldPlay.DragRandomGroup(_screens.Gm, _bot);
            }
            _screens.Game.Step(0.5);
        }

        public Ending End()
        {
            _screens.Game.Step(1);
            var gm = _screens.Gm;
            var rows = Enumerable.Range(0, gm.Row).Select(r =>
                string.Join(",", Enumerable.Range(0, gm.Col).Select(c => gm.TileAt(r, c)?.Value.ToString() ?? ".")));
            var saved = File.ReadAllText(Path.Combine(_screens.Game.DataDir, "settings.json"));
            // The data folder is each game's own; nothing else in the log may differ.
            var log = string.Join("\n", _screens.Game.Log).Replace(_screens.Game.DataDir, "<data>", StringComparison.Ordinal);
            return new Ending(gm.score, string.Join(" / ", rows), saved, log);
        }

        public void Dispose() => _screens.Dispose();
    }
}
