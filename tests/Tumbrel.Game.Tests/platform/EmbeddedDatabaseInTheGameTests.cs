/*
 * Checks that a booted game's current database service is its embedded one, and that listeners
 * hear nothing until a frame is stepped, starting with the value at registration.
 */
using Tumbrel.Rooms;
using Tumbrel.Testing;

namespace Tumbrel.Game.Tests.platform;

public sealed class EmbeddedDatabaseInTheGameTests
{
    [Fact]
    public void TheBootedGameHasTheEmbeddedDatabaseAndItsListenersFireOnTheNextFrame()
    {
        using var game = HeadlessGame.Boot();
        var db = GameServices.Current.Database;
        Assert.Same(game.Database, db);
        var heard = new List<string?>();
        using var listening = db.Listen("Tumbrel/Rooms/123456/ListPlayer/0/Score", r => heard.Add(r.Snapshot!.Json));
        Assert.Empty(heard);

        game.Step(1 / 60.0);
        Assert.Equal([null], heard);
        db.Set("Tumbrel/Rooms/123456", """{"RoomID":"123456","ListPlayer":[{"Score":0}]}""");
        // Both writes touch the watched score, so 0 and 40 are each delivered, in order.
        db.Set("Tumbrel/Rooms/123456/ListPlayer/0/Score", 40L);
        Assert.Single(heard);

        game.Step(1 / 60.0);
        Assert.Equal([null, "0", "40"], heard);
    }
}
