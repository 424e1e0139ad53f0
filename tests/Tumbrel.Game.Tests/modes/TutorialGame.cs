using System.Numerics;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Modes;

/// <summary>
/// A new player's game started from the start screen's endless button, which runs the tutorial on its
/// scripted field. The player reaches the field only through the pointer and the overlay only by clicks.
/// </summary>
internal sealed class TutorialGame : IDisposable
{
    public TutorialGame(string? language = null, string? dataDir = null)
    {
        Game = HeadlessGame.Boot(new HeadlessOptions { Seed = 5, Language = language, DataDir = dataDir });
        Game.Step(0.5);
        Game.Click("BtnEndless");
        // The start may pause for the special tiles' pop-up; the scripted field is laid 0.001 s in.
        Game.Step(4);
        Gm = IGameManager.Field;
        Guide = Gm.GuideManager!;
    }

    public HeadlessGame Game { get; }
    public IGameManager Gm { get; }
    public IGuideManager Guide { get; }

    public GuideMove? Step => Guide.GetGuideMove(Gm.GuideIndex);

    public void Dispose() => Game.Dispose();

    public int Tiles => Gm.ListGroup.Where(g => g.IsAlive()).SelectMany(g => g.ListGrid).Count(t => t.IsAlive());

    public Grid? At(int row, int col) => Gm.TileAt(row, col);

    public Vector3 Cell(int row, int col) => Gm.GetPos(row, col);

    /// <summary>Where the finger points now, in the field's space.</summary>
    public Vector3 FingerAt => Gm.GroupParent.InverseTransformPoint(Guide.Finger!.Transform.Position);

    /// <summary>Presses on (row, col), moves the pointer to <paramref name="to"/> in 10 moves and releases; then the field settles.</summary>
    public void Drag((int Row, int Col) from, Vector3 to)
    {
        var start = Cell(from.Row, from.Col);
        Game.PointerDown(start);
        for (var i = 1; i <= 10; i++)
        {
            Game.PointerMove(Vector3.Lerp(start, to, i / 10f));
        }
        Game.PointerUp(to);
        Game.Step(2);
    }

    public void Drag((int Row, int Col) from, (int Row, int Col) to) => Drag(from, Cell(to.Row, to.Col));

    /// <summary>
    /// Follows the finger of a move step: watches it for one run of its path, then drags from where it starts
    /// to where it ends.
    /// </summary>
    public void FollowFinger()
    {
        var seen = new List<Vector3>();
        for (var t = 0.0; t < 6 && seen.Count < 400; t += HeadlessGame.FrameSeconds)
        {
            Game.Step(HeadlessGame.FrameSeconds);
            if (Guide.Finger!.ActiveSelf)
            {
                seen.Add(FingerAt);
            }
        }
        Assert.NotEmpty(seen);
        var from = seen[0];
        var to = seen.MaxBy(p => Vector3.Distance(p, from));
        Gm.GetRowColByPos(from, out var row, out var col);
        Drag((row, col), to);
    }
}
