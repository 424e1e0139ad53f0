using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>Typed asset look-up in the local content package "passet".</summary>
public static partial class LoadConfigure
{
    public const string LocalAssetPrefix = "assets/qbpackage/assets/resources/";

    /// <summary>The local package "passet", or null when it is not open.</summary>
    public static ContentPackage? assetLocalBundle;

    /// <summary>
    /// The asset at <see cref="LocalAssetPrefix"/> + <paramref name="Path"/>; pictures get ".png", templates
    /// are asked for with their own extension. Null without a package or path; a missing asset is logged.
    /// </summary>
    public static T? LoadAssetsFromLocalAssetBundle<T>(string Path) where T : class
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
        var asset = LoadTyped<T>(assetLocalBundle, fullPath);
        if (asset is null)
        {
            Log.Write(fullPath + " is null");
        }
        return asset;
    }

    private static T? LoadTyped<T>(ContentPackage bundle, string fullPath) where T : class
    {
        object? asset = typeof(T) switch
        {
            var t when t == typeof(Sprite) => bundle.LoadSprite(fullPath),
            var t when t == typeof(Texture) => bundle.LoadTexture(fullPath),
            var t when t == typeof(TextAsset) => bundle.LoadText(fullPath),
            var t when t == typeof(GameObject) => TemplateDocument.Load(bundle, fullPath),
            _ => throw new NotSupportedException($"assets of kind {typeof(T).Name} are not kept in content packages"),
        };
        return (T?)asset;
    }
}
