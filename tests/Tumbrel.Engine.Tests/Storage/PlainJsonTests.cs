/*
 * Pins the JSON text that records made of public fields are written as, and how forgiving the
 * reading is. The nested types are the sample records. Writing is checked against literal text,
 * and several reading tests then compare records by writing them out, since Room has no value
 * equality. Text that is malformed or not an object throws, whereas a well-formed value of the
 * wrong kind leaves the field's default.
 */
namespace Tumbrel.Engine.Tests.Storage;

public class PlainJsonTests
{
    public enum Kind
    {
        None = 0,
        Value = 1,
        Box = 2,
    }

    public class Member
    {
        public string PlayerID = "";
        public int Score;
        /// <summary>
        /// The default is not the enum's zero value, so a member built from bad input shows whether
        /// its initialisers ran.
        /// </summary>
        public Kind Kind = Kind.Value;
    }

    public class Room
    {
        /// <summary>
        /// Zeta stands before Alpha, so declaration order and alphabetical order give different
        /// text.
        /// </summary>
        public string Zeta = "z";
        public int Alpha = 5;
        public float Speed = 1.5f;
        public double Exact = 0.1;
        public bool Open = true;
        /// <summary>
        /// This value is beyond the int range, so it also shows that a long is not narrowed on the
        /// way.
        /// </summary>
        public long Time = 1_700_000_000_000;
        public Kind Kind = Kind.Box;
        public Member Host = new() { PlayerID = "host" };
        public List<Member> Members = new();
        public int[] Cells = [1, 2];
        public Dictionary<string, int> Votes = new();
        public List<string> Names = new();
        public List<float> Weights = new();

        /// <summary>
        /// This property, the readonly field and the NonSerialized field stay out of the written
        /// text, which ends with Weights.
        /// </summary>
        public int Ignored { get; set; } = 42;
        public readonly int Fixed = 3;
        [NonSerialized] public int Scratch = 4;
    }

    public class Base
    {
        public int First = 1;
    }

    public class Derived : Base
    {
        public int Second = 2;
    }

    public struct Point
    {
        public float X;
        public float Y;
    }

    public class WithStruct
    {
        public Point At = new() { X = 1, Y = 2 };
        public List<Point> Path = new();
    }

    public class Tree
    {
        public string Name = "";
        public List<Tree> Children = new();
    }

    public class Unsupported
    {
        public object Anything = new();
    }

    [Fact]
    public void FieldsAreWrittenUnderTheirNamesInDeclarationOrder()
    {
        var json = PlainJson.ToJson(new Room());

        // Enums are written as their numbers, so Box becomes 2, and empty collections appear as []
        // or {} instead of being left out.
        Assert.Equal(
            "{\"Zeta\":\"z\",\"Alpha\":5,\"Speed\":1.5,\"Exact\":0.1,\"Open\":true,\"Time\":1700000000000,\"Kind\":2,"
            + "\"Host\":{\"PlayerID\":\"host\",\"Score\":0,\"Kind\":1},\"Members\":[],\"Cells\":[1,2],\"Votes\":{},\"Names\":[],\"Weights\":[]}",
            json);
    }

    [Fact]
    public void BaseClassFieldsComeFirst() =>
        Assert.Equal("{\"First\":1,\"Second\":2}", PlainJson.ToJson(new Derived()));

    [Fact]
    public void EverythingWrittenReadsBackEqual()
    {
        var room = new Room
        {
            Zeta = "房间 \"7\"\n",
            Alpha = -3,
            Speed = 1f / 3f,
            Exact = Math.PI,
            Open = false,
            Time = long.MinValue,
            Kind = Kind.None,
            Host = new Member { PlayerID = "a", Score = 9, Kind = Kind.Box },
            Members = [new Member { PlayerID = "b", Score = 1 }, new Member { PlayerID = "c" }],
            Cells = [],
            Votes = new() { ["x"] = 1, ["y"] = 2 },
            Names = ["p", "q"],
            Weights = [0.1f, -2.5f],
        };

        var back = PlainJson.FromJson<Room>(PlainJson.ToJson(room));

        // Comparing text covers the whole written record, but would miss a loss that the writer
        // makes both times; the direct checks below catch that for the float and the escaped
        // string.
        Assert.Equal(PlainJson.ToJson(room), PlainJson.ToJson(back));
        Assert.Equal(1f / 3f, back.Speed);
        Assert.Equal("房间 \"7\"\n", back.Zeta);
        Assert.Equal(["b", "c"], back.Members.Select(m => m.PlayerID));
    }

    [Fact]
    public void PrettyPrintingIndentsAndReadsBackTheSame()
    {
        var pretty = PlainJson.ToJson(new Derived(), pretty: true);

        // Normalising first makes the comparison independent of the platform's line ending.
        Assert.Equal("{\n  \"First\": 1,\n  \"Second\": 2\n}", pretty.ReplaceLineEndings("\n"));
        Assert.Equal(2, PlainJson.FromJson<Derived>(pretty).Second);
    }

    [Fact]
    public void StructsAndListsOfThemRoundTrip()
    {
        var value = new WithStruct { At = new Point { X = 3, Y = -4 }, Path = [new Point { X = 0.5f, Y = 1 }] };

        var json = PlainJson.ToJson(value);
        var back = PlainJson.FromJson<WithStruct>(json);

        Assert.Equal("{\"At\":{\"X\":3,\"Y\":-4},\"Path\":[{\"X\":0.5,\"Y\":1}]}", json);
        // Point is a struct, so this compares its fields; two equal records of a class type would
        // not pass such a check.
        Assert.Equal(new Point { X = 3, Y = -4 }, back.At);
        Assert.Equal([new Point { X = 0.5f, Y = 1 }], back.Path);
    }

    [Fact]
    public void RecordsContainingListsOfThemselvesRoundTrip()
    {
        var tree = new Tree { Name = "root", Children = [new Tree { Name = "leaf" }] };

        var back = PlainJson.FromJson<Tree>(PlainJson.ToJson(tree));

        Assert.Equal("leaf", back.Children.Single().Name);
    }

    [Fact]
    public void NonFiniteFloatsAreWrittenAsNamedStringsAndReadBack()
    {
        // JSON has no literal for NaN or infinity, so they travel as strings. That is an exception
        // for known names: a string such as "fast" in a float field still leaves the default.
        var room = new Room { Speed = float.NaN, Exact = double.NegativeInfinity };

        var json = PlainJson.ToJson(room);
        var back = PlainJson.FromJson<Room>(json);

        Assert.Contains("\"Speed\":\"NaN\"", json);
        Assert.True(float.IsNaN(back.Speed));
        Assert.Equal(double.NegativeInfinity, back.Exact);
    }

    /// <summary>
    /// The expected text comes from writing a Room that holds the wanted result, so fields the JSON
    /// does not mention are checked too. Strings are not converted to numbers, and a number must
    /// fit: 4.0 becomes 4, but 3.5, 9999999999 and the undefined Kind 99 leave the default. An
    /// object is laid over the existing one, so Host keeps its PlayerID when just Score is given. A
    /// bad list element keeps its place with a fresh value: [1, "2", 3.5, 4] gives [1, 0, 0, 4]. Of
    /// duplicate keys the last one wins.
    /// </summary>
    public static TheoryData<string, string> TolerantCases => new()
    {
        // json, what the whole record must look like afterwards
        { "{}", PlainJson.ToJson(new Room()) },
        { "{\"Unknown\": [1, {\"a\": 2}], \"Alpha\": 7}", PlainJson.ToJson(new Room { Alpha = 7 }) },
        { "{\"Alpha\": \"7\", \"Zeta\": 12, \"Open\": 1, \"Speed\": \"fast\"}", PlainJson.ToJson(new Room()) },
        { "{\"Alpha\": 3.5, \"Time\": 1e300, \"Speed\": 1e300}", PlainJson.ToJson(new Room()) },
        { "{\"Alpha\": 9999999999, \"Kind\": 99, \"Kind2\": -1}", PlainJson.ToJson(new Room()) },
        { "{\"Alpha\": 4.0, \"Kind\": 1}", PlainJson.ToJson(new Room { Alpha = 4, Kind = Kind.Value }) },
        { "{\"Host\": 5, \"Members\": {\"a\": 1}, \"Cells\": \"1,2\", \"Votes\": []}", PlainJson.ToJson(new Room()) },
        { "{\"Host\": null, \"Zeta\": null, \"Members\": null}", PlainJson.ToJson(new Room()) },
        { "{\"Host\": {\"Score\": 8}}", PlainJson.ToJson(new Room { Host = new Member { PlayerID = "host", Score = 8 } }) },
        {
            "{\"Members\": [{\"PlayerID\": \"a\"}, 7, null, {\"Score\": \"x\"}], \"Cells\": [1, \"2\", 3.5, 4]}",
            PlainJson.ToJson(new Room
            {
                Members = [new Member { PlayerID = "a" }, new Member(), new Member(), new Member()],
                Cells = [1, 0, 0, 4],
            })
        },
        { "{\"Names\": [\"a\", 1, null], \"Votes\": {\"x\": \"y\", \"z\": 2}}", PlainJson.ToJson(new Room { Names = ["a", "", ""], Votes = new() { ["x"] = 0, ["z"] = 2 } }) },
        { "{\"Weights\": [0.25, \"x\", 1e300, true]}", PlainJson.ToJson(new Room { Weights = [0.25f, 0f, 0f, 0f] }) },
        { "{\"Alpha\": 1, \"Alpha\": 2}", PlainJson.ToJson(new Room { Alpha = 2 }) },
        { "{\"Ignored\": 1, \"Fixed\": 1, \"Scratch\": 1}", PlainJson.ToJson(new Room()) },
    };

    [Theory]
    [MemberData(nameof(TolerantCases))]
    public void ReadingKeepsDefaultsForAnythingMissingOrOfTheWrongKind(string json, string expected)
    {
        var room = PlainJson.FromJson<Room>(json);

        Assert.Equal(expected, PlainJson.ToJson(room));
        // The written text leaves these two members out, so they need checks of their own.
        Assert.Equal(42, room.Ignored);
        Assert.Equal(4, room.Scratch);
    }

    [Fact]
    public void HugeArraysAndStringsAreReadWhole()
    {
        var cells = string.Join(",", Enumerable.Range(0, 200_000));
        var name = new string('x', 2_000_000);

        var room = PlainJson.FromJson<Room>($"{{\"Cells\": [{cells}], \"Zeta\": \"{name}\"}}");

        Assert.Equal(200_000, room.Cells.Length);
        // The range starts at 0, so the last of 200,000 cells is 199,999; a cut or shifted array
        // would fail here.
        Assert.Equal(199_999, room.Cells[^1]);
        Assert.Equal(name.Length, room.Zeta.Length);
    }

    [Fact]
    public void DeeplyNestedUnknownValuesAreSkipped()
    {
        // An unknown value may be 200 levels deep, although 100 nested records are refused further
        // down: the limit on records does not extend to values that are skipped.
        var deep = new string('[', 200) + new string(']', 200);

        var room = PlainJson.FromJson<Room>($"{{\"Unknown\": {deep}, \"Alpha\": 6}}");

        Assert.Equal(6, room.Alpha);
    }

    /// <summary>
    /// The last three texts are valid JSON, but their top level is not an object, so they are
    /// refused like malformed text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"Alpha\": 1")]
    [InlineData("not json")]
    [InlineData("{'Alpha': 1}")]
    [InlineData("{\"Alpha\": 1} trailing")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    public void TextThatIsNotJsonThrowsFormatException(string json) =>
        Assert.Throws<FormatException>(() => PlainJson.FromJson<Room>(json));

    [Fact]
    public void OverwriteChangesOnlyTheKeysPresent()
    {
        var room = new Room { Alpha = 11, Zeta = "keep", Members = [new Member { PlayerID = "old" }] };

        PlainJson.FromJsonOverwrite("{\"Alpha\": 12, \"Members\": [{\"PlayerID\": \"new\"}]}", room);

        Assert.Equal(12, room.Alpha);
        Assert.Equal("keep", room.Zeta);
        // Single also proves that the list was replaced, not extended: appending would leave "old"
        // beside "new".
        Assert.Equal("new", room.Members.Single().PlayerID);
    }

    /// <summary>
    /// Reading a null keeps the field's default, so a null Host does not survive a round trip
    /// through Room.
    /// </summary>
    [Fact]
    public void NullReferencesAreWrittenAsNull() =>
        Assert.Contains("\"Host\":null", PlainJson.ToJson(new Room { Host = null! }));

    [Fact]
    public void AFieldOfAnUnsupportedTypeIsReportedByName()
    {
        var e = Assert.Throws<NotSupportedException>(() => PlainJson.ToJson(new Unsupported()));

        // The message has to name the class and the field, because the caller passes just the
        // record and could not tell which field is at fault.
        Assert.Contains("Unsupported.Anything", e.Message);
    }

    [Fact]
    public void ACycleOfRecordsIsRefusedInsteadOfOverflowingTheStack()
    {
        var tree = new Tree();
        // The tree is now its own child, so plain recursion would never end. A stack overflow
        // kills a .NET process and cannot be caught, so the writer has to throw before that.
        tree.Children.Add(tree);

        Assert.Throws<InvalidOperationException>(() => PlainJson.ToJson(tree));
    }

    public class Chain
    {
        public Chain? Next;
    }

    [Fact]
    public void RecordsNestedDeeperThanRecordsCanBeAreBadInput()
    {
        // One hundred openings, a null and one hundred closings balance, so the text is valid JSON
        // and depth alone causes the error.
        var json = string.Concat(Enumerable.Repeat("{\"Next\":", 100)) + "null" + new string('}', 100);

        Assert.Throws<FormatException>(() => PlainJson.FromJson<Chain>(json));
    }
}

