using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>Composes the main scene in code from the scene data.</summary>
public static class MainScene
{
    public const string Name = "MainScene";

    /// <summary>The scene data read when the scene package was opened.</summary>
    public static SceneData Data { get => BootState.Current.Scene; internal set => BootState.Current.Scene = value; }

    public static void Build()
    {
        var data = Data;
        KeyTable.Apply(World.Current.Keys.Bindings, data.keys);
        var framework = new GameObject("Framework");
        _ = NotificationDelegateCenter.Instance;
        _ = VXLog.Instance;

        var debug = framework.AddComponent<VXDebug>();
        debug.forceLine = data.debug.forceLine;
        debug.UnlockAllTool = data.debug.UnlockAllTool;
        debug.hideStoreRMB = data.debug.hideStoreRMB;

        BuildAudio(new GameObject("VXAudio", framework.Transform), data.audio);
        PlatformExtrasBuilder.Build(data, GameServices.Current);
        OnlineBuilder.Build(framework.Transform, data.online);

        var scene = new GameObject("Scene");
        Func<string, Sprite?> fieldSprites = path => LoadConfigure.LoadSpriteAt(path, FieldPictures.PixelsPerUnit);
        var tileTemplate = TileTemplate.Load(fieldSprites)
            ?? throw new GameContentException($"the tile template \"{TileTemplate.Path}\" cannot be loaded (see the line above); the game cannot be played");
        var gm = FieldBuilder.Build(scene.Transform, data.field, fieldSprites, tileTemplate);
        HudBuilder.Build(scene.Transform, gm, LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>);
        HouseAdBuilder.Build(scene.Transform, data.ads, GameServices.Current.Ads, AdsOffAtStart(), LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>);
        new GameObject("GameKeys", framework.Transform).AddComponent<GameKeys>();
        // One kit for every screen: the panels and the screens built here share its look.
        var kit = new ScreenKit(LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>);
        ToolBarBuilder.Build(scene.Transform.Find("HUD")!, data.tools, kit.QuietStyle, LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>);
        Transform? screens = null;
        if (GameServices.Current.Practice)
        {
            // The developers' bare start: the field on its own, with only its pause around it.
            screens = UiKit.Canvas(scene.Transform, "Screens", ScreenStyle.CanvasSortOrder).Transform;
            var practice = new GameObject("PracticeMode", scene.Transform).AddComponent<PracticeMode>();
            practice.Pause = PracticePause.Build(screens, kit.QuietStyle);
            // A replayed practice game starts when its replay says, as the one recorded did.
            if (GameServices.Current.Playback is null)
            {
                practice.Begin();
            }
        }
        else if (data.field.Showcase)
        {
            // The developers' look at every kind of tile: the still field with no menu over it.
            Log.Write("showcase: the field is shown without the screens");
        }
        else
        {
            var ui = ScreensBuilder.Build(scene.Transform, gm, data.modes, data.shop, data.ads, kit);
            if (GameServices.Current.ShowScreen != PreviewScreen.None)
            {
                ui.GameObject.AddComponent<ScreenPreview>().Screen = GameServices.Current.ShowScreen;
            }
            screens = ui.Transform;
        }
        if (screens is not null)
        {
            BuildBoxScreens(gm, screens, kit.Style);
        }
        if (Camera.Main is { } camera)
        {
            camera.BackgroundColor = ParseColour(data.background);
        }
        BuildSkins(framework, scene, data.skins);
    }

    // Built last, so the skin it applies before the first frame reaches every part of the scene.
    private static void BuildSkins(GameObject framework, GameObject scene, List<SkinData> skins)
    {
        var host = new GameObject("ISkinManager", framework.Transform);
        host.SetActive(false);
        var manager = host.AddComponent<ISkinManager>();
        manager.ListSkin = skins;
        manager.Load = LoadConfigure.LoadSpriteAt;
        manager.BackgroundCamera = Camera.Main;
        manager.LogoImage = Named(scene, "Logo");
        manager.Image20 = Named(scene, "Object20");
        manager.FreezonFrame = Named(scene, "FreezonFrame");
        manager.ListMaskImage = scene.GetComponentsInChildren<Image>(true).Where(i => i.Name == "Glow").ToList();
        host.SetActive(true);
    }

    private static Image? Named(GameObject root, string name) => root.Transform.FindDeep(name)?.GameObject.GetComponent<Image>();

    /// <summary>No ad from the first frame: the host was started without ads.</summary>
    // A player who bought the removal never sees an ad again, whatever the options of this run.
    private static bool AdsOffAtStart() => GameServices.Current.Ads.Off || DataManager.GetRemoves();

    // A box freed on the field opens the reward machine through the screen manager (the practice game has
    // none and opens it itself); its prize screen hands the prize back to the field.
    private static void BuildBoxScreens(IGameManager gm, Transform screens, UiStyle style)
    {
        Func<string, Sprite?> sprites = LoadConfigure.LoadAssetsFromLocalAssetBundle<Sprite>;
        var box = BoxPanel.Build(screens, style, sprites);
        var prize = GetSlotRewardPanel.Build(screens, style, sprites);
        box.Machine!.RewardPanel = prize;
        prize.BoxScreen = box;
        if (UIManager.ShareInstance is { } ui)
        {
            ui.Screens.Add(box);
            ui.Screens.Add(prize);
            gm.BoxPanelRequested += ui.ShowBoxPanel;
        }
        else
        {
            gm.BoxPanelRequested += box.ShowPanel;
        }
    }

    private static Color ParseColour(string hex)
    {
        try
        {
            return Color.FromHex(hex);
        }
        catch (FormatException e)
        {
            Log.Write("MainScene background: " + e.Message);
            return Color.Black;
        }
    }

    private static void BuildAudio(GameObject host, List<AudioRow> rows)
    {
        // Channels are made in Start, so the table is filled while the object is hidden.
        host.SetActive(false);
        var audio = host.AddComponent<VXAudio>();
        audio.Backend = GameServices.Current.Audio;
        foreach (var row in rows)
        {
            var clip = LoadConfigure.LoadAssetsFromLocalAssetBundle<AudioClip>(row.clip);
            audio.ListAudio.Add(new AudioData { AudioID = row.AudioID, audio = clip, MaxChannel = row.MaxChannel, Music = row.Music });
        }
        host.SetActive(true);
    }
}
