#nullable enable

using System.Globalization;
using Game.Vocabulary;

namespace Game.Framework.Utils;

// Short amount texts, count-down texts and version numbers. All texts use a point as decimal
// separator and no group separators, whatever the culture.
public static partial class Util
{
    // Entry k is the suffix for amounts of 1000^k: "", "A".."Z", "AA".."AZ", "BA".."BZ", "CA".."CX".
    public static readonly IReadOnlyList<string> CurrencyUnits = BuildCurrencyUnits();

    public const string formatHMSms = "{0:00}h {1:00}m {2:00}s {3:00}ms";
    public const string formatHMS = "{0:00}h {1:00}m {2:00}s";
    public const string formatHM = "{0:00}h {1:00}m";
    public const string formatMS = "{0:00}m {1:00}s";
    public const string formatSms = "{0:00}s {1:00}ms";
    public const string formatS = "{0:00}s";

    private static string[] BuildCurrencyUnits()
    {
        var units = new string[103];
        units[0] = "";
        for (int k = 1; k <= 26; k++)
            units[k] = ((char)('A' + k - 1)).ToString();
        for (int k = 27; k < units.Length; k++)
        {
            int index = k - 27;
            units[k] = new string(new[] { (char)('A' + index / 26), (char)('A' + index % 26) });
        }
        return units;
    }

    // A mantissa with at most two decimals and a suffix per factor of 1000: 1234 -> "1.23A",
    // 1500 -> "1.50A", 10^6 -> "1B". Amounts under 1000 are truncated to whole numbers.
    public static string ToCurrencyStringFromDouble(double number)
    {
        if (double.IsNaN(number) || (number > -1 && number < 1))
            return "0";
        if (double.IsInfinity(number))
            return "Infinity";

        string sign = number < 0 ? "-" : "";
        double x = Math.Abs(number);

        // Seven significant digits: "d.ddddddE+ddd". Rounding here can raise the exponent.
        string scientific = x.ToString("E6", CultureInfo.InvariantCulture);
        string[] partSplit = scientific.Split('E');
        if (partSplit.Length != 2
            || !int.TryParse(partSplit[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int exponent)
            || exponent < 0 || exponent / 3 >= CurrencyUnits.Count)
        {
            GameLog.Warning(string.Format(CultureInfo.InvariantCulture, "Failed - ToCurrentString({0}) : partSplit[1] = {1}",
                number, partSplit.Length > 1 ? partSplit[1] : ""));
            return "0";
        }

        string body;
        if (exponent < 3)
        {
            body = Math.Truncate(x).ToString("0", CultureInfo.InvariantCulture);
        }
        else
        {
            // The mantissa text is exact in decimal, so the two-decimal rounding sees its real digits.
            decimal mantissa = decimal.Parse(partSplit[0], NumberStyles.Float, CultureInfo.InvariantCulture);
            for (int i = 0; i < exponent % 3; i++)
                mantissa *= 10;
            mantissa = Math.Round(mantissa, 2, MidpointRounding.AwayFromZero);
            body = mantissa.ToString("F2", CultureInfo.InvariantCulture).Replace(".00", "");
        }
        return sign + body + CurrencyUnits[exponent / 3];
    }

    // A small figure such as a time in seconds or a percentage, as the decimal the float stands for
    // (its seven significant digits, trailing zeros dropped): 0.96000004f is "0.96", 6.525f "6.525".
    public static string ToShortDecimalString(float number)
    {
        if (!float.IsFinite(number)) return "0";
        if (Math.Abs(number) >= 1e20f) return number.ToString("0", CultureInfo.InvariantCulture);
        decimal value = (decimal)number;
        if (value == 0m) return "0";
        return value.ToString("0.############################", CultureInfo.InvariantCulture);
    }

    // strNum is a decimal number such as "1500" or "2.5"; a text that is not one is an error.
    public static string ToCurrencyStringFromString(string strNum)
    {
        ArgumentNullException.ThrowIfNull(strNum);
        double number = double.Parse(strNum, NumberStyles.Float, CultureInfo.InvariantCulture);
        return ToCurrencyStringFromDouble(number);
    }

    // "major.minor.patch" -> major * 1000000 + minor * 1000 + patch; fewer than three parts give 0,
    // parts after the third are ignored.
    public static int GetVersionStrToInt(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        string[] parts = version.Split('.');
        if (parts.Length < 3)
            return 0;

        int major = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        int minor = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        int patch = int.Parse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture);
        // A version too large for an int is an error rather than a wrapped-around number.
        return checked(major * 1000000 + minor * 1000 + patch);
    }

    // The time fields of value (hour 0-23, minute, second, millisecond) in the given format;
    // an unknown format gives an empty text.
    public static string GetTimeStringTime(DateTime value, Define.ETimeStringFormatType formatType)
    {
        int h = value.Hour, m = value.Minute, s = value.Second, ms = value.Millisecond;
        CultureInfo inv = CultureInfo.InvariantCulture;
        return formatType switch
        {
            Define.ETimeStringFormatType.Time_HMSms => string.Format(inv, formatHMSms, h, m, s, ms),
            Define.ETimeStringFormatType.Time_HMS => string.Format(inv, formatHMS, h, m, s),
            Define.ETimeStringFormatType.Time_HM => string.Format(inv, formatHM, h, m),
            Define.ETimeStringFormatType.Time_With_Hour_MS => string.Format(inv, formatMS, h * 60 + m, s),
            Define.ETimeStringFormatType.Time_WithOut_Hour_MS => string.Format(inv, formatMS, m, s),
            Define.ETimeStringFormatType.Time_With_Hour_Sms => string.Format(inv, formatSms, h * 3600 + m * 60 + s, ms),
            Define.ETimeStringFormatType.Time_WithOut_Hour_Sms => string.Format(inv, formatSms, s, ms),
            Define.ETimeStringFormatType.Time_With_Hour_S => string.Format(inv, formatS, h * 3600 + m * 60 + s),
            Define.ETimeStringFormatType.Time_WithOut_Hour_S => string.Format(inv, formatS, s),
            _ => string.Empty,
        };
    }

    // Spans are written through the date-and-time with the same tick count, so whole days fall away.
    public static string GetTimeString_HMS(TimeSpan value) =>
        GetTimeStringTime(ToDateTime(value), Define.ETimeStringFormatType.Time_HMS);

    public static string GetTimeString_HMS(DateTime value) =>
        GetTimeStringTime(value, Define.ETimeStringFormatType.Time_HMS);

    public static string GetTimeString_MS(TimeSpan value) =>
        GetTimeStringTime(ToDateTime(value), Define.ETimeStringFormatType.Time_With_Hour_MS);

    public static string GetTimeStringWithHour_MS(DateTime value) =>
        GetTimeStringTime(value, Define.ETimeStringFormatType.Time_With_Hour_MS);

    public static string GetTimeString_HMS(int totalSec) =>
        GetTimeStringTime(SecondsToTimeOfDay(totalSec), Define.ETimeStringFormatType.Time_HMS);

    public static string GetTimeStringWithHour_MS(int totalSec) =>
        GetTimeStringTime(SecondsToTimeOfDay(totalSec), Define.ETimeStringFormatType.Time_With_Hour_MS);

    public static string GetTimeString_HM(int totalSec) =>
        GetTimeStringTime(SecondsToTimeOfDay(totalSec), Define.ETimeStringFormatType.Time_HM);

    // The time left of a running count-down that started at startTime and lasts durationSec.
    public static string GetRemainTimeString_MS(DateTime startTime, float durationSec, DateTime timeNow) =>
        GetTimeString_MS(startTime.AddSeconds(durationSec) - timeNow);

    public static string GetRemainTimeString_HMS(DateTime startTime, float durationSec, DateTime timeNow) =>
        GetTimeString_HMS(startTime.AddSeconds(durationSec) - timeNow);

    public static DateTime ToDateTime(TimeSpan value)
    {
        if (value.Ticks < 0)
            throw new ArgumentOutOfRangeException(nameof(value), value, "A time span to write must not be negative");
        return new DateTime(value.Ticks);
    }

    private static DateTime SecondsToTimeOfDay(int totalSec)
    {
        if (totalSec < 0)
            throw new ArgumentOutOfRangeException(nameof(totalSec), totalSec, "A count of seconds to write must not be negative");
        TimeSpan span = TimeSpan.FromSeconds(totalSec);
        return new DateTime(1, 1, 1, span.Hours, span.Minutes, span.Seconds);
    }
}
