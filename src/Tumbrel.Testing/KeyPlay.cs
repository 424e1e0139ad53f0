using Tumbrel.Engine;

namespace Tumbrel.Testing;

/// <summary>
/// A player with no mouse: moves the field's cursor with the arrow keys (or the gamepad's d-pad), picks up with
/// Enter (A), lifts and slides the group cell by cell and drops it, as the keys reach the game through the world.
/// It looks at the field to choose a move, as a player does, and never touches the game otherwise.
/// </summary>
public sealed class KeyPlay
{
    private readonly HeadlessGame _game;

    public KeyPlay(HeadlessGame game, bool gamepad = false)
    {
        _game = game;
        Gamepad = gamepad;
    }

    /// <summary>Plays with the gamepad's buttons instead of the keyboard's keys.</summary>
    public bool Gamepad { get; }

    public FieldCursor Cursor => _game.World.FindAll<FieldCursor>().Single();

    private static IGameManager Gm => IGameManager.Field;

    /// <summary>Presses the key (or its gamepad twin): one frame runs.</summary>
    public void Press(Key key)
    {
        if (Gamepad && Twin(key) is { } button)
        {
            _game.Button(button);
        }
        else
        {
            _game.Key(key);
        }
    }

    /// <summary>The gamepad button that does what a keyboard key does, or null for a key it has none for.</summary>
    public static Key? Twin(Key key) => key switch
    {
        Key.Up => Key.PadUp,
        Key.Down => Key.PadDown,
        Key.Left => Key.PadLeft,
        Key.Right => Key.PadRight,
        Key.Enter or Key.Space => Key.PadA,
        Key.Escape => Key.PadB,
        Key.D1 => Key.PadLeftShoulder,
        Key.D2 => Key.PadRightShoulder,
        _ => null,
    };

    /// <summary>Walks the cursor to (row, col) with the arrows; false when a screen came over the field on the way.</summary>
    public bool CursorTo(int row, int col)
    {
        for (var guard = 0; guard < 40 && (Cursor.Row != row || Cursor.Col != col); guard++)
        {
            if (_game.World.Panels.Top is not null)
            {
                return false;
            }
            var cursor = Cursor;
            if (!cursor.Shown)
            {
                // The first arrow shows the cursor where it is.
                Press(Key.Up);
                continue;
            }
            Press(cursor.Row > row ? Key.Up : cursor.Row < row ? Key.Down : cursor.Col > col ? Key.Left : Key.Right);
        }
        if (Cursor.Row != row || Cursor.Col != col)
        {
            throw new InvalidOperationException($"the cursor did not reach ({row}, {col}): it is at ({Cursor.Row}, {Cursor.Col})");
        }
        return true;
    }

    /// <summary>Steps until the field can be played again (nothing falling, merging or rising), at most <paramref name="seconds"/>.</summary>
    public void WaitForStill(double seconds = 5)
    {
        for (var t = 0.0; t < seconds && !Gm.CanTouchDragObject(); t += HeadlessGame.FrameSeconds)
        {
            _game.Step(HeadlessGame.FrameSeconds);
        }
    }

    /// <summary>Picks up the group at (row, col), presses <paramref name="moves"/> and drops it (unless a merge on the way ended the move).</summary>
    public void Move(int row, int col, params Key[] moves)
    {
        if (!CursorTo(row, col))
        {
            return;
        }
        Press(Key.Enter);
        foreach (var move in moves)
        {
            if (Cursor.Held is null)
            {
                break;
            }
            Press(move);
        }
        if (Cursor.Held is not null)
        {
            Press(Key.Enter);
        }
    }

    /// <summary>
    /// One merge, when the field has one a lifted tile can reach: a lone tile on top of its column is lifted over
    /// the columns on its way and dropped onto an equal tile on top of another column. False when there is none.
    /// </summary>
    public bool MergeMove()
    {
        var gm = Gm;
        for (var c = 0; c < gm.Col; c++)
        {
            if (Top(c) is not { } from || gm.TileAt(from, c) is not { group: { } group } tile || !group.IsSingleGrid() || tile.Value >= 20)
            {
                continue;
            }
            for (var c2 = 0; c2 < gm.Col; c2++)
            {
                if (c2 == c || Top(c2) is not { } to || gm.TileAt(to, c2) is not { } other || !other.IsSameValue(tile))
                {
                    continue;
                }
                var lift = from;
                var clear = true;
                for (var between = Math.Min(c, c2) + 1; between < Math.Max(c, c2); between++)
                {
                    var top = Top(between) ?? gm.Row;
                    lift = Math.Min(lift, top - 1);
                    clear &= top > 0;
                }
                lift = Math.Min(lift, to - 1);
                if (!clear || lift < 0)
                {
                    continue;
                }
                var keys = new List<Key>();
                keys.AddRange(Enumerable.Repeat(Key.Up, from - lift));
                keys.AddRange(Enumerable.Repeat(c2 > c ? Key.Right : Key.Left, Math.Abs(c2 - c)));
                Move(from, c, [.. keys]);
                WaitForStill();
                return true;
            }
        }
        return false;
    }

    /// <summary>A random move: a random tile's group picked up, slid a random way by up to three columns, dropped.</summary>
    public void RandomMove(Random random)
    {
        var gm = Gm;
        var cells = new List<(int Row, int Col)>();
        for (var r = 0; r < gm.Row; r++)
        {
            for (var c = 0; c < gm.Col; c++)
            {
                if (gm.TileAt(r, c) is not null)
                {
                    cells.Add((r, c));
                }
            }
        }
        if (cells.Count == 0)
        {
            _game.Step(0.5);
            return;
        }
        var (row, col) = cells[random.Next(cells.Count)];
        var way = random.Next(2) == 0 ? Key.Left : Key.Right;
        var keys = new List<Key>();
        if (random.Next(3) == 0)
        {
            keys.Add(Key.Up);
        }
        keys.AddRange(Enumerable.Repeat(way, 1 + random.Next(3)));
        Move(row, col, [.. keys]);
        WaitForStill();
    }

    private static int? Top(int col)
    {
        for (var r = 0; r < Gm.Row; r++)
        {
            if (Gm.TileAt(r, col) is not null)
            {
                return r;
            }
        }
        return null;
    }
}
