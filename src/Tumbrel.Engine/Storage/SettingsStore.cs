using System.Globalization;
using System.Text.Json;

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
/// <para>A file that cannot be read is moved aside as "&lt;name&gt;.unreadable-&lt;yyyyMMdd-HHmmss&gt;.json" (with a
/// counter when that name is taken), one log line says where, and the store starts empty. Failing writes
/// are logged and never thrown: the values stay in memory and the next change tries again. Main thread only.</para>
/// </summary>
public sealed class SettingsStore
{
    private const string TypeInt = "i";
    private const string TypeFloat = "f";
    private const string TypeString = "s";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private string? _filePath;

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
        DeleteLeftoverTemp(path);
        if (!File.Exists(path))
        {
            return;
        }
        List<string> badKeys;
        try
        {
            badKeys = Parse(File.ReadAllBytes(path), _values);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            MoveAside(path, e.Message);
            return;
        }
        if (badKeys.Count > 0)
        {
            // The good entries are kept; the next write would drop the bad ones, so the file as it was is copied aside first.
            CopyAside(path, "unreadable entries " + string.Join(", ", badKeys.Select(k => $"\"{k}\"")));
        }
    }

    private static void DeleteLeftoverTemp(string path)
    {
        // A .tmp is only ever the unfinished half of a write; the file beside it is the last complete one.
        try
        {
            File.Delete(path + ".tmp");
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

    private void MoveAside(string path, string reason)
    {
        var aside = AsideName(path);
        try
        {
            File.Move(path, aside);
            Log.Write($"Settings file {path} could not be read ({reason}); it was kept as {aside} and the settings start empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing would destroy the only copy of the old file, so this run keeps its settings in memory.
            _filePath = null;
            Log.Write($"Settings file {path} could not be read ({reason}) nor moved aside ({e.Message}); settings are not saved this run");
        }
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
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
            using (var s = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                s.Write(bytes);
                s.Flush(flushToDisk: true);
            }
            TempFileWritten?.Invoke(tmp);
            File.Move(tmp, _filePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Settings could not be saved to {_filePath}: {e.Message}");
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
