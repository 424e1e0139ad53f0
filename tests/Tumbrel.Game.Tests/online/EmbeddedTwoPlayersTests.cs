namespace Tumbrel.Game.Tests.Online;

/// <summary>Two players through their screens, both games on one store of rooms in this process.</summary>
public sealed class EmbeddedTwoPlayersTests : TwoPlayersSuite
{
    protected override IRoomBackend Backend { get; } = new EmbeddedRoomBackend();
}
