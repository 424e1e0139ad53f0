namespace Tumbrel.Forge;

/// <summary>
/// Writes generated files below a root folder laid out like the repository (content/…, src/…).
/// Files whose bytes did not change are left alone, so a regeneration only touches what really changed.
/// </summary>
public sealed class OutputSink(string root)
{
    public const string Resources = "content/passet/assets/qbpackage/assets/resources/";
    public const string Language = "content/lan_cn/assets/qbpackage/lanaguage/";
    public const string Heads = "src/Tumbrel.Game/ConnectUI/Head/";

    private readonly List<string> _written = [];

    public string Root { get; } = root;

    /// <summary>Repository-relative paths written so far, in order.</summary>
    public IReadOnlyList<string> Written => _written;

    public long TotalBytes { get; private set; }

    public void Write(string relativePath, byte[] bytes)
    {
        if (_written.Contains(relativePath))
        {
            throw new InvalidOperationException($"{relativePath} is made twice");
        }

        string full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!File.Exists(full) || !File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
        {
            File.WriteAllBytes(full, bytes);
        }

        _written.Add(relativePath);
        TotalBytes += bytes.Length;
    }
}
