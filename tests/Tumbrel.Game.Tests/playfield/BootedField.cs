using System.Numerics;
using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

/// <summary>
/// The field of a booted game: tiles are placed with the game's own group operations, and the player
/// reaches them only through the real pointer routing (press on a tile's hit shape, move, release).
/// </summary>
internal sealed class BootedField : IDisposable
{
    public BootedField(int seed = 7)
    {
        // The developers' bare start: no menu covers the field. Its start rows go, and no row comes until a test says so.
        Game = HeadlessGame.Boot(new HeadlessOptions { Seed = seed, Practice = true });
        Game.Step(HeadlessGame.FrameSeconds);
        Gm = IGameManager.ShareInstance;
        Gm.CleanBoard();
        Gm.spawnGroupScript.Reset(true);
    }

    public HeadlessGame Game { get; }
    public IGameManager Gm { get; }

    public void Dispose() => Game.Dispose();

    /// <summary>A one-tile group resting at (row, col), registered in its cell.</summary>
    public GGroup Place(int row, int col, int value) => FieldPlay.Place(Gm, row, col, value);

    /// <summary>One group of several tiles, joined the way adhesive dots and the spawner join groups.</summary>
    public GGroup PlaceGroup(params (int Row, int Col, int Value)[] tiles) => FieldPlay.PlaceGroup(Gm, tiles);

    public Grid? At(int row, int col) => Gm.GetBoard(row, col) is { } b && !b.IsEmpty() ? b._Grid : null;

    /// <summary>A tile's centre in field space.</summary>
    public Vector3 PosOf(Grid grid) => Gm.GroupParent.InverseTransformPoint(grid.Transform.Position);

    public IEnumerable<Grid> AllTiles() => Gm.ListGroup.Where(g => g.IsAlive()).SelectMany(g => g.ListGrid).Where(t => t.IsAlive());

    /// <summary>The sounds played so far with the given id.</summary>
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

    /// <summary>Steps until nothing moves and no merge mark is left (at most <paramref name="maxSeconds"/>).</summary>
    public bool Settle(double maxSeconds = 30)
    {
        var quietFrames = 0;
        for (var t = 0.0; t < maxSeconds; t += HeadlessGame.FrameSeconds)
        {
            Game.Step(HeadlessGame.FrameSeconds);
            quietFrames = IsQuiet() ? quietFrames + 1 : 0;
            // A merge schedules gravity 0.2 s later; a quiet stretch longer than that means the chain has ended.
            if (quietFrames > 30)
            {
                return true;
            }
        }
        return false;
    }

    private bool IsQuiet() => Gm.ListGroup.All(g => !g.IsAlive() ||
        (!g.flag_Falling && !g.flag_Drag && g.ListGrid.All(t => !t.flag_Megre && !t.flag_Elimination)));
}
