/*
 * Turns analytics calls into JSON lines appended to local files, one file per service. The three
 * service classes reshape their calls into an event name plus a parameter dictionary and pass both
 * to an AnalyticsOutbox, which stamps the time, formats the line and hands it to a
 * RotatingLineFile. AnalyticsOutboxes.Open builds the whole set over one folder. Start-up goes
 * through Check: the social and cloud services report themselves usable only when it returns null,
 * yet writing does not consult that result.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tumbrel.Engine;

namespace Tumbrel;

/// <summary>
/// Where one outside analytics service's events wait for an uploader: one JSON object per line,
/// <c>{"time":"2026-12-24T07:21:20.000Z","name":"Click_STAGE","parameters":{}}</c>, time in UTC from the
/// device clock. Only what the game passes in is written: no names, paths, machine or user ids.
/// </summary>
public sealed class AnalyticsOutbox
{
    /// <summary>
    /// The relaxed encoder leaves characters such as non-ASCII letters, &amp; and &lt; readable,
    /// while quotes, backslashes and control characters are still escaped. A line break inside a
    /// name or value therefore becomes \n and cannot split the event over two lines; turning on
    /// indentation here would.
    /// </summary>
    private static readonly JsonWriterOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly RotatingLineFile _file;

    public AnalyticsOutbox(string path) => _file = new RotatingLineFile(path);

    /// <summary>The newest file of the outbox.</summary>
    public string Path => _file.Path;

    /// <summary>Null when events can be written, else the reason.</summary>
    public string? Check() => _file.Check();

    /// <summary>
    /// The time is taken from the current world's clock at the moment of the call, so a world must
    /// exist by then. A null name throws before anything is appended.
    /// </summary>
    public void Write(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        _file.Append(Line(World.Current.Clock.Now, name, parameters));
    }

    /// <summary>
    /// Builds the text without a trailing line break. Null parameters give an empty object, so
    /// "parameters" is present in every line.
    /// </summary>
    internal static string Line(DateTimeOffset time, string name, IReadOnlyDictionary<string, object>? parameters)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffered bytes; reading the
        // stream before that would give a cut or empty line.
        using (var w = new Utf8JsonWriter(ms, LineOptions))
        {
            w.WriteStartObject();
            // Converted to UTC first because the Z is only a quoted literal: 09:21:20 at +02:00 is
            // written as 07:21:20.000Z.
            w.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters ?? new Dictionary<string, object>())
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, usually longer than the content, so the
        // length limits what is decoded.
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    /// <summary>
    /// Keeps JSON types where a value has one and falls back to invariant text, so the device's
    /// language never changes the output.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            // All of these types fit in a long. A ulong may not, so it falls to the default case
            // and is written as a string.
            case int or long or short or byte or sbyte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            // JSON has no NaN or infinity and the writer throws on them; the guard sends them to
            // the default case, where NaN becomes the string "NaN".
            case float f when float.IsFinite(f):
                w.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumberValue(d);
                break;
            default:
                w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}

/// <summary>The three analytics services as outboxes in one folder (the data folder's "analytics").</summary>
public static class AnalyticsOutboxes
{
    public const string SocialFile = "social.jsonl";
    public const string CloudFile = "cloud.jsonl";
    public const string PlatformFile = "platform.jsonl";

    public static AnalyticsServices Open(string folder) => new()
    {
        Social = new SocialSdkOutbox(new AnalyticsOutbox(System.IO.Path.Combine(folder, SocialFile))),
        Cloud = new CloudAnalyticsOutbox(new AnalyticsOutbox(System.IO.Path.Combine(folder, CloudFile))),
        Platform = new PlatformAnalyticsOutbox(new AnalyticsOutbox(System.IO.Path.Combine(folder, PlatformFile))),
    };
}

/// <summary>The social network SDK on a desktop: it starts at once, never covers the game, and keeps its app events in an outbox.</summary>
public sealed class SocialSdkOutbox(AnalyticsOutbox outbox) : ISocialSdk
{
    public const string ActivateAppEvent = "ActivateApp";

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        // Set before the callback runs, because the callback reads it to learn whether the start
        // succeeded. Both happen before Init returns, and onHideGame is never called.
        IsInitialized = outbox.Check() is null;
        onInitComplete();
    }

    public void ActivateApp() => outbox.Write(ActivateAppEvent, null);

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        if (valueToSum is not { } sum)
        {
            outbox.Write(name, parameters);
            return;
        }
        // Copies the parameters so the caller's dictionary stays unchanged. A sum of 2.5 with
        // {"a":1} gives {"a":1,"valueToSum":2.5}; an existing "valueToSum" entry is overwritten.
        var withSum = new Dictionary<string, object>(parameters ?? new Dictionary<string, object>()) { ["valueToSum"] = sum };
        outbox.Write(name, withSum);
    }
}

/// <summary>The cloud analytics service on a desktop: available when its outbox can be written.</summary>
public sealed class CloudAnalyticsOutbox(AnalyticsOutbox outbox) : ICloudAnalytics
{
    /// <summary>
    /// Answers synchronously, before returning. Any reason from Check is reported as
    /// UnavailablePermission and its text is dropped.
    /// </summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> done) =>
        done(outbox.Check() is null ? DependencyStatus.Available : DependencyStatus.UnavailablePermission);

    public void LogEvent(string name) => outbox.Write(name, null);
}

/// <summary>The platform's analytics service on a desktop: its standard events under their own names, in an outbox.</summary>
public sealed class PlatformAnalyticsOutbox(AnalyticsOutbox outbox) : IPlatformAnalytics
{
    public void ScreenVisit(string screenName) => outbox.Write("screen_visit", new Dictionary<string, object> { ["screen_name"] = screenName });

    public void LevelStart(string levelName, int levelIndex) => Level("level_start", levelName, levelIndex);
    public void LevelComplete(string levelName, int levelIndex) => Level("level_complete", levelName, levelIndex);
    public void LevelFail(string levelName, int levelIndex) => Level("level_fail", levelName, levelIndex);
    public void LevelQuit(string levelName, int levelIndex) => Level("level_quit", levelName, levelIndex);

    public void AdOffer(bool rewarded, string network, string placement) => Ad("ad_offer", rewarded, network, placement);
    public void AdStart(bool rewarded, string network, string placement) => Ad("ad_start", rewarded, network, placement);
    public void AdComplete(bool rewarded, string network, string placement) => Ad("ad_complete", rewarded, network, placement);
    public void AdSkip(bool rewarded, string network, string placement) => Ad("ad_skip", rewarded, network, placement);

    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters) => outbox.Write(name, parameters);

    /// <summary>
    /// The index is stored as an int, so it comes out as a JSON number rather than text.
    /// </summary>
    private void Level(string name, string levelName, int levelIndex) =>
        outbox.Write(name, new Dictionary<string, object> { ["level_name"] = levelName, ["level_index"] = levelIndex });

    private void Ad(string name, bool rewarded, string network, string placement) =>
        outbox.Write(name, new Dictionary<string, object> { ["rewarded"] = rewarded, ["network"] = network, ["placement"] = placement });
}
