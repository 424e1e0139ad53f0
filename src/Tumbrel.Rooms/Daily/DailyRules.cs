using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tumbrel.Rooms;

/// <summary>
/// The daily board's rules, the same for every backend: what an entry may hold, the stored form of an entry,
/// how an entry read back is checked before anyone trusts it, the order of the board, the names that go into
/// keys and the days a board takes entries for.
/// </summary>
public static class DailyRules
{
    /// <summary>Longest name, as a room member's.</summary>
    public const int MaxName = 32;

    /// <summary>Longest player id, as a room member's; ids are ASCII letters and digits.</summary>
    public const int MaxPlayerId = 32;

    /// <summary>The head pictures are 1 … 25.</summary>
    public const int MaxHead = 25;

    /// <summary>Largest replay the board keeps; a five-minute game needs a fraction of it.</summary>
    public const int MaxReplayBytes = 256 * 1024;

    /// <summary>Most places one read hands back.</summary>
    public const int MaxRead = 100;

    /// <summary>Largest stored entry: the replay in base64 and the other fields with room to spare.</summary>
    public const int MaxStoredBytes = (MaxReplayBytes + 2) / 3 * 4 + 1024;

    /// <summary>A day's board takes entries until a week after the day has ended; its keys go then.</summary>
    public static readonly TimeSpan Kept = TimeSpan.FromDays(8);

    /// <summary>How early a device clock may be ahead: a day's board opens a day before the day in UTC.</summary>
    public static readonly TimeSpan Early = TimeSpan.FromDays(1);

    private static readonly JsonWriterOptions Writer = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The day as it names the day's keys: "2027-01-04".</summary>
    public static string DayKey(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The moment the day begins, UTC.</summary>
    public static DateTimeOffset Start(DateOnly day) => new(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);

    /// <summary>When the day's board closes and its keys expire.</summary>
    public static DateTimeOffset Closes(DateOnly day) => Start(day) + Kept;

    /// <summary>Why the board of <paramref name="day"/> takes no entry at <paramref name="now"/>; null when it does.</summary>
    public static string? Closed(DateOnly day, DateTimeOffset now) =>
        now < Start(day) - Early ? $"the board of {DayKey(day)} has not opened yet"
        : now >= Closes(day) ? $"the board of {DayKey(day)} is closed"
        : null;

    /// <summary>Whether <paramref name="id"/> may name a player in a key: 1 to 32 ASCII letters and digits.</summary>
    public static bool IsPlayerId(string? id) =>
        id is { Length: > 0 and <= MaxPlayerId } && id.All(char.IsAsciiLetterOrDigit);

    /// <summary>The answer to a place asked for an id no player has.</summary>
    public static string NotAPlayer(string? id) =>
        $"\"{Tumbrel.Engine.Log.Printable(id ?? "", MaxPlayerId)}\" is not a player id";

    /// <summary>What is wrong with an entry the game is about to submit; null when nothing is.</summary>
    public static string? Problem(DailyEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return !IsPlayerId(entry.PlayerId) ? "the player id is not 1 to 32 letters and digits"
            : NameProblem(entry.Name) is { } name ? name
            : entry.Head is < 1 or > MaxHead ? $"head picture {entry.Head} is not one of 1 … {MaxHead}"
            : entry.Score < 0 ? $"score {entry.Score} is below 0"
            : entry.Replay is null or { Length: 0 } ? "it has no replay"
            : entry.Replay.Length > MaxReplayBytes ? $"its replay of {entry.Replay.Length} bytes is larger than {MaxReplayBytes / 1024} KB"
            : null;
    }

    /// <summary>The entry as the board stores it: a JSON object of name, head, score and the replay in base64.</summary>
    public static byte[] ToStored(DailyEntry entry)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Writer))
        {
            w.WriteStartObject();
            w.WriteString("name", entry.Name);
            w.WriteNumber("head", entry.Head);
            w.WriteNumber("score", entry.Score);
            w.WriteBase64String("replay", entry.Replay);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Checks a place read back from a board, which anyone with the server's password may have written:
    /// the ranked player id and score, and the stored entry beside them (none when it is missing). Never throws.
    /// </summary>
    public static DailyRow ReadStored(int position, string playerId, double rankScore, ReadOnlySpan<byte> stored, bool hasEntry)
    {
        var score = rankScore is >= 0 and <= int.MaxValue && Math.Floor(rankScore) == rankScore ? (int)rankScore : -1;
        string? why = !IsPlayerId(playerId) ? "its player id is not 1 to 32 letters and digits"
            : score < 0 ? $"its ranked score {rankScore.ToString(CultureInfo.InvariantCulture)} is no score"
            : !hasEntry ? "it has no entry beside its score"
            : null;
        if (why is not null)
        {
            return new DailyRow(position, playerId, Math.Max(score, 0), null, why);
        }
        var entry = Parse(playerId, stored, out why);
        if (entry is not null && entry.Score != score)
        {
            why = $"its entry says {entry.Score} where the board ranks it at {score}";
            entry = null;
        }
        return new DailyRow(position, playerId, score, entry, why);
    }

    /// <summary>A place whose stored entry was too large to be read at all.</summary>
    public static DailyRow Oversized(int position, string playerId, double rankScore, long bytes)
    {
        var score = rankScore is >= 0 and <= int.MaxValue ? (int)rankScore : 0;
        return new DailyRow(position, playerId, score, null, $"its entry of {bytes} bytes is larger than {MaxStoredBytes / 1024} KB");
    }

    /// <summary>The one line a refused place is logged with.</summary>
    public static string RefusedLine(DateOnly day, DailyRow row) =>
        $"refused daily entry {DayKey(day)} #{row.Position} \"{Tumbrel.Engine.Log.Printable(row.PlayerId, MaxPlayerId)}\": {row.Refusal}";

    /// <summary>The board's order: higher scores first, equal scores by player id, later in ordinal order first.</summary>
    public static int Compare((string Id, int Score) a, (string Id, int Score) b) =>
        a.Score != b.Score ? b.Score.CompareTo(a.Score) : string.CompareOrdinal(b.Id, a.Id);

    private static string? NameProblem(string? name)
    {
        if (name is null)
        {
            return "it has no name";
        }
        if (name.Length > MaxName)
        {
            return $"its name is longer than {MaxName} characters";
        }
        if (name.Any(char.IsControl))
        {
            return "its name has control characters";
        }
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsSurrogate(name[i]) && !(char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[++i])))
            {
                return "its name is not Unicode text";
            }
        }
        return null;
    }

    private static DailyEntry? Parse(string playerId, ReadOnlySpan<byte> stored, out string? why)
    {
        if (stored.Length > MaxStoredBytes)
        {
            why = $"its entry of {stored.Length} bytes is larger than {MaxStoredBytes / 1024} KB";
            return null;
        }
        try
        {
            var reader = new Utf8JsonReader(stored, new JsonReaderOptions { MaxDepth = 4 });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                why = $"its entry is a {root.ValueKind}, not an object";
                return null;
            }
            string? name = null;
            int? head = null, score = null;
            byte[]? replay = null;
            foreach (var field in root.EnumerateObject())
            {
                var v = field.Value;
                var ok = field.Name switch
                {
                    "name" => v.ValueKind == JsonValueKind.String && (name = v.GetString()) is not null,
                    "head" => Whole(v, out head),
                    "score" => Whole(v, out score),
                    "replay" => Replay(v, out replay),
                    _ => true,
                };
                if (!ok)
                {
                    why = $"its \"{Tumbrel.Engine.Log.Printable(field.Name, 20)}\" is not what an entry holds there";
                    return null;
                }
            }
            if (name is null || head is null || score is null || replay is null)
            {
                why = "its entry lacks " + string.Join(", ",
                    new[] { ("name", name is null), ("head", head is null), ("score", score is null), ("replay", replay is null) }
                        .Where(f => f.Item2).Select(f => f.Item1));
                return null;
            }
            var entry = new DailyEntry(playerId, name, head.Value, score.Value, replay);
            why = Problem(entry);
            return why is null ? entry : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            why = "its entry is not JSON: " + Tumbrel.Engine.Log.Printable(e.Message);
            return null;
        }
    }

    private static bool Whole(JsonElement v, out int? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && Math.Floor(d) == d && d is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)d;
        }
        return value is not null;
    }

    private static bool Replay(JsonElement v, out byte[]? replay)
    {
        // The entry's own size bound keeps what is decoded here small.
        replay = v.ValueKind == JsonValueKind.String && v.TryGetBytesFromBase64(out var bytes) ? bytes : null;
        return replay is not null;
    }
}

/// <summary>
/// The refused places a board has logged: each is logged the first time it is read, not at every read of
/// the screen that shows the board.
/// </summary>
public sealed class RefusalLog
{
    // Enough for the places a screen reads over many days; a board that saw more starts afresh.
    private const int Kept = 1024;

    private readonly HashSet<string> _logged = new(StringComparer.Ordinal);

    /// <summary>True the first time <paramref name="line"/> is offered.</summary>
    public bool FirstTime(string line)
    {
        lock (_logged)
        {
            if (_logged.Count >= Kept)
            {
                _logged.Clear();
            }
            return _logged.Add(line);
        }
    }
}
