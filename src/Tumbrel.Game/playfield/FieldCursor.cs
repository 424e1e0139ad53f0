using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The field by keyboard and gamepad: a cursor on a cell that the arrows (the d-pad, the stick) move. Press picks
/// up the group under it and every arrow then moves that group one cell as a drag of the pointer would: the same
/// touch-down, drag events and release of <see cref="GGroup"/>, so walls, other tiles, merges on the way, gravity
/// under a held group and the tutorial's rules are the drag's own. Press again drops it; back puts it back along
/// the way it came. The tool keys press the tool bar's buttons.
/// <para>The cursor is a glowing frame drawn under the tiles, around the cell (and around every tile of a held
/// group), so it never covers a number; it shows only while a key was the last input and a game is played with
/// no screen over it. The first arrow while it is hidden only shows it.</para>
/// </summary>
public sealed class FieldCursor : Component, IKeyHandler
{
    /// <summary>The game's own actions in the bindings table: the tool bar's first and second tool.</summary>
    public const string Tool1 = "tool1";
    public const string Tool2 = "tool2";

    /// <summary>Drawn above the cells (0, 1) and under the tiles and their links (5 and up).</summary>
    public const int SortingOrder = 4;

    /// <summary>The frame's own gold on a free cursor; a held group's tiles glow paler, so the two read apart.</summary>
    private static readonly Color Free = Color.White;
    private static readonly Color Holding = Color.FromHex("#D0F0FF");

    private readonly List<SpriteRenderer> _frames = new();
    private readonly List<Vector3> _way = new();
    private GGroup? _held;
    private Grid? _heldTile;
    private bool _wasPlaying;

    /// <summary>The frame's picture, at the field's scale.</summary>
    public Sprite? Sprite { get; set; }

    public int Row { get; private set; } = -1;
    public int Col { get; private set; } = -1;

    /// <summary>The group picked up by the cursor and not yet dropped, or null.</summary>
    public GGroup? Held => _held is { IsHeld: true } held ? held : null;

    /// <summary>True while a key was the last input and the field is played uncovered: the cursor is drawn.</summary>
    public bool Shown { get; private set; }

    public bool OnKey(Key key)
    {
        var bindings = GameObject.World.Keys.Bindings;
        if (bindings.Is(key, Tool1) || bindings.Is(key, Tool2))
        {
            return PressTool(bindings.Is(key, Tool1) ? 0 : 1);
        }
        if (!Playing())
        {
            return false;
        }
        Place();
        if (bindings.DirectionOf(key) is { } direction)
        {
            // The arrows are the field's while it is played; a button focused by Tab lets go of them.
            GameObject.World.Focus.Conceal();
            if (!Shown && Held is null)
            {
                // As with the buttons' focus: the first arrow after the pointer (or the first of all) shows the cursor where it is.
                Shown = true;
                return true;
            }
            if (Held is not null)
            {
                Drag(direction);
            }
            else
            {
                MoveCursor(direction);
            }
            return true;
        }
        if (bindings.Is(key, KeyBindings.Press))
        {
            if (GameObject.World.Focus.Visible)
            {
                // Tab put the focus on a button over the field: press is that button's.
                return false;
            }
            if (Held is not null)
            {
                Drop();
            }
            else
            {
                PickUp();
            }
            return true;
        }
        if (bindings.Is(key, KeyBindings.Back) && Held is not null)
        {
            PutBack();
            return true;
        }
        return false;
    }

    protected override void Update()
    {
        var gm = IGameManager.ShareInstance;
        var playing = Playing(gm, GameObject.World);
        if (playing && !_wasPlaying)
        {
            // The keys are the field's once play starts: the buttons over it show the focus again only after Tab.
            GameObject.World.Focus.Conceal();
        }
        _wasPlaying = playing;
        Shown = gm is not null && GameObject.World.Keys.LastWasKey && playing;
        if (_held is not null && !_held.IsHeld)
        {
            // A merge on the way ended the drag: the cursor stays where the tile was.
            FollowHeldTile();
            _held = null;
            _heldTile = null;
            _way.Clear();
        }
        if (Held is not null && !playing)
        {
            // A screen came over a held group (the pause as the window lost focus, a lost game): let go, as the
            // window lets go of a drag it can no longer follow.
            Drop();
        }
        if (!Shown || gm is null)
        {
            SetFrames(0);
            return;
        }
        Place();
        if (Held is { } group)
        {
            FollowHeldTile();
            var tiles = group.ListGrid;
            SetFrames(tiles.Count);
            for (var i = 0; i < tiles.Count; i++)
            {
                Frame(i, IGameManager.FieldPos(tiles[i]), Holding);
            }
            return;
        }
        SetFrames(1);
        Frame(0, gm.GetPos(Row, Col), Free);
    }

    private static bool Playing() => Playing(IGameManager.ShareInstance, World.Current);

    // The frame's check hands in what it has already looked up: it runs every frame.
    private static bool Playing(IGameManager? gm, World world)
    {
        if (gm is null || gm.spawnGroupScript is not { Enabled: true } || world.Panels.Top is not null)
        {
            return false;
        }
        return UIManager.ShareInstance is not { } ui || (ui.UStartPanel is not { IsShown: true } && ui.UMPUIManager is not { IsShown: true });
    }

    /// <summary>Puts a cursor that has no cell yet (or one outside a changed field) on the bottom row's middle.</summary>
    private void Place()
    {
        var gm = IGameManager.Field;
        if (Row < 0 || Row >= gm.Row || Col < 0 || Col >= gm.Col)
        {
            Row = gm.Row - 1;
            Col = Math.Max(0, gm.Col / 2 - 1);
        }
    }

    private void MoveCursor(FocusDirection direction)
    {
        var gm = IGameManager.Field;
        var (dr, dc) = Step(direction);
        Row = Math.Clamp(Row + dr, 0, gm.Row - 1);
        Col = Math.Clamp(Col + dc, 0, gm.Col - 1);
    }

    private void PickUp()
    {
        var gm = IGameManager.Field;
        if (gm.GuideManager is { Enabled: true, BtnNext: { } next } && next.IsActiveAndEnabled)
        {
            // A tutorial tip that waits for Next: press goes on to the next step.
            next.Press();
            return;
        }
        if (gm.TileAt(Row, Col) is not { group: { } group } tile || !group.IsAlive())
        {
            return;
        }
        var at = group.Transform.Position with { Z = 0f };
        if (!group.CursorDown(at))
        {
            return;
        }
        if (group.IsSingleGrid() && tile.IsFullTool())
        {
            // A full tool is used by a tap: picked up and let go at once.
            group.TouchUp(at);
            return;
        }
        _held = group;
        _heldTile = tile;
        _way.Clear();
    }

    /// <summary>One drag event that wants the group one cell on from the cell its first tile is in.</summary>
    private void Drag(FocusDirection direction)
    {
        var group = Held!;
        var gm = IGameManager.Field;
        var from = AnchorCell(group, gm);
        var (dr, dc) = Step(direction);
        _way.Add(from);
        group.TouchDrag(group.PointerFor(from + new Vector3(dc * gm.IntervalGrid, -dr * gm.IntervalGrid, 0f)));
    }

    private void Drop()
    {
        var group = Held!;
        group.TouchUp(group.PointerFor(group.Transform.LocalPosition));
        FollowHeldTile();
        _held = null;
        _heldTile = null;
        _way.Clear();
    }

    /// <summary>Back the way it came, one drag event a cell (a tile that has since fallen into the way stops it), then released.</summary>
    private void PutBack()
    {
        var group = Held!;
        for (var i = _way.Count - 1; i >= 0 && group.IsHeld; i--)
        {
            group.TouchDrag(group.PointerFor(_way[i]));
        }
        if (group.IsHeld)
        {
            Drop();
        }
    }

    /// <summary>The centre of the cell nearest the group's first tile: a group pushed back by a neighbour rests a little off its cell.</summary>
    private static Vector3 AnchorCell(GGroup group, IGameManager gm)
    {
        var p = IGameManager.FieldPos(group.ListGrid[0]);
        return gm.GetPos(Math.Clamp(gm.NearestRow(p.Y), 0, gm.Row - 1), Math.Clamp(gm.NearestCol(p.X), 0, gm.Col - 1));
    }

    private void FollowHeldTile()
    {
        if (_heldTile is not { } tile || !tile.IsAlive())
        {
            return;
        }
        var gm = IGameManager.Field;
        var p = IGameManager.FieldPos(tile);
        Row = Math.Clamp(gm.NearestRow(p.Y), 0, gm.Row - 1);
        Col = Math.Clamp(gm.NearestCol(p.X), 0, gm.Col - 1);
    }

    private static bool PressTool(int index)
    {
        if (IToolManager.ShareInstance is not { } tools || index >= tools.ListTools.Count || !Playing())
        {
            return false;
        }
        if (tools.ListTools[index].GetComponent<Button>() is { } button && button.IsInteractable())
        {
            button.Press();
        }
        return true;
    }

    private static (int Rows, int Cols) Step(FocusDirection direction) => direction switch
    {
        FocusDirection.Up => (-1, 0),
        FocusDirection.Down => (1, 0),
        FocusDirection.Left => (0, -1),
        _ => (0, 1),
    };

    private void SetFrames(int count)
    {
        while (_frames.Count < count)
        {
            var go = new GameObject("CursorFrame", IGameManager.Field.BoardParent);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = Sprite;
            renderer.SortingOrder = SortingOrder;
            _frames.Add(renderer);
        }
        for (var i = 0; i < _frames.Count; i++)
        {
            var on = i < count;
            if (_frames[i].GameObject.ActiveSelf != on)
            {
                _frames[i].GameObject.SetActive(on);
            }
        }
    }

    private void Frame(int index, Vector3 at, Color colour)
    {
        var frame = _frames[index];
        // Under the tiles and larger than one by most of the gap: its glow lies around the tile, never over the number.
        var gm = IGameManager.Field;
        var side = gm.GridWidth + 1.8f * gm.GridInterval;
        frame.Transform.LocalPosition = at;
        frame.Size = new Vector2(side, side);
        var breath = 0.5f + 0.5f * MathF.Sin((float)GameObject.World.Clock.UnscaledTime * 5f);
        frame.Color = colour.WithAlpha(0.75f + 0.25f * breath);
    }
}
