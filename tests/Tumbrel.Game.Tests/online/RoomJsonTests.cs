/*
 * Feeds JSON text to RoomJson.Read and checks the outcomes it keeps apart: no room with a reason
 * in problem, a room whose bad members are named in skipped, and a whole room with both left null.
 * Each test is a plain call on a string, with no game or database behind it. One valid member,
 * Good, is shared so that a bad neighbour can be shown not to take it along.
 */
namespace Tumbrel.Game.Tests.Online;

/// <summary>A room read from the database is untrusted: what is not a room is none, what is not a member is left out.</summary>
public sealed class RoomJsonTests
{
    /// <summary>
    /// The id, name, icon, score and heartbeat here are repeated as expected values in the tests
    /// below, so a change has to be made in both places.
    /// </summary>
    private const string Good = """{"PlayerID":"abc","PlayerName":"Ada","PlayerIcon":3,"Score":10,"flag_Ready":true,"flag_GameOver":false,"flag_Online":true,"trap_LastConnect":1767268800,"playerType":0,"Ai":0,"AiScoreData":{"Ai":0,"Death":0,"min":0,"max":0,"f":0,"MinS":0,"MaxS":0,"LastPlayerScore":0,"DeltaPlayerScore":0}}""";

    /// <summary>
    /// A fault in the room's own fields refuses the whole room, and so does a member key that is
    /// not a number, as with "x" beside "0". A bad member under a proper key only costs that
    /// member, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("\"room\"")]
    [InlineData("{\"Flag_Ready\":1}")]
    [InlineData("{\"ListDifficult\":[1,\"2\"]}")]
    [InlineData("{\"ListDifficult\":[1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17]}")]
    [InlineData("{\"CreateTime\":1.5}")]
    [InlineData("{\"ListPlayer\":7}")]
    [InlineData("{\"ListPlayer\":{\"0\":{},\"x\":{}}}")]
    [InlineData("{\"ListPlayer\":[")]
    [InlineData("{\"a\":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}")]
    public void ANodeThatIsNotARoomIsNoRoomWithItsReason(string json)
    {
        Assert.Null(RoomJson.Read("123456", json, out var problem, out _));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Theory]
    [InlineData("""{"PlayerName":"no id"}""")]
    [InlineData("""{"PlayerID":""}""")]
    [InlineData("""{"PlayerID":5}""")]
    [InlineData("""{"PlayerID":"abcdefghijabcdefghijabcdefghijabc"}""")]
    [InlineData("""{"PlayerID":"a","PlayerName":"123456789012345678901234567890123"}""")]
    [InlineData("""{"PlayerID":"a","PlayerName":"tab\there"}""")]
    [InlineData("""{"PlayerID":"a\u0000"}""")]
    [InlineData("""{"PlayerID":"a","PlayerName":"\ud800"}""")]
    [InlineData("""{"PlayerID":"a","PlayerIcon":0}""")]
    [InlineData("""{"PlayerID":"a","PlayerIcon":26}""")]
    [InlineData("""{"PlayerID":"a","Score":-1}""")]
    [InlineData("""{"PlayerID":"a","Score":2147483648}""")]
    [InlineData("""{"PlayerID":"a","Score":1.5}""")]
    [InlineData("""{"PlayerID":"a","flag_Online":"true"}""")]
    [InlineData("""{"PlayerID":"a","trap_LastConnect":-1}""")]
    [InlineData("""{"PlayerID":"a","playerType":2}""")]
    [InlineData("""{"PlayerID":"a","Ai":3}""")]
    [InlineData("""{"PlayerID":"a","AiScoreData":[]}""")]
    [InlineData("""{"PlayerID":"a","AiScoreData":{"f":"x"}}""")]
    [InlineData("""{"PlayerID":"a","AiScoreData":{"min":2147483648}}""")]
    [InlineData("[1]")]
    [InlineData("null")]
    public void AMemberThatIsNotAMemberIsLeftOutAndTheOthersStay(string bad)
    {
        // Good stands at position 0 and the bad member at 1, which is the position skipped has to
        // name. The reason after it differs by case and is left open.
        var room = RoomJson.Read("123456", "{\"ListPlayer\":[" + Good + "," + bad + "]}", out var problem, out var skipped);

        Assert.Null(problem);
        Assert.Equal(["abc"], room!.ListPlayer.Select(p => p.PlayerID));
        Assert.StartsWith("members left out at 1 (", skipped);
    }

    [Fact]
    public void AGoodRoomReadsWholeUnderTheIdItWasReadByWithAbsentKeysAtTheirNewValues()
    {
        // The node claims the id 999999 but is read under 654321, and the latter must win. The
        // second member gives only three keys, so its other fields show the defaults.
        var room = RoomJson.Read("654321", "{\"RoomID\":\"999999\",\"ListDifficult\":[1,0,5,2],\"Flag_Ready\":true,\"CreateTime\":1767268800,\"ListPlayer\":[" + Good + ",{\"PlayerID\":\"7\",\"playerType\":1,\"Ai\":2}]}", out var problem, out var skipped);

        Assert.Null(problem);
        Assert.Null(skipped);
        Assert.Equal("654321", room!.RoomID);
        Assert.Equal([1, 0, 5, 2], room.ListDifficult);
        Assert.True(room.Flag_Ready);
        Assert.False(room.Flag_Complete);
        var ada = room.ListPlayer[0];
        Assert.Equal(("Ada", 3, 10, true, 1767268800L), (ada.PlayerName, ada.PlayerIcon, ada.Score, ada.flag_Ready, ada.trap_LastConnect));
        var ai = room.ListPlayer[1];
        Assert.Equal((PlayerType.Ai, AiDifficult.C, "", false, (AiScoreData?)null), (ai.playerType, ai.Ai, ai.PlayerName, ai.flag_Online, ai.AiScoreData));
    }

    [Fact]
    public void RepeatedIdsAndMembersPastTheFourthAreLeftOutAndPositionsKeepTheirHoles()
    {
        // Makes an object with the keys 0, 2, 3, 5, 6 and 7, where key 3 repeats the id p0. The
        // repeat takes no seat, so p0, p2, p5 and p6 fill the four and key 7 is one too many.
        var members = string.Join(",", new[] { "0", "2", "3", "5", "6", "7" }.Select(i => $"\"{i}\":{{\"PlayerID\":\"p{(i == "3" ? "0" : i)}\"}}"));

        var room = RoomJson.Read("123456", "{\"ListPlayer\":{" + members + "}}", out _, out var skipped)!;

        Assert.Equal(["p0", "p2", "p5", "p6"], room.ListPlayer.Select(p => p.PlayerID));
        // PositionOf answers with the key in the database and not the index in the list: p5 is
        // third in the list but stands at 5.
        Assert.Equal([0, 2, 5, 6], room.ListPlayer.Select(p => room.PositionOf(p.PlayerID)));
        Assert.Equal("members left out at 3 (repeats the id of an earlier member), 7 (is past the fourth member)", skipped);
    }
}
