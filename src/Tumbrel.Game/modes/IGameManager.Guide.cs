using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

public sealed partial class IGameManager
{
    /// <summary>The tutorial's step index once the tutorial is over.</summary>
    public const int GuideOver = 10000;

    /// <summary>A step whose <c>others</c> is this shows a row rising: a short countdown, then one row.</summary>
    public const string GuideRowStep = "Row";

    /// <summary>The countdown of that step's row, in seconds.</summary>
    public const float GuideRowSeconds = 3f;

    /// <summary>The glide back to the start cell after a refused release, in field units per second.</summary>
    private const float BackSpeed = 10f;

    private int guideIndex;

    /// <summary>The tutorial's current step (0 at its start, <see cref="GuideOver"/> once it is over).</summary>
    public int GuideIndex => guideIndex;

    private bool GuideRunning => GuideManager is { Enabled: true };

    /// <summary>The step the player is on while the tutorial runs, else null.</summary>
    private GuideMove? CurrentGuideMove => GuideRunning ? GuideManager!.GetGuideMove(guideIndex) : null;

    /// <summary>Presents the current step: its tip, buttons and mask, and the finger along its path.</summary>
    public void ShowGuide()
    {
        if (!GuideRunning)
        {
            return;
        }
        var manager = GuideManager!;
        var m = manager.GetGuideMove(guideIndex);
        if (m is null)
        {
            CompleteGuide();
            return;
        }
        manager.ShowGuideDate(m);
        if (m.others == GuideRowStep)
        {
            spawnGroupScript.StartGuideRow(GuideRowSeconds);
        }
        var positions = new List<Vector3>(m.ListMoveRowCol.Count);
        foreach (var cell in m.ListMoveRowCol)
        {
            positions.Add(BoardParent.TransformPoint(GetPos(cell.Row, cell.Col)));
        }
        manager.ShowMove(positions);
    }

    /// <summary>On to the next step.</summary>
    public void AddGuide()
    {
        guideIndex++;
        ShowGuide();
    }

    /// <summary>Ends the tutorial: the row countdown starts, and the tutorial is not offered again.</summary>
    public void CompleteGuide()
    {
        guideIndex = GuideOver;
        GuideManager?.SetWork(false);
        spawnGroupScript.GuideComplete();
        DataManager.SetCompleteGuide();
    }

    /// <summary>
    /// May the group whose first tile rests in (row, col) be picked up? During a move step only the group on
    /// the step's start cell; during a step without a move none. Always yes with no step running.
    /// </summary>
    public bool CanTouchByGuide(int row, int col)
    {
        if (CurrentGuideMove is not { } m)
        {
            return true;
        }
        return m.GetStartPos() is { } start && start.Row == row && start.Col == col;
    }

    /// <summary>
    /// Does this release (or merge during a drag) complete the step? Only when the group's first tile rests in
    /// the target's column, at any height; then the next step is shown. Always yes with no step running.
    /// </summary>
    public bool CanMouseUpByGuide(GGroup group)
    {
        var first = group.IsAlive() && group.ListGrid.Count > 0 && group.ListGrid[0].IsAlive() ? group.ListGrid[0] : null;
        return CanMouseUpByGuide(first?.board is { } board ? board._col : -1);
    }

    /// <summary>
    /// As <see cref="CanMouseUpByGuide(GGroup)"/> for a group whose first tile was last in
    /// <paramref name="col"/> (-1: in no cell). A merge during a drag may consume the dragged tile, so the drag
    /// asks with the column it merged in.
    /// </summary>
    internal bool CanMouseUpByGuide(int col)
    {
        if (CurrentGuideMove is not { } m)
        {
            return true;
        }
        if (col < 0 || m.GetEndPos() is not { } end || end.Col != col)
        {
            return false;
        }
        AddGuide();
        return true;
    }

    /// <summary>
    /// May a dragged tile merge with an equal tile in <paramref name="col"/>? During a move step only in the
    /// target's column, so a merge elsewhere cannot use up the step's tile; there the equal tile is an
    /// obstacle. Always yes with no step running.
    /// </summary>
    internal bool CanMegreByGuide(int col) => CurrentGuideMove?.GetEndPos() is not { } end || end.Col == col;

    /// <summary>The tutorial's refused release: the group glides back to the step's start cell and snaps there.</summary>
    public void BackPos(GGroup group)
    {
        if (CurrentGuideMove?.GetStartPos() is not { } start || !Exists(group))
        {
            return;
        }
        var target = GetPos(start.Row, start.Col);
        var time = Vector3.Distance(group.Transform.LocalPosition, target) / BackSpeed;
        group.MoveOffset(target, time, false, () => group.Attach(false, null), Ease.Linear, 0f);
    }
}
