using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

/// <summary>The field with its spawner and display, the shipped tables loaded, stepped at 60 frames a second.</summary>
internal sealed class RowsFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly IDisposable _listener;

    public RowsFixture(int seed = 7)
    {
        LoadConfigure.Reset();
        World = new World(seed);
        _listener = Log.Listen(LogLines.Add);
        LoadConfigure.LoadTables();
        var root = new GameObject("Scene").Transform;
        Gm = FieldBuilder.Build(root, new FieldSceneData { OffsetStartY = 0f }, _ => null, ShippedTemplates.Tile());
        Spawner = HudBuilder.Build(root, Gm, _ => null);
        Step(Frame);
        // The controller starts idle with the spawner off; a game start switches it on.
        Spawner.Enabled = true;
        Spawner.Reset(true);
        Gm.SetScoreMode(GameModeType.Endless, 0);
    }

    public World World { get; }
    public IGameManager Gm { get; }
    public ISpawnGroup Spawner { get; }
    public List<string> LogLines { get; } = new();

    public void Dispose()
    {
        _listener.Dispose();
        World.Dispose();
        LoadConfigure.Reset();
    }

    public void Step(float seconds)
    {
        var frames = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (var i = 0; i < frames; i++)
        {
            World.Tick(Frame);
        }
    }

    /// <summary>A one-tile group resting at (row, col), registered in its cell.</summary>
    public GGroup Place(int row, int col, int value)
    {
        var group = Spawner.SpawnGroup(row, col, value, false, null);
        group.MatchBoard();
        return group;
    }

    public GGroup PlaceGroup(params (int Row, int Col, int Value)[] tiles) =>
        Gm.ConnectGroup(tiles.Select(t => Place(t.Row, t.Col, t.Value)).ToList());

    public Grid? At(int row, int col) => Gm.GetBoard(row, col) is { } b && !b.IsEmpty() ? b._Grid : null;

    public IEnumerable<GGroup> Groups() => Gm.ListGroup.Where(g => g.IsAlive());

    public IEnumerable<Grid> AllTiles() => Groups().SelectMany(g => g.ListGrid).Where(t => t.IsAlive());

    /// <summary>Replaces the spawn table by one row: weights of value, box, freeze, bomber, universal, elimination, adhesive.</summary>
    public void AssertConsistent() => FieldInvariants.AssertConsistent(Gm);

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
