/*
 * Pins the text format of the tables: how Decode cuts a text into rows and cells, and what quotes
 * change. Fixed examples cover the edge cases, while generated ones check that no text makes it
 * throw and that quoted cells come back unchanged. The other table tests build their input through
 * the same Decode, so a change here reaches them too.
 */
using System.Text;
using FsCheck.Xunit;
using Varrow;

namespace Tumbrel.Game.Tests.Config;

public class UtilityFileTests
{
    /// <summary>
    /// A carriage return ends a row and takes a following line feed with it, while a line feed
    /// alone is cell text. Quotes count only when they open the cell: "ab"cd gives abcd, but a"b"
    /// keeps its quotes. A final line end adds no row, yet a blank line is a row with one empty
    /// cell.
    /// </summary>
    public static TheoryData<string, string[][]> Texts => new()
    {
        { "a,b,c\r\n1,,3\r\n", [["a", "b", "c"], ["1", "", "3"]] },
        { "a,b,", [["a", "b", ""]] },
        { "a,b\r\n", [["a", "b"]] },
        { "a\nb,c\nd\n", [["a\nb", "c\nd\n"]] },
        { "\"x \"\"q\"\", y\"", [["x \"q\", y"]] },
        { "a\r\n\r\nb\r\n", [["a"], [""], ["b"]] },
        { "a\r\n\r\n", [["a"], [""]] },
        { "\"ab\"cd,e", [["abcd", "e"]] },
        { "a\"b\",c", [["a\"b\"", "c"]] },
        { "\"1,2\r\n3\",x\r\ny", [["1,2\r\n3", "x"], ["y"]] },
        { "a\rb", [["a"], ["b"]] },
        { ",", [["", ""]] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void DecodeSplitsRowsAtCarriageReturnsAndCellsAtCommasOutsideQuotes(string text, string[][] expected)
    {
        var rows = UtilityFile.Decode(text);

        Assert.NotNull(rows);
        Assert.Equal(expected, rows.Select(r => r.ToArray()).ToArray());
    }

    /// <summary>
    /// Null stays distinct from an empty text, which gives a table without rows.
    /// </summary>
    [Fact]
    public void NoTextDecodesToNoTable()
    {
        Assert.Null(UtilityFile.Decode(null));
    }

    [Fact]
    public void AMissingResourceDecodesToNoTable()
    {
        Assert.Null(UtilityFile.DecodeByTextAsset("Configure/NoSuchTable"));
    }

    [Property]
    public void DecodingNeverThrows(string text)
    {
        var rows = UtilityFile.Decode(text);

        Assert.Equal(text is null, rows is null);
    }

    [Property]
    public void ATableWrittenWithQuotedCellsDecodesToTheSameCells(string[][] table)
    {
        // Brings generated data into what the format can express: null rows go, null cells become
        // empty, and a row without cells becomes one empty cell, because that is how a blank line
        // decodes.
        var cells = table.Where(r => r is not null).Select(r => r.Select(c => c ?? "").DefaultIfEmpty("").ToArray()).ToArray();
        var text = new StringBuilder();
        foreach (var row in cells)
        {
            text.Append(string.Join(",", row.Select(c => "\"" + c.Replace("\"", "\"\"") + "\""))).Append("\r\n");
        }

        var rows = UtilityFile.Decode(text.ToString());

        Assert.Equal(cells, rows!.Select(r => r.ToArray()).ToArray());
    }
}
