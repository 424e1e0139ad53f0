using System.Globalization;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>Records kept as JSON text under a settings key, and what happens to text that cannot be read.</summary>
internal static class StoredRecords
{
    /// <summary>
    /// Keeps <paramref name="text"/> under "&lt;key&gt;.unreadable-&lt;local yyyyMMdd-HHmmss&gt;" (with a counter when
    /// that key is taken) and returns that key.
    /// </summary>
    public static string KeepAside(SettingsStore prefs, string key, string text)
    {
        var stamp = World.Current.Clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{key}.unreadable-{stamp}";
        for (var n = 1; prefs.HasKey(aside); n++)
        {
            aside = $"{key}.unreadable-{stamp}-{n}";
        }
        prefs.SetString(aside, text);
        return aside;
    }
}
