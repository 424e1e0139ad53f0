using Tumbrel.Engine;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.Playfield;

public class FieldCursorTests
{
    /// <summary>"row,col,value;…" placed as lone tiles, a '+' joining a tile to the group before it.</summary>
    private static void Lay(TestField f, string tiles)
    {
        var groups = new List<List<(int Row, int Col, int Value)>>();
        foreach (var item in tiles.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var joined = item.StartsWith('+');
            var parts = item.TrimStart('+').Split(',').Select(int.Parse).ToArray();
            if (!joined)
            {
                groups.Add([]);
            }
            groups[^1].Add((parts[0], parts[1], parts[2]));
        }
        foreach (var group in groups)
        {
            if (group.Count == 1)
            {
                f.Place(group[0].Row, group[0].Col, group[0].Value);
            }
            else
            {
                f.PlaceGroup([.. group]);
            }
        }
    }

    private static string Field(TestField f)
    {
        var cells = new List<string>();
        for (var r = 0; r < f.Gm.Row; r++)
        {
            for (var c = 0; c < f.Gm.Col; c++)
            {
                if (f.ValueAt(r, c) is { } v)
                {
                    cells.Add($"{r},{c},{v}");
                }
            }
        }
        return string.Join(";", cells);
    }

    [Theory]
    // Two cells right and dropped.
    [InlineData("5,2,4", "5,2", "Right Right", "5,4,4")]
    // A tile in the way stops it, as it stops a drag; so does the wall.
    [InlineData("5,2,4;5,3,7", "5,2", "Right", "5,2,4;5,3,7")]
    [InlineData("5,0,4", "5,0", "Left Left", "5,0,4")]
    // Up lifts it over the tile in its way; dropped, it falls beside it.
    [InlineData("5,2,4;5,3,7", "5,2", "Up Right Right", "5,3,7;5,4,4")]
    // A tile resting on it keeps it from being lifted.
    [InlineData("5,2,4;4,2,6", "5,2", "Up", "4,2,6;5,2,4")]
    // Onto an equal neighbour it merges on the way, before any drop.
    [InlineData("5,2,4;5,3,4", "5,2", "Right", "5,3,5")]
    // Lifted over a tile and dropped onto an equal one: the fall merges them.
    [InlineData("5,2,3;5,3,8;5,4,3", "5,2", "Up Right Right", "5,3,8;5,4,4")]
    // A joined pair moves as one, whichever of its tiles the cursor took.
    [InlineData("5,2,4;+5,3,6", "5,3", "Right", "5,3,4;5,4,6")]
    // Back puts it back the way it came.
    [InlineData("5,2,4;5,3,7", "5,2", "Up Right Right Escape", "5,2,4;5,3,7")]
    public void TheCursorMovesAGroupOneCellAPressAsADragWould(string tiles, string at, string keys, string after)
    {
        using var f = TestField.InBootedGame();
        f.Gm.spawnGroupScript.Enabled = true;
        Lay(f, tiles);
        f.Settle();
        var play = new KeyPlay(f.Game);
        var cell = at.Split(',').Select(int.Parse).ToArray();

        play.Move(cell[0], cell[1], [.. keys.Split(' ').Select(Enum.Parse<Key>)]);
        Assert.True(f.Settle());

        Assert.Equal(after, Field(f));
        FieldInvariants.AssertConsistent(f.Gm);
        Assert.Null(play.Cursor.Held);
    }

    [Fact]
    public void AHeldGroupFollowsTheSameMoveAsAPointerDragOfTheSameCells()
    {
        using var keys = TestField.InBootedGame();
        using var pointer = TestField.InBootedGame();
        foreach (var f in new[] { keys, pointer })
        {
            f.Gm.spawnGroupScript.Enabled = true;
            Lay(f, "5,1,2;5,2,9;4,2,5;5,3,6;5,5,2");
            f.Settle();
        }
        var play = new KeyPlay(keys.Game);
        play.Move(5, 1, Key.Up, Key.Up, Key.Right, Key.Right, Key.Right, Key.Right);
        keys.Settle();

        // The same way as a finger takes it: up two cells, then four to the right, one cell per drag event.
        pointer.Game.MakeCurrent();
        var tile = pointer.At(5, 1)!;
        var start = pointer.PosOf(tile);
        var pitch = pointer.Gm.IntervalGrid;
        pointer.Game.PointerDown(start);
        foreach (var (up, right) in new[] { (1, 0), (2, 0), (2, 1), (2, 2), (2, 3), (2, 4) })
        {
            pointer.Game.PointerMove(start + new System.Numerics.Vector3(right * pitch, up * pitch, 0));
        }
        pointer.Game.PointerUp(start + new System.Numerics.Vector3(4 * pitch, 2 * pitch, 0));
        pointer.Settle();

        keys.Game.MakeCurrent();
        var byKeys = Field(keys);
        pointer.Game.MakeCurrent();
        Assert.Equal(Field(pointer), byKeys);
        Assert.Equal("4,2,5;5,2,9;5,3,6;5,5,3", byKeys);
    }

    [Fact]
    public void TheCursorIsDrawnUnderEveryPartOfATileAndOnlyAfterAKey()
    {
        using var f = TestField.InBootedGame();
        f.Gm.spawnGroupScript.Enabled = true;
        var tile = f.Place(5, 3, 7).ListGrid[0];
        f.Step(0.1);
        var cursor = f.World.FindAll<FieldCursor>().Single();
        Assert.False(cursor.Shown);

        // The first arrow shows it where it starts, the second moves it.
        f.Game.Key(Key.Left);
        f.Step(0.05);
        Assert.True(cursor.Shown);
        Assert.Equal((5, 3), (cursor.Row, cursor.Col));
        f.Game.Key(Key.Left);
        f.Step(0.05);
        var frames = f.World.FindAll<SpriteRenderer>().Where(r => r.Name == "CursorFrame" && r.IsActiveAndEnabled).ToList();
        Assert.Single(frames);
        var tileParts = tile.GameObject.GetComponentsInChildren<SpriteRenderer>(true);
        Assert.NotEmpty(tileParts);
        Assert.All(tileParts, part => Assert.True(part.SortingOrder > frames[0].SortingOrder, $"{part.Name} is drawn under the cursor"));

        // A click of the pointer puts the cursor away; the next key brings it back where it was.
        f.Game.PointerDown(f.PosOf(tile) + new System.Numerics.Vector3(0, 3, 0));
        f.Game.PointerUp(f.PosOf(tile) + new System.Numerics.Vector3(0, 3, 0));
        Assert.False(cursor.Shown);
        Assert.Equal((5, 2), (cursor.Row, cursor.Col));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheToolKeysPressTheToolBarsButtons(bool gamepad)
    {
        using var f = TestField.InBootedGame();
        f.Gm.spawnGroupScript.Enabled = true;
        for (var i = DataManager.GetMaxLevel(); i < 10; i++)
        {
            DataManager.AddMaxLevel();
        }
        DataManager.ChangeTooData(ToolType.FreezonTime, 1);
        DataManager.ChangeTooData(ToolType.Bomber, 1);
        var tools = IToolManager.ShareInstance!;
        tools.ResetAllTool();
        f.Step(0.05);
        var pressed = new List<ToolType>();
        foreach (var tool in tools.ListTools)
        {
            var type = tool.toolType;
            tool.GetComponent<Button>()!.OnClick.AddListener(() => pressed.Add(type));
        }
        var play = new KeyPlay(f.Game, gamepad);

        play.Press(Key.D2);
        play.Press(Key.D1);

        Assert.Equal([tools.ListTools[1].toolType, tools.ListTools[0].toolType], pressed);
        Assert.True(f.Gm.flag_Freezon);
        Assert.Equal(0, DataManager.GetToolData(ToolType.Bomber));
    }

    [Fact]
    public void BackWhileHoldingPutsTheGroupBackInsteadOfPausing()
    {
        using var f = TestField.InBootedGame();
        f.Gm.spawnGroupScript.Enabled = true;
        Lay(f, "5,3,4");
        f.Settle();
        var play = new KeyPlay(f.Game);
        var pause = f.World.FindAll<PracticePause>().Single();

        play.Move(5, 3, Key.Up, Key.Left, Key.Escape);
        f.Settle();
        Assert.Equal("5,3,4", Field(f));
        Assert.False(pause.IsShown);

        play.Press(Key.Escape);
        Assert.True(pause.IsShown);
    }
}
