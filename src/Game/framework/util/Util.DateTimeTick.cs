#nullable enable

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Framework.Utils;

public static partial class Util
{
    // A time stamp: a count of 100-ns ticks of local wall-clock time since 0001-01-01, 0 meaning
    // empty (never stamped). Saved as {"tick":N}.
    [JsonConverter(typeof(DateTimeTickJsonConverter))]
    public struct DateTimeTick
    {
        // The clock that stamps are compared with. The start-up code points it at TimeManager.Now.
        public static Func<DateTime> NowSource { get; set; } = () => DateTime.Now;

        public long tick;

        public DateTimeTick(DateTime dateTime) { tick = dateTime.Ticks; }
        public DateTimeTick(TimeSpan timeSpan) { tick = timeSpan.Ticks; }
        public DateTimeTick(long ticks) { tick = ticks; }

        public static implicit operator DateTimeTick(DateTime value) => new(value.Ticks);
        public static implicit operator DateTime(DateTimeTick value) => new(value.tick);
        public static implicit operator TimeSpan(DateTimeTick value) => new(value.tick);
        public static implicit operator DateTimeTick(TimeSpan value) => new(value.Ticks);
        public static implicit operator DateTimeTick(long value) => new(value);

        // Read in the invariant culture, so a stamp text means the same on every machine.
        public static explicit operator DateTimeTick(string value) =>
            new(DateTime.Parse(value, CultureInfo.InvariantCulture).Ticks);

        // The time passed since the stamp.
        public static DateTimeTick operator -(DateTime a, DateTimeTick b) => new(a.Ticks - b.tick);
        public static DateTimeTick operator -(DateTimeTick a, DateTimeTick b) => new(a.tick - b.tick);
        public static DateTimeTick operator -(DateTimeTick a, DateTime b) => new(a.tick - b.Ticks);
        public static DateTimeTick operator +(DateTimeTick a, DateTimeTick b) => new(a.tick + b.tick);

        public readonly DateTime GetTime => new(tick);

        // The time left until the stamp, as the date-and-time of that tick count; tick 0 once passed.
        public readonly DateTime GetRemainTime
        {
            get
            {
                long now = NowSource().Ticks;
                return now <= tick ? new DateTime(tick - now) : new DateTime(0);
            }
        }

        // The time passed since the stamp; zero while it lies ahead.
        public readonly TimeSpan GetPassTime
        {
            get
            {
                long now = NowSource().Ticks;
                return tick <= now ? new TimeSpan(now - tick) : TimeSpan.Zero;
            }
        }

        public readonly bool IsPassTime => tick < NowSource().Ticks;

        public readonly bool IsRemainTime => NowSource().Ticks < tick;

        public readonly string GetTimeStr => new DateTime(tick).ToString(CultureInfo.InvariantCulture);

        public readonly bool IsEmpty => tick == 0;

        public void SetNow() => tick = NowSource().Ticks;

        public override readonly string ToString() => GetTimeStr;
    }
}

// {"tick":N}; a missing member or a null stamp reads as 0. A tick count outside the dates the
// platform can hold is rejected, so a damaged save is noticed when it is read.
public sealed class DateTimeTickJsonConverter : JsonConverter<Util.DateTimeTick>
{
    public override Util.DateTimeTick Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return default;
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("A time stamp must be an object with the member \"tick\"");

        long tick = 0;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                if (tick < 0 || tick > DateTime.MaxValue.Ticks)
                    throw new JsonException($"Time stamp tick {tick} is outside the valid dates");
                return new Util.DateTimeTick(tick);
            }
            if (reader.TokenType != JsonTokenType.PropertyName)
                throw new JsonException("Unexpected token in a time stamp");

            bool isTick = reader.ValueTextEquals("tick");
            reader.Read();
            if (isTick)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out tick))
                    throw new JsonException("A time stamp's \"tick\" must be a 64-bit integer");
            }
            else
            {
                reader.Skip();
            }
        }
        throw new JsonException("Unfinished time stamp");
    }

    public override void Write(Utf8JsonWriter writer, Util.DateTimeTick value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("tick", value.tick);
        writer.WriteEndObject();
    }
}
