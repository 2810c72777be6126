/*
 * Pins down how DateAndTimeUtils parses, converts, compares, shifts and copies DateAndTime
 * records. A record is six plain integers that may hold impossible values: parsing accepts them,
 * and the conversions to a calendar time reject them. The tests build records with At and compare
 * them field by field with AssertFields. Several also check whether a call changes the record it
 * was given, since records are mutable and callers share them by reference.
 */
namespace PassBreaker.Game.Tests.Generators;

public class DateAndTimeTests
{
    /// <summary>
    /// Takes the year first, unlike AssertFields and the parsed text, which start with month and
    /// day.
    /// </summary>
    private static DateAndTime At(int year, int month, int day, int hour, int minutes, int seconds) =>
        new() { year = year, month = month, day = day, hour = hour, minutes = minutes, seconds = seconds };

    private static void AssertFields(DateAndTime t, int month, int day, int year, int hour, int minutes, int seconds) =>
        Assert.Equal((month, day, year, hour, minutes, seconds), (t.month, t.day, t.year, t.hour, t.minutes, t.seconds));

    /// <summary>
    /// Signs, leading zeros and white space around a number are accepted, and pieces after the
    /// third of a date or time are ignored. Ranges are not checked: month 13 and second -1 come
    /// back as written.
    /// </summary>
    [Theory]
    [InlineData("3-7-2021/8:09:10", 3, 7, 2021, 8, 9, 10)]
    [InlineData("03-07-2021/08:09:10", 3, 7, 2021, 8, 9, 10)]
    [InlineData("12-31-2019/23:59:59\n", 12, 31, 2019, 23, 59, 59)]
    [InlineData(" 1-\t2-2020/3:4:5 \r\n", 1, 2, 2020, 3, 4, 5)]
    [InlineData("+1-2-2020-7/3:4:5:6/junk", 1, 2, 2020, 3, 4, 5)]
    [InlineData("13-40-2020/25:61:-1", 13, 40, 2020, 25, 61, -1)]
    public void Parse_reads_month_day_year_and_time(string text, int month, int day, int year, int hour, int minutes, int seconds) =>
        AssertFields(DateAndTimeUtils.ParseDateAndTime(text), month, day, year, hour, minutes, seconds);

    /// <summary>
    /// Covers a missing slash, too few pieces, an empty piece, pieces that are not whole numbers,
    /// and one too large for an int. The last also gives FormatException, so callers have one
    /// exception type to handle.
    /// </summary>
    [Theory]
    [InlineData("12-31-2019")]
    [InlineData("12-31-2019 23:59:59")]
    [InlineData("12-31/23:59:59")]
    [InlineData("12-31-2019/23:59")]
    [InlineData("12--2019/1:2:3")]
    [InlineData("12-x-2019/1:2:3")]
    [InlineData("1.5-2-2020/1:2:3")]
    [InlineData("12-31-2019/1:2:3 4")]
    [InlineData("99999999999-1-2020/1:2:3")]
    [InlineData("<html>error</html>")]
    [InlineData("")]
    public void Parse_fails_on_text_that_is_not_a_date(string text)
    {
        Assert.Throws<FormatException>(() => DateAndTimeUtils.ParseDateAndTime(text));
        // The Try form rejects the same texts without throwing, and gives a null record with a
        // reason.
        Assert.False(DateAndTimeUtils.TryParseDateAndTime(text, out var none, out var error));
        Assert.Null(none);
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// Each record breaks one calendar limit, such as 29 February in 2021, which is not a leap
    /// year. The last holds a three-minute span on a blank record, whose date of zeros makes it a
    /// duration and not a moment.
    /// </summary>
    public static TheoryData<DateAndTime> NotCalendarTimes => new()
    {
        At(2021, 0, 1, 0, 0, 0),
        At(2021, 13, 1, 0, 0, 0),
        At(2021, 4, 31, 0, 0, 0),
        At(2021, 2, 29, 0, 0, 0),
        At(2021, 1, 0, 0, 0, 0),
        At(2021, 1, 1, 24, 0, 0),
        At(2021, 1, 1, 0, 60, 0),
        At(2021, 1, 1, 0, 0, -1),
        At(0, 1, 1, 0, 0, 0),
        DateAndTimeUtils.TimeSpan(new DateAndTime(), 0, 3, 0),
    };

    [Theory]
    [MemberData(nameof(NotCalendarTimes))]
    public void Records_that_are_not_calendar_times_fail_every_conversion(DateAndTime bad)
    {
        var good = At(2021, 1, 1, 0, 0, 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => DateAndTimeUtils.ConvertToDateTime(bad));
        Assert.Throws<ArgumentOutOfRangeException>(() => DateAndTimeUtils.IsOlderThan(bad, good));
        // The bad record is tried in both positions, so neither argument may skip the check.
        Assert.Throws<ArgumentOutOfRangeException>(() => DateAndTimeUtils.IsOlderThan(good, bad));
        // A zero shift changes nothing, yet the record must still be validated.
        Assert.Throws<ArgumentOutOfRangeException>(() => DateAndTimeUtils.NewWithOffset(bad, TimeSpan.Zero));
        Assert.False(DateAndTimeUtils.TryConvertToDateTime(bad, out _));
    }

    [Fact]
    public void Leap_day_of_a_leap_year_converts()
    {
        Assert.Equal(new DateTime(2020, 2, 29, 23, 59, 59), DateAndTimeUtils.ConvertToDateTime(At(2020, 2, 29, 23, 59, 59)));
    }

    /// <summary>
    /// True means that the first record is the later one: 10:00:01 against 10:00:00 gives true, and
    /// equal times give false.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 1, 10, 0, 0, true)]
    [InlineData(10, 0, 0, 10, 0, 1, false)]
    [InlineData(10, 0, 0, 10, 0, 0, false)]
    [InlineData(0, 0, 0, 23, 59, 59, false)]
    public void IsOlderThan_is_true_only_when_the_first_is_strictly_later(int h1, int m1, int s1, int h2, int m2, int s2, bool later) =>
        Assert.Equal(later, DateAndTimeUtils.IsOlderThan(At(2021, 6, 1, h1, m1, s1), At(2021, 6, 1, h2, m2, s2)));

    [Fact]
    public void IsOlderThan_compares_the_date_before_the_time_and_a_copy_is_not_later()
    {
        var t = At(2021, 6, 2, 0, 0, 0);
        var copy = new DateAndTime();
        DateAndTimeUtils.Copy(copy, t);
        // Midnight on 2 June is later than 23:59:59 on 1 June, although its time of day is
        // smaller.
        Assert.True(DateAndTimeUtils.IsOlderThan(t, At(2021, 6, 1, 23, 59, 59)));
        Assert.True(DateAndTimeUtils.IsOlderThan(At(2022, 1, 1, 0, 0, 0), At(2021, 12, 31, 23, 59, 59)));
        Assert.False(DateAndTimeUtils.IsOlderThan(t, t));
        Assert.False(DateAndTimeUtils.IsOlderThan(t, copy));
    }

    /// <summary>
    /// In the first row, 45 seconds after 23:59:30 on 31 December is 00:00:15 in the new year. A
    /// day after 28 February is the 29th in 2020 but 1 March in 2021.
    /// </summary>
    [Theory]
    [InlineData(2019, 12, 31, 23, 59, 30, 45, 2020, 1, 1, 0, 0, 15)]
    [InlineData(2019, 12, 31, 23, 59, 30, -31, 2019, 12, 31, 23, 58, 59)]
    [InlineData(2020, 2, 28, 12, 0, 0, 86_400, 2020, 2, 29, 12, 0, 0)]
    [InlineData(2021, 2, 28, 12, 0, 0, 86_400, 2021, 3, 1, 12, 0, 0)]
    [InlineData(2020, 3, 1, 0, 0, 0, -1, 2020, 2, 29, 23, 59, 59)]
    public void NewWithOffset_carries_across_the_calendar(
        int y, int mo, int d, int h, int mi, int s, int shiftSeconds, int ey, int emo, int ed, int eh, int emi, int es)
    {
        var original = At(y, mo, d, h, mi, s);
        var shifted = DateAndTimeUtils.NewWithOffset(original, TimeSpan.FromSeconds(shiftSeconds));
        AssertFields(shifted, emo, ed, ey, eh, emi, es);
        // The shift must return a new record and leave the one passed in untouched.
        AssertFields(original, mo, d, y, h, mi, s);
        Assert.NotSame(original, shifted);
    }

    [Fact]
    public void NewWithOffset_fails_when_the_shift_leaves_the_calendar()
    {
        // DateTime spans years 1 to 9999, so one second past either end throws instead of
        // wrapping.
        Assert.Throws<ArgumentOutOfRangeException>(() => DateAndTimeUtils.NewWithOffset(At(9999, 12, 31, 23, 59, 59), TimeSpan.FromSeconds(1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => DateAndTimeUtils.NewWithOffset(At(1, 1, 1, 0, 0, 0), TimeSpan.FromSeconds(-1)));
    }

    /// <summary>
    /// The parts are summed without range checks, so 1 hour and -30 minutes give 3600 - 1800 = 1800
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 5_400)]
    [InlineData(2, 0, 3, 7_203)]
    [InlineData(1, -30, 0, 1_800)]
    [InlineData(0, 0, 0, 0)]
    public void ConvertToTimeSpan_adds_the_time_parts_and_ignores_the_date(int hours, int minutes, int seconds, double total)
    {
        var record = At(2020, 5, 17, hours, minutes, seconds);
        Assert.Equal(total, DateAndTimeUtils.ConvertToTimeSpan(record).TotalSeconds);
    }

    [Fact]
    public void TimeSpan_sets_the_time_on_the_same_record_and_keeps_its_date()
    {
        var record = At(2020, 5, 17, 9, 9, 9);
        // Unlike NewWithOffset, this call writes into the record it is given and returns that same
        // object, so a caller that needs the old time must copy it first.
        var result = DateAndTimeUtils.TimeSpan(record, 0, 4, 0);
        Assert.Same(record, result);
        AssertFields(record, 5, 17, 2020, 0, 4, 0);
        AssertFields(DateAndTimeUtils.TimeSpan(new DateAndTime(), 1, 2, 3), 0, 0, 0, 1, 2, 3);
    }

    [Fact]
    public void ConvertToDateAndTime_drops_the_fraction_of_a_second_and_converts_back()
    {
        // With 999 milliseconds, rounding would give second 1; the expected 0 shows that the
        // fraction is cut off.
        var when = new DateTime(2024, 2, 29, 10, 0, 0).AddMilliseconds(999);
        var record = DateAndTimeUtils.ConvertToDateAndTime(when);
        AssertFields(record, 2, 29, 2024, 10, 0, 0);
        Assert.Equal(new DateTime(2024, 2, 29, 10, 0, 0), DateAndTimeUtils.ConvertToDateTime(record));
    }

    [Fact]
    public void Copy_copies_all_six_fields_into_the_destination()
    {
        var source = At(2019, 12, 31, 23, 58, 59);
        // The destination starts as all ones and the source has six different values, so a skipped
        // or swapped field shows up.
        var destination = At(1, 1, 1, 1, 1, 1);
        DateAndTimeUtils.Copy(destination, source);
        AssertFields(destination, 12, 31, 2019, 23, 58, 59);
        AssertFields(source, 12, 31, 2019, 23, 58, 59);
    }
}
