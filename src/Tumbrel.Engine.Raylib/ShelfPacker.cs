namespace Tumbrel.Engine.Raylib;

/// <summary>
/// Packs rectangles into a square page in rows ("shelves"). Sprites of the game come in a few heights
/// (tiles, icons, panel pieces), which shelves pack well without the bookkeeping of a full bin packer.
/// </summary>
public sealed class ShelfPacker(int size)
{
    private readonly List<Shelf> _shelves = new();
    private int _nextShelfY;

    public int Size { get; } = size;

    /// <summary>Finds room for a <paramref name="width"/> × <paramref name="height"/> block; false when the page is full.</summary>
    public bool TryPack(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Size || height > Size)
        {
            return false;
        }
        var best = -1;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A block may use a taller shelf, but not one so tall that most of its height is wasted.
            if (s.Height >= height && s.Height <= height * 2 && Size - s.UsedWidth >= width
                && (best < 0 || s.Height < _shelves[best].Height))
            {
                best = i;
            }
        }
        if (best < 0)
        {
            if (_nextShelfY + height > Size)
            {
                return false;
            }
            _shelves.Add(new Shelf(_nextShelfY, height));
            _nextShelfY += height;
            best = _shelves.Count - 1;
        }
        var shelf = _shelves[best];
        x = shelf.UsedWidth;
        y = shelf.Y;
        shelf.UsedWidth += width;
        return true;
    }

    private sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;
        public int Height { get; } = height;
        public int UsedWidth { get; set; }
    }
}
