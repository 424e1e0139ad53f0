namespace Tumbrel.Forge.Pictures;

/// <summary>
/// The program's icon: the rainbow 20, the tile a game is played to reach, at the sizes desktops ask for
/// (the window's title bar, task bars, launchers and file managers).
/// </summary>
public static class AppIcon
{
    public const string Folder = "content/icon/";

    public const int Value = 20;

    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static string PathOf(int size) => $"{Folder}tumbrel-{size}.png";

    public static void Make(Fonts fonts, OutputSink sink)
    {
        foreach (var size in Sizes)
        {
            // Drawn, not scaled from one bitmap: every size is as sharp as its pixels allow.
            sink.Write(PathOf(size), Emit.Render(size, size, c =>
            {
                c.Scale(size / (float)FieldArt.TileSize);
                FieldArt.Tile(c, fonts, Value);
            }));
        }
    }
}
