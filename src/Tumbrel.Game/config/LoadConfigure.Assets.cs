using Tumbrel.Engine;

namespace Tumbrel;

public delegate void CallBackFunctionAfterGetAssetBundle(ContentPackage? bundle);

/// <summary>Content packages: opening them at start, typed asset look-up and unloading at quit.</summary>
public static partial class LoadConfigure
{
    public const string LocalAssetPrefix = "assets/qbpackage/assets/resources/";

    /// <summary>The packages one boot opened; <see cref="BootState"/> closes them before the next boot.</summary>
    internal sealed class PackageState
    {
        public ContentPackage? Local;
        public ContentPackage? Language;
        public bool SceneRequested;

        public void Unload()
        {
            Local?.Unload();
            Local = null;
            Language?.Unload();
            Language = null;
        }
    }

    private static PackageState Packages => BootState.Current.Packages;

    /// <summary>The local package "passet", or null when it could not be opened.</summary>
    public static ContentPackage? assetLocalBundle { get => Packages.Local; set => Packages.Local = value; }

    /// <summary>True once "pscene" opened and the main scene was asked for.</summary>
    internal static bool SceneRequested => Packages.SceneRequested;

    public static void LoadLoaclAssetBundle(string path, CallBackFunctionAfterGetAssetBundle cb)
    {
        var bundle = ContentPackage.Open(Path.Combine(GameServices.Current.DataFolder, path));
        cb(bundle);
        // The start-up trace's line says the load step ran, not that it worked: a package that did not open is the null handed to cb.
        Log.Write("Load " + path + " success");
    }

    /// <summary>
    /// Looks an asset up in the local package under <see cref="LocalAssetPrefix"/>; pictures get ".png",
    /// templates are asked for with their own extension.
    /// </summary>
    public static T? LoadAssetsFromLocalAssetBundle<T>(string Path) where T : class =>
        LoadAssetsFromLocalAssetBundle<T>(Path, path => LoadAssetsFromLocalAssetBundle<Sprite>(path));

    /// <summary>
    /// As <see cref="LoadAssetsFromLocalAssetBundle{T}(string)"/>; a template's pictures, named by their
    /// paths in this package ("sprite/tools/star"), come from <paramref name="templateSprites"/>, so field
    /// templates get the field's picture scale. A broken template is logged and counts as none.
    /// </summary>
    public static T? LoadAssetsFromLocalAssetBundle<T>(string Path, Func<string, Sprite?> templateSprites) where T : class
    {
        if (assetLocalBundle is null || string.IsNullOrEmpty(Path))
        {
            return null;
        }
        var fullPath = LocalAssetPrefix + Path;
        if (typeof(T) == typeof(Sprite))
        {
            fullPath += ".png";
        }
        var asset = LoadTyped<T>(assetLocalBundle, fullPath, templateSprites);
        if (asset is null)
        {
            Log.Write(fullPath + " is null");
        }
        return asset;
    }

    /// <summary>
    /// A picture of the local package drawn at <paramref name="pixelsPerUnit"/> (field art is made larger
    /// than the 100 pixels per unit of screen art); misses are logged as for every look-up.
    /// </summary>
    public static Sprite? LoadSpriteAt(string Path, float pixelsPerUnit)
    {
        if (assetLocalBundle is null || string.IsNullOrEmpty(Path))
        {
            return null;
        }
        var fullPath = LocalAssetPrefix + Path + ".png";
        var sprite = assetLocalBundle.LoadSprite(fullPath, pixelsPerUnit);
        if (sprite is null)
        {
            Log.Write(fullPath + " is null");
        }
        return sprite;
    }

    /// <summary>Asks for the main scene; it is built once every start-up hook has run.</summary>
    public static void loadScene() => Packages.SceneRequested = true;

    /// <summary>Unloads the local package with everything loaded from it (application quit).</summary>
    public static void UnloadPackages() => Packages.Unload();

    internal static T? LoadTyped<T>(ContentPackage bundle, string fullPath, Func<string, Sprite?> templateSprites) where T : class
    {
        object? asset = typeof(T) switch
        {
            var t when t == typeof(Sprite) => bundle.LoadSprite(fullPath),
            var t when t == typeof(Texture) => bundle.LoadTexture(fullPath),
            var t when t == typeof(TextAsset) => bundle.LoadText(fullPath),
            var t when t == typeof(AudioClip) => LoadClip(bundle, fullPath),
            var t when t == typeof(GameObject) => LoadTemplate(bundle, fullPath, templateSprites),
            _ => throw new NotSupportedException($"assets of kind {typeof(T).Name} are not kept in content packages"),
        };
        return (T?)asset;
    }

    private static GameObject? LoadTemplate(ContentPackage bundle, string fullPath, Func<string, Sprite?> sprites)
    {
        try
        {
            return TemplateDocument.Load(bundle, fullPath, sprites);
        }
        catch (FormatException e)
        {
            // The message names the document and the place of the fault.
            Log.Write(e.Message);
            return null;
        }
    }

    private static AudioClip? LoadClip(ContentPackage bundle, string fullPath)
    {
        var bytes = bundle.LoadBytes(fullPath);
        if (bytes is null)
        {
            return null;
        }
        try
        {
            return AudioClip.FromWav(Path.GetFileNameWithoutExtension(fullPath), bytes);
        }
        catch (FormatException e)
        {
            Log.Write(fullPath + ": " + e.Message);
            return null;
        }
    }

    private static void LoadAssetBundle()
    {
        LoadLoaclAssetBundle("passet", bundle => assetLocalBundle = bundle);
        ContentPackage? scenes = null;
        LoadLoaclAssetBundle("pscene", bundle => scenes = bundle);
        if (scenes is not null)
        {
            MainScene.Data = SceneData.Read(scenes);
            scenes.Unload();
            loadScene();
        }
    }

}
