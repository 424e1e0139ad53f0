using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

public sealed partial class IGameManager
{
    /// <summary>The spawner; disabling it stops new rows.</summary>
    public ISpawnGroup spawnGroupScript = null!;

    /// <summary>Time is frozen by the freeze tool: the spawner's countdown stands still.</summary>
    public bool flag_Freezon;

    /// <summary>Delay before the rows start to rise.</summary>
    public float SpawnDelayTime = 0.15f;

    /// <summary>The row-removal effect, shown on every bottom-row removal.</summary>
    public GameObject? DeleteSFXRoot;

    /// <summary>A row is due while a tile stands in the top row: the game's mode shows the lost game's screens and continue offer.</summary>
    public event Action? GameLost;

    /// <summary>Lifts every group by one row; the spawner has just built the new row below the field.</summary>
    public void MoveAllGridUp()
    {
        var up = new Vector3(0f, IntervalGrid, 0f);
        foreach (var group in ListGroup.ToArray())
        {
            if (Exists(group))
            {
                group.MoveOffset(group.Transform.LocalPosition + up, 0.25f, false, () => { }, Ease.InOutSine, SpawnDelayTime);
            }
        }
        flag_SpawnGroup = true;
        // By then every rise has ended and the tiles sit in their new cells.
        World.Current.Tweens.Sequence()
            .AppendInterval(SpawnDelayTime + 0.35f)
            .AppendCallback(AfterRise)
            .SetTarget(this);
    }

    private void AfterRise()
    {
        var fired = false;
        for (var row = 0; row < Row; row++)
        {
            for (var col = 0; col < Col; col++)
            {
                if (TileAt(row, col) is { } tile && tile.DotEffect())
                {
                    fired = true;
                }
            }
        }
        World.Current.Tweens.Sequence()
            .AppendInterval(fired ? 0.5f : 0f)
            .AppendCallback(() =>
            {
                HasBoxToOpen();
                flag_SpawnGroup = false;
            })
            .SetTarget(this);
    }

    /// <summary>The spawner's countdown may run: no freeze and no box opening.</summary>
    public bool CanCountDown() => !flag_Freezon && !flag_BoxAnimation;

    /// <summary>May a new row come now. Runs a gravity step and refuses when that started a fall.</summary>
    public bool CanSpawnGroup()
    {
        if (flag_SpawnGroup || flag_BoxAnimation || flag_20 || (FlyCoin is not null && FlyCoin.GameObject.ActiveSelf) || IsFieldBusy())
        {
            return false;
        }
        foreach (var group in ListGroup)
        {
            if (!Exists(group))
            {
                continue;
            }
            if (group.HasValue20())
            {
                return false;
            }
            if (group.ListGrid.Count > 0 && (group.ListGrid[0].flag_Megre || group.ListGrid[0].flag_Elimination))
            {
                return false;
            }
        }
        return !UpdateMove();
    }

    /// <summary>A tile in the top row when a row is due loses the game.</summary>
    public bool DetectGameOver()
    {
        for (var col = 0; col < Col; col++)
        {
            if (TileAt(0, col) is not null)
            {
                if (GameLost is null)
                {
                    Log.Write("no game mode listens: the lost game goes unseen");
                }
                GameLost?.Invoke();
                return true;
            }
        }
        return false;
    }

    /// <summary>Some column is full from the top row to the bottom row.</summary>
    public bool HasGridAtTopBoard()
    {
        for (var col = 0; col < Col; col++)
        {
            if (TileAt(0, col) is null)
            {
                continue;
            }
            var full = true;
            for (var row = 1; row < Row; row++)
            {
                if (TileAt(row, col) is null)
                {
                    full = false;
                    break;
                }
            }
            if (full)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Removes the bottom <paramref name="line"/> rows; what stood above falls 0.5 s later.</summary>
    public void RemoveBottomLine(int line)
    {
        VXAudio.Instance?.Play("deleterow", false, 1f, 1f);
        VXAudio.Instance?.Play("bomb", false, 1f, 1f);
        for (var row = Row - 1; row >= Row - line && row >= 0; row--)
        {
            RemoveRow(row, null);
        }
        DeleteSFXRoot?.SetActive(true);
        World.Current.Tweens.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => UpdateMove())
            .SetTarget(this);
    }

    /// <summary>
    /// Removes the tiles of one row; parts of their groups outside the row stay as new groups.
    /// <paramref name="callBackFunction"/> runs once every tile of the row has gone (at once for an empty row).
    /// </summary>
    public void RemoveRow(int row, CallBackFunction? callBackFunction)
    {
        var tiles = new List<Grid>(Col);
        for (var col = 0; col < Col; col++)
        {
            if (TileAt(row, col) is { } tile && !tile.flag_Elimination)
            {
                tiles.Add(tile);
            }
        }
        var left = tiles.Count;
        if (left == 0)
        {
            callBackFunction?.Invoke();
            return;
        }
        void Gone()
        {
            if (--left == 0)
            {
                callBackFunction?.Invoke();
            }
        }
        foreach (var tile in tiles)
        {
            // A bomber fired by an earlier tile of this row may already be taking this one away.
            if (tile.flag_Elimination || !tile.IsAlive())
            {
                Gone();
                continue;
            }
            if (Exists(tile.group) && tile.group!.ListGrid.Count > 1)
            {
                Split(tile.group, tile);
            }
            var removed = tile;
            // A full tool fires instead of leaving with the row; its own removal never calls back.
            var firesTool = removed.IsFullTool();
            removed.RemoveRowEffect(() =>
            {
                RemoveGroup(removed.group);
                Gone();
            });
            if (firesTool)
            {
                Gone();
            }
        }
    }

    /// <summary>Splits every group into one-tile groups; they fall at the next gravity step.</summary>
    public void BreakAllLines()
    {
        while (ListGroup.Find(g => Exists(g) && g.ListGrid.Count > 1) is { } group)
        {
            Split(group, group.ListGrid[0]);
        }
    }
}
