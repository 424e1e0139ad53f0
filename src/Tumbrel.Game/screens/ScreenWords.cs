namespace Tumbrel;

/// <summary>A screen's own words in the player's language: Chinese when the device speaks it, English otherwise.</summary>
public static class ScreenWords
{
    public static string Of(string english, string chinese) =>
        Tumbrel.Engine.DeviceLanguage.IsChinese(LanaguageConfigure.sLanguage) ? chinese : english;
}
