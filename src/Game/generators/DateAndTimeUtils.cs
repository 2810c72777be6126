using System.Diagnostics.CodeAnalysis;
using System.Globalization;

/// <summary>Builds, copies, compares, shifts and reads <see cref="DateAndTime"/> records; the calendar sums are the standard library's.</summary>
public static class DateAndTimeUtils
{
    /// <summary>Copies the six fields of <paramref name="original"/> into <paramref name="inTime"/>.</summary>
    public static void Copy(DateAndTime inTime, DateAndTime original)
    {
        inTime.year = original.year;
        inTime.month = original.month;
        inTime.day = original.day;
        inTime.hour = original.hour;
        inTime.minutes = original.minutes;
        inTime.seconds = original.seconds;
    }

    /// <summary>Sets the time fields and returns the same record; on a new record this makes a duration.</summary>
    public static DateAndTime TimeSpan(DateAndTime inTime, int inHours, int inMinutes, int inSeconds)
    {
        inTime.hour = inHours;
        inTime.minutes = inMinutes;
        inTime.seconds = inSeconds;
        return inTime;
    }

    /// <summary>The time fields as a duration; the date fields do not count, out-of-range parts add up.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum is too long for a duration.</exception>
    public static System.TimeSpan ConvertToTimeSpan(DateAndTime inTime) =>
        System.TimeSpan.FromSeconds(((long)inTime.hour * 3600) + ((long)inTime.minutes * 60) + inTime.seconds);

    /// <exception cref="ArgumentOutOfRangeException">The record is not a real date and time of day.</exception>
    public static DateTime ConvertToDateTime(DateAndTime original)
    {
        if (!TryConvertToDateTime(original, out var result))
        {
            throw new ArgumentOutOfRangeException(nameof(original), "not a calendar date and time: " + Describe(original));
        }

        return result;
    }

    /// <summary>As <see cref="ConvertToDateTime"/>, for callers that would rather test than catch.</summary>
    public static bool TryConvertToDateTime(DateAndTime? original, out DateTime result)
    {
        result = default;
        if (original is null
            || original.year is < 1 or > 9999
            || original.month is < 1 or > 12
            || original.day < 1 || original.day > DateTime.DaysInMonth(original.year, original.month)
            || original.hour is < 0 or > 23
            || original.minutes is < 0 or > 59
            || original.seconds is < 0 or > 59)
        {
            return false;
        }

        result = new DateTime(original.year, original.month, original.day, original.hour, original.minutes, original.seconds, DateTimeKind.Unspecified);
        return true;
    }

    /// <summary>A new record of the date-time's whole seconds; the fraction is dropped, not rounded.</summary>
    public static DateAndTime ConvertToDateAndTime(DateTime original) => new()
    {
        hour = original.Hour,
        minutes = original.Minute,
        seconds = original.Second,
        year = original.Year,
        month = original.Month,
        day = original.Day,
    };

    /// <summary>Reads "month-day-year/hour:minute:second", e.g. the internet date endpoint's answer.</summary>
    /// <exception cref="FormatException">No "/", fewer than three date or time parts, or a part that is not a whole number.</exception>
    public static DateAndTime ParseDateAndTime(string inString)
    {
        if (!TryParseDateAndTime(inString, out var result, out var error))
        {
            throw new FormatException(error);
        }

        return result;
    }

    public static bool TryParseDateAndTime(string? inString, [NotNullWhen(true)] out DateAndTime? result, out string error)
    {
        result = null;
        if (inString is null)
        {
            error = "no date text";
            return false;
        }

        var halves = inString.Split('/');
        if (halves.Length < 2)
        {
            error = "no \"/\" between date and time: " + inString;
            return false;
        }

        var date = halves[0].Split('-');
        var time = halves[1].Split(':');
        if (date.Length < 3 || time.Length < 3)
        {
            error = "date or time has fewer than three parts: " + inString;
            return false;
        }

        var values = new int[6];
        string[] parts = [date[0], date[1], date[2], time[0], time[1], time[2]];
        for (var i = 0; i < parts.Length; i++)
        {
            // The endpoint's answer ends with a line break: surrounding white space and a sign are allowed.
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]))
            {
                error = "\"" + parts[i] + "\" is not a whole number in " + inString;
                return false;
            }
        }

        result = new DateAndTime
        {
            month = values[0],
            day = values[1],
            year = values[2],
            hour = values[3],
            minutes = values[4],
            seconds = values[5],
        };
        error = "";
        return true;
    }

    /// <summary>True when the first time is strictly later than the second.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Either record is not a real date and time.</exception>
    public static bool IsOlderThan(DateAndTime inFirstTime, DateAndTime inSecondTime) =>
        ConvertToDateTime(inFirstTime) > ConvertToDateTime(inSecondTime);

    /// <summary>A new record for <paramref name="original"/> shifted by <paramref name="span"/>; the original is untouched.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The record is not a real date and time, or the shift leaves the calendar.</exception>
    public static DateAndTime NewWithOffset(DateAndTime original, System.TimeSpan span) =>
        ConvertToDateAndTime(ConvertToDateTime(original).Add(span));

    private static string Describe(DateAndTime? t) => t is null
        ? "none"
        : string.Create(CultureInfo.InvariantCulture, $"{t.month}-{t.day}-{t.year}/{t.hour}:{t.minutes}:{t.seconds}");
}
