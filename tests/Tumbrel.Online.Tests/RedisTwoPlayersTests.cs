using Tumbrel.Game.Tests.Online;

namespace Tumbrel.Online.Tests;

/// <summary>Two players through their screens on one real redis-server, as two programs on one machine would play.</summary>
public sealed class RedisTwoPlayersTests(RedisRoomBackend backend) : TwoPlayersSuite, IClassFixture<RedisRoomBackend>
{
    protected override IRoomBackend Backend => backend;
}
