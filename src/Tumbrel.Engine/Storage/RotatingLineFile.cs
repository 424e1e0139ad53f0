using System.Globalization;
using System.Text;

namespace Tumbrel.Engine;

/// <summary>
/// A file that lines are appended to, one UTF-8 line at a time, and that is rotated before it passes a size:
/// "name.ext" is the newest, "name.1.ext" the one before, up to "name.(keep − 1).ext"; older ones are deleted.
/// Each append opens, writes, flushes and closes the file, so a crash loses at most the line being written and
/// another program may pick the older files up at any time. Failures are logged (once until a write works
/// again) and never thrown: the game goes on without the line. Main thread only.
/// </summary>
public sealed class RotatingLineFile
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeepFiles = 5;

    private readonly long _maxBytes;
    private readonly int _keepFiles;
    private bool _failing;

    /// <param name="path">The newest file; its folder is created on the first line.</param>
    /// <param name="maxBytes">A line that would take the file past this size starts a new file first.</param>
    /// <param name="keepFiles">How many files are kept, the newest included (at least 1).</param>
    public RotatingLineFile(string path, long maxBytes = DefaultMaxBytes, int keepFiles = DefaultKeepFiles)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(keepFiles, 1);
        Path = System.IO.Path.GetFullPath(path);
        _maxBytes = maxBytes;
        _keepFiles = keepFiles;
    }

    /// <summary>The newest file.</summary>
    public string Path { get; }

    /// <summary>The files in use, newest first (existing or not): the rotation order.</summary>
    public IEnumerable<string> Files => Enumerable.Range(0, _keepFiles).Select(FileAt);

    /// <summary>Creates the folder when missing; returns null when lines can be written there, else the reason.</summary>
    public string? Check()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Appends <paramref name="line"/> and a line feed; false when it could not be written.</summary>
    /// <exception cref="ArgumentException">The line holds a line break.</exception>
    public bool Append(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.AsSpan().IndexOfAny('\n', '\r') >= 0)
        {
            throw new ArgumentException("a line cannot hold a line break", nameof(line));
        }
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            var info = new FileInfo(Path);
            if (info.Exists && info.Length > 0 && info.Length + bytes.Length > _maxBytes)
            {
                Rotate();
            }
            using (var s = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                s.Write(bytes);
                s.Flush();
            }
            if (_failing)
            {
                _failing = false;
                Log.Write($"{System.IO.Path.GetFileName(Path)} is written again");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                _failing = true;
                Log.Write($"{System.IO.Path.GetFileName(Path)} cannot be written ({e.Message}); lines are dropped until it can");
            }
            return false;
        }
    }

    private void Rotate()
    {
        var oldest = FileAt(_keepFiles - 1);
        File.Delete(oldest);
        for (var i = _keepFiles - 2; i >= 0; i--)
        {
            var from = FileAt(i);
            if (File.Exists(from))
            {
                File.Move(from, FileAt(i + 1));
            }
        }
    }

    private string FileAt(int index)
    {
        if (index == 0)
        {
            return Path;
        }
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        var stem = System.IO.Path.GetFileNameWithoutExtension(Path);
        var ext = System.IO.Path.GetExtension(Path);
        return System.IO.Path.Combine(folder, $"{stem}.{index.ToString(CultureInfo.InvariantCulture)}{ext}");
    }
}
