using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// The values the main scene is built with, read from "MainScene.json" in the scene package: tuning the
/// game never needs a recompile.
/// </summary>
public sealed class SceneData
{
    public const string FileName = "MainScene.json";

    /// <summary>Colour behind the field, "#RRGGBB".</summary>
    public string background = "#1B1836";

    public DebugSwitches debug = new();
    public FieldSceneData field = new();
    public ToolBarSceneData tools = new();
    public ModesSceneData modes = new();
    public List<AudioRow> audio = new();
    public AdsSceneData ads = new();
    public ShopSceneData shop = new();
    public AnalyticsSceneData analytics = new();
    public RateSceneData rate = new();
    public OnlineSceneData online = new();

    /// <summary>The keys and gamepad buttons of every action.</summary>
    public List<KeyRow> keys = new();

    /// <summary>The skins, indexed by the player's stored skin.</summary>
    public List<SkinData> skins = new();

    /// <summary>Reads the scene data from the scene package; a missing or broken file is logged and the defaults are used.</summary>
    public static SceneData Read(ContentPackage scenes)
    {
        var text = scenes.LoadText(FileName);
        if (text is null)
        {
            Log.Write(FileName + " is null");
            return new SceneData();
        }
        try
        {
            return PlainJson.FromJson<SceneData>(text.Text);
        }
        catch (FormatException e)
        {
            Log.Write("SceneData.Read: " + e.Message);
            return new SceneData();
        }
    }
}

public sealed class DebugSwitches
{
    public bool forceLine;
    public bool UnlockAllTool;
    public bool hideStoreRMB;
}

/// <summary>One row of the sound table: the clip is a path in the local package, with its extension.</summary>
public sealed class AudioRow
{
    public string AudioID = "";
    public string clip = "";
    public int MaxChannel = 1;
    public bool Music;
}

/// <summary>The analytics clients the hub sends to, by class name, in sending order.</summary>
public sealed class AnalyticsSceneData
{
    public List<string> clients = new();
}

public sealed class RateSceneData
{
    /// <summary>Seconds of play after which the rating request is due.</summary>
    public float GameTimeToRate = 600f;
}
