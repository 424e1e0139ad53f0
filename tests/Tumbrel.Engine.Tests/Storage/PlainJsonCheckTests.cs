/*
 * Checks which top-level keys of a JSON text would be lost if the record read from it were written
 * back. Each case reads the text into a record first and then compares the two; damage inside a
 * list is reported under the list's own key.
 */
namespace Tumbrel.Engine.Tests.Storage;

public class PlainJsonCheckTests
{
    public class Item
    {
        public int Kind;
        public int Count;
    }

    public class Record
    {
        public int Money;
        public float Speed = 1f;
        public string Name = "";
        public List<Item> Items = new();
    }

    /// <summary>
    /// In the last case 4294967296 is 2^32, far above the int maximum of 2147483647, so Money
    /// cannot hold it and is reported.
    /// </summary>
    [Theory]
    [InlineData("""{"Money": 5, "Name": "a"}""", "")]
    [InlineData("""{"Money": 5.0, "Speed": 1e0, "Items": [{"Kind": 1, "Count": 2}]}""", "")]
    [InlineData("""{}""", "")]
    [InlineData("""{"Money": "lots", "Name": "a"}""", "Money")]
    [InlineData("""{"Money": 1, "Name": null, "Extra": 3}""", "Name,Extra")]
    [InlineData("""{"Items": [{"Kind": 1, "Count": 2}, 7]}""", "Items")]
    [InlineData("""{"Items": [{"Kind": 1, "Count": "x"}]}""", "Items")]
    [InlineData("""{"Money": 4294967296}""", "Money")]
    public void NamesEveryTopLevelKeyWhoseValueWouldNotBeWrittenBack(string json, string expected)
    {
        var record = PlainJson.FromJson<Record>(json);

        Assert.Equal(expected, string.Join(",", PlainJsonCheck.KeysNotKept(json, record)));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void TextThatIsNotARecordIsAFormatError(string json)
    {
        // A fresh record is passed in because reading one from such text would already throw.
        Assert.Throws<FormatException>(() => PlainJsonCheck.KeysNotKept(json, new Record()));
    }
}
