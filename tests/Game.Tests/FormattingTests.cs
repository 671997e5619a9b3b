/*
 * Pins the exact text that Util produces for currency amounts, small decimals, times and
 * countdowns, and the integer it makes from a version string. The tests sit in an abstract class,
 * and two subclasses supply only a culture name, so the runner executes the inherited tests once
 * per subclass. Each test opens a CultureScope first and then compares Util's result with a fixed
 * string, which means output that followed the current culture would fail in one of the runs.
 */
using System.Globalization;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Tests;

// Every formatting test runs once in the invariant culture and once in a comma-decimal culture.
public abstract class FormattingTests
{
    protected abstract string CultureName { get; }

    /// <summary>
    /// Hold the result in a using declaration at the top of a test, before the first Util call, so
    /// the whole body runs under CultureName.
    /// </summary>
    private CultureScope Culture() => new(CultureName);

    /// <summary>
    /// Below 1000 the fraction is cut toward zero (999.99 gives 999, -7.9 gives -7). From 1000 up,
    /// two decimals are rounded (123456 is 123.456A, shown as 123.46A) and dropped when both are
    /// zero. Near a boundary, 999999 stays 1000A while 999999999 moves up to 1C. Past the last
    /// suffix the number grows instead: 1e308 is 100CX.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(0.5, "0")]
    [InlineData(0.999, "0")]
    [InlineData(-0.999, "0")]
    [InlineData(double.NaN, "0")]
    [InlineData(1.0, "1")]
    [InlineData(-1.0, "-1")]
    [InlineData(7.0, "7")]
    [InlineData(-7.9, "-7")]
    [InlineData(999.9, "999")]
    [InlineData(999.99, "999")]
    [InlineData(1000.0, "1A")]
    [InlineData(1234.0, "1.23A")]
    [InlineData(1500.0, "1.50A")]
    [InlineData(12340.0, "12.34A")]
    [InlineData(123456.0, "123.46A")]
    [InlineData(-1234.0, "-1.23A")]
    [InlineData(999999.0, "1000A")]
    [InlineData(1e6, "1B")]
    [InlineData(1.5e6, "1.50B")]
    [InlineData(999999999.0, "1C")]
    [InlineData(1e9, "1C")]
    [InlineData(1e78, "1Z")]
    [InlineData(1e81, "1AA")]
    [InlineData(1e306, "1CX")]
    [InlineData(1e308, "100CX")]
    [InlineData(double.MaxValue, "179.77CX")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(double.NegativeInfinity, "Infinity")]
    public void Currency_text_of_amount(double amount, string expected)
    {
        using var _ = Culture();
        Assert.Equal(expected, Util.ToCurrencyStringFromDouble(amount));
    }

    /// <summary>
    /// The rows agree with rounding to three decimals and dropping trailing zeros: 7.9049997
    /// becomes 7.905 and 2.6999998 becomes 2.7. Negative zero loses its sign, and NaN is shown as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0.96000004f, "0.96")] // 0.8 s raised by a fifth, as a float
    [InlineData(7.9049997f, "7.905")]
    [InlineData(6.525f, "6.525")]
    [InlineData(2.6999998f, "2.7")]
    [InlineData(3f, "3")]
    [InlineData(0.005f, "0.005")]
    [InlineData(-1.25f, "-1.25")]
    [InlineData(-0f, "0")]
    [InlineData(float.NaN, "0")]
    public void Small_figures_show_the_decimal_the_float_stands_for(float value, string expected)
    {
        using var _ = Culture();
        Assert.Equal(expected, Util.ToShortDecimalString(value));
    }

    /// <summary>
    /// k is the power of 1000. Letters count like spreadsheet columns: 26 is Z, 27 is AA, and 102
    /// is CX because 78 ends the B row and X is the 24th letter.
    /// </summary>
    [Theory]
    [InlineData(1, "A")]
    [InlineData(2, "B")]
    [InlineData(26, "Z")]
    [InlineData(27, "AA")]
    [InlineData(52, "AZ")]
    [InlineData(53, "BA")]
    [InlineData(78, "BZ")]
    [InlineData(79, "CA")]
    [InlineData(102, "CX")]
    public void Suffix_changes_exactly_at_the_power_of_1000(int k, string suffix)
    {
        using var _ = Culture();
        // Cuts the leading digit 1 off the text of the power below, leaving its suffix. For k = 2
        // that is "1A" cut to "A", so 999000 must read 999A.
        string previous = k == 1 ? "" : Util.ToCurrencyStringFromDouble(Pow1000(k - 1)).Substring(1);

        Assert.Equal("1" + suffix, Util.ToCurrencyStringFromDouble(Pow1000(k)));
        Assert.Equal("999" + previous, Util.ToCurrencyStringFromDouble(999 * Pow1000(k - 1)));
        Assert.Equal("1.50" + suffix, Util.ToCurrencyStringFromDouble(1.5 * Pow1000(k)));
    }

    [Fact]
    public void Suffixes_run_A_to_Z_then_AA_to_CX()
    {
        using var _ = Culture();
        var expected = new List<string>();
        for (char c = 'A'; c <= 'Z'; c++)
            expected.Add(c.ToString());
        foreach (char first in "ABC")
            for (char second = 'A'; second <= 'Z'; second++)
                expected.Add($"{first}{second}");
        // The loops yield 26 + 78 = 104 suffixes; the cut drops CY and CZ, since CX at 1e306 is
        // the last one used.
        expected = expected.Take(102).ToList();

        var actual = Enumerable.Range(1, 102).Select(k => Util.ToCurrencyStringFromDouble(Pow1000(k)).Substring(1)).ToList();

        Assert.Equal(expected, actual);
        // 102 suffixes plus the entry for amounts below 1000, so index k holds the unit of 1000 to
        // the power k.
        Assert.Equal(103, Util.CurrencyUnits.Count);
        Assert.Equal("", Util.CurrencyUnits[0]);
    }

    /// <summary>
    /// The point is the decimal separator in both cultures and exponents are accepted. The parsed
    /// value then follows the same rules as a double, so 2.5 is cut to 2.
    /// </summary>
    [Theory]
    [InlineData("1500", "1.50A")]
    [InlineData("2.5", "2")]
    [InlineData("2500.5", "2.50A")]
    [InlineData("1e6", "1B")]
    public void Currency_text_of_decimal_text(string text, string expected)
    {
        using var _ = Culture();
        Assert.Equal(expected, Util.ToCurrencyStringFromString(text));
    }

    /// <summary>
    /// "1,5" must fail even under the comma culture, so parsing may neither follow the current
    /// culture nor accept group separators.
    /// </summary>
    [Theory]
    [InlineData("1,5")]
    [InlineData("abc")]
    [InlineData("")]
    public void Currency_text_of_a_non_number_is_an_error(string text)
    {
        using var _ = Culture();
        Assert.Throws<FormatException>(() => Util.ToCurrencyStringFromString(text));
    }

    /// <summary>
    /// The With_Hour formats fold the hour into the largest unit shown (60 + 5 = 65m, 3600 + 300 +
    /// 3 = 3903s), while the WithOut_Hour ones leave it out. Milliseconds are padded to two digits
    /// but keep a third, and an undefined enum value does not throw.
    /// </summary>
    [Theory]
    [InlineData(Define.ETimeStringFormatType.Time_HMSms, 7, "01h 05m 03s 07ms")]
    [InlineData(Define.ETimeStringFormatType.Time_HMSms, 123, "01h 05m 03s 123ms")]
    [InlineData(Define.ETimeStringFormatType.Time_HMS, 7, "01h 05m 03s")]
    [InlineData(Define.ETimeStringFormatType.Time_HM, 7, "01h 05m")]
    [InlineData(Define.ETimeStringFormatType.Time_With_Hour_MS, 7, "65m 03s")]
    [InlineData(Define.ETimeStringFormatType.Time_WithOut_Hour_MS, 7, "05m 03s")]
    [InlineData(Define.ETimeStringFormatType.Time_With_Hour_Sms, 7, "3903s 07ms")]
    [InlineData(Define.ETimeStringFormatType.Time_WithOut_Hour_Sms, 7, "03s 07ms")]
    [InlineData(Define.ETimeStringFormatType.Time_With_Hour_S, 7, "3903s")]
    [InlineData(Define.ETimeStringFormatType.Time_WithOut_Hour_S, 7, "03s")]
    [InlineData((Define.ETimeStringFormatType)99, 7, "")]
    public void Time_formats_of_1h_5m_3s(Define.ETimeStringFormatType format, int milliseconds, string expected)
    {
        using var _ = Culture();
        var value = new DateTime(2024, 6, 1, 1, 5, 3, milliseconds);
        Assert.Equal(expected, Util.GetTimeStringTime(value, format));
    }

    [Fact]
    public void Spans_and_second_counts_drop_whole_days()
    {
        using var _ = Culture();
        Assert.Equal("00h 03m 09s", Util.GetTimeString_HMS(new TimeSpan(0, 3, 9)));
        Assert.Equal("00h 00m 00s", Util.GetTimeString_HMS(TimeSpan.FromHours(24)));
        Assert.Equal("01h 00m 00s", Util.GetTimeString_HMS(TimeSpan.FromHours(25)));
        Assert.Equal("65m 03s", Util.GetTimeString_MS(new TimeSpan(1, 5, 3)));
        Assert.Equal("13h 00m 00s", Util.GetTimeString_HMS(new DateTime(2024, 1, 1, 13, 0, 0)));
        // Hours are folded into minutes: 13 * 60 = 780.
        Assert.Equal("780m 05s", Util.GetTimeStringWithHour_MS(new DateTime(2024, 1, 1, 13, 0, 5)));

        Assert.Equal("00h 00m 00s", Util.GetTimeString_HMS(0));
        Assert.Equal("01h 05m 03s", Util.GetTimeString_HMS(3903));
        Assert.Equal("01h 00m 00s", Util.GetTimeString_HMS(25 * 3600));
        Assert.Equal("65m 03s", Util.GetTimeStringWithHour_MS(3903));
        // The 59 spare seconds are dropped, not rounded up to another minute.
        Assert.Equal("03h 02m", Util.GetTimeString_HM(3 * 3600 + 2 * 60 + 59));
        // The day survives in the date part, as 25 hours from the first DateTime is 01:00 on 2
        // January. Formats that read only the time of day therefore lose it.
        Assert.Equal(new DateTime(1, 1, 2, 1, 0, 0), Util.ToDateTime(TimeSpan.FromHours(25)));
    }

    [Fact]
    public void Remaining_time_of_a_running_count_down()
    {
        using var _ = Culture();
        var start = new DateTime(2024, 6, 1, 12, 0, 0);
        Assert.Equal("01m 00s", Util.GetRemainTimeString_MS(start, 90f, start.AddSeconds(30)));
        // 60.5 seconds remain, and the half second is cut.
        Assert.Equal("01m 00s", Util.GetRemainTimeString_MS(start, 90.5f, start.AddSeconds(30)));
        Assert.Equal("65m 00s", Util.GetRemainTimeString_MS(start, 3900f, start));
        Assert.Equal("01h 05m 00s", Util.GetRemainTimeString_HMS(start, 3900f, start));
    }

    [Fact]
    public void Negative_spans_and_counts_are_errors()
    {
        using var _ = Culture();
        var start = new DateTime(2024, 6, 1, 12, 0, 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.GetTimeString_HMS(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.GetTimeString_HM(-60));
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.GetTimeString_HMS(TimeSpan.FromSeconds(-1)));
        // Eleven seconds into a ten-second countdown leaves -1, which throws, so callers must
        // handle an expired countdown before asking for its text.
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.GetRemainTimeString_MS(start, 10f, start.AddSeconds(11)));
    }

    /// <summary>
    /// The value is first * 1000000 + second * 1000 + third, so 10.20.30 gives 10020030. Fewer than
    /// three parts give 0, a fourth is ignored, and a trailing newline is tolerated.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1002003)]
    [InlineData("0.1.0", 1000)]
    [InlineData("10.20.30", 10020030)]
    [InlineData("1.10", 0)]
    [InlineData("7", 0)]
    [InlineData("2.0.0.7", 2000000)]
    [InlineData("1.2.3\n", 1002003)]
    public void Version_number(string version, int expected)
    {
        using var _ = Culture();
        Assert.Equal(expected, Util.GetVersionStrToInt(version));
    }

    [Fact]
    public void Version_text_that_is_not_numbers_is_an_error()
    {
        using var _ = Culture();
        Assert.Throws<FormatException>(() => Util.GetVersionStrToInt("1.2.x"));
        Assert.Throws<FormatException>(() => Util.GetVersionStrToInt("1..3"));
        // 3000 * 1000000 exceeds int.MaxValue (2147483647), and it must throw rather than wrap to
        // a wrong version.
        Assert.Throws<OverflowException>(() => Util.GetVersionStrToInt("3000.0.0"));
    }

    /// <summary>
    /// Parsing yields the double nearest to the power of ten, where repeated multiplication could
    /// drift and land on the wrong side of a suffix boundary.
    /// </summary>
    private static double Pow1000(int k) => double.Parse("1e" + (3 * k), CultureInfo.InvariantCulture);
}

public class FormattingTestsInvariant : FormattingTests
{
    protected override string CultureName => "";
}

public class FormattingTestsCommaCulture : FormattingTests
{
    protected override string CultureName => "de-DE";

    /// <summary>
    /// Guards the inherited tests: if this culture did not really use a comma, their second run
    /// would prove nothing beyond the first.
    /// </summary>
    [Fact]
    public void Culture_really_uses_a_decimal_comma()
    {
        using var _ = new CultureScope(CultureName);
        Assert.Equal(",", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);
        Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture));
    }
}
