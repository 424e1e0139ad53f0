/*
 * Boots headless games and checks what a start leaves behind: the order of loading, a log free of
 * asset and table errors, frame rate, sound, language, device clock and stored settings. Much of
 * this is read through static members that answer for the current game, so isolation between boots
 * is tested twice. One test dirties a game, disposes it and boots another; the other walks the
 * assemblies' types by reflection, through StaticState, and fails on a static field that could
 * carry state over. Two small nested classes prove that this walk catches what it should and
 * passes what it may.
 */
using Tumbrel.Engine;
using Tumbrel.Testing;
using Varrow;

namespace Tumbrel.Game.Tests.scene;

public sealed class BootTests
{
    [Fact]
    public void BootOpensPackagesReadsTablesAndBuildsTheFrameworkInOrder()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 7 });
        game.Step(0.1);

        var log = game.Log.ToList();
        var lan = log.FindIndex(l => l.StartsWith("ListData :", StringComparison.Ordinal));
        var passet = log.IndexOf("Load passet success");
        var pscene = log.IndexOf("Load pscene success");
        var tables = log.FindIndex(l => l.StartsWith("LineMaxValue:", StringComparison.Ordinal));
        // A line that was not logged gives index -1. Requiring the first index to be at least 0
        // and the rest to rise strictly therefore proves that all four lines exist as well as
        // their order.
        Assert.True(lan >= 0 && lan < passet && passet < pscene && pscene < tables, string.Join("\n", log));
        Assert.Contains("SystemLanguage: English", log);
        Assert.DoesNotContain("Load lan_cn success", log);
        Assert.Equal(MainScene.Name, SceneManager.ActiveSceneName);
        Assert.True(NotificationDelegateCenter.HasInstance);
        Assert.NotNull(VXAudio.Instance);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh-CN")]
    public void ShippedContentBootsWithoutAMissingAssetOrTableError(string language)
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 3, Language = language });
        game.Step(0.5);

        // Loading problems show up as log lines rather than failed calls, so the log is searched
        // for their shapes; a table error, for example, would match as "Configure/Name row 12:".
        Assert.DoesNotContain(game.Log, l => l.EndsWith(" is null", StringComparison.Ordinal)
            || l.Contains("Exception", StringComparison.Ordinal)
            || l.StartsWith("找不到", StringComparison.Ordinal)
            || System.Text.RegularExpressions.Regex.IsMatch(l, @"Configure/\w+ row \d+:"));
        Assert.NotNull(IGameManager.ShareInstance);
        Assert.All(VXAudio.Instance!.ListAudio, row => Assert.NotNull(row.audio));
    }

    [Fact]
    public void TheControllerAsksForSixtyFramesASecondBeforeItsFirstFrame()
    {
        using var game = HeadlessGame.Boot();
        // Cleared after the boot, so the 60 found below can only have been set during the step.
        game.World.Clock.TargetFrameRate = 0;

        game.Step(HeadlessGame.FrameSeconds);

        Assert.Equal(60, game.World.Clock.TargetFrameRate);
    }

    [Fact]
    public void GoingToTheBackgroundPausesTheSoundAndComingBackResumesIt()
    {
        using var game = HeadlessGame.Boot();
        game.Step(0.1);
        var music = VXAudio.Instance!.ListAudio.First(r => r.AudioID == "bgmusic").ListAudioSource[0];
        VXAudio.Instance.PlayMusic("bgmusic", true, 0.4f, 1f);

        GameBoot.ApplicationPause(true);
        Assert.True(music.IsPaused);
        // Frames go on for a second while paused, so the resume is tested after the game has been
        // stepped in that state, not straight after the pause.
        game.Step(1);
        GameBoot.ApplicationPause(false);

        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void ChineseDeviceOpensTheLanguagePackage()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Language = "zh-CN" });

        Assert.Contains("Load lan_cn success", game.Log);
        Assert.Contains("SystemLanguage: ChineseSimplified", game.Log);
        Assert.True(LanaguageConfigure.NeedLoad);
    }

    [Fact]
    public void EachBootStartsFromACleanSlate()
    {
        NotificationDelegateCenter first;
        IGameManager? firstField;
        // The block disposes the first game before the second boots. Inside it the game is dirtied
        // in three ways, with an emptied table, an extra listener and a stored coin count, and
        // each is looked for again in the second game.
        using (var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 1 }))
        {
            game.Step(0.1);
            firstField = IGameManager.ShareInstance;
            Assert.NotNull(firstField);
            LoadConfigure.ListLineConfigure.Clear();
            first = NotificationDelegateCenter.Instance;
            first.addEventListener("x", _ => { });
            game.Prefs.SetInt("coins", 5);
        }

        // Between the two boots no field may be reachable, so disposing has to drop the current
        // game rather than leave it for the next boot to replace.
        Assert.Null(IGameManager.ShareInstance);
        using var second = HeadlessGame.Boot(new HeadlessOptions { Seed = 2 });
        second.Step(0.1);

        Assert.NotEmpty(LoadConfigure.ListLineConfigure);
        Assert.NotNull(IGameManager.ShareInstance);
        Assert.NotSame(firstField, IGameManager.ShareInstance);
        Assert.NotSame(first, NotificationDelegateCenter.Instance);
        Assert.False(NotificationDelegateCenter.Instance.hasEventListener("x"));
        Assert.False(second.Prefs.HasKey("coins"));
        // Exactly one such line shows that the second boot read the tables again itself, and did
        // so once.
        Assert.Single(second.Log, l => l.StartsWith("LineMaxValue:", StringComparison.Ordinal));
    }

    // A static holding state (in the game, the engine or the room database) would be shared by every game of the
    // process and outlive a boot: a subsystem's state goes into BootState, the engine's into GameContext.
    [Fact]
    public void NeitherTheGameNorTheEngineKeepsStaticState()
    {
        // One known type from each assembly is enough to reach all its types, so a newly added
        // class is checked without being listed here.
        var found = StaticState(new[] { typeof(GameBoot).Assembly, typeof(World).Assembly, typeof(Tumbrel.Rooms.IRealtimeDatabase).Assembly }.SelectMany(a => a.GetTypes()));

        Assert.True(found.Count == 0, "static state outside GameContext: " + string.Join(", ", found));
    }

    [Fact]
    public void TheStaticStateCheckFindsAStrayStaticAndLetsConstantsBe()
    {
        var found = StaticState([typeof(WithStrayStatics), typeof(WithConstantsOnly)]);

        // An auto-property is found by its backing field, so its name needs unwrapping:
        // "<Current>k__BackingField" is cut between index 1 and the ">" at index 8, giving
        // "Current". Plain fields keep the text after the last dot.
        Assert.Equal(
            [nameof(WithStrayStatics.Counter), nameof(WithStrayStatics.Cache), "Current"],
            found.Select(f => f[(f.LastIndexOf('.') + 1)..]).Select(n => n.Contains('<') ? n[1..n.IndexOf('>')] : n));
    }

    /// <summary>
    /// Returns the full names of static fields that fit none of the allowed kinds; an empty list
    /// means no state was found.
    /// </summary>
    private static List<string> StaticState(IEnumerable<Type> types)
    {
        var found = new List<string>();
        foreach (var type in types)
        {
            // Helper types behind lambdas and closures are skipped, as their cached delegates are
            // not declared state. An auto-property's backing field lies in the declaring type
            // itself and is still checked.
            if (type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) || type.Name.Contains('<'))
            {
                continue;
            }
            const System.Reflection.BindingFlags statics = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public |
                System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
            foreach (var field in type.GetFields(statics))
            {
                // Constants, read-only tables of values (colours, an encoding, rows of digits), read-only delegates,
                // reflection handles and objects with no fields (hooks and comparers that capture nothing) are no
                // state, nor is a per-thread scratch buffer that holds nothing between two calls, a cache of facts
                // about the code marked as shared, or the one slot that says which game is current.
                var constant = field.IsLiteral || (field.IsInitOnly && IsImmutable(field.FieldType));
                var scratch = field.IsDefined(typeof(ThreadStaticAttribute), false);
                var shared = field.IsInitOnly && field.IsDefined(typeof(SharedAcrossGamesAttribute), false);
                // All three conditions must hold, so another AsyncLocal in a different class, or a
                // second kind of slot in GameContext, is still reported.
                var currentGame = type == typeof(GameContext) && field.IsInitOnly && field.FieldType == typeof(AsyncLocal<GameContext>);
                if (!constant && !scratch && !shared && !currentGame)
                {
                    found.Add(type.FullName + "." + field.Name);
                }
            }
        }
        return found;
    }

#pragma warning disable CS0649 // fields that exist only to be found by the check above
    /// <summary>
    /// Three ways to hold state: a writable field, a read-only reference to a list whose contents
    /// can change, and a property whose storage is a hidden field.
    /// </summary>
    private sealed class WithStrayStatics
    {
        public static int Counter;
        public static readonly List<int> Cache = new();
        public static string Current { get; set; } = "";
    }

    /// <summary>
    /// One member for each exemption tried: a literal, a read-only array of values, a read-only
    /// delegate and a per-thread buffer. Scratch is a writable list, so only its ThreadStatic
    /// attribute lets it pass.
    /// </summary>
    private sealed class WithConstantsOnly
    {
        public const int Rows = 6;
        public static readonly int[] Digits = [1, 2, 3];
        public static readonly Comparison<int> ByValue = static (a, b) => a.CompareTo(b);
        [ThreadStatic]
        public static List<int>? Scratch;
    }
#pragma warning restore CS0649

    /// <summary>
    /// Judges the declared type only and counts just for read-only fields. Arrays and interfaces
    /// are kept out of the last test because they show no instance fields by reflection and would
    /// pass as empty, whatever the object behind them holds.
    /// </summary>
    private static bool IsImmutable(Type t) =>
        IsValueTable(t) || typeof(Delegate).IsAssignableFrom(t) || typeof(System.Reflection.MemberInfo).IsAssignableFrom(t) ||
        (!t.IsArray && !t.IsInterface && t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic).Length == 0);

    /// <summary>
    /// Arrays are judged by their element type, recursively: int[][] leads to int[] and then int,
    /// so it passes, while List&lt;int&gt;[] ends at a class and fails.
    /// </summary>
    private static bool IsValueTable(Type t) =>
        t.IsValueType || t == typeof(string) || typeof(System.Text.Encoding).IsAssignableFrom(t) ||
        (t.IsArray && IsValueTable(t.GetElementType()!));

    [Fact]
    public void DataDirKeepsTheSettingsBetweenBoots()
    {
        // A fresh name for each run keeps settings left by another run from making the test pass.
        var dir = Path.Combine(Path.GetTempPath(), "tumbrel-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is disposed before the second opens the same folder, so the name has
            // to come from what was stored there.
            using (var game = HeadlessGame.Boot(new HeadlessOptions { DataDir = dir }))
            {
                game.Prefs.SetString("name", "Ada");
            }
            using var again = HeadlessGame.Boot(new HeadlessOptions { DataDir = dir });
            Assert.Equal("Ada", again.Prefs.GetString("name", ""));
        }
        finally
        {
            // The second game is disposed on leaving the try block, before this runs, so the
            // folder is deleted only after both games have closed.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void DeviceClockStartsAtNowAndAdvancesWithSteps()
    {
        var now = new DateTimeOffset(2026, 12, 23, 9, 30, 0, TimeSpan.Zero);
        using var game = HeadlessGame.Boot(new HeadlessOptions { Now = now });

        game.Step(2);

        // The clock follows stepped time, not the real time the test takes: 9:30:00 plus a step of
        // 2 must read 9:30:02, exact to the second.
        Assert.Equal((int)now.ToUnixTimeSeconds() + 2, VXHelper.GetDateTime());
    }
}
