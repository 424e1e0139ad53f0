using Tumbrel.Forge.Pictures;

namespace Tumbrel.Forge.Tests;

/// <summary>Texts wrapped into pictures leave no word or character alone on their last line, and Chinese breaks after its commas.</summary>
public sealed class WrapTests(ForgeFixture forge) : IClassFixture<ForgeFixture>
{
    public static TheoryData<string, bool> Descriptions()
    {
        var data = new TheoryData<string, bool>();
        foreach (var kind in Texts.AllKinds)
        {
            var (english, chinese) = Texts.Description(kind);
            data.Add(english, false);
            data.Add(chinese, true);
        }
        return data;
    }

    // The description card's text box and sizes; narrower widths as a longer text would meet.
    [Theory]
    [MemberData(nameof(Descriptions))]
    public void ADescriptionLeavesNothingAloneOnItsLastLine(string text, bool chinese)
    {
        using var fonts = Fonts.Load(forge.FontFolder);
        var face = chinese ? fonts.Chinese : fonts.Latin;
        foreach (var width in new[] { 432f, 320f, 240f })
        {
            var (lines, size) = Brush.Wrap(text, face, chinese ? 38 : 32, width, 3, chinese);
            Assert.All(lines, l => Assert.True(Brush.Measure(l, face, size) <= width, $"'{l}' is wider than {width}"));
            Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
            var last = lines[^1];
            Assert.True(lines.Count == 1 || (chinese ? last.Trim('，', '。').Length > 1 : last.Contains(' ')),
                $"'{last}' stands alone at the end of '{string.Join(" / ", lines)}' at {width}");
        }
    }

    [Fact]
    public void ChineseBreaksAfterItsCommaWhenTheClausesFit()
    {
        using var fonts = Fonts.Load(forge.FontFolder);

        var (lines, _) = Brush.Wrap("可与任意数字合成，数字加一", fonts.Chinese, 38, 432, 3, true);

        Assert.Equal(["可与任意数字合成，", "数字加一"], lines);
    }
}
