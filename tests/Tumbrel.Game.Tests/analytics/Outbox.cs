using System.Text.Json;

namespace Tumbrel.Game.Tests.services;

/// <summary>One line of an analytics outbox as an uploader would read it.</summary>
internal sealed record OutboxLine(DateTimeOffset Time, string Name, string Parameters)
{
    /// <summary>Every line of the outbox file at <paramref name="path"/>, oldest first; each must be a JSON object of exactly time, name and parameters.</summary>
    public static List<OutboxLine> Read(string path)
    {
        if (!File.Exists(path))
        {
            return new List<OutboxLine>();
        }
        return File.ReadAllLines(path).Select(Parse).ToList();
    }

    public static OutboxLine Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(["time", "name", "parameters"], root.EnumerateObject().Select(p => p.Name));
        var time = root.GetProperty("time").GetString()!;
        Assert.EndsWith("Z", time);
        var parameters = root.GetProperty("parameters");
        Assert.Equal(JsonValueKind.Object, parameters.ValueKind);
        return new OutboxLine(DateTimeOffset.Parse(time, System.Globalization.CultureInfo.InvariantCulture),
            root.GetProperty("name").GetString()!, parameters.GetRawText());
    }
}
