using System.Collections.Immutable;
using System.Globalization;

namespace PassBreaker.Engine;

/// <summary>Hours, minutes and seconds as "hh:mm:ss", two digits each; hours past 99 take the digits they need.</summary>
public static class ClockText
{
    // countdowns show every whole second of their first hour, each second a new text: those are made once
    private static readonly ImmutableArray<string> FirstHour = [.. MakeFirstHour()];

    /// <summary>The text of these parts; a negative part is written with its sign, as "-05".</summary>
    public static string Of(int hours, int minutes, int seconds)
    {
        if (hours == 0 && (uint)minutes < 60 && (uint)seconds < 60)
        {
            return FirstHour[(minutes * 60) + seconds];
        }

        return Make(hours, minutes, seconds);
    }

    private static string[] MakeFirstHour()
    {
        var texts = new string[3600];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = Make(0, i / 60, i % 60);
        }

        return texts;
    }

    private static string Make(int hours, int minutes, int seconds)
    {
        if ((uint)hours > 99 || (uint)minutes > 99 || (uint)seconds > 99)
        {
            return Part(hours) + ":" + Part(minutes) + ":" + Part(seconds);
        }

        return string.Create(8, (hours, minutes, seconds), static (span, t) =>
        {
            Two(span, t.hours);
            span[2] = ':';
            Two(span[3..], t.minutes);
            span[5] = ':';
            Two(span[6..], t.seconds);
        });
    }

    private static string Part(int value) => value.ToString("00", CultureInfo.InvariantCulture);

    private static void Two(Span<char> at, int value)
    {
        at[0] = (char)('0' + (value / 10));
        at[1] = (char)('0' + (value % 10));
    }
}
