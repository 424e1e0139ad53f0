using Tumbrel.Engine;
using Tumbrel.Rooms;

namespace Tumbrel.Game.Tests.Online;

/// <summary>The embedded backend: every device of a test on one store of rooms in this process.</summary>
public sealed class EmbeddedRoomBackend : IRoomBackend
{
    private readonly EmbeddedRoomStore _store = new();

    public bool TakesRealTime => false;

    public IRealtimeDatabase Open(IMainThread main) => new EmbeddedDatabase(main, _store);
}

public sealed class EmbeddedRoomProtocolTests : RoomProtocolSuite
{
    protected override IRoomBackend Backend { get; } = new EmbeddedRoomBackend();
}
