using System.Globalization;
using System.Text.Json;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// Reads a room's node as another device (or anyone) wrote it. Nothing read is trusted: a node that is not a
/// room, or whose own fields are of the wrong kind, is no room; a member that is not a member (wrong kinds,
/// a name longer than 32 characters, a head picture outside 1 … 25, control characters, a repeated id, one
/// past the fourth) is left out; keys that are absent keep the new-record values.
/// </summary>
public static class RoomJson
{
    public const int MaxNameLength = 32;
    public const int MaxIdLength = 32;
    public const int MaxHeadIcon = 25;

    /// <summary>Larger than any room the database accepts: a bigger text is not looked into.</summary>
    public const int MaxTextLength = 128 * 1024;

    private const int MaxDepth = 32;
    private const int MaxReels = 16;

    // The database keeps array elements as children "0", "1", …; a list with holes comes back as an object of
    // those keys. Positions stay within what a path may name.
    private const int MaxPosition = 63;

    // Heartbeats are Unix seconds; anything past 2^53 is no time a device clock gives.
    private const double MaxSeconds = 9_007_199_254_740_992d;

    /// <summary>The room "<paramref name="roomId"/>" from its node's text; null, with the reason, when it is no room.</summary>
    /// <param name="skipped">What was left out of the room, one text for all of it; null when nothing was.</param>
    public static RoomData? Read(string roomId, string json, out string? problem, out string? skipped)
    {
        skipped = null;
        if (json.Length > MaxTextLength)
        {
            problem = $"{json.Length} characters is larger than a room can be";
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return null;
        }
        using (doc)
        {
            return ReadRoom(roomId, doc.RootElement, out problem, out skipped);
        }
    }

    private static RoomData? ReadRoom(string roomId, JsonElement root, out string? problem, out string? skipped)
    {
        skipped = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "a " + root.ValueKind + ", not an object";
            return null;
        }
        // The key the room was read under is its identity, whatever the node says of itself.
        var room = new RoomData { RoomID = roomId };
        problem = null;
        foreach (var field in root.EnumerateObject())
        {
            var v = field.Value;
            var ok = field.Name switch
            {
                nameof(RoomData.ListDifficult) => ReadReels(v, room.ListDifficult),
                nameof(RoomData.Flag_Complete) => Bool(v, ref room.Flag_Complete),
                nameof(RoomData.Flag_Ready) => Bool(v, ref room.Flag_Ready),
                nameof(RoomData.CreateTime) => Long(v, 0, MaxSeconds, ref room.CreateTime),
                _ => true,
            };
            if (!ok)
            {
                problem = $"\"{field.Name}\" is not what a room holds there";
                return null;
            }
        }
        if (root.TryGetProperty(nameof(RoomData.ListPlayer), out var list))
        {
            var entries = Positions(list);
            if (entries is null)
            {
                problem = "\"ListPlayer\" is neither a list nor a list with holes";
                return null;
            }
            var positions = new Dictionary<string, int>();
            var left = new List<string>();
            foreach (var (position, element) in entries)
            {
                var member = ReadMember(element, out var why);
                if (member is not null && positions.ContainsKey(member.PlayerID))
                {
                    why = "repeats the id of an earlier member";
                    member = null;
                }
                if (member is not null && room.ListPlayer.Count == RoomData.MaxPlayers)
                {
                    why = "is past the fourth member";
                    member = null;
                }
                if (member is null)
                {
                    left.Add(position + " (" + why + ")");
                    continue;
                }
                positions[member.PlayerID] = position;
                room.ListPlayer.Add(member);
            }
            room.KeepPositions(positions);
            if (left.Count > 0)
            {
                skipped = "members left out at " + string.Join(", ", left);
            }
        }
        return room;
    }

    /// <summary>The elements of a list as the database gives it: an array, or an object keyed by positions.</summary>
    private static List<(int Position, JsonElement Element)>? Positions(JsonElement list)
    {
        var entries = new List<(int, JsonElement)>();
        if (list.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (i > MaxPosition)
                {
                    return null;
                }
                entries.Add((i++, e));
            }
            return entries;
        }
        if (list.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        foreach (var p in list.EnumerateObject())
        {
            if (!int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var at) || at > MaxPosition
                || at.ToString(CultureInfo.InvariantCulture) != p.Name)
            {
                return null;
            }
            entries.Add((at, p.Value));
        }
        entries.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return entries;
    }

    private static MulityPlayerData? ReadMember(JsonElement e, out string why)
    {
        why = "";
        if (e.ValueKind != JsonValueKind.Object)
        {
            why = "not an object";
            return null;
        }
        var m = new MulityPlayerData();
        var hasId = false;
        foreach (var field in e.EnumerateObject())
        {
            var v = field.Value;
            var ok = field.Name switch
            {
                nameof(MulityPlayerData.PlayerID) => hasId = Text(v, MaxIdLength, ref m.PlayerID) && m.PlayerID.Length > 0,
                nameof(MulityPlayerData.PlayerName) => Text(v, MaxNameLength, ref m.PlayerName),
                nameof(MulityPlayerData.PlayerIcon) => Int(v, 1, MaxHeadIcon, ref m.PlayerIcon),
                nameof(MulityPlayerData.Score) => Int(v, 0, int.MaxValue, ref m.Score),
                nameof(MulityPlayerData.flag_Ready) => Bool(v, ref m.flag_Ready),
                nameof(MulityPlayerData.flag_GameOver) => Bool(v, ref m.flag_GameOver),
                nameof(MulityPlayerData.flag_Online) => Bool(v, ref m.flag_Online),
                nameof(MulityPlayerData.trap_LastConnect) => Long(v, 0, MaxSeconds, ref m.trap_LastConnect),
                nameof(MulityPlayerData.playerType) => Enum(v, ref m.playerType),
                nameof(MulityPlayerData.Ai) => Enum(v, ref m.Ai),
                nameof(MulityPlayerData.AiScoreData) => Model(v, out m.AiScoreData),
                _ => true,
            };
            if (!ok)
            {
                why = $"\"{field.Name}\" is wrong";
                return null;
            }
        }
        if (!hasId)
        {
            why = "no id";
            return null;
        }
        return m;
    }

    private static bool Model(JsonElement e, out AiScoreData? model)
    {
        model = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            return false;
        }
        var s = new AiScoreData();
        foreach (var field in e.EnumerateObject())
        {
            var v = field.Value;
            var ok = field.Name switch
            {
                nameof(AiScoreData.Ai) => Enum(v, ref s.Ai),
                nameof(AiScoreData.Death) => Float(v, ref s.Death),
                nameof(AiScoreData.min) => Int(v, int.MinValue, int.MaxValue, ref s.min),
                nameof(AiScoreData.max) => Int(v, int.MinValue, int.MaxValue, ref s.max),
                nameof(AiScoreData.f) => Float(v, ref s.f),
                nameof(AiScoreData.MinS) => Float(v, ref s.MinS),
                nameof(AiScoreData.MaxS) => Float(v, ref s.MaxS),
                nameof(AiScoreData.LastPlayerScore) => Int(v, 0, int.MaxValue, ref s.LastPlayerScore),
                nameof(AiScoreData.DeltaPlayerScore) => Int(v, 0, int.MaxValue, ref s.DeltaPlayerScore),
                _ => true,
            };
            if (!ok)
            {
                return false;
            }
        }
        model = s;
        return true;
    }

    private static bool ReadReels(JsonElement e, List<int> reels)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() > MaxReels)
        {
            return false;
        }
        foreach (var r in e.EnumerateArray())
        {
            var position = 0;
            if (!Int(r, 0, 999, ref position))
            {
                return false;
            }
            reels.Add(position);
        }
        return true;
    }

    private static bool Text(JsonElement e, int maxLength, ref string value)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            return false;
        }
        string s;
        try
        {
            s = e.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escaped in the text: no string the game could show.
            return false;
        }
        if (s.Length > maxLength || s.Any(char.IsControl))
        {
            return false;
        }
        value = s;
        return true;
    }

    private static bool Bool(JsonElement e, ref bool value)
    {
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return false;
        }
        value = e.GetBoolean();
        return true;
    }

    private static bool Int(JsonElement e, int min, int max, ref int value)
    {
        long v = 0;
        if (!Long(e, min, max, ref v))
        {
            return false;
        }
        value = (int)v;
        return true;
    }

    private static bool Long(JsonElement e, double min, double max, ref long value)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || Math.Floor(d) != d || d < min || d > max)
        {
            return false;
        }
        value = (long)d;
        return true;
    }

    private static bool Float(JsonElement e, ref float value)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d))
        {
            return false;
        }
        value = (float)d;
        return true;
    }

    private static bool Enum<T>(JsonElement e, ref T value) where T : struct, System.Enum
    {
        var n = 0;
        if (!Int(e, 0, int.MaxValue, ref n) || !System.Enum.IsDefined(typeof(T), n))
        {
            return false;
        }
        value = (T)System.Enum.ToObject(typeof(T), n);
        return true;
    }
}
