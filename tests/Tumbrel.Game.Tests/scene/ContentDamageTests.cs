/*
 * Boots the game on deliberately damaged copies of its content packages and checks how it reports
 * the damage. Two tables hold the cases: Running for damage the game survives with one log line,
 * and Fatal for damage that stops the boot with an exception. Each theory looks its case up by
 * name, applies the damage to a fresh DamagedContent folder, and only then boots from that folder.
 * Two further tests cover an empty spawn table and a table resource that is not UTF-8.
 */
using System.IO.Compression;
using System.Text;
using Tumbrel.Engine;
using Tumbrel.Testing;
using Varrow;

namespace Tumbrel.Game.Tests.scene;

/// <summary>
/// Damaged content as a player's disk can hold it: each case says its one log line and whether the game runs on
/// (the damaged part missing) or cannot be played at all (a clear exception, which the desktop turns into exit 1).
/// </summary>
public sealed class ContentDamageTests
{
    /// <summary>
    /// Entry names inside the packages are full paths, so this prefix is needed both to find an
    /// entry and to recognise it in the log.
    /// </summary>
    private const string Resources = "assets/qbpackage/assets/resources/";

    /// <summary>
    /// LogLine is a part of the expected line, not the whole of it. Check looks at the running game
    /// afterwards and may be left out.
    /// </summary>
    private sealed record DamageCase(string Language, Action<DamagedContent> Damage, string LogLine, Action<HeadlessGame>? Check = null);

    /// <summary>
    /// A case's LogLine must hold a path with a slash or name one of the three packages, because
    /// DamagedPart takes its search word from it. For example, "Load lan_cn failed: " has no path
    /// and gives "lan_cn failed".
    /// </summary>
    private static readonly Dictionary<string, DamageCase> Running = new()
    {
        ["a sound that is not a WAV"] = new("en",
            c => c.Replace("passet", Resources + "sound/megre.wav", Encoding.ASCII.GetBytes("RIFF....WAVEjunk")),
            Resources + "sound/megre.wav: sound 'megre' has no WAV format chunk; the sound is left out",
            game => AssertOnlySoundMissing("megre")),
        ["a sound whose header overflows its length"] = new("en",
            c => c.Replace("passet", Resources + "sound/choose.wav", OverflowingWav()),
            Resources + "sound/choose.wav: ",
            game => AssertOnlySoundMissing("choose")),
        ["a tile picture cut short"] = new("en",
            c => c.Replace("passet", Resources + "sprite/element/2.png", c.Read("passet", Resources + "sprite/element/2.png")[..200]),
            "passet: picture " + Resources + "sprite/element/2.png cannot be decoded: ",
            game => AssertValueTilesDrawn(game, 2)),
        ["a tile picture missing"] = new("en",
            c => c.Delete("passet", Resources + "sprite/element/3.png"),
            Resources + "sprite/element/3.png is null",
            game => AssertValueTilesDrawn(game, 3)),
        ["a localised picture cut short"] = new("zh-CN",
            c => c.Replace("lan_cn", LanaguageConfigure.LanguagePrefix + "slot/name_bomb.png", c.Read("lan_cn", LanaguageConfigure.LanguagePrefix + "slot/name_bomb.png")[..120]),
            "lan_cn: picture " + LanaguageConfigure.LanguagePrefix + "slot/name_bomb.png cannot be decoded: ",
            _ => AssertDefaultPictureStays("slot_name_bomb")),
        ["the language package missing"] = new("zh-CN",
            c => c.DeletePackage("lan_cn"),
            "Load lan_cn failed: ",
            _ => Assert.Null(LanaguageConfigure.LoadSprite("slot_name_bomb", null))),
    };

    /// <summary>
    /// Message is only the start of the exception text. The "cut short" entries leave the bracket
    /// open because more detail may follow. Keeping the first 4000 bytes loses the zip directory,
    /// which stands at the end of an archive.
    /// </summary>
    private static readonly Dictionary<string, (Action<DamagedContent> Damage, string Message)> Fatal = new()
    {
        ["passet missing"] = (c => c.DeletePackage("passet"), "the game content \"passet\" cannot be loaded (the file is missing)"),
        ["passet empty"] = (c => c.WritePackage("passet", []), "the game content \"passet\" cannot be loaded (the file is empty)"),
        ["passet cut short"] = (c => c.WritePackage("passet", c.ReadPackage("passet")[..4000]), "the game content \"passet\" cannot be loaded (the file is cut short or not a zip archive"),
        ["passet not a zip"] = (c => c.WritePackage("passet", Encoding.ASCII.GetBytes("just some text, not an archive")), "the game content \"passet\" cannot be loaded (the file is cut short or not a zip archive"),
        ["pscene missing"] = (c => c.DeletePackage("pscene"), "the game content \"pscene\" cannot be loaded (the file is missing)"),
        ["tile template not JSON"] = (c => c.Replace("passet", Resources + "prefabs/grid.prefab", Encoding.ASCII.GetBytes("<grid>" + new string('x', 100_000))),
            "the tile template \"prefabs/grid.prefab\" cannot be loaded"),
    };

    /// <summary>
    /// The theories receive only the names, since the delegates in the cases are not plain data a
    /// test runner can list.
    /// </summary>
    public static TheoryData<string> RunningCases => [.. Running.Keys];
    public static TheoryData<string> FatalCases => [.. Fatal.Keys];

    [Theory]
    [MemberData(nameof(RunningCases))]
    public void DamagedContentTheGameCanDoWithoutIsOneLogLineAndTheGameRunsOn(string name)
    {
        var damage = Running[name];
        using var content = new DamagedContent();
        // The damage must be done before the boot, which reads the packages.
        damage.Damage(content);

        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 5, Language = damage.Language, Practice = true, ContentFolder = content.Folder });
        // Fifteen seconds of practice play with a fixed seed give the field time to fill, which
        // the tile checks rely on: they need a tile of the damaged value on it.
        game.Step(15);

        var line = Assert.Single(game.Log, l => l.Contains(damage.LogLine, StringComparison.Ordinal));
        // The damaged part is named in that one line only.
        Assert.Single(game.Log, l => l.Contains(DamagedPart(damage.LogLine), StringComparison.Ordinal));
        // Control characters would mean that a line break or raw bytes from the damaged file had
        // reached the log.
        Assert.DoesNotContain(line, c => char.IsControl(c));
        Assert.True(line.Length < 300, line);
        // The second pattern is how a .NET stack trace line begins, so a trace without the word
        // "Exception" is caught as well.
        Assert.DoesNotContain(game.Log, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
        Assert.NotEmpty(IGameManager.ShareInstance!.ListGroup);
        damage.Check?.Invoke(game);
    }

    [Theory]
    [MemberData(nameof(FatalCases))]
    public void ContentTheGameCannotDoWithoutStopsTheBootWithOneClearMessage(string name)
    {
        var (damage, message) = Fatal[name];
        using var content = new DamagedContent();
        damage(content);
        var lines = new List<string>();
        // Boot throws here and returns no game whose log could be read, so the lines are collected
        // through a listener, which is removed when the test ends.
        using var _ = Log.Listen(lines.Add);

        var e = Assert.Throws<GameContentException>(() => HeadlessGame.Boot(new HeadlessOptions { ContentFolder = content.Folder }));

        Assert.StartsWith(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.EndsWith("the game cannot be played", e.Message);
        // The condition on the name limits this to the cases that damage passet as a whole. For
        // pscene or the tile template, passet itself may load and say so.
        Assert.DoesNotContain(lines, l => l.StartsWith("Load passet success", StringComparison.Ordinal) && name.StartsWith("passet", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.True(l.Length < 300, l));
    }

    [Fact]
    public void AGameWithNoSpawnRowsSaysSoOnceAndStopsRising()
    {
        using var game = HeadlessGame.Boot(new HeadlessOptions { Seed = 2, Practice = true });
        // The table is emptied after the boot and the practice game restarted, so the new game
        // starts with no rows to spawn from.
        LoadConfigure.ListLineConfigure = new List<LineConfigure>();
        PracticeMode.ShareInstance!.RestartKey();
        game.Step(1);
        var tiles = IGameManager.ShareInstance!.ListGroup.Sum(g => g.ListGrid.Count);

        game.Step(60);

        Assert.Single(game.Log, l => l == "the spawn table \"Configure/Line\" has no rows: no new rows rise this game");
        Assert.False(IGameManager.ShareInstance.spawnGroupScript.flag_Start);
        // The 16 tiles are the ones the restart laid out. An equal count a minute later shows that
        // no row has risen.
        Assert.Equal(16, tiles);
        Assert.Equal(tiles, IGameManager.ShareInstance.ListGroup.Sum(g => g.ListGrid.Count));
    }

    [Fact]
    public void ATableResourceThatIsNotUtf8IsNamedInTheLog()
    {
        // The broken table is embedded in this test assembly, so the assembly has to be registered
        // before the lookup. The Engine prefix is needed because the constant Resources above
        // hides the type's name.
        Engine.Resources.AddAssembly(typeof(ContentDamageTests).Assembly);
        var lines = new List<string>();
        using var _ = Log.Listen(lines.Add);

        Assert.Null(UtilityFile.DecodeByTextAsset("Configure/NotUtf8"));

        // The whole list is compared, so a second line would fail the test too.
        Assert.Equal(["Configure/NotUtf8 is not UTF-8 text; the table is left empty"], lines);
    }

    /// <summary>The asset a case's line is about (its first path), or the package when it names no asset.</summary>
    private static string DamagedPart(string line) =>
        line.Split(' ', ':').FirstOrDefault(w => w.Contains('/')) ?? line.Split(' ').First(w => w is "lan_cn" or "passet" or "pscene") + " failed";

    /// <summary>
    /// The damaged sound keeps its row but has no clip, while every other row has one.
    /// </summary>
    private static void AssertOnlySoundMissing(string id)
    {
        var rows = VXAudio.Instance!.ListAudio;
        Assert.Null(rows.Single(r => r.AudioID == id).audio);
        Assert.All(rows.Where(r => r.AudioID != id), r => Assert.NotNull(r.audio));
        // Playing the missing sound must simply do nothing harmful: an exception here would fail
        // the test.
        VXAudio.Instance.Play(id, false, 1f, 1f);
    }

    private static void AssertValueTilesDrawn(HeadlessGame game, int value)
    {
        var tiles = IGameManager.ShareInstance!.ListGroup.SelectMany(g => g.ListGrid).Where(t => t.gridType == GridType.Value).ToList();
        // Without a tile of the damaged value on the field, the fallback check below would pass
        // over an empty list.
        Assert.Contains(tiles, t => t.Value == value);
        Assert.All(tiles, t => Assert.NotNull(t.ValueRenderer!.Sprite));
        Assert.All(tiles.Where(t => t.Value == value), t => Assert.Equal("fallback-" + value, t.ValueRenderer!.Sprite!.Name));
        Assert.All(tiles.Where(t => t.Value != value), t => Assert.Equal(t.Value.ToString(), t.ValueRenderer!.Sprite!.Name));
    }

    private static void AssertDefaultPictureStays(string id)
    {
        // This sprite serves only as a recognisable object. A failed load must return null and
        // leave the image holding this same one.
        var designed = FallbackTileFace.Unknown;
        var image = new GameObject("Picture").AddComponent<Image>();
        image.Sprite = designed;

        Assert.Null(LanaguageConfigure.LoadSprite(id, image));

        Assert.Same(designed, image.Sprite);
    }

    /// <summary>A WAV whose block size times sample rate does not fit the length sum.</summary>
    private static byte[] OverflowingWav()
    {
        // A bare 44-byte header: the size at offset 4 is 44 - 8 = 36, and the last four bytes stay
        // zero, so the data length is 0.
        var wav = new byte[44];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(wav, 0);
        BitConverter.GetBytes(36).CopyTo(wav, 4);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(wav, 8);
        BitConverter.GetBytes(16).CopyTo(wav, 16);
        BitConverter.GetBytes((short)1).CopyTo(wav, 20);
        BitConverter.GetBytes((short)2).CopyTo(wav, 22);
        // The sample rate of 1,000,000 times the block size of 65,535 below is 65,535,000,000, far
        // beyond the int limit of 2,147,483,647.
        BitConverter.GetBytes(1_000_000).CopyTo(wav, 24);
        BitConverter.GetBytes(0).CopyTo(wav, 28);
        BitConverter.GetBytes((ushort)65535).CopyTo(wav, 32);
        BitConverter.GetBytes((short)16).CopyTo(wav, 34);
        Encoding.ASCII.GetBytes("data").CopyTo(wav, 36);
        return wav;
    }

    /// <summary>A copy of the shipped content packages to damage, deleted on dispose.</summary>
    private sealed class DamagedContent : IDisposable
    {
        public DamagedContent()
        {
            // The random name gives each instance its own folder, so tests running side by side do
            // not damage each other's copy.
            Folder = Path.Combine(Path.GetTempPath(), "tumbrel-damaged-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Folder);
            foreach (var file in Directory.GetFiles(HeadlessGame.ShippedContentFolder))
            {
                File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)));
            }
        }

        public string Folder { get; }

        public byte[] ReadPackage(string package) => File.ReadAllBytes(Path.Combine(Folder, package));

        public void WritePackage(string package, byte[] bytes) => File.WriteAllBytes(Path.Combine(Folder, package), bytes);

        public void DeletePackage(string package) => File.Delete(Path.Combine(Folder, package));

        /// <summary>
        /// Returns the unpacked bytes in an array of their own, with the archive closed again. A
        /// case can therefore pass the result straight to Replace, which opens the same file for
        /// writing.
        /// </summary>
        public byte[] Read(string package, string entry)
        {
            using var zip = ZipFile.OpenRead(Path.Combine(Folder, package));
            using var s = zip.GetEntry(entry)!.Open();
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            return ms.ToArray();
        }

        public void Replace(string package, string entry, byte[] bytes)
        {
            using var zip = ZipFile.Open(Path.Combine(Folder, package), ZipArchiveMode.Update);
            // The old entry must go first, because CreateEntry would add a second one under the
            // same name. An entry name that does not exist throws here, so a stale path cannot
            // pass as damage done.
            zip.GetEntry(entry)!.Delete();
            // Variables declared with using are disposed in reverse order: the entry's stream
            // closes first, then the archive, which writes the change to disk.
            using var s = zip.CreateEntry(entry).Open();
            s.Write(bytes);
        }

        public void Delete(string package, string entry)
        {
            using var zip = ZipFile.Open(Path.Combine(Folder, package), ZipArchiveMode.Update);
            zip.GetEntry(entry)!.Delete();
        }

        /// <summary>
        /// The tests create this object before the game, so it is disposed after it, when the game
        /// has finished with the folder.
        /// </summary>
        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }
}
