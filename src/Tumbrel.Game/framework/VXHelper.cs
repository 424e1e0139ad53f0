using System.Numerics;
using Tumbrel.Engine;

namespace Varrow;

/// <summary>Time conversions (stored times are whole Unix seconds) and the pointer in world space.</summary>
public static class VXHelper
{
    // A day inside each end of the calendar, so converting to any time zone stays within it.
    private static readonly long MinUnixSeconds = DateTimeOffset.MinValue.ToUnixTimeSeconds() + 86_400;
    private static readonly long MaxUnixSeconds = DateTimeOffset.MaxValue.ToUnixTimeSeconds() - 86_400;

    /// <summary>Seconds as a clock text: "hh:mm:ss" when <paramref name="fh"/> is 1, otherwise "mm:ss" with whole hours dropped.</summary>
    public static string ConvertTime(int time, int fh)
    {
        var h = time / 3600;
        var m = time / 60 - 60 * h;
        var s = time % 60;
        return fh == 1 ? $"{h:00}:{m:00}:{s:00}" : $"{m:00}:{s:00}";
    }

    /// <summary>The device clock now as whole seconds since 1970-01-01 00:00 UTC.</summary>
    public static int GetDateTime() => (int)World.Current.Clock.Now.ToUnixTimeSeconds();

    /// <summary>A local date-time of the device's time zone as whole seconds since 1970-01-01 00:00 UTC.</summary>
    public static int ConverDateTimeToSecond(DateTime time)
    {
        var zone = World.HasCurrent ? World.Current.Clock.TimeZone : TimeZoneInfo.Local;
        DateTime utc;
        if (time.Kind == DateTimeKind.Utc)
        {
            utc = time;
        }
        else
        {
            var local = DateTime.SpecifyKind(time, DateTimeKind.Unspecified);
            // A wall-clock time skipped by a daylight-saving change does not exist; read it with the offset before the change.
            utc = zone.IsInvalidTime(local) ? local - zone.GetUtcOffset(local.AddHours(-3)) : TimeZoneInfo.ConvertTimeToUtc(local, zone);
        }
        var seconds = new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeSeconds();
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    public static int ConvertDateTimeToLong(DateTime time) => ConverDateTimeToSecond(time);

    /// <summary>The pointer's position in world space through the main camera, at depth 0.</summary>
    public static Vector3 GetMousePos()
    {
        var world = World.Current;
        var camera = Camera.Main;
        if (camera is null)
        {
            return Vector3.Zero;
        }
        var p = camera.ScreenToWorld(world.Pointer.ScreenPosition);
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>Seconds since 1970-01-01 00:00 UTC as a local date-time of the device's time zone.</summary>
    public static DateTime ConvertLongToDateTime(long timeStamp)
    {
        var zone = World.HasCurrent ? World.Current.Clock.TimeZone : TimeZoneInfo.Local;
        // Stored time stamps come from saved records; one out of the calendar's range is read as its nearest end.
        var utc = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(timeStamp, MinUnixSeconds, MaxUnixSeconds));
        return TimeZoneInfo.ConvertTime(utc, zone).DateTime;
    }
}
