#nullable enable

namespace Game.Framework.Utils;

// Calendar helpers. Results carry no time-zone mark.
public static partial class Util
{
    // 00:00:00 of the day after dateTime: the coming midnight, 24 hours later for a time at 00:00:00.
    public static DateTime GetMidNight(DateTime dateTime)
    {
        DateTime next = dateTime.AddDays(1);
        return new DateTime(next.Year, next.Month, next.Day, 0, 0, 0, DateTimeKind.Unspecified);
    }

    public static bool IsDateTimeNullOrEmpty(DateTime? dateTime) =>
        !dateTime.HasValue || dateTime.Value == DateTime.MinValue;

    public static DateTime GetAfterDay(DateTime dateTime, int days, bool isMidnight)
    {
        DateTime after = dateTime.AddDays(days);
        return isMidnight ? GetMidNight(after) : after;
    }

    // 00:00 of the next day with that weekday; a full week ahead when dateTime is already on it.
    public static DateTime GetNextDayOfWeek(DateTime dateTime, DayOfWeek targetDayOfWeek)
    {
        int days = ((int)targetDayOfWeek - (int)dateTime.DayOfWeek + 7) % 7;
        if (days == 0)
            days = 7;
        return DateTime.SpecifyKind(dateTime.Date.AddDays(days), DateTimeKind.Unspecified);
    }

    // 00:00 of the first day of the next month.
    public static DateTime GetNextBeginningOfMonth(DateTime dateTime) =>
        new DateTime(dateTime.Year, dateTime.Month, 1, 0, 0, 0, DateTimeKind.Unspecified).AddMonths(1);

    // The tick count of dateTime as seconds or minutes.
    public static double GetTotalSec(DateTime dateTime) => new TimeSpan(dateTime.Ticks).TotalSeconds;

    public static double GetTotalMin(DateTime dateTime) => new TimeSpan(dateTime.Ticks).TotalMinutes;

    public static TimeSpan GetTimeSpan(DateTime dateTime) => new(dateTime.Ticks);

    // Whether targetTime lies on a later calendar day than dateTime.
    public static bool IsPassedDay(DateTime dateTime, DateTime targetTime) => targetTime.Date > dateTime.Date;
}
