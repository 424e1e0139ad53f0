/*
 * Pins down the rules DatabaseJson applies to room values: limits on depth and size, the reasons
 * for refusing outside text, and the stored form that values are brought into. It also covers
 * which paths DatabasePath accepts. TryParseOutside is given raw bytes and reports a reason, while
 * ParseValue builds the values for the checks on Depth, Refusal and ToText.
 */
using System.Text;

namespace Tumbrel.Rooms.Tests;

public sealed class DatabaseJsonTests
{
    /// <summary>
    /// Nested(2) gives {"a":{"a":1}}, which is 3 levels deep: two objects and the number.
    /// </summary>
    private static string Nested(int levels) => string.Concat(Enumerable.Repeat("{\"a\":", levels)) + "1" + new string('}', levels);

    [Theory]
    [InlineData(16, true)]
    [InlineData(17, false)]
    public void AValueOfSixteenLevelsIsReadAndOneOfSeventeenIsRefused(int levels, bool accepted)
    {
        // The room object is level 1 and the number at the bottom is a level of its own.
        var text = Nested(levels - 1);
        // ParseValue itself takes 17 levels. The limit is applied by TryParseOutside and Refusal,
        // which must agree on it.
        Assert.Equal(levels, DatabaseJson.Depth(DatabaseJson.ParseValue(text)));

        var ok = DatabaseJson.TryParseOutside(Encoding.UTF8.GetBytes(text), DatabaseJson.MaxDepth, out var value, out var reason);

        Assert.Equal(accepted, ok);
        Assert.Equal(accepted, value is not null);
        Assert.Equal(accepted ? "" : "deeper than 16 levels", reason);
        Assert.Equal(accepted, DatabaseJson.Refusal([], DatabaseJson.ParseValue(text)) is null);
    }

    [Theory]
    [InlineData(DatabaseJson.MaxDocumentBytes, true)]
    [InlineData(DatabaseJson.MaxDocumentBytes + 1, false)]
    public void AValueOfSixtyFourKilobytesIsReadAndOneByteMoreIsRefused(int bytes, bool accepted)
    {
        // The wrapping {"s":" and "} takes 8 bytes and each x takes one, so the text comes to
        // exactly the wanted size.
        var text = "{\"s\":\"" + new string('x', bytes - 8) + "\"}";
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(text));

        Assert.Equal(accepted, DatabaseJson.TryParseOutside(Encoding.UTF8.GetBytes(text), DatabaseJson.MaxDepth, out _, out _));
    }

    [Theory]
    [InlineData("{\"RoomID\":", "not JSON")]
    [InlineData("{\"n\":1e400}", "out of range")]
    [InlineData("{\"RoomID\":\"a\",\"RoomID\":\"b\"}", "a key appears twice")]
    [InlineData("{\"Names\":{\"a b\":1}}", "a key is not a path segment")]
    [InlineData("{\"Name\":\"\\ud800\"}", "not valid Unicode")]
    public void AValueThatIsNoJsonIsRefusedWithItsReason(string text, string reason)
    {
        Assert.False(DatabaseJson.TryParseOutside(Encoding.UTF8.GetBytes(text), DatabaseJson.MaxDepth, out var value, out var why));
        Assert.Null(value);
        Assert.Contains(reason, why);
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"room\"")]
    [InlineData("12")]
    public void ARoomIsAnObject(string json)
    {
        // The empty path means the room itself, which must be an object. Below a field the same
        // value is allowed.
        Assert.Equal("a room is a JSON object", DatabaseJson.Refusal([], DatabaseJson.ParseValue(json)));
        Assert.Null(DatabaseJson.Refusal(["Field"], DatabaseJson.ParseValue(json)));
    }

    [Fact]
    public void StoredFormDropsNullsAndEmptiesAndSortsKeys()
    {
        // "a" goes because both its children are empty. In "c" the empty object becomes null and
        // holds its position, while the null at the end is cut, giving [1,null,null,2].
        var value = DatabaseJson.ParseValue("""{"b":null,"a":{"x":[],"y":{}},"c":[1,null,{},2,null],"d":0.30000000000000004,"e":1.0}""");

        Assert.Equal("""{"c":[1,null,null,2],"d":0.30000000000000004,"e":1}""", DatabaseJson.ToText(value));
        // A value with nothing left in it becomes null as a whole.
        Assert.Null(DatabaseJson.ParseValue("{\"a\":{}}"));
    }

    /// <summary>
    /// Keys 0, 1 and 3 fill three of four positions, so they read as an array with null at 2. Keys
    /// 0 and 7 fill two of eight and stay an object, as does any object with a key like "01", which
    /// is not a plain position.
    /// </summary>
    [Theory]
    [InlineData("""{"0":"a","1":"b","3":"d"}""", """["a","b",null,"d"]""")]
    [InlineData("""{"0":"a","7":"h"}""", """{"0":"a","7":"h"}""")]
    [InlineData("""{"0":"a","01":"b"}""", """{"0":"a","01":"b"}""")]
    public void AnObjectOfMostlyPositionsReadsAsAnArray(string stored, string read)
    {
        Assert.Equal(read, DatabaseJson.ToText(DatabaseJson.ParseValue(stored)));
    }

    /// <summary>
    /// A slash at either end is tolerated, but an empty segment in the middle is not.
    /// "Tumbrel/Rooms" is refused because it names no room.
    /// </summary>
    [Theory]
    [InlineData("Tumbrel/Rooms/123456/ListPlayer/0/Score", true)]
    [InlineData("/Tumbrel/Rooms/123456/", true)]
    [InlineData(".info/connected", true)]
    [InlineData("Tumbrel/Rooms", false)]
    [InlineData("Tumbrel/Rooms/12 34", false)]
    [InlineData("Tumbrel/Rooms/{123}", false)]
    [InlineData("Tumbrel//Rooms/123", false)]
    [InlineData("Tumbrel/Rooms/../x", false)]
    [InlineData(".info/other", false)]
    public void OnlyPathsIntoARoomOrTheSpecialPathsAreAccepted(string path, bool accepted)
    {
        // Kept as a delegate so that Assert.Throws can run it. That assertion wants
        // ArgumentException itself, not a type derived from it.
        var parse = () => DatabasePath.Parse(path);
        if (accepted)
        {
            Assert.NotNull(parse());
        }
        else
        {
            Assert.Throws<ArgumentException>(parse);
        }
    }
}
