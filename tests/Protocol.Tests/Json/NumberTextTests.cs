/*
 * Pins how NumberText writes floats as text and reads floats and integers back, whatever culture
 * the thread runs under. Tables of literal cases fix the two output formats and the two parsers,
 * while two further tests compare results with the runtime's own invariant formatting and parsing
 * over many values. Tests that change CultureInfo.CurrentCulture restore it in a finally block, so
 * a failed assertion does not leave a foreign culture behind.
 */
using System.Globalization;

public class NumberTextTests
{
    /// <summary>
    /// The general text has at most seven significant digits and turns to an exponent at ten
    /// million. 1234567.8f shows both formats at work: the nearest float is 1234567.75, which two
    /// decimals show in full and seven digits round to 1234568.
    /// </summary>
    [Theory]
    [InlineData(20f, "20", "20.00")]
    [InlineData(12.5f, "12.5", "12.50")]
    [InlineData(10_000_000f, "1E+07", "10000000.00")]
    [InlineData(9_999_999f, "9999999", "9999999.00")]
    [InlineData(1234.567f, "1234.567", "1234.57")]
    [InlineData(0.1f, "0.1", "0.10")]
    [InlineData(-2.25f, "-2.25", "-2.25")]
    [InlineData(0f, "0", "0.00")]
    [InlineData(1234567.8f, "1234568", "1234567.75")]
    [InlineData(-9_999_999f, "-9999999", "-9999999.00")]
    [InlineData(-10_000_000f, "-1E+07", "-10000000.00")]
    [InlineData(990f, "990", "990.00")]
    [InlineData(-5f, "-5", "-5.00")]
    public void GeneralAndTwoDecimalTextsUseTheDecimalPointOnEveryDevice(float value, string general, string twoDecimal)
    {
        // German writes a decimal comma, so a formatter that followed the current culture would
        // give "12,5" here.
        foreach (var culture in new[] { "en-US", "de-DE", "hi-IN" })
        {
            var saved = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            try
            {
                Assert.Equal(general, NumberText.General(value));
                Assert.Equal(twoDecimal, NumberText.TwoDecimal(value));
                // The round trip compares texts, not floats, because seven digits can lose value:
                // 1234567.8f comes back as 1234568, a different float with the same text.
                Assert.True(NumberText.TryParseFloat(general, out float back));
                Assert.Equal(general, NumberText.General(back));
            }
            finally
            {
                CultureInfo.CurrentCulture = saved;
            }
        }
    }

    [Fact]
    public void WholeNumbersReadAsTheFormatsWriteThem()
    {
        // The fixed seed repeats the same values on each run, so a failure can be reproduced.
        var rng = new Random(20261223);
        for (int i = 0; i < 200_000; i++)
        {
            // The first half walks -50,000 to 49,999 one by one. The rest is drawn from
            // -10,000,001 to 10,000,001 (the upper bound is exclusive), across the switch to an
            // exponent on both sides. A float holds whole numbers of this size exactly.
            float value = i < 100_000 ? i - 50_000 : rng.Next(-10_000_001, 10_000_002);
            if (value == 0) continue;
            Assert.Equal(value.ToString("G7", CultureInfo.InvariantCulture), NumberText.General(value));
            Assert.Equal(value.ToString("F2", CultureInfo.InvariantCulture), NumberText.TwoDecimal(value));
        }
    }

    /// <summary>
    /// The sign goes by the rounded result: -0.004 becomes 0.00 at two decimals and loses its
    /// minus, while -0.006 becomes -0.01 and keeps it.
    /// </summary>
    [Theory]
    [InlineData(-0f, "0", "0.00")]
    [InlineData(-0.001f, "-0.001", "0.00")]
    [InlineData(-0.004f, "-0.004", "0.00")]
    [InlineData(-0.006f, "-0.006", "-0.01")]
    public void ZeroIsWrittenWithoutASign(float value, string general, string twoDecimal)
    {
        Assert.Equal(general, NumberText.General(value));
        Assert.Equal(twoDecimal, NumberText.TwoDecimal(value));
    }

    /// <summary>
    /// Both ends of the int range are accepted and one past the top is refused. Unlike the float
    /// parser, this one takes no group commas, and a refusal leaves 0 in the out value.
    /// </summary>
    [Theory]
    [InlineData("150", true, 150)]
    [InlineData(" -7 ", true, -7)]
    [InlineData("+3", true, 3)]
    [InlineData("2147483647", true, int.MaxValue)]
    [InlineData("2147483648", false, 0)]
    [InlineData("1.5", false, 0)]
    [InlineData("-", false, 0)]
    [InlineData("--1", false, 0)]
    [InlineData("-2147483648", true, int.MinValue)]
    [InlineData("1,000", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("true", false, 0)]
    public void IntegersAreDecimalDigitsWithOptionalSignAndSpaces(string text, bool ok, int value)
    {
        Assert.Equal(ok, NumberText.TryParseInt(text, out int got));
        Assert.Equal(value, got);
    }

    /// <summary>
    /// Text that names no finite float is refused: 1e40 is beyond the float range, and NaN and
    /// Infinity are turned down by name.
    /// </summary>
    [Theory]
    [InlineData("12.5", true, 12.5f)]
    [InlineData(" -1,250.75 ", true, -1250.75f)]
    [InlineData("1E+07", true, 10_000_000f)]
    [InlineData("2500", true, 2500f)]
    [InlineData("12,5", true, 125f)] // a comma is a group separator, never a decimal comma
    [InlineData("NaN", false, 0f)]
    [InlineData("Infinity", false, 0f)]
    [InlineData("1e40", false, 0f)]
    [InlineData("abc", false, 0f)]
    [InlineData("", false, 0f)]
    public void FloatsAreReadInTheInvariantFormat(string text, bool ok, float value)
    {
        var saved = CultureInfo.CurrentCulture;
        // In German the point separates groups, so a culture-bound parse would read "12.5" as 125.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(ok, NumberText.TryParseFloat(text, out float got));
            Assert.Equal(value, got);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// 16777217 is 2^24 + 1, the first whole number a float cannot hold, so rounding has to match
    /// the runtime's. 4294967296 is 2^32, which overflows an int but still reads as a float.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("007")]
    [InlineData("990")]
    [InlineData("16777217")]
    [InlineData("123456789")]
    [InlineData("999999999")]
    [InlineData("4294967296")]
    [InlineData("12345678901234567890")]
    [InlineData("-1")]
    [InlineData("-0")]
    [InlineData("-007")]
    [InlineData("-16777217")]
    [InlineData("-999999999")]
    [InlineData("-4294967296")]
    public void DigitRunsReadAsTheRuntimeReadsThem(string text)
    {
        Assert.True(NumberText.TryParseFloat(text, out var f));
        // bit for bit, so "-0" keeps its sign
        Assert.Equal(BitConverter.SingleToInt32Bits(float.Parse(text, CultureInfo.InvariantCulture)), BitConverter.SingleToInt32Bits(f));
        // On overflow the runtime leaves 0 in expected, so the last assertion also covers the
        // value left by a refused parse.
        var isInt = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var expected);
        Assert.Equal(isInt, NumberText.TryParseInt(text, out var i));
        Assert.Equal(expected, i);
    }
}
