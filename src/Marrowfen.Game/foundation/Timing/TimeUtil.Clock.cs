using System.Globalization;

namespace Marrowfen;

public sealed partial class TimeUtil
{
    private const long UnixEpochTicks = 621355968000000000;
    private const long SecondsPerPlainYear = 31_536_000;

    /// <summary>Where "now" comes from; tests pin it.</summary>
    internal static TimeProvider Now { get; set; } = TimeProvider.System;

    /// <summary>
    /// Makes every wall-clock reading of the module (stamps, request time-outs) come from one clock: a tool
    /// that runs the game faster than real time hands it the engine's, which its servers share.
    /// </summary>
    public static void UseClock(TimeProvider clock)
    {
        Now = clock;
        Game.NetWork.Core.RequestTable.Time = clock;
    }

    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public static long GetTimeStamp() => (Now.GetUtcNow().UtcTicks - UnixEpochTicks) / 10000;

    /// <summary>Whole 365-day years from 00:00 UTC of the date to now; no caller needs calendar years.</summary>
    public static long GetTimeStampInday(int year, int month, int day)
    {
        var start = new DateTimeOffset(year, month, day, 0, 0, 0, TimeSpan.Zero);
        var seconds = (long)
            Math.Round((Now.GetUtcNow() - start).TotalSeconds, MidpointRounding.ToEven);
        return seconds / SecondsPerPlainYear;
    }

    /// <summary>A count of 100-nanosecond units since 1970-01-01 UTC, as local time.</summary>
    public static DateTime GetTime(string? timeStamp)
    {
        var units = string.IsNullOrEmpty(timeStamp)
            ? 0
            : long.Parse(timeStamp, CultureInfo.InvariantCulture);
        return new DateTime(UnixEpochTicks + units, DateTimeKind.Utc).ToLocalTime();
    }
}
