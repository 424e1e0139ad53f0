using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The texts the game can show, known before any screen is drawn, so a renderer makes their glyphs once when
/// the language is chosen instead of rebuilding its font on the first frames: the built-in tables (names,
/// descriptions, in the device language where they have one) and the signs of the score displays.
/// </summary>
public static class LanguageTexts
{
    private const string TextTable = "Configure/lan";

    /// <summary>
    /// The texts of <paramref name="language"/>: of the text table only the column that language shows (a Chinese
    /// player sees the English text where a row has no Chinese), so a player of one language does not wait for
    /// the glyphs of the other; every other table whole.
    /// </summary>
    public static IEnumerable<string> All(string language)
    {
        Resources.AddAssembly(typeof(LanguageTexts).Assembly);
        foreach (var path in Resources.List("Configure/"))
        {
            if (path == TextTable)
            {
                foreach (var text in TextColumn(DeviceLanguage.IsChinese(language)))
                {
                    yield return text;
                }
            }
            else if (Resources.LoadText(path) is { } table)
            {
                yield return table.Text;
            }
        }
        yield return "0123456789+-×/:%";
    }

    private static IEnumerable<string> TextColumn(bool chinese)
    {
        foreach (var row in UtilityFile.DecodeByTextAsset(TextTable) ?? [])
        {
            if (row.Count > 3)
            {
                yield return row[2];
                if (chinese)
                {
                    yield return row[3];
                }
            }
        }
    }
}
