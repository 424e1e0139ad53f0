/*
 * Pins how the text of a table cell becomes an integer, a boolean, a float, an enum member or a
 * list of floats. The calls are static and need neither a world nor loaded tables. The integer
 * conversions take a base and a default, and an empty cell gives that default. The boolean, float
 * and enum conversions have no default and answer an empty cell with a FormatException.
 */
using System.Globalization;
using Varrow;

namespace Tumbrel.Game.Tests.Config;

public class StringHelperTests
{
    [Theory]
    [InlineData("", 0)]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    [InlineData("2147483647", int.MaxValue)]
    public void ConvertToIntReadsDecimalsAndGivesTheDefaultForAnEmptyCell(string cell, int expected)
    {
        Assert.Equal(expected, StringHelper.ConvertToInt(cell, 10, 0));
    }

    /// <summary>
    /// 2147483648 is one above int.MaxValue and must fail rather than wrap to a negative number.
    /// The exception type is left open, since malformed text and overflow may fail differently.
    /// </summary>
    [Theory]
    [InlineData("5x")]
    [InlineData("1.5")]
    [InlineData("2147483648")]
    [InlineData("abc")]
    public void ConvertToIntRejectsTextThatIsNotAnInteger(string cell)
    {
        Assert.ThrowsAny<Exception>(() => StringHelper.ConvertToInt(cell, 10, 0));
    }

    [Fact]
    public void ConvertToIntReadsOtherBases()
    {
        Assert.Equal(255, StringHelper.ConvertToInt("ff", 16, 0));
        // The default is returned as given and is not read in the base.
        Assert.Equal(9, StringHelper.ConvertToInt("", 16, 9));
    }

    /// <summary>
    /// 4000000000 lies above int.MaxValue, so a detour through a signed int would lose it.
    /// </summary>
    [Theory]
    [InlineData("", 7u)]
    [InlineData("4000000000", 4000000000u)]
    public void ConvertToUInt32ReadsTheWholeUnsignedRange(string cell, uint expected)
    {
        Assert.Equal(expected, StringHelper.ConvertToUInt32(cell, 10, 7u));
    }

    [Fact]
    public void ConvertToUInt32RejectsNegativeNumbers()
    {
        Assert.ThrowsAny<Exception>(() => StringHelper.ConvertToUInt32("-1", 10, 0u));
    }

    /// <summary>
    /// Spaces around a word are accepted, but not around a digit: " 1" is among the rejected cells
    /// of the next test.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("TRUE", true)]
    [InlineData("true", true)]
    [InlineData(" False ", false)]
    public void ConvertToBooleanReadsDigitsAndWordsInAnyCase(string cell, bool expected)
    {
        Assert.Equal(expected, StringHelper.ConvertToBoolean(cell));
    }

    [Theory]
    [InlineData("")]
    [InlineData("yes")]
    [InlineData("2")]
    [InlineData(" 1")]
    public void ConvertToBooleanRejectsAnythingElse(string cell)
    {
        Assert.Throws<FormatException>(() => StringHelper.ConvertToBoolean(cell));
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("10", 10f)]
    [InlineData("1e3", 1000f)]
    public void ConvertToFloatReadsNumbersWithAPointWhateverTheDeviceLocale(string cell, float expected)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German number format writes the decimal point as a comma, so parsing with the
            // current culture would misread "1.5". The finally block puts the old culture back
            // even when the assertion fails, so later tests on this thread are not affected.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(expected, StringHelper.ConvertToFloat(cell));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// A comma is refused outright; taken as a group separator, "1,5" would silently become 15.
    /// .NET's float parser accepts "NaN" and "Infinity", so refusing them takes a check beyond
    /// parsing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1,5")]
    [InlineData("abc")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void ConvertToFloatRejectsEmptyMalformedAndNonFiniteCells(string cell)
    {
        Assert.Throws<FormatException>(() => StringHelper.ConvertToFloat(cell));
    }

    [Theory]
    [InlineData("Bomber", ToolType.Bomber)]
    [InlineData("FreezonTime", ToolType.FreezonTime)]
    [InlineData("None", ToolType.None)]
    [InlineData("3", ToolType.Disperse)]
    public void ConvertToEnumReadsAMemberByItsExactNameOrNumber(string cell, ToolType expected)
    {
        Assert.Equal(expected, StringHelper.ConvertToEnum<ToolType>(cell));
    }

    /// <summary>
    /// Enum.Parse alone would trim " Bomber", combine the two names and accept the undefined number
    /// 7. The conversion has to be stricter, so that a typing error in a table is noticed.
    /// </summary>
    [Theory]
    [InlineData("bomber")]
    [InlineData("")]
    [InlineData(" Bomber")]
    [InlineData("Bomber, FreezonTime")]
    [InlineData("7")]
    public void ConvertToEnumRejectsOtherSpellingsCombinationsAndUnknownNumbers(string cell)
    {
        Assert.Throws<FormatException>(() => StringHelper.ConvertToEnum<ToolType>(cell));
    }

    [Fact]
    public void ConvertOffsetDataTreatsLineFeedsAsSpacesAndDropsTabsAndCarriageReturns()
    {
        // Once the control characters are dealt with, the pieces read as 1.5, 2 and -3. An empty
        // piece between two separators is an error, not a zero.
        Assert.Equal([1.5f, 2f, -3f], StringHelper.ConvertOffsetData("1.5;\n2\t;\r-3", ';'));
        Assert.Throws<FormatException>(() => StringHelper.ConvertOffsetData("1;;2", ';'));
    }
}
