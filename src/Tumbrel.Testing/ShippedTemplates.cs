using System.Runtime.CompilerServices;
using Tumbrel.Engine;

namespace Tumbrel.Testing;

/// <summary>
/// Templates read from the repository's content folder, for fields built without content packages, so tests
/// and benchmarks play with the tile the game ships rather than a copy of it.
/// </summary>
public static class ShippedTemplates
{
    private static readonly Lazy<string> TileText = new(() =>
        File.ReadAllText(Path.Combine(HeadlessGame.FindContentFolder(), "passet", LoadConfigure.LocalAssetPrefix, TileTemplate.Path)));

    /// <summary>
    /// The shipped tile template, made in the current world. Its pictures come from <paramref name="sprites"/>;
    /// by default every picture is a blank stand-in named by its path (a field without packages draws nothing).
    /// </summary>
    public static GameObject Tile(Func<string, Sprite?>? sprites = null)
    {
        // The document names the game's component types, which are looked up among the loaded assemblies; the
        // constants above are compiled in, so nothing may have loaded the game's assembly yet.
        RuntimeHelpers.RunClassConstructor(typeof(Grid).TypeHandle);
        return TemplateDocument.Parse(TileText.Value, TileTemplate.Path, sprites ?? Blank);
    }

    private static Sprite Blank(string path) => new(path, new Texture(path, 1, 1, new byte[4]));
}
