using Raylib_cs;

namespace Tumbrel.Engine.Raylib;

/// <summary>Saves what the window shows as a PNG.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Writes the window's frame, as <paramref name="draw"/> draws it onto the surface's place (see
    /// <see cref="GameWindow.Capture"/>), to <paramref name="path"/>. The PNG is encoded in memory and written
    /// by .NET, because Raylib's file writers take the path as ANSI and mangle non-ASCII folder names.
    /// </summary>
    public static void SavePng(GameWindow window, Action<SurfaceArea> draw, string path)
    {
        var image = window.Capture(draw);
        try
        {
            byte[] png;
            unsafe
            {
                var fileType = ".png\0"u8;
                int size;
                byte* data;
                fixed (byte* ft = fileType)
                {
                    data = RL.ExportImageToMemory(image, (sbyte*)ft, &size);
                }
                if (data is null || size <= 0)
                {
                    throw new IOException($"the screenshot could not be encoded as PNG ({image.Width}x{image.Height})");
                }
                png = new ReadOnlySpan<byte>(data, size).ToArray();
                RL.MemFree(data);
            }
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var temp = full + ".tmp";
            File.WriteAllBytes(temp, png);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
