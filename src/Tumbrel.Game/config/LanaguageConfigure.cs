using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>One row of "Configure/lan": a localised picture's id and its path in the Chinese package.</summary>
public sealed class LanData
{
    public string ID = "";
    public string cnPath = "";

    /// <summary>A text row's English and Chinese texts (columns 2 and 3); picture rows have none.</summary>
    public string en = "";
    public string cn = "";
}

/// <summary>Pictures that carry text, switched to their Chinese variants on Chinese devices.</summary>
public static class LanaguageConfigure
{
    public const string LanguagePrefix = "assets/qbpackage/lanaguage/";

    /// <summary>The language state of one boot; <see cref="BootState"/> makes it new for each.</summary>
    internal sealed class LanguageState
    {
        public bool NeedLoad;
        public List<LanData> ListData = new();
        public string sLanguage = "";
    }

    private static LanguageState State => BootState.Current.Language;

    public static bool NeedLoad { get => State.NeedLoad; set => State.NeedLoad = value; }

    /// <summary>The Chinese package, opened on Chinese devices; closed with the other packages.</summary>
    public static ContentPackage? lanaguageAB { get => BootState.Current.Packages.Language; set => BootState.Current.Packages.Language = value; }

    public static List<LanData> ListData { get => State.ListData; set => State.ListData = value; }
    public static string sLanguage { get => State.sLanguage; set => State.sLanguage = value; }

    public static void init()
    {
        var rows = UtilityFile.DecodeByTextAsset("Configure/lan");
        if (rows is null)
        {
            return;
        }
        try
        {
            for (var i = 1; i < rows.Count; i++)
            {
                var row = rows[i];
                if (row.Count > 0 && row[0].Contains("///", StringComparison.Ordinal))
                {
                    continue;
                }
                var data = new LanData();
                ListData.Add(data);
                data.ID = row[0];
                data.cnPath = row[1];
                if (row.Count > 3)
                {
                    data.en = row[2];
                    data.cn = row[3];
                }
            }
        }
        catch (Exception e)
        {
            Log.Write("LanaguageConfigure.init: " + e.Message);
        }
        VXDetail.Write("ListData :" + ListData.Count);
        sLanguage = DeviceLanguage.Current;
        VXDetail.Write("SystemLanguage: " + LanguageName(sLanguage));
        if (DeviceLanguage.IsChinese(sLanguage))
        {
            loadLanaguageAssetBundle("lan_cn");
        }
    }

    public static void loadLanaguageAssetBundle(string name)
    {
        NeedLoad = true;
        LoadLoaclAssetBundle(name, bundle => lanaguageAB = bundle);
    }

    public static void LoadLoaclAssetBundle(string path, CallBackFunctionAfterGetAssetBundle cb) =>
        LoadConfigure.LoadLoaclAssetBundle(path, cb);

    public static string FindPath(string id)
    {
        foreach (var data in ListData)
        {
            if (data.ID == id)
            {
                return DeviceLanguage.IsChinese(sLanguage) ? data.cnPath : "";
            }
        }
        return "";
    }

    /// <summary>
    /// A text the game draws, in the device's language: the Chinese text on a Chinese device (the English one
    /// when a row has no Chinese), the English text elsewhere. An id with no text row is logged and shown as it is.
    /// </summary>
    public static string GetText(string id)
    {
        if (FindText(id) is { } text)
        {
            return text;
        }
        Log.Write("no text for " + id);
        return id;
    }

    /// <summary>As <see cref="GetText"/>, but null (and no log line) when <paramref name="id"/> has no text row: it may name a picture.</summary>
    public static string? FindText(string id)
    {
        foreach (var data in ListData)
        {
            if (data.ID == id && data.en.Length > 0)
            {
                return DeviceLanguage.IsChinese(sLanguage) && data.cn.Length > 0 ? data.cn : data.en;
            }
        }
        return null;
    }

    /// <summary>
    /// The Chinese variant of a picture, or null when none applies; a sprite renderer or image given as
    /// target shows it at once.
    /// </summary>
    public static Sprite? LoadSprite(string id, object? target)
    {
        if (!NeedLoad || lanaguageAB is null || string.IsNullOrEmpty(id))
        {
            return null;
        }
        var p = FindPath(id);
        if (p.Length == 0)
        {
            Log.Write("找不到对于的图片 " + id);
            return null;
        }
        var sprite = lanaguageAB.LoadSprite(LanguagePrefix + p);
        if (sprite is null)
        {
            // A damaged or missing variant keeps the designed picture rather than blanking it; a damaged one has had
            // its line from the package.
            if (!lanaguageAB.Contains(LanguagePrefix + p))
            {
                Log.Write(LanguagePrefix + p + " is null");
            }
            return null;
        }
        switch (target)
        {
            case SpriteRenderer renderer:
                renderer.Sprite = sprite;
                break;
            case Image image:
                image.Sprite = sprite;
                image.OverrideSprite = sprite;
                break;
        }
        return sprite;
    }

    /// <summary>The platform's language names, as the start-up log shows them.</summary>
    private static string LanguageName(string code)
    {
        if (string.IsNullOrEmpty(code))
        {
            return "Unknown";
        }
        if (code.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            return code.Contains("TW", StringComparison.OrdinalIgnoreCase) || code.Contains("Hant", StringComparison.OrdinalIgnoreCase) || code.Contains("HK", StringComparison.OrdinalIgnoreCase)
                ? "ChineseTraditional"
                : "ChineseSimplified";
        }
        try
        {
            return System.Globalization.CultureInfo.GetCultureInfo(code).TwoLetterISOLanguageName switch
            {
                "en" => "English",
                _ => System.Globalization.CultureInfo.GetCultureInfo(code).EnglishName.Split(' ')[0],
            };
        }
        catch (System.Globalization.CultureNotFoundException)
        {
            return "Unknown";
        }
    }
}
