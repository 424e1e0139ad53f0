using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The texts the game can show, known before any screen is drawn, so a renderer makes their glyphs once when
/// the language is chosen instead of rebuilding its font on the first frames: the built-in tables (names,
/// descriptions, in the device language where they have one) and the signs of the score displays.
/// </summary>
public static class LanguageTexts
{
    public static IEnumerable<string> All()
    {
        Resources.AddAssembly(typeof(LanguageTexts).Assembly);
        foreach (var path in Resources.List("Configure/"))
        {
            if (Resources.LoadText(path) is { } table)
            {
                yield return table.Text;
            }
        }
        yield return "0123456789+-×/:%";
    }
}
