using Tumbrel.Online.Redis;

namespace Tumbrel.Bench.Rooms;

internal static partial class Program
{
    /// <summary>
    /// The round trips alone, on one node, a few rounds in one run: raw PING, the client library's PING, a
    /// bare sharded publish heard by another connection, and one write heard by another client's listener.
    /// </summary>
    private static int Latency(int rounds)
    {
        using var redis = LocalRedis.Single();
        RedisEndpoint.TryParse(redis.Url, out var endpoint, out _);
        Console.WriteLine("| round | raw PING p50 / p99 | client PING p50 / p99 | bare SPUBLISH → other client p50 / p99 | write → other client p50 / p99 | write p50 ÷ client PING p50 |");
        Console.WriteLine("|---|---|---|---|---|---|");
        for (var round = 1; round <= rounds; round++)
        {
            var raw = RawPing(redis.Ports[0], 5_000);
            var (ping, publish) = ClientFloor(endpoint!, 3_000);
            var pair = WriteToOtherClient(endpoint!, 3_000);
            var ratio = double.Parse(Ms(pair, 0.5), System.Globalization.CultureInfo.InvariantCulture)
                / double.Parse(Ms(ping, 0.5), System.Globalization.CultureInfo.InvariantCulture);
            Console.WriteLine($"| {round} | {Ms(raw, 0.5)} / {Ms(raw, 0.99)} ms | {Ms(ping, 0.5)} / {Ms(ping, 0.99)} ms | {Ms(publish, 0.5)} / {Ms(publish, 0.99)} ms | {Ms(pair, 0.5)} / {Ms(pair, 0.99)} ms | {ratio:F2} |");
        }
        return 0;
    }
}
