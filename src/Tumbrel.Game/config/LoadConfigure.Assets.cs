using Varrow;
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

        /// <summary>Why each package that could not be opened this run failed, by file name ("passet").</summary>
        public readonly Dictionary<string, string> Problems = new(StringComparer.Ordinal);

        /// <summary>Paths already reported missing this run.</summary>
        public readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);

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

    /// <summary>Why each package that could not be opened this run failed, by file name ("passet").</summary>
    internal static Dictionary<string, string> PackageProblems => Packages.Problems;

    /// <summary>Opens a package of the data folder for <paramref name="cb"/>; the log says "success" only when it opened.</summary>
    public static void LoadLoaclAssetBundle(string path, CallBackFunctionAfterGetAssetBundle cb)
    {
        var file = Path.Combine(GameServices.Current.DataFolder, path);
        var bundle = ContentPackage.Open(file, out var problem);
        cb(bundle);
        if (bundle is not null)
        {
            PackageProblems.Remove(path);
            VXDetail.Write("Load " + path + " success");
        }
        else
        {
            PackageProblems[path] = problem ?? "it cannot be opened";
            Log.Write("Load " + path + " failed: " + file + ": " + PackageProblems[path]);
        }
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
            ReportMissing(assetLocalBundle, fullPath);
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
            ReportMissing(assetLocalBundle, fullPath);
        }
        return sprite;
    }

    private static HashSet<string> ReportedMissing => Packages.ReportedMissing;

    /// <summary>
    /// Logs a missing asset once per run: a tile picture is looked up at every merge, and one line says it all. An
    /// entry that is there but could not be read has had its line from the package already.
    /// </summary>
    private static void ReportMissing(ContentPackage bundle, string fullPath)
    {
        if (!bundle.Contains(fullPath) && ReportedMissing.Add(fullPath))
        {
            Log.Write(fullPath + " is null");
        }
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

    /// <summary>Bytes of a sound file read at load for its length: the format and data chunks' headers come first.</summary>
    private const int ClipHeadBytes = 512;

    // A sound's length is read from the start of its file; the whole file is read when it is first played.
    private static AudioClip? LoadClip(ContentPackage bundle, string fullPath)
    {
        var head = bundle.LoadHead(fullPath, ClipHeadBytes, out var length);
        if (head is null)
        {
            return null;
        }
        var name = Path.GetFileNameWithoutExtension(fullPath);
        try
        {
            return AudioClip.FromWavHead(name, head, length, () => bundle.LoadBytes(fullPath) ?? [])
                ?? (bundle.LoadBytes(fullPath) is { } bytes ? AudioClip.FromWav(name, bytes) : null);
        }
        catch (Exception e) when (e is InvalidDataException or OverflowException or ArgumentException)
        {
            // A damaged header's sizes can overflow the length sum; either way this one sound is left out.
            Log.Write(fullPath + ": " + Log.Printable(e.Message) + "; the sound is left out");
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
