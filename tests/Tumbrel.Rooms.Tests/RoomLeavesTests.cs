/*
 * Tests RoomLeaves, which keeps a room as a flat set of paths to plain values and rebuilds JSON
 * from them. Apply writes or deletes at a path, Text reads a node back, and TryLoad builds a room
 * from outside fields or refuses them with a reason. Most tests fill a room through the Room
 * helper, change it and compare the text that comes back.
 */
using System.Text;

namespace Tumbrel.Rooms.Tests;

public sealed class RoomLeavesTests
{
    /// <summary>
    /// The empty path stands for the whole room, so this one Apply sets all its leaves.
    /// </summary>
    private static RoomLeaves Room(string json)
    {
        var room = new RoomLeaves();
        room.Apply([], DatabaseJson.ParseValue(json));
        return room;
    }

    private static string? Text(RoomLeaves room, params string[] inner) => room.Text(inner);

    [Fact]
    public void ARoomIsKeptAsItsLeavesAndReadsBackWhole()
    {
        var room = Room("""{"RoomID":"1","ListPlayer":[{"PlayerID":"a","Score":3},{"PlayerID":"b"}],"Flag_Ready":false}""");

        // Array elements are kept under their positions as path segments, and the leaves come out
        // sorted by path.
        Assert.Equal(["Flag_Ready", "ListPlayer/0/PlayerID", "ListPlayer/0/Score", "ListPlayer/1/PlayerID", "RoomID"], room.Leaves.Select(l => l.Key));
        Assert.Equal("""{"Flag_Ready":false,"ListPlayer":[{"PlayerID":"a","Score":3},{"PlayerID":"b"}],"RoomID":"1"}""", Text(room));
        Assert.Equal("3", Text(room, "ListPlayer", "0", "Score"));
        Assert.Null(Text(room, "ListPlayer", "2"));
    }

    [Fact]
    public void WritingANodeReplacesWhatStoodAtItBelowItAndAtItsParents()
    {
        var room = Room("""{"Meta":5,"ListPlayer":[{"PlayerID":"a","Score":3}]}""");

        // Meta held the plain value 5. Writing below it must remove that leaf, since a node cannot
        // be both a value and an object.
        room.Apply(["Meta", "Name"], DatabaseJson.ParseValue("\"x\""));
        // The element is replaced as a whole, so its old Score goes although the new value does
        // not mention it.
        room.Apply(["ListPlayer", "0"], DatabaseJson.ParseValue("""{"PlayerID":"z"}"""));

        Assert.Equal("""{"ListPlayer":[{"PlayerID":"z"}],"Meta":{"Name":"x"}}""", Text(room));
    }

    [Fact]
    public void DeletingAnArrayElementLeavesAHoleThatReadsAsNull()
    {
        var room = Room("""{"L":["a","b","c"]}""");

        // The other elements keep their positions. With two of three filled the node still reads
        // as an array; once position 0 goes too, one of three is too few and it reads as an object
        // with key "2".
        room.Apply(["L", "1"], null);
        Assert.Equal("""["a",null,"c"]""", Text(room, "L"));
        room.Apply(["L", "0"], null);
        Assert.Equal("""{"2":"c"}""", Text(room, "L"));
    }

    /// <summary>
    /// The path a to p has 16 segments, which with the room object makes 17 levels. In the last
    /// case the first field is valid alone, but it puts a string at "a" while the second field
    /// needs an object there.
    /// </summary>
    [Theory]
    [InlineData("bad path!", "1", "a field is not a path")]
    [InlineData("a/b/c/d/e/f/g/h/i/j/k/l/m/n/o/p", "1", "deeper than 16 levels")]
    [InlineData("a", "{\"b\":1}", "not a string, number or bool")]
    [InlineData("a", "{oops", "not JSON")]
    [InlineData("a", "\"ok\"", "a value stands where an object should be")]
    public void LeavesFromOutsideThatMakeNoRoomAreRefused(string path, string json, string reason)
    {
        var fields = new List<(string, ReadOnlyMemory<byte>)> { (path, Encoding.UTF8.GetBytes(json)), ("a/below", Encoding.UTF8.GetBytes("2")) };

        Assert.False(RoomLeaves.TryLoad(fields, out var room, out var why));
        Assert.Null(room);
        Assert.Contains(reason, why);
    }

    [Fact]
    public void LeavesFromOutsideLargerThanARoomAreRefused()
    {
        // Each value is 1,002 bytes with its quotes, so no field is too large alone, but 70 of
        // them come to 70,140 bytes.
        var fields = Enumerable.Range(0, 70).Select(i => ($"k{i}", (ReadOnlyMemory<byte>)Encoding.UTF8.GetBytes("\"" + new string('x', 1000) + "\""))).ToList();

        Assert.False(RoomLeaves.TryLoad(fields, out _, out var why));
        Assert.Contains("larger than 64 KB", why);
    }
}
