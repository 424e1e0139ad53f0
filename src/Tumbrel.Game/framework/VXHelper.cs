using System.Numerics;
using Tumbrel.Engine;

namespace Varrow;

/// <summary>Time conversions (stored times are whole Unix seconds) and the pointer in world space.</summary>
public static class VXHelper
{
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
        var utc = time.Kind == DateTimeKind.Utc ? time : TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(time, DateTimeKind.Unspecified), zone);
        return (int)new DateTimeOffset(utc, TimeSpan.Zero).ToUnixTimeSeconds();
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
        var utc = DateTimeOffset.FromUnixTimeSeconds(timeStamp);
        return TimeZoneInfo.ConvertTime(utc, zone).DateTime;
    }
}
