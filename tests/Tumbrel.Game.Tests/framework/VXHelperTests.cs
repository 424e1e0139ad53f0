/*
 * Checks the clock texts, the conversions between Unix seconds and local time, and the pointer
 * position in the field. Apart from the clock texts, the helpers depend on the current world: its
 * clock, time zone, screen, pointer and main camera. Each of those tests therefore creates a world
 * first and disposes it at the end.
 */
using Tumbrel.Engine;
using Varrow;

namespace Tumbrel.Game.Tests.framework;

public sealed class VXHelperTests
{
    /// <summary>
    /// With 0 only minutes and seconds are written and full hours are lost: 3700 s is 1 h 1 min 40
    /// s and gives "01:40". With 1 the hours come first and are not cut at a day or at two digits,
    /// so 360000 s gives "100:00:00".
    /// </summary>
    [Theory]
    [InlineData(59, 0, "00:59")]
    [InlineData(60, 0, "01:00")]
    [InlineData(3600, 1, "01:00:00")]
    [InlineData(3665, 1, "01:01:05")]
    [InlineData(3700, 0, "01:40")]
    [InlineData(0, 1, "00:00:00")]
    [InlineData(360000, 1, "100:00:00")]
    public void ConvertTimeWritesClockTexts(int seconds, int fh, string expected)
    {
        Assert.Equal(expected, VXHelper.ConvertTime(seconds, fh));
    }

    [Fact]
    public void UnixSecondsRoundTripThroughTheDeviceTimeZone()
    {
        // A fixed zone of our own makes the result independent of the machine running the test:
        // midnight UTC must read as 08:00.
        var zone = TimeZoneInfo.CreateCustomTimeZone("plus8", TimeSpan.FromHours(8), "plus8", "plus8");
        using var world = new World(1, new DateTimeOffset(2026, 12, 23, 0, 0, 0, TimeSpan.Zero), zone);

        Assert.Equal(1_797_984_000, VXHelper.GetDateTime());
        var local = VXHelper.ConvertLongToDateTime(1_797_984_000);
        Assert.Equal(new DateTime(2026, 12, 23, 8, 0, 0), local);
        Assert.Equal(1_797_984_000, VXHelper.ConverDateTimeToSecond(local));
        Assert.Equal(VXHelper.ConverDateTimeToSecond(local), VXHelper.ConvertDateTimeToLong(local));

        // The clock is now at one and a half seconds past the start, and the half is cut off, not
        // rounded up.
        world.Tick(1.5);
        Assert.Equal(1_797_984_001, VXHelper.GetDateTime());
    }

    /// <summary>
    /// The third stamp lies ten seconds before the start of year 1, the first moment DateTime can
    /// hold. The assertion accepts either end of the calendar, so it shows that the value is
    /// limited but not to which end.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(-62_135_596_800L - 10)]
    public void TimeStampsOutOfTheCalendarAreReadAsItsNearestEnd(long stamp)
    {
        using var world = new World(1, null, TimeZoneInfo.Utc);

        var t = VXHelper.ConvertLongToDateTime(stamp);

        Assert.True(t.Year is 1 or 9999);
    }

    [Fact]
    public void AWallClockTimeSkippedByDaylightSavingConvertsWithoutFailing()
    {
        // Clocks jump from 02:00 to 03:00 on 29 March, so 02:30 on that day does not exist.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 29),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 25));
        var zone = TimeZoneInfo.CreateCustomTimeZone("dst", TimeSpan.FromHours(1), "dst", "std", "dst", [rule]);
        using var world = new World(1, null, zone);

        var skipped = new DateTime(2026, 3, 29, 2, 30, 0);
        // Makes sure the rule really produces the gap; otherwise the test would pass without
        // covering it.
        Assert.True(zone.IsInvalidTime(skipped));

        // The skipped time is read with the standard offset of one hour: 01:30 is 00:30 UTC and
        // 02:30 becomes 01:30 UTC, 3600 s later.
        Assert.Equal(VXHelper.ConverDateTimeToSecond(new DateTime(2026, 3, 29, 1, 30, 0)) + 3600, VXHelper.ConverDateTimeToSecond(skipped));
    }

    [Fact]
    public void MousePositionIsThePointerSeenThroughTheMainCamera()
    {
        using var world = new World(1);
        world.Screen.Size = new System.Numerics.Vector2(750, 1334);
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 6.67f;
        camera.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, -10);

        // This is the middle of the screen, so the result must be the camera's own x and y, 1 and
        // 2. The z is 0 and not the camera's -10, which puts the point in the plane of the field.
        world.Pointer.Press(new System.Numerics.Vector2(375, 667));
        world.Tick(1 / 60.0);

        var p = VXHelper.GetMousePos();
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(2f, p.Y, 3);
        Assert.Equal(0f, p.Z);
    }
}
