using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel.Testing;

/// <summary>
/// A field for tests and benchmarks, stepped at 60 frames a second, whose tiles are placed with the game's own
/// operations (the spawner's <see cref="ISpawnGroup.SpawnGroup"/>, then <see cref="IGameManager.ConnectGroup"/>
/// for joined groups). Three kinds, by what they build:
/// <list type="bullet">
/// <item><see cref="Bare"/>: cells, controller and the shipped tile in a world of their own; no tables, no display,
/// and no spawner feeding the field (gravity tells no spawner about merge pairs).</item>
/// <item><see cref="WithSpawner"/>: the same field with its spawner and in-game display, the shipped tables loaded.</item>
/// <item><see cref="InBootedGame"/>: the field of the main scene of a booted headless game, reached by the player
/// only through the real pointer routing.</item>
/// </list>
/// </summary>
public sealed class TestField : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly ISpawnGroup _placer;
    private readonly List<string> _log = new();
    private readonly IDisposable? _logListener;
    private readonly HeadlessGame? _game;

    private TestField(World world, IGameManager gm, ISpawnGroup placer, HeadlessGame? game)
    {
        World = world;
        Gm = gm;
        _placer = placer;
        _game = game;
        if (game is null)
        {
            _logListener = Log.Listen(_log.Add);
        }
    }

    /// <summary>A field of <paramref name="rows"/> × <paramref name="cols"/> on its own, its centre line at the camera's centre.</summary>
    public static TestField Bare(int rows = 6, int cols = 8, float moveSpeed = 10f, int seed = 7)
    {
        new GameContext().MakeCurrent();
        var world = new World(seed);
        var root = new GameObject("Scene").Transform;
        var gm = FieldBuilder.Build(root, new FieldSceneData { Row = rows, Col = cols, MoveSpeed = moveSpeed, OffsetStartY = 0f }, _ => null, ShippedTemplates.Tile());
        // Places tiles only: the controller does not know it, so no row ever comes.
        var placer = new GameObject("TilePlacer", root).AddComponent<ISpawnGroup>();
        var field = new TestField(world, gm, placer, null);
        field.Step(Frame);
        return field;
    }

    /// <summary>
    /// The 6 × 8 field with its spawner (reset, not started) and display, the shipped tables loaded, scored as an
    /// endless game. The tables are this field's own: it is a game of its own (<see cref="GameContext"/>).
    /// </summary>
    public static TestField WithSpawner(int seed = 7)
    {
        new GameContext().MakeCurrent();
        var world = new World(seed);
        var root = new GameObject("Scene").Transform;
        var gm = FieldBuilder.Build(root, new FieldSceneData { OffsetStartY = 0f }, _ => null, ShippedTemplates.Tile());
        var spawner = HudBuilder.Build(root, gm, _ => null);
        var field = new TestField(world, gm, spawner, null);
        LoadConfigure.LoadTables();
        field.Step(Frame);
        // The controller starts idle with the spawner off; a game start switches it on.
        spawner.Enabled = true;
        spawner.Reset(true);
        gm.SetScoreMode(GameModeType.Endless, 0);
        return field;
    }

    /// <summary>
    /// The field of a booted headless game after its first frame, with no menu over it (the developers' bare
    /// start): a running practice game with <paramref name="practice"/>, otherwise that field emptied, with no row
    /// coming until a test says so.
    /// </summary>
    public static TestField InBootedGame(int seed = 7, bool practice = false)
    {
        var game = HeadlessGame.Boot(new HeadlessOptions { Seed = seed, Practice = true });
        game.Step(HeadlessGame.FrameSeconds);
        var gm = IGameManager.ShareInstance ?? throw new InvalidOperationException("the booted game built no field");
        if (!practice)
        {
            gm.CleanBoard();
            gm.spawnGroupScript.Reset(true);
        }
        return new TestField(game.World, gm, gm.spawnGroupScript, game);
    }

    public World World { get; }
    public IGameManager Gm { get; }

    /// <summary>The spawner feeding the field; a bare field has none.</summary>
    public ISpawnGroup Spawner => ReferenceEquals(Gm.spawnGroupScript, _placer) ? _placer
        : throw new InvalidOperationException("a bare field has no spawner feeding it");

    /// <summary>The headless game around the field; only a field in a booted game has one.</summary>
    public HeadlessGame Game => _game ?? throw new InvalidOperationException("this field was built without a game around it");

    /// <summary>Every debug log line since the field was built.</summary>
    public IReadOnlyList<string> LogLines => _game?.Log ?? _log;

    public void Dispose()
    {
        if (_game is not null)
        {
            _game.Dispose();
            return;
        }
        _logListener?.Dispose();
        World.Dispose();
    }

    /// <summary>Advances <paramref name="seconds"/> in frames of 1/60 s (at least one frame).</summary>
    public void Step(double seconds)
    {
        if (_game is not null)
        {
            _game.Step(seconds);
            return;
        }
        var frames = Math.Max(1, (int)Math.Round(seconds / Frame));
        for (var i = 0; i < frames; i++)
        {
            World.Tick(Frame);
        }
    }

    /// <summary>
    /// Steps until the field is at rest: nothing moves or is held, no tile keeps a merge mark or is being
    /// removed (at most <paramref name="maxSeconds"/>). False when it never came to rest.
    /// </summary>
    public bool Settle(double maxSeconds = 30)
    {
        var quietFrames = 0;
        for (var t = 0.0; t < maxSeconds; t += Frame)
        {
            Step(Frame);
            quietFrames = IsAtRest(Gm) ? quietFrames + 1 : 0;
            // A merge schedules gravity 0.2 s later; a quiet stretch longer than that means the chain has ended.
            if (quietFrames > 30)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Nothing on the field moves or is held, and no tile keeps a merge mark or is being removed.</summary>
    public static bool IsAtRest(IGameManager gm)
    {
        if (gm.IsFieldBusy())
        {
            return false;
        }
        foreach (var tile in gm.LiveTiles())
        {
            if (tile.flag_Megre || tile.flag_Elimination)
            {
                return false;
            }
        }
        // A collected box has left the controller's groups but keeps its cell until its removal ends.
        for (var row = 0; row < gm.Row; row++)
        {
            for (var col = 0; col < gm.Col; col++)
            {
                if (gm.TileAt(row, col) is { flag_Elimination: true })
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>A one-tile group resting at (row, col), registered in its cell.</summary>
    public GGroup Place(int row, int col, int value) => FieldPlay.Place(_placer, row, col, value);

    /// <summary>One group of several tiles, joined the way adhesive dots and the spawner join groups.</summary>
    public GGroup PlaceGroup(params (int Row, int Col, int Value)[] tiles) =>
        Gm.ConnectGroup(tiles.Select(t => Place(t.Row, t.Col, t.Value)).ToList());

    public Grid Tile(GGroup group, int index = 0) => group.ListGrid[index];

    /// <summary>The live tile registered in (row, col), or null.</summary>
    public Grid? At(int row, int col) => Gm.TileAt(row, col);

    public int? ValueAt(int row, int col) => At(row, col)?.Value;

    /// <summary>A tile's centre in field space.</summary>
    public Vector3 PosOf(Grid grid) => Gm.GroupParent.InverseTransformPoint(grid.Transform.Position);

    public IEnumerable<GGroup> Groups() => Gm.ListGroup.Where(g => g.IsAlive());

    public IEnumerable<Grid> AllTiles() => Groups().SelectMany(g => g.ListGrid).Where(t => t.IsAlive());

    /// <summary>The sounds the booted game has played so far with the given id.</summary>
    public List<PlayedSound> Played(string id) => Game.Audio.Played.Where(p => p.Id == id).ToList();

    /// <summary>
    /// Presses on <paramref name="grid"/>'s centre and moves the pointer by <paramref name="by"/> in
    /// <paramref name="events"/> even moves, one frame each; returns where the pointer ends (not released).
    /// </summary>
    public Vector3 PressAndMove(Grid grid, Vector3 by, int events)
    {
        var start = PosOf(grid);
        Game.PointerDown(start);
        for (var i = 1; i <= events; i++)
        {
            Game.PointerMove(start + by * i / events);
        }
        return start + by;
    }

    /// <summary>Replaces the spawn table by one row: weights of value, box, freeze, bomber, universal, elimination, adhesive.</summary>
    public static void OnlySpawnRow(int value, int box, int freeze, int bomber, int universal, int elimination, int adhesive,
        int maxCount = 99, string joins = "0,1,0,0,0,0")
    {
        var line = new LineConfigure();
        var cells = $"5,0,10,{joins},{value},{box},{maxCount},{freeze},{maxCount},{bomber},{maxCount},{universal},{maxCount},{elimination},{maxCount},{adhesive},{maxCount},2";
        line.InitData(cells.Split(',').ToList());
        LoadConfigure.ListLineConfigure.Clear();
        LoadConfigure.ListLineConfigure.Add(line);
        LoadConfigure.MaxDifficult = 0;
    }

    public static Vector3 Up(float y) => new(0f, y, 0f);
}
