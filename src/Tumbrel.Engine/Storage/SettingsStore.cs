using System.Globalization;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Tumbrel.Engine;

/// <summary>
/// The player's key-value settings: int, float and string values, each key holding one value of one type.
/// A file store writes the whole set at once on every change, atomically: the new text goes to
/// "&lt;file&gt;.tmp", is flushed to the disk and then renamed over the file, so a crash leaves either the old
/// or the new file, never half of one.
/// <para>File format: one JSON object, a member per key holding its type and value:
/// <c>{"coins": {"t": "i", "v": 120}, "volume": {"t": "f", "v": 0.4}, "s": {"t": "s", "v": "{...}"}}</c>.
/// "i" is a 32-bit integer, "f" a float written with round-trip precision (a string "NaN", "Infinity" or
/// "-Infinity" for values JSON numbers cannot hold), "s" a string.</para>
/// <para>The file is the player's whole progress, so each start that reads it cleanly keeps a copy as the
/// newest of <see cref="BackupCount"/> backups beside it ("&lt;name&gt;.backup-1.json" newest .. "-3" oldest; a
/// file equal to the newest backup is not copied again, so the three are three different states).</para>
/// <para>A file that cannot be read (not JSON, a byte-order mark is fine; or larger than
/// <see cref="MaxFileBytes"/>) is moved aside as "&lt;name&gt;.unreadable-&lt;yyyyMMdd-HHmmss&gt;.json" (with a
/// counter when that name is taken), and the newest readable backup is restored in its place; with no such
/// backup the store starts empty. One log line says which. Failing writes are logged (once until a write
/// succeeds again) and never thrown: the values stay in memory and the next change tries again. A file path
/// that is a folder, or a folder that cannot be written, is said once at start and the run keeps its settings
/// in memory. Main thread only.</para>
/// </summary>
public sealed class SettingsStore
{
    private const string TypeInt = "i";
    private const string TypeFloat = "f";
    private const string TypeString = "s";

    /// <summary>A settings file above this size is not the game's: it is kept aside unread (reading it would take gigabytes).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>How many earlier states of the file are kept beside it.</summary>
    public const int BackupCount = 3;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private string? _filePath;
    private bool _lastSaveFailed;

    private SettingsStore(string? filePath) => _filePath = filePath;

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath => _filePath;

    /// <summary>Called with the temporary file's path after it is flushed and before it replaces the file.</summary>
    internal Action<string>? TempFileWritten { get; set; }

    /// <summary>A store backed by <paramref name="filePath"/> (created, with its folder, on the first change).</summary>
    public static SettingsStore Open(string filePath)
    {
        var full = Path.GetFullPath(filePath);
        var store = new SettingsStore(full);
        store.Load();
        return store;
    }

    /// <summary>A store that keeps its values in memory only (tests, the headless host).</summary>
    public static SettingsStore InMemory() => new(null);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Save();
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }
        _values[key] = value;
        Save();
    }

    private void Load()
    {
        var path = _filePath!;
        if (Directory.Exists(path))
        {
            _filePath = null;
            Log.Write($"settings are not saved this run: {path} is a folder, not a file");
            return;
        }
        DeleteLeftoverTemp(path);
        if (File.Exists(path))
        {
            LoadFile(path);
        }
        // A file that could not be kept aside has already stopped this run's writes, and said so.
        if (_filePath is not null)
        {
            CheckWritable(path);
        }
    }

    /// <summary>Reads the file at start, keeping a backup of a clean read or restoring one in place of an unreadable file.</summary>
    private void LoadFile(string path)
    {
        List<string> badKeys;
        try
        {
            badKeys = Parse(ReadLimited(path), _values);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            // The parser quotes the bad token, which in a damaged file can be megabytes long.
            MoveAsideAndRestore(path, Log.Cap(e.Message, 100));
            return;
        }
        if (badKeys.Count > 0)
        {
            // The good entries are kept; the next write would drop the bad ones, so the file as it was is copied aside first.
            CopyAside(path, "unreadable entries " + string.Join(", ", badKeys.Select(k => $"\"{k}\"")));
            return;
        }
        KeepBackup(path);
    }

    /// <summary>The file's bytes, without a UTF-8 byte-order mark.</summary>
    /// <exception cref="FormatException">The file is larger than <see cref="MaxFileBytes"/>.</exception>
    private static byte[] ReadLimited(string path)
    {
        var length = new FileInfo(path).Length;
        if (length > MaxFileBytes)
        {
            throw new FormatException($"it is {length / (1024.0 * 1024.0):0.#} MB, larger than a settings file can be ({MaxFileBytes / (1024 * 1024)} MB)");
        }
        var bytes = File.ReadAllBytes(path);
        return bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;
    }

    /// <summary>Says once, at start, when the folder cannot take the file, instead of at every change.</summary>
    private void CheckWritable(string path)
    {
        var probe = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _filePath = null;
            Log.Write($"settings are not saved this run: the folder {Path.GetDirectoryName(path)} cannot be written ({e.Message})");
        }
    }

    /// <summary>Backup <paramref name="n"/> of <paramref name="path"/>: 1 is the newest.</summary>
    public static string BackupPath(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path)!, $"{Path.GetFileNameWithoutExtension(path)}.backup-{n}.json");

    /// <summary>Rotates the backups and copies the file that was just read in as the newest.</summary>
    private static void KeepBackup(string path)
    {
        var newest = BackupPath(path, 1);
        try
        {
            if (File.Exists(newest) && SameBytes(path, newest))
            {
                return;
            }
            File.Delete(BackupPath(path, BackupCount));
            for (var n = BackupCount - 1; n >= 1; n--)
            {
                var from = BackupPath(path, n);
                if (File.Exists(from))
                {
                    File.Move(from, BackupPath(path, n + 1), overwrite: true);
                }
            }
            File.Copy(path, newest, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Settings: no backup of {path} could be kept: {e.Message}");
        }
    }

    private static bool SameBytes(string a, string b)
    {
        var fa = new FileInfo(a);
        var fb = new FileInfo(b);
        return fa.Length == fb.Length && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
    }

    private static void DeleteLeftoverTemp(string path)
    {
        // A .tmp is only ever the unfinished half of a write; the file beside it is the last complete one.
        try
        {
            if (File.Exists(path + ".tmp"))
            {
                File.Delete(path + ".tmp");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Settings: could not delete the leftover {path}.tmp: {e.Message}");
        }
    }

    private static string AsideName(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = Path.Combine(folder, $"{stem}.unreadable-{stamp}.json");
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = Path.Combine(folder, $"{stem}.unreadable-{stamp}-{n}.json");
        }
        return aside;
    }

    private void CopyAside(string path, string reason)
    {
        var aside = AsideName(path);
        try
        {
            File.Copy(path, aside);
            Log.Write($"Settings file {path} has {reason}; they were left out and the whole file was kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _filePath = null;
            Log.Write($"Settings file {path} has {reason} and could not be copied aside ({e.Message}); settings are not saved this run");
        }
    }

    /// <summary>Moves the unreadable file aside and puts the newest readable backup in its place.</summary>
    private void MoveAsideAndRestore(string path, string reason)
    {
        var aside = AsideName(path);
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing would destroy the only copy of the old file, so this run keeps its settings in memory.
            _filePath = null;
            Log.Write($"Settings file {path} could not be read ({reason}) nor moved aside ({e.Message}); settings are not saved this run");
            return;
        }
        if (RestoreNewestBackup(path) is { } backup)
        {
            Log.Write($"Settings file {path} could not be read ({reason}); it was kept as {aside} and the settings were restored from the backup {backup}");
            return;
        }
        Log.Write($"Settings file {path} could not be read ({reason}); it was kept as {aside} and the settings start empty");
    }

    /// <summary>Loads the newest backup that reads cleanly and copies it over the file; its path, or null when none does.</summary>
    private string? RestoreNewestBackup(string path)
    {
        for (var n = 1; n <= BackupCount; n++)
        {
            var backup = BackupPath(path, n);
            if (!File.Exists(backup))
            {
                continue;
            }
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            try
            {
                if (Parse(ReadLimited(backup), values).Count > 0)
                {
                    continue;
                }
                File.Copy(backup, path, overwrite: true);
            }
            catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (var (key, value) in values)
            {
                _values[key] = value;
            }
            return backup;
        }
        return null;
    }

    /// <summary>Reads every well-formed entry into <paramref name="into"/>; returns the keys of the others.</summary>
    private static List<string> Parse(byte[] bytes, Dictionary<string, object> into)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }
        var bad = new List<string>();
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (ParseValue(member.Value) is { } value)
            {
                into[member.Name] = value;
            }
            else
            {
                bad.Add(member.Name);
            }
        }
        return bad;
    }

    private static object? ParseValue(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("t", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("v", out var value))
        {
            return null;
        }
        return (type.GetString(), value.ValueKind) switch
        {
            (TypeInt, JsonValueKind.Number) when value.TryGetInt32(out var i) => i,
            (TypeFloat, JsonValueKind.Number) when value.TryGetSingle(out var f) => f,
            (TypeFloat, JsonValueKind.String) when NonFiniteNames.TryParse(value.GetString(), out var d) => (float)d,
            (TypeString, JsonValueKind.String) => value.GetString()!,
            _ => null,
        };
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        w.WriteString("t", TypeInt);
                        w.WriteNumber("v", i);
                        break;
                    case float f:
                        w.WriteString("t", TypeFloat);
                        if (float.IsFinite(f))
                        {
                            w.WritePropertyName("v");
                            w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
                        }
                        else
                        {
                            w.WriteString("v", NonFiniteNames.Name(f));
                        }
                        break;
                    default:
                        w.WriteString("t", TypeString);
                        w.WriteString("v", (string)value);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    // The folder is made when the file cannot be opened for want of it, not asked for at every save (the game
    // saves every few seconds of play).
    // A plain handle, not a stream: the file is written whole in one call, so a stream's buffer and layers are
    // only cost.
    private SafeFileHandle OpenTemporary(string tmp)
    {
        try
        {
            return File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
            return File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None);
        }
    }

    private void Save()
    {
        if (_filePath is null)
        {
            return;
        }
        var bytes = Serialize();
        var tmp = _filePath + ".tmp";
        try
        {
            using (var handle = OpenTemporary(tmp))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            TempFileWritten?.Invoke(tmp);
            File.Move(tmp, _filePath, overwrite: true);
            _lastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_lastSaveFailed)
            {
                Log.Write($"Settings could not be saved to {_filePath}: {e.Message}; the values are kept and the next change tries again");
            }
            _lastSaveFailed = true;
            try
            {
                File.Delete(tmp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Log.Write($"Settings: could not delete {tmp}: {cleanup.Message}");
            }
        }
    }
}
