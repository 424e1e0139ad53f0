namespace Tumbrel.Engine;

/// <summary>
/// A decoded picture in RGBA8 rows, top row first. The desktop backend uploads it on first draw and keeps
/// its handle in <see cref="BackendHandle"/>; headless runs never upload anything.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' has size {width}x{height}");
        }
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"texture '{name}' needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        }
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Whatever the rendering backend keeps for this texture (a GPU texture id, an atlas slot).</summary>
    public object? BackendHandle { get; set; }
}
