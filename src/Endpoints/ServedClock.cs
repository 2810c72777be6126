using System.Globalization;

namespace PassBreaker.Endpoints;

/// <summary>
/// The time the date endpoint serves: the machine's local time shifted by --clock-offset SECONDS, or, for tests,
/// --fixed-time "M-d-yyyy/HH:mm:ss" advanced by --time-step SECONDS at every answer (first answer: the fixed time).
/// </summary>
public sealed class ServedClock
{
    private readonly TimeProvider time;
    private readonly DateTime? fixedStart;
    private readonly TimeSpan offset;
    private readonly TimeSpan step;
    private long served;

    public ServedClock(TimeProvider time, DateTime? fixedStart, TimeSpan offset, TimeSpan step)
    {
        this.time = time;
        this.fixedStart = fixedStart;
        this.offset = offset;
        this.step = step;
    }

    /// <exception cref="FormatException">An option that is not a time or a number of seconds.</exception>
    public static ServedClock FromConfiguration(IConfiguration configuration, TimeProvider time)
    {
        DateTime? fixedStart = null;
        if (configuration["fixed-time"] is { Length: > 0 } text)
        {
            if (!DateTime.TryParseExact(text.Trim(), "M-d-yyyy/H:m:s", CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
            {
                throw new FormatException("--fixed-time wants month-day-year/hour:minute:second, got " + text);
            }

            fixedStart = parsed;
        }

        return new ServedClock(time, fixedStart, Seconds(configuration, "clock-offset"), Seconds(configuration, "time-step"));
    }

    /// <summary>The time of one answer; each call is one answer.</summary>
    public DateTime Next()
    {
        var n = Interlocked.Increment(ref served) - 1;
        var start = fixedStart ?? time.GetLocalNow().DateTime;
        return start + offset + (step * n);
    }

    private static TimeSpan Seconds(IConfiguration configuration, string key)
    {
        var text = configuration[key];
        if (string.IsNullOrEmpty(text))
        {
            return TimeSpan.Zero;
        }

        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || Math.Abs(seconds) > 1e9)
        {
            throw new FormatException("--" + key + " wants a number of seconds, got " + text);
        }

        return TimeSpan.FromSeconds(seconds);
    }
}
