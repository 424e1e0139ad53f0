using Tumbrel.Engine;
using Tumbrel.Game.Tests.Online;
using Tumbrel.Online.Redis;
using Tumbrel.Online.Redis.Tests;
using Tumbrel.Rooms;

namespace Tumbrel.Online.Tests;

/// <summary>Every device of a test a client of one real redis-server.</summary>
public sealed class RedisRoomBackend : IRoomBackend, IDisposable
{
    public RedisServer Server { get; } = new(appendOnly: true);

    public bool TakesRealTime => true;

    public IRealtimeDatabase Open(IMainThread main)
    {
        RedisEndpoint.TryParse(Server.Url, out var endpoint, out _);
        return RedisRealtimeDatabase.Connect(endpoint!, main);
    }

    public void Dispose() => Server.Dispose();
}

/// <summary>The room protocol on Redis: the same suite the embedded backend runs.</summary>
public sealed class RedisRoomProtocolTests(RedisRoomBackend backend) : RoomProtocolSuite, IClassFixture<RedisRoomBackend>
{
    protected override IRoomBackend Backend => backend;
}
