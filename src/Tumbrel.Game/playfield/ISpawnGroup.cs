using System.Numerics;
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// Feeds the field: the two start rows, then a full new row under the field whenever the countdown runs out
/// (or at once when nothing on the field can merge), with its special tiles and joins. Its countdown is shown
/// by its <see cref="Display"/>.
/// </summary>
public sealed class ISpawnGroup : Component
{
    public float cdTime = 10f;
    /// <summary>
    /// Seconds left. It can exceed cdTime, because a new row adds SpawnDelayTime on top; a filled
    /// bar then stays full until the extra has run off.
    /// </summary>
    public float _cdTime;
    public bool flag_Start;

    /// <summary>Some tiles on the field may still merge; gravity clears it when none can, which brings the next row at once.</summary>
    public bool flag_MegrePair;

    public int lastValue;
    public bool spawn_Box;
    public int spawnBoxCountDown;
    public int spawnBoxCountDownDefault = 8;
    public int MaxSpawnSpecialTurn = 1;
    public int spawn_Specialcount;
    public List<GGroup> ListEverySpawnGroup = new();
    public List<PObjectP> ListRange = new();
    public int Difficult;

    /// <summary>The countdown bar, the warning and the frozen bar.</summary>
    public SpawnCountdownDisplay Display { get; } = new();

    /// <summary>The warning animation is running.</summary>
    public bool flag_Shake => Display.flag_Shake;

    /// <summary>Every countdown bar image, local and online.</summary>
    public List<Image> ListBar => Display.ListBar;

    /// <summary>The bar and the frozen bar in use.</summary>
    public GameObject? BarRoot => Display.BarRoot;
    public GameObject? FreezonBarRoot => Display.FreezonBarRoot;

    private static IGameManager Gm => IGameManager.Field;

    // The tutorial's one demonstration row is on its way.
    private bool _guideRow;

    public void Reset(bool local)
    {
        _guideRow = false;
        flag_MegrePair = true;
        flag_Start = false;
        spawn_Box = false;
        Display.Reset(local);
    }

    public void InitObjectRange(List<PObjectP> ListRangeC)
    {
        ListRange = ListRangeC;
        Difficult = LoadConfigure.GetDifficultWeight(ListRangeC);
        if (Gm.flag_Connect)
        {
            // Online play lowers the weight by 5 but not below 1: 12 becomes 7, 3 becomes 1.
            Difficult = Math.Max(Difficult - 5, 1);
        }
    }

    /// <summary>A tile value between 1 and clamp(MaxValue − 1, 5, 16) − 1, never the value handed out just before.</summary>
    public int GetValue(int MaxValue)
    {
        // The upper bound of Range is exclusive: MaxValue 5 gives a = 5 and values 1 to 4,
        // MaxValue 19 is cut to 16 and gives 1 to 15. At least four candidates remain, so the
        // redraw loop can find a different one.
        var a = Math.Clamp(MaxValue - 1, 5, 16);
        int v;
        do
        {
            v = World.Current.Random.Range(1, a);
        }
        while (lastValue != 0 && v == lastValue);
        lastValue = v;
        return v;
    }

    public void SpawnStartGrid()
    {
        var gm = Gm;
        foreach (var row in new[] { gm.Row - 1, gm.Row - 2 })
        {
            for (var col = 0; col < gm.Col; col++)
            {
                // lastValue carries over from tile to tile, so horizontal neighbours differ, while
                // tiles stacked in the two rows may match.
                SpawnGroup(row, col, GetValue(5), false, null);
            }
        }
        // Checked after the tiles are laid, so the start rows appear even with an empty table;
        // only the countdown is left off.
        if (!HasSpawnRows())
        {
            return;
        }
        cdTime = _cdTime = LoadConfigure.GetLineConfigure(5, Difficult).Duration;
        flag_Start = true;
    }

    /// <summary>The tutorial's scripted field, one new one-tile group per entry (a card where the entry names one); no countdown starts.</summary>
    public void SpawnGuideGrid(List<GuideGrid> listgrid)
    {
        foreach (var g in listgrid)
        {
            var group = SpawnGroup(g.row, g.col, g.value, true, null);
            if (g.cardType != CardType.None)
            {
                group.ListGrid[0].InitGridWithCard(g.cardType);
            }
        }
    }

    public void GuideComplete()
    {
        _guideRow = false;
        if (!HasSpawnRows())
        {
            return;
        }
        cdTime = _cdTime = LoadConfigure.GetLineConfigure(5, 0).Duration;
        flag_Start = true;
    }

    /// <summary>
    /// Without spawn rows (a damaged table) no new row can be built: the countdown stops, said once, and the game
    /// goes on with the field it has.
    /// </summary>
    private bool HasSpawnRows()
    {
        if (LoadConfigure.ListLineConfigure.Count > 0)
        {
            return true;
        }
        flag_Start = false;
        Log.Write("the spawn table \"Configure/Line\" has no rows: no new rows rise this game");
        return false;
    }

    /// <summary>
    /// The tutorial's look at a rising row: a countdown of <paramref name="seconds"/> runs on the bar, one row
    /// comes, and the spawner waits again (full bar) until the tutorial ends.
    /// </summary>
    public void StartGuideRow(float seconds)
    {
        _guideRow = true;
        cdTime = _cdTime = seconds;
        flag_Start = true;
    }

    /// <summary>A full countdown plus the row delay.</summary>
    public void FillFullTime() => _cdTime = cdTime + Gm.SpawnDelayTime;

    /// <summary>One single-tile group at (row, col); a new row's tile may turn into a special tile drawn from <paramref name="probability"/>.</summary>
    public GGroup SpawnGroup(int row, int col, int v, bool flag_new, ObjectProbability? probability)
    {
        var gm = Gm;
        var node = new GameObject("Group", gm.GroupParent);
        node.Transform.LocalPosition = gm.GetPos(row, col);
        node.Transform.LocalScale = Vector3.One;
        node.SetActive(true);
        var group = node.AddComponent<GGroup>();
        gm.AddGroup(group);
        group.InitGroupWithSingleGrid(v);
        var grid = group.ListGrid[0];
        // The count rises only when a tile really changes, so a draw that MakeSpecial turns down
        // leaves the chance to the next column.
        if (probability is not null && flag_new && spawn_Specialcount < MaxSpawnSpecialTurn)
        {
            MakeSpecial(grid, probability);
        }
        grid.flag_new = flag_new;
        return group;
    }

    private void MakeSpecial(Grid grid, ObjectProbability probability)
    {
        var p = probability.GetPWithList(ListRange);
        if (p is null || p.gridType == GridType.Value)
        {
            return;
        }
        var c = Gm.CalcValue(p);
        foreach (var t in IGameManager.LiveTiles(ListEverySpawnGroup))
        {
            if (t.IsTargetGrid(p))
            {
                c++;
            }
        }
        VXDetail.Write("c:" + c + " max " + p.MaxCount);
        if (c >= p.MaxCount)
        {
            return;
        }
        switch (p.gridType)
        {
            case GridType.Box when spawnBoxCountDown <= 0:
                grid.InitGridWithBox();
                spawn_Box = true;
                spawnBoxCountDown = spawnBoxCountDownDefault;
                spawn_Specialcount++;
                break;
            case GridType.Card:
                grid.InitGridWithCard(p.cardType);
                spawn_Specialcount++;
                break;
            case GridType.Tool when Gm.CalcToolEnergy(p.toolType) <= 2:
                grid.InitGridWithTool(p.toolType);
                spawn_Specialcount++;
                break;
            case GridType.None when p.dotType == DotType.Adhesive:
                grid.AddDot(DotType.Adhesive, p.DotDifficult >= 2 ? p.DotDifficult : 1, true);
                spawn_Specialcount++;
                break;
        }
    }

    /// <summary>The next row: built one row below the field, joined, then lifted with everything else.</summary>
    public void SpawnNewGroup()
    {
        if (!HasSpawnRows())
        {
            return;
        }
        var gm = Gm;
        flag_Start = true;
        spawn_Box = false;
        if (spawnBoxCountDown > 0)
        {
            spawnBoxCountDown--;
        }
        lastValue = 0;
        var line = LoadConfigure.GetLineConfigure(gm.MaxValue, Difficult);
        var sets = line.GetLineSets();
        spawn_Specialcount = 0;
        ListEverySpawnGroup.Clear();
        for (var col = 0; col < gm.Col; col++)
        {
            ListEverySpawnGroup.Add(SpawnGroup(gm.Row, col, GetValue(gm.MaxValue), true, line.MObjectProbability));
        }
        if (spawn_Box)
        {
            JoinBox();
        }
        else if (VXDebug.ShareInstance is { forceLine: true })
        {
            SpawnLineConnectGroup(ListEverySpawnGroup, 2);
        }
        else
        {
            foreach (var set in sets)
            {
                for (var i = 0; i < set.Count && ListEverySpawnGroup.Count > 0; i++)
                {
                    if (!SpawnLineConnectGroup(ListEverySpawnGroup, set.Number) && set.Number == 2)
                    {
                        SpawnUpConnectGroup(ListEverySpawnGroup);
                    }
                }
            }
        }
        gm.MoveAllGridUp();
        _cdTime = cdTime + gm.SpawnDelayTime;
        flag_MegrePair = true;
        if (_guideRow)
        {
            _guideRow = false;
            flag_Start = false;
            Display.Fill();
        }
    }

    // The box of this row takes its left and right neighbours, so it is collected only once both have gone.
    private void JoinBox()
    {
        var index = ListEverySpawnGroup.FindIndex(g => g.ListGrid[0].gridType == GridType.Box);
        if (index < 0)
        {
            return;
        }
        var joined = new List<GGroup> { ListEverySpawnGroup[index] };
        if (index > 0)
        {
            VXDetail.Write("左边");
            joined.Add(ListEverySpawnGroup[index - 1]);
        }
        if (index < ListEverySpawnGroup.Count - 1)
        {
            VXDetail.Write("---->边");
            joined.Add(ListEverySpawnGroup[index + 1]);
        }
        if (joined.Count == 1)
        {
            VXDetail.Write("box 无法链接");
            return;
        }
        Gm.ConnectGroup(joined);
    }

    /// <summary>Joins N neighbouring single groups of one run longer than N; false when no run is long enough.</summary>
    public bool SpawnLineConnectGroup(List<GGroup> ListGroup, int ConnectNumber)
    {
        if (ListGroup.Count <= ConnectNumber)
        {
            return false;
        }
        var runs = new List<List<GGroup>>();
        var placed = new HashSet<GGroup>();
        // The margin absorbs float rounding, so groups one interval apart count as neighbours,
        // while the gap left by joined groups splits a run.
        var limit = Gm.IntervalGrid + 0.001f;
        foreach (var start in ListGroup)
        {
            if (!placed.Add(start))
            {
                continue;
            }
            var run = new List<GGroup> { start };
            // The run grows while it is walked. With ListGroup in column order, start is the
            // leftmost group and the run stays left to right, which GetRange needs to pick
            // adjacent groups.
            for (var i = 0; i < run.Count; i++)
            {
                var x = run[i].Transform.LocalPosition.X;
                foreach (var other in ListGroup)
                {
                    if (!placed.Contains(other) && MathF.Abs(other.Transform.LocalPosition.X - x) <= limit)
                    {
                        placed.Add(other);
                        run.Add(other);
                    }
                }
            }
            if (run.Count > ConnectNumber)
            {
                runs.Add(run);
            }
        }
        if (runs.Count == 0)
        {
            return false;
        }
        var random = World.Current.Random;
        var chosen = runs[random.Range(0, runs.Count)];
        // For a run of 8 and ConnectNumber 3, Range(0, 6) gives starts 0 to 5. Start 2 takes 2, 3
        // and 4 and leaves runs of 2 and 3, so another set of 3 finds none.
        var s = random.Range(0, chosen.Count - ConnectNumber + 1);
        var join = chosen.GetRange(s, ConnectNumber);
        foreach (var g in join)
        {
            ListGroup.Remove(g);
        }
        Gm.ConnectGroup(join);
        return true;
    }

    /// <summary>Joins one group of the new row with the small, vertical-only group resting just above it.</summary>
    public void SpawnUpConnectGroup(List<GGroup> ListGroup)
    {
        var gm = Gm;
        // Tried groups are struck from the copy only, so a miss leaves ListGroup untouched and the
        // loop ends once each has been tried.
        var copy = new List<GGroup>(ListGroup);
        var random = World.Current.Random;
        while (copy.Count > 0)
        {
            var g = copy[random.Range(0, copy.Count)];
            copy.Remove(g);
            gm.GetRowColByPos(g.Transform.LocalPosition, out var row, out var col);
            var above = gm.GetBoard(row - 1, col);
            if (above is null || above.IsEmpty())
            {
                continue;
            }
            var upper = above._Grid!.group;
            // The upper group may have three tiles at most, so the join makes no more than four.
            if (upper is null || !upper.IsAlive() || upper.ListGrid.Count > 3 || upper.HasHorizontallink())
            {
                continue;
            }
            gm.ConnectGroup([g, upper]);
            ListGroup.Remove(g);
            return;
        }
    }

    /// <summary>Switches between the normal and the frozen bar.</summary>
    public void SetFreezon(bool f) => Display.SetFreezon(f);

    /// <summary>Ends the warning: the clocks stand straight and the pictures lose their red.</summary>
    internal void StopShake() => Display.StopShake();

    protected override void Update()
    {
        if (!flag_Start)
        {
            return;
        }
        var gm = Gm;
        if (gm.CanCountDown())
        {
            _cdTime = Math.Max(_cdTime - World.Current.Clock.DeltaTime, 0f);
            var f = cdTime > 0f ? _cdTime / cdTime : 0f;
            Display.ShowTimeLeft(f, f <= 0.5f && gm.HasGridAtTopBoard());
            if ((f <= 0f || !flag_MegrePair) && gm.CanSpawnGroup() && !gm.DetectGameOver())
            {
                SpawnNewGroup();
            }
        }
        else if (!flag_MegrePair && gm.CanSpawnGroup() && !gm.DetectGameOver())
        {
            SpawnNewGroup();
        }
    }
}
