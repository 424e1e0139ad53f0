using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// One tile. It belongs to exactly one group (its parent object) and, while it rests, refers to one cell.
/// The merge predicates here answer the questions of dragging, gravity and merging; <see cref="AddValue"/>
/// carries out a merge on the surviving tile.
/// </summary>
public sealed partial class Grid : Component
{
    public GridType gridType = GridType.Value;
    public GGroup? group;
    public int Value;

    /// <summary>The tile came with the newest row; its dot skips its first trigger.</summary>
    public bool flag_new;

    public List<Grid> ListConnectGrid = new();
    public Board? board;

    private bool _megre;

    /// <summary>
    /// Just merged: merge searches and the spawn gate skip the tile until its group moves again. The controller
    /// hears of every new mark, so a gravity step on a field without marks skips the slide search.
    /// </summary>
    public bool flag_Megre
    {
        get => _megre;
        set
        {
            _megre = value;
            if (value && IGameManager.ShareInstance is { } gm)
            {
                gm.NoteMergeMark(this);
            }
        }
    }

    /// <summary>A removal animation runs on the tile.</summary>
    public bool flag_Elimination;

    public GridWidgetCard WidgetCard = new();
    public GridWidgetDot WidgetDot = new();
    public GridWidgetTool? WidgetTool;

    protected override void OnCloned(Component template)
    {
        var source = (Grid)template;
        WidgetCard = new GridWidgetCard { cardType = source.WidgetCard.cardType };
        WidgetDot = new GridWidgetDot { dotType = source.WidgetDot.dotType, dotValue = source.WidgetDot.dotValue };
        WidgetTool = source.WidgetTool is null ? null : new GridWidgetTool { toolType = source.WidgetTool.toolType };
        TakePartsOver(source);
    }

    public void InitGridWithValue(int v, GGroup gGroup)
    {
        InitRoot();
        BoxRenderer?.GameObject.SetActive(false);
        gridType = GridType.Value;
        group = gGroup;
        Value = v;
        SetSprite();
    }

    public void InitGridWithBox()
    {
        gridType = GridType.Box;
        InitRoot();
        BoxRenderer?.GameObject.SetActive(true);
    }

    public void InitGridWithTool(ToolType toolType)
    {
        gridType = GridType.Tool;
        InitRoot();
        ToolRoot?.SetActive(true);
        WidgetTool = new GridWidgetTool { toolType = toolType };
        Value = 0;
        ReflashTool();
        SetEffectLight(0.5f);
    }

    public void InitGridWithCard(CardType cardType)
    {
        gridType = GridType.Card;
        InitRoot();
        CardRoot?.SetActive(true);
        Value = 0;
        WidgetCard = new GridWidgetCard { cardType = cardType };
        SetCardPicture();
        SetEffectLight(0.5f);
    }

    public void AddDot(DotType dotType, int dotValue, bool fnew)
    {
        if (gridType != GridType.Value)
        {
            return;
        }
        WidgetDot.dotType = dotType;
        WidgetDot.dotValue = dotValue;
        InitRoot();
        SetEffectLight(0.5f);
        DotRoot?.SetActive(true);
        AdhesiveRoot?.SetActive(dotType == DotType.Adhesive);
        ReflashDot();
        flag_new = fnew;
    }

    public void SetBoard(Board? nBoard) => board = nBoard;

    public void UnInstallBoard()
    {
        if (board is not null && ReferenceEquals(board._Grid, this))
        {
            board.SetGrid(null);
        }
        board = null;
    }

    public bool IsSameBoard(Board? nBoard) => ReferenceEquals(board, nBoard);

    public RowCol GetBoardRowCol() => new(board!._row, board._col);

    public void AddConnect(Grid grid)
    {
        if (!ReferenceEquals(grid.group, group) || ListConnectGrid.Contains(grid) || ReferenceEquals(grid, this))
        {
            return;
        }
        ListConnectGrid.Add(grid);
    }

    public void RemoveConnect(Grid grid)
    {
        ListConnectGrid.Remove(grid);
        ReflashConnect();
    }

    public void RemoveAllConnect()
    {
        ListConnectGrid.Clear();
        ReflashConnect();
    }

    /// <summary>May this tile and <paramref name="grid"/> merge (either one surviving).</summary>
    public bool IsSameValue(Grid grid)
    {
        var a = gridType;
        var b = grid.gridType;
        if ((a == GridType.Card && b == GridType.Value) || (a == GridType.Value && b == GridType.Card))
        {
            return true;
        }
        if (a != b)
        {
            return false;
        }
        return a switch
        {
            GridType.Tool => WidgetTool?.toolType == grid.WidgetTool?.toolType,
            GridType.Value => Value == grid.Value,
            _ => false,
        };
    }

    public bool canContinueMerge(Grid grid) => gridType != GridType.Card && IsSameValue(grid);

    /// <summary>A value tile or a universal card: the kinds whose merge raises the value.</summary>
    public bool IsAddValueType() =>
        gridType == GridType.Value || (gridType == GridType.Card && WidgetCard.cardType == CardType.Universal);

    private bool IsEliminationCard() => gridType == GridType.Card && WidgetCard.cardType == CardType.Elimination;

    public bool IsFullTool() => gridType == GridType.Tool && Value >= ListToolStar.Count;

    /// <summary>Applies a merge to this surviving tile; the caller discards <paramref name="Other"/> right after.</summary>
    public void AddValue(Grid Other)
    {
        if (IsAddValueType() && Other.IsAddValueType())
        {
            gridType = GridType.Value;
            Value = Math.Max(Value, Other.Value) + 1;
            InitRoot();
            IGameManager.Field.SetMaxValue(Value, this);
            if (WidgetDot.dotType != DotType.None || Other.WidgetDot.dotType != DotType.None)
            {
                WidgetDot.dotValue = Math.Max(WidgetDot.dotValue, Other.WidgetDot.dotValue);
                if (WidgetDot.dotType == DotType.None)
                {
                    WidgetDot.dotType = Other.WidgetDot.dotType;
                    DotRoot?.SetActive(true);
                    AdhesiveRoot?.SetActive(WidgetDot.dotType == DotType.Adhesive);
                }
                RemoveDot(false);
            }
        }
        else if (IsAddValueType() && Other.IsEliminationCard())
        {
            gridType = GridType.None;
            IGameManager.Field.RemoveGrid(this);
            return;
        }
        else if (gridType == GridType.Tool)
        {
            Value = Value + Other.Value + 1;
        }
        else if (Other.IsAddValueType() && IsEliminationCard())
        {
            gridType = GridType.None;
            IGameManager.Field.RemoveGrid(this);
            return;
        }
        SetSprite();
        flag_Megre = true;
        EffectMegre();
    }

    public void SetMegre(bool f) => flag_Megre = f;

    /// <summary>On the consumed tile of a merge: its dot is used up and its group goes with it.</summary>
    public void MegreEffect(bool remove)
    {
        if (!remove)
        {
            return;
        }
        RemoveDot(true);
        if (group is not null)
        {
            GameObject.Destroy(group.GameObject);
        }
    }

    public void UseTool()
    {
        VXDetail.Write("使用道具");
        gridType = GridType.None;
        var gm = IGameManager.Field;
        switch (WidgetTool?.toolType)
        {
            case ToolType.FreezonTime:
                gm.SetFreezon(true);
                gm.AfterDelay(10f, () => gm.SetFreezon(false));
                break;
            case ToolType.Bomber:
                gm.RemoveBottomLine(3);
                break;
        }
        gm.RemoveGrid(this);
    }

    public void RemoveDot(bool flag_remove)
    {
        if (WidgetDot.dotType == DotType.None)
        {
            return;
        }
        AddBreakPS();
        flag_new = false;
        WidgetDot.dotValue -= 1;
        if (WidgetDot.dotType == DotType.Adhesive)
        {
            if (!flag_remove)
            {
                VXAudio.Instance?.Play("unlock", false, 0.1f, 1f);
            }
            IGameManager.Field.AddScoreAndShowText(Transform.Position, 5);
        }
        if (flag_remove)
        {
            WidgetDot.dotValue = 0;
        }
        ReflashDot();
        if (WidgetDot.dotValue <= 0)
        {
            DotRoot?.SetActive(false);
            WidgetDot.dotType = DotType.None;
        }
    }

    /// <summary>Fires the dot after the rows have moved up; true when it was used.</summary>
    public bool DotEffect()
    {
        if (WidgetDot.dotType == DotType.None)
        {
            return false;
        }
        if (flag_new)
        {
            flag_new = false;
            return false;
        }
        if (WidgetDot.dotType == DotType.Adhesive)
        {
            if (!IGameManager.Field.ConnectGroupByDotAdhesive(this, WidgetDot.dotValue))
            {
                return false;
            }
            VXAudio.Instance?.Play("lock", false, 0.25f, 1f);
        }
        RemoveDot(true);
        return true;
    }
}
