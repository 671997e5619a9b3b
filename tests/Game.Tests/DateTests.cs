/*
 * Checks the calendar helpers of Util and DateTimeTick, a stamp that holds a tick count and
 * converts to and from DateTime. The tests cover day, week and month steps, arithmetic on stamps,
 * comparison with the game clock, and the JSON form used for saving. The clock is the static
 * NowSource, so the test that replaces it must put the old one back.
 */
using System.Text.Json;
using Game.Framework.Utils;

namespace Game.Tests;

public class DateTests
{
    /// <summary>
    /// Each pair is a moment and the start of the day after it. A value exactly at midnight moves
    /// on a full day, and the last tick before midnight moves on by just one tick.
    /// </summary>
    public static TheoryData<DateTime, DateTime> MidnightCases => new()
    {
        { new DateTime(2024, 12, 31, 15, 0, 0), new DateTime(2025, 1, 1) },
        { new DateTime(2024, 2, 28, 0, 0, 0), new DateTime(2024, 2, 29) },
        { new DateTime(2023, 2, 28, 23, 59, 59).AddTicks(9_999_999), new DateTime(2023, 3, 1) },
        { new DateTime(2024, 6, 1, 0, 0, 0), new DateTime(2024, 6, 2) },
        { new DateTime(2024, 6, 1, 8, 0, 0, DateTimeKind.Utc), new DateTime(2024, 6, 2) },
    };

    [Theory]
    [MemberData(nameof(MidnightCases))]
    public void Coming_midnight_has_no_time_zone_mark(DateTime value, DateTime expected)
    {
        DateTime midnight = Util.GetMidNight(value);
        Assert.Equal(expected, midnight);
        // DateTime equality compares ticks and ignores Kind, so the lost time zone mark needs a
        // check of its own.
        Assert.Equal(DateTimeKind.Unspecified, midnight.Kind);
    }

    [Fact]
    public void Calendar_helpers()
    {
        var wednesday = new DateTime(2024, 5, 1, 13, 30, 0);

        Assert.Equal(new DateTime(2024, 3, 12, 13, 0, 0), Util.GetAfterDay(new DateTime(2024, 3, 10, 13, 0, 0), 2, false));
        // With true the result is the midnight that ends the target day: the 10th plus 2 is the
        // 12th, which ends at the start of the 13th.
        Assert.Equal(new DateTime(2024, 3, 13), Util.GetAfterDay(new DateTime(2024, 3, 10, 13, 0, 0), 2, true));
        Assert.Equal(new DateTime(2024, 5, 6), Util.GetNextDayOfWeek(wednesday, DayOfWeek.Monday));
        // Asking for the weekday of the given date yields the same weekday one week later, not the
        // date itself.
        Assert.Equal(new DateTime(2024, 5, 8), Util.GetNextDayOfWeek(wednesday, DayOfWeek.Wednesday));
        Assert.Equal(new DateTime(2025, 1, 1), Util.GetNextBeginningOfMonth(new DateTime(2024, 12, 15, 10, 0, 0)));
        // Calendar days count here, not 24 hours: 10.5 hours are enough once midnight is crossed.
        Assert.True(Util.IsPassedDay(wednesday, new DateTime(2024, 5, 2, 0, 0, 0)));
        Assert.False(Util.IsPassedDay(wednesday, new DateTime(2024, 5, 1, 23, 59, 59)));
        // Durations are carried as a DateTime counted from the first day of year 1, so 00:01:30
        // there means 90 seconds.
        Assert.Equal(90.0, Util.GetTotalSec(new DateTime(1, 1, 1, 0, 1, 30)));
        Assert.Equal(1.5, Util.GetTotalMin(new DateTime(1, 1, 1, 0, 1, 30)));
        Assert.Equal(TimeSpan.FromDays(1), Util.GetTimeSpan(new DateTime(1, 1, 2)));
    }

    [Fact]
    public void Null_or_smallest_date_is_empty()
    {
        Assert.True(Util.IsDateTimeNullOrEmpty(null));
        Assert.True(Util.IsDateTimeNullOrEmpty(DateTime.MinValue));
        Assert.False(Util.IsDateTimeNullOrEmpty(DateTime.MinValue.AddTicks(1)));
        Assert.False(Util.IsDateTimeNullOrEmpty(new DateTime(2024, 1, 1)));
    }

    [Fact]
    public void Stamp_keeps_the_tick_count_and_drops_the_time_zone_mark()
    {
        var local = new DateTime(2024, 6, 1, 9, 30, 15, DateTimeKind.Local).AddTicks(1234567);
        Util.DateTimeTick stamp = local;
        DateTime back = stamp;

        Assert.Equal(local.Ticks, stamp.tick);
        Assert.Equal(local.Ticks, back.Ticks);
        Assert.Equal(DateTimeKind.Unspecified, back.Kind);

        Util.DateTimeTick fresh = default;
        Assert.True(fresh.IsEmpty);
        Assert.Equal(DateTime.MinValue, fresh.GetTime);
        // Time passed since an empty stamp outlasts any cool-down.
        Assert.True(((TimeSpan)(local - fresh)).TotalSeconds > 1e10);

        // Sums and differences are stamps again. Subtracting a later time leaves negative ticks
        // and is not cut off at zero.
        Assert.Equal(TimeSpan.FromMinutes(5).Ticks, (stamp + (Util.DateTimeTick)TimeSpan.FromMinutes(5) - stamp).tick);
        Assert.Equal(-TimeSpan.FromHours(1).Ticks, (stamp - local.AddHours(1)).tick);
    }

    [Fact]
    public void Stamp_compares_with_the_game_clock()
    {
        // NowSource is static, so without the finally block later tests would see the frozen
        // clock.
        Func<DateTime> previous = Util.DateTimeTick.NowSource;
        var now = new DateTime(2024, 6, 1, 12, 0, 0);
        Util.DateTimeTick.NowSource = () => now;
        try
        {
            Util.DateTimeTick past = now.AddMinutes(-3);
            Util.DateTimeTick future = now.AddSeconds(90);

            // Passed and remaining time stop at zero instead of going negative. The remaining 90
            // seconds come back as a DateTime holding that many ticks.
            Assert.Equal(TimeSpan.FromMinutes(3), past.GetPassTime);
            Assert.Equal(TimeSpan.Zero, future.GetPassTime);
            Assert.Equal(new DateTime(TimeSpan.FromSeconds(90).Ticks), future.GetRemainTime);
            Assert.Equal(new DateTime(0), past.GetRemainTime);
            Assert.True(past.IsPassTime);
            Assert.False(past.IsRemainTime);
            Assert.True(future.IsRemainTime);
            Assert.False(future.IsPassTime);

            Util.DateTimeTick stamp = default;
            stamp.SetNow();
            Assert.Equal(now.Ticks, stamp.tick);
        }
        finally
        {
            Util.DateTimeTick.NowSource = previous;
        }
    }

    /// <summary>
    /// Two stamps, one of them left unset, show that an empty stamp is written as tick 0 and not
    /// omitted.
    /// </summary>
    private sealed class Record
    {
        public Util.DateTimeTick DevelopStartTime { get; set; }
        public Util.DateTimeTick AdWatchedStartTime { get; set; }
    }

    [Fact]
    public void Stamp_is_saved_as_an_object_with_tick()
    {
        var stamp = new Util.DateTimeTick(new DateTime(2024, 6, 1, 9, 30, 15).AddTicks(7));
        string json = JsonSerializer.Serialize(new Record { DevelopStartTime = stamp });

        Assert.Equal($"{{\"DevelopStartTime\":{{\"tick\":{stamp.tick}}},\"AdWatchedStartTime\":{{\"tick\":0}}}}", json);
        Assert.Equal(stamp.tick, JsonSerializer.Deserialize<Record>(json).DevelopStartTime.tick);
    }

    /// <summary>
    /// Unknown members are skipped, even arrays. The largest tick here is the last one a DateTime
    /// can hold.
    /// </summary>
    [Theory]
    [InlineData("{}", 0L)]
    [InlineData("null", 0L)]
    [InlineData("{\"other\":[1,2],\"tick\":42}", 42L)]
    [InlineData("{\"tick\":3155378975999999999}", 3155378975999999999L)]
    public void Stamp_reads_missing_tick_as_empty(string json, long expected)
    {
        Assert.Equal(expected, JsonSerializer.Deserialize<Util.DateTimeTick>(json).tick);
    }

    /// <summary>
    /// A negative tick, one tick past the DateTime range, a fraction, a quoted number and a bare
    /// number are each refused instead of being read as empty.
    /// </summary>
    [Theory]
    [InlineData("{\"tick\":-1}")]
    [InlineData("{\"tick\":3155378976000000000}")]
    [InlineData("{\"tick\":1.5}")]
    [InlineData("{\"tick\":\"5\"}")]
    [InlineData("5")]
    public void Damaged_stamp_is_a_read_error(string json)
    {
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Util.DateTimeTick>(json));
    }
}
