using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Tumbrel.Engine;

/// <summary>The language the device runs in, as a culture name such as "zh-CN" or "en-GB".</summary>
public static class DeviceLanguage
{
    /// <summary>
    /// The language chosen by the host (a command-line option) or, when none is set, the user interface
    /// culture of the operating system ("" for the invariant culture). Set null to go back to the system's.
    /// The choice belongs to the current game (<see cref="GameContext"/>).
    /// </summary>
    [AllowNull]
    public static string Current
    {
        get => GameContext.Current.LanguageOverride ?? CultureInfo.CurrentUICulture.Name;
        set => GameContext.Current.LanguageOverride = string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    /// <summary>
    /// True for any Chinese culture name: "zh" alone or with a script or region ("zh-CN", "zh-Hans",
    /// "zh-TW", "zh-Hant", "zh-HK", "zh_CN" as POSIX locales write it), in any letter case.
    /// </summary>
    public static bool IsChinese(string language)
    {
        var primary = language.AsSpan().Trim();
        var cut = primary.IndexOfAny('-', '_');
        if (cut >= 0)
        {
            primary = primary[..cut];
        }
        return primary.Equals("zh", StringComparison.OrdinalIgnoreCase);
    }
}
