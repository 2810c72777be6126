/*
 * Finds lines as start and length ranges into the text, then cuts the strings from them. Break
 * sends additive measures with a width of zero or more to TextLines.Lay; other measures, and
 * negative or NaN widths, go to BreakByPrefixes, which passes each stretch between line feeds to
 * WrapLine. Results are appended to the caller's list, which is not cleared.
 */
namespace PassBreaker.Engine;

/// <summary>Splits text into lines at line breaks and, when wrapping, at spaces to fit a width.</summary>
public static class TextLayout
{
    public static void Break(string text, float width, float fontSize, ITextMeasure measure, List<string> into)
    {
        var ranges = new List<(int Start, int Length)>();
        if (measure is IAdditiveMeasure additive && width >= 0)
        {
            TextLines.Lay(text, 0, true, width, fontSize, additive, ranges, null);
        }
        else
        {
            BreakByPrefixes(text, width, fontSize, measure, ranges);
        }

        foreach (var (start, length) in ranges)
        {
            into.Add(text.Substring(start, length));
        }
    }

    /// <summary>For measures that are not a sum of advances: every prefix of a wrapping line is measured.</summary>
    internal static void BreakByPrefixes(ReadOnlySpan<char> text, float width, float fontSize, ITextMeasure measure, List<(int Start, int Length)> into)
    {
        var start = 0;
        // Equality gives the empty line after a trailing line feed its own pass: for "a\n", start
        // reaches 2, the text's length.
        while (start <= text.Length)
        {
            var nl = text[start..].IndexOf('\n');
            var end = nl < 0 ? text.Length : start + nl;
            WrapLine(text[start..end], start, width, fontSize, measure, into);
            if (nl < 0)
            {
                break;
            }

            start = end + 1;
        }
    }

    private static void WrapLine(ReadOnlySpan<char> line, int at, float width, float fontSize, ITextMeasure measure, List<(int Start, int Length)> into)
    {
        if (float.IsPositiveInfinity(width) || measure.Width(line, fontSize) <= width)
        {
            into.Add((at, line.Length));
            return;
        }

        while (line.Length > 0)
        {
            // One character is taken even when it is too wide, so each pass shortens the line.
            var fit = 1;
            while (fit < line.Length && measure.Width(line[..(fit + 1)], fontSize) <= width)
            {
                fit++;
            }

            if (fit < line.Length)
            {
                // Looks one character past the fit, so "ab cd" with room for two breaks at 2; a
                // space at 0 would take nothing.
                var space = line[..(fit + 1)].LastIndexOf(' ');
                if (space > 0)
                {
                    fit = space;
                }
            }

            into.Add((at, line[..fit].TrimEnd().Length));
            var rest = line[fit..].TrimStart(' ');
            // Counts the skipped spaces too, keeping at the whole-text index of the line's first
            // character.
            at += line.Length - rest.Length;
            line = rest;
        }
    }
}
