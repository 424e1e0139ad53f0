using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

/// <summary>A small field built with the game's own operations, stepped at 60 frames a second.</summary>
internal sealed class FieldFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public FieldFixture(int rows = 6, int cols = 8, float moveSpeed = 10f, int seed = 7)
    {
        World = new World(seed);
        var root = new GameObject("Scene").Transform;
        Gm = FieldBuilder.Build(root, new FieldSceneData { Row = rows, Col = cols, MoveSpeed = moveSpeed, OffsetStartY = 0f }, _ => null, ShippedTemplates.Tile());
        Step(Frame);
    }

    public World World { get; }
    public IGameManager Gm { get; }

    public void Dispose() => World.Dispose();

    public void Step(float seconds)
    {
        var frames = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (var i = 0; i < frames; i++)
        {
            World.Tick(Frame);
        }
    }

    /// <summary>Steps until nothing moves and no merge mark is left (at most <paramref name="maxSeconds"/>).</summary>
    public bool Settle(float maxSeconds = 30f)
    {
        var quietFrames = 0;
        for (var t = 0f; t < maxSeconds; t += Frame)
        {
            World.Tick(Frame);
            quietFrames = IsQuiet() ? quietFrames + 1 : 0;
            // A merge schedules gravity 0.2 s later; a quiet stretch longer than that means the chain has ended.
            if (quietFrames > 30)
            {
                return true;
            }
        }
        return false;
    }

    private bool IsQuiet() => Gm.ListGroup.All(g => !g.IsAlive() || (!g.flag_Falling && !g.flag_Drag && g.ListGrid.All(t => !t.flag_Megre && !t.flag_Elimination)));

    /// <summary>A one-tile group resting at (row, col), registered in its cell.</summary>
    public GGroup Place(int row, int col, int value) => FieldPlay.Place(Gm, row, col, value);

    /// <summary>One group of several tiles, joined the way adhesive dots and the spawner join groups.</summary>
    public GGroup PlaceGroup(params (int Row, int Col, int Value)[] tiles) => FieldPlay.PlaceGroup(Gm, tiles);

    public Grid Tile(GGroup group, int index = 0) => group.ListGrid[index];

    public Grid? At(int row, int col) => Gm.GetBoard(row, col) is { } b && !b.IsEmpty() ? b._Grid : null;

    public int? ValueAt(int row, int col) => At(row, col)?.Value;

    /// <summary>A tile's centre in field space.</summary>
    public Vector3 PosOf(Grid grid) => Gm.GroupParent.InverseTransformPoint(grid.Transform.Position);

    public IEnumerable<Grid> AllTiles() => Gm.ListGroup.Where(g => g.IsAlive()).SelectMany(g => g.ListGrid).Where(t => t.IsAlive());
}
