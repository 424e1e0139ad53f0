using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The configuration tables, read once at start and kept for the whole run, with their look-ups.
/// Every table is read the same way: the header row is skipped, each record joins its list before its
/// cells are read, and the first bad row ends that table with one log line while the other tables load.
/// That line starts with the name of the method that reads the table's records, which each table gives
/// itself: the optimised build inlines those methods, so the stack of the failure cannot be asked for it.
/// </summary>
public static partial class LoadConfigure
{
    /// <summary>The tables of one boot; <see cref="BootState"/> makes them new for each.</summary>
    internal sealed class TableState
    {
        public List<LineConfigure> ListLineConfigure = new();
        public int MaxDifficult;
        public int LineMaxValue = 5;
        public List<LevelData> ListLevel = new();
        public List<ToolConfigure> ListTools = new();
        public List<CardConfigure> ListCards = new();
        public DifficultWeight ListDifficultWeight = new();
        public List<SlotItemConfigure> ListSlotItemConfigure = new();
        public List<SlotProbability> ListSlotProbability = new();
        public DifficultSlotConfigure difficultSlotConfigure = new();
        public List<IntroductionData> ListIntroduction = new();
    }

    private static TableState Tables => BootState.Current.Tables;

    public static List<LineConfigure> ListLineConfigure { get => Tables.ListLineConfigure; set => Tables.ListLineConfigure = value; }

    /// <summary>Highest <c>Difficult</c> in the spawn table.</summary>
    public static int MaxDifficult { get => Tables.MaxDifficult; set => Tables.MaxDifficult = value; }

    /// <summary>Highest <c>MaxValue</c> in the spawn table.</summary>
    public static int LineMaxValue { get => Tables.LineMaxValue; set => Tables.LineMaxValue = value; }

    public static List<LevelData> ListLevel { get => Tables.ListLevel; set => Tables.ListLevel = value; }
    public static List<ToolConfigure> ListTools { get => Tables.ListTools; set => Tables.ListTools = value; }
    public static List<CardConfigure> ListCards { get => Tables.ListCards; set => Tables.ListCards = value; }

    /// <summary>The one difficulty-weight record; every data row of its table adds six entries to it.</summary>
    public static DifficultWeight ListDifficultWeight { get => Tables.ListDifficultWeight; set => Tables.ListDifficultWeight = value; }

    public static List<SlotItemConfigure> ListSlotItemConfigure { get => Tables.ListSlotItemConfigure; set => Tables.ListSlotItemConfigure = value; }
    public static List<SlotProbability> ListSlotProbability { get => Tables.ListSlotProbability; set => Tables.ListSlotProbability = value; }
    public static DifficultSlotConfigure difficultSlotConfigure { get => Tables.difficultSlotConfigure; set => Tables.difficultSlotConfigure = value; }
    public static List<IntroductionData> ListIntroduction { get => Tables.ListIntroduction; set => Tables.ListIntroduction = value; }

    /// <summary>The built-in tables and pictures are this assembly's resources; whatever reads them first comes through here.</summary>
    static LoadConfigure() => Resources.AddAssembly(typeof(LoadConfigure).Assembly);

    /// <summary>
    /// Start-up hook, before the main scene is built: the language table and package, the local and scene
    /// packages, then the tables (whose picture columns look into the local package).
    /// </summary>
    public static void Init()
    {
        LanaguageConfigure.init();
        LoadAssetBundle();
        LoadTables();
    }

    /// <summary>Reads every table, in the order later tables and the spawner rely on.</summary>
    public static void LoadTables()
    {
        ReadDifficultWeight(UtilityFile.DecodeByTextAsset("Configure/DifficultWeight"));
        ReadDifficultSlotConfigure(UtilityFile.DecodeByTextAsset("Configure/DifficultSlotConfigure"));
        ReadLineConfigure(UtilityFile.DecodeByTextAsset("Configure/Line"));
        ReadLevel(UtilityFile.DecodeByTextAsset("Configure/Level"));
        ReadTools(UtilityFile.DecodeByTextAsset("Configure/tools"));
        ReadCards(UtilityFile.DecodeByTextAsset("Configure/card"));
        ReadSlotItemConfigure(UtilityFile.DecodeByTextAsset("Configure/SlotConfigure"));
        ReadSlotProbability(UtilityFile.DecodeByTextAsset("Configure/slotProbability"));
        ReadIntroduction(UtilityFile.DecodeByTextAsset("Configure/introduction"));
    }

    /// <summary>
    /// The spawn row for a maximum value and a difficulty, both clamped to what the table holds; the first
    /// row when the pair has none.
    /// </summary>
    /// <exception cref="InvalidOperationException">The spawn table is empty (the game ships it filled).</exception>
    public static LineConfigure GetLineConfigure(int MaxValue, int difficult)
    {
        if (ListLineConfigure.Count == 0)
        {
            throw new InvalidOperationException("the spawn table \"Configure/Line\" has no rows");
        }
        var v = Math.Min(MaxValue, LineMaxValue);
        var d = Math.Min(difficult, MaxDifficult);
        foreach (var line in ListLineConfigure)
        {
            if (line.MaxValue == v && line.Difficult == d)
            {
                return line;
            }
        }
        return ListLineConfigure[0];
    }

    /// <summary>The level with that number; the last level for a number beyond the table.</summary>
    /// <exception cref="InvalidOperationException">The level table is empty (the game ships it filled).</exception>
    public static LevelData GetLevel(int id)
    {
        if (ListLevel.Count == 0)
        {
            throw new InvalidOperationException("the level table \"Configure/Level\" has no rows");
        }
        foreach (var level in ListLevel)
        {
            if (level.Level == id)
            {
                return level;
            }
        }
        return ListLevel[^1];
    }

    public static ToolConfigure? GetTool(ToolType toolType) => ListTools.Find(t => t.toolType == toolType);

    public static CardConfigure? GetCard(CardType cardType) => ListCards.Find(c => c.cardType == cardType);

    /// <summary>The difficulty the allowed special kinds add up to.</summary>
    public static int GetDifficultWeight(IReadOnlyList<PObjectP> ListRange) => ListDifficultWeight.GetDifficult(ListRange);

    public static int GetSlotItemConfigureCount() => ListSlotItemConfigure.Count;

    public static SlotItemConfigure? GetSlotItemConfigure(int index) =>
        index >= 0 && index < ListSlotItemConfigure.Count ? ListSlotItemConfigure[index] : null;

    /// <summary>The reward-slot prize weights for a maximum value, or null when the table has no row for it.</summary>
    public static SlotProbability? GetSlotProbability(int value) => ListSlotProbability.Find(p => p.MaxValue == value);

    public static int GetDifficultSlotAxisCount() => difficultSlotConfigure.ListAxis.Count;

    public static DifficultSlotAxisData? GetDifficultSlotAxisData(int index) =>
        index >= 0 && index < difficultSlotConfigure.ListAxis.Count ? difficultSlotConfigure.ListAxis[index] : null;

    /// <summary>The scripted introduction of an endless round, or null past the scripted rounds.</summary>
    public static IntroductionData? GetIntroduction(int round) =>
        round >= 0 && round < ListIntroduction.Count ? ListIntroduction[round] : null;

    internal static void ReadDifficultWeight(List<List<string>>? rows) =>
        ReadTable("Configure/DifficultWeight", nameof(DifficultWeight) + "." + nameof(DifficultWeight.AddRow), rows, ListDifficultWeight.AddRow);

    internal static void ReadDifficultSlotConfigure(List<List<string>>? rows) =>
        ReadTable("Configure/DifficultSlotConfigure", nameof(DSlotData) + "." + nameof(DSlotData.InitData), rows, difficultSlotConfigure.AddRow);

    internal static void ReadLineConfigure(List<List<string>>? rows)
    {
        ReadTable("Configure/Line", nameof(LineConfigure) + "." + nameof(LineConfigure.InitData), rows, AddLineRow);
        if (rows is not null)
        {
            VXDetail.Write("LineMaxValue:" + LineMaxValue + " MaxDifficult:" + MaxDifficult);
        }
    }

    internal static void ReadLevel(List<List<string>>? rows) =>
        ReadTable("Configure/Level", nameof(LevelData) + "." + nameof(LevelData.InitData), rows, row => Append(ListLevel, new LevelData()).InitData(row));

    internal static void ReadTools(List<List<string>>? rows) =>
        ReadTable("Configure/tools", nameof(ToolConfigure) + "." + nameof(ToolConfigure.InitData), rows, row => Append(ListTools, new ToolConfigure()).InitData(row));

    internal static void ReadCards(List<List<string>>? rows) =>
        ReadTable("Configure/card", nameof(CardConfigure) + "." + nameof(CardConfigure.InitData), rows, row => Append(ListCards, new CardConfigure()).InitData(row));

    internal static void ReadSlotItemConfigure(List<List<string>>? rows) =>
        ReadTable("Configure/SlotConfigure", nameof(SlotItemConfigure) + "." + nameof(SlotItemConfigure.InitData), rows, row => Append(ListSlotItemConfigure, new SlotItemConfigure()).InitData(row));

    internal static void ReadSlotProbability(List<List<string>>? rows) =>
        ReadTable("Configure/slotProbability", nameof(SlotProbability) + "." + nameof(SlotProbability.InitData), rows, row => Append(ListSlotProbability, new SlotProbability()).InitData(row));

    internal static void ReadIntroduction(List<List<string>>? rows)
    {
        if (rows is null)
        {
            return;
        }
        var current = Append(ListIntroduction, new IntroductionData());
        ReadTable("Configure/introduction", nameof(DSlotData) + "." + nameof(DSlotData.InitIntroductionData), rows, row =>
        {
            if (row[0].Contains("////", StringComparison.Ordinal))
            {
                current = Append(ListIntroduction, new IntroductionData());
                return;
            }
            Append(current.ListDifficult, new DSlotData()).InitIntroductionData(row);
        });
    }

    /// <summary>The Chinese variant of a picture by its "Configure/lan" id where one applies, else the default picture.</summary>
    internal static Sprite? LoadLocalisedOrDefault(string id, string fallbackPath) =>
        LanaguageConfigure.LoadSprite(id, null) ?? LoadAssetsFromLocalAssetBundle<Sprite>(fallbackPath);

    private static void AddLineRow(List<string> row)
    {
        if (row[0].Contains("///", StringComparison.Ordinal))
        {
            return;
        }
        var line = Append(ListLineConfigure, new LineConfigure());
        line.InitData(row);
        MaxDifficult = Math.Max(MaxDifficult, line.Difficult);
        LineMaxValue = Math.Max(LineMaxValue, line.MaxValue);
    }

    private static T Append<T>(List<T> list, T item)
    {
        list.Add(item);
        return item;
    }

    /// <summary>
    /// Reads the rows after the header; the first row that fails ends the table with one log line: the
    /// records' reader (e.g. "ToolConfigure.InitData"), the table, the row's number and the error.
    /// </summary>
    private static void ReadTable(string table, string reader, List<List<string>>? rows, Action<List<string>> readRow)
    {
        if (rows is null)
        {
            return;
        }
        var index = 1;
        try
        {
            for (; index < rows.Count; index++)
            {
                readRow(rows[index]);
            }
        }
        catch (Exception e)
        {
            Log.Write(reader + " " + table + " row " + index + ": " + e.Message);
        }
    }
}
