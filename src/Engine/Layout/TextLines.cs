namespace PassBreaker.Engine;

/// <summary>
/// A measure whose width of a text is the sum of its characters' advances, so a line can be measured one
/// character at a time: <c>Width(text, size) == WidthOf(a0 + a1 + ... , size)</c>, summed in order from 0.
/// </summary>
public interface IAdditiveMeasure : ITextMeasure
{
    /// <summary>One character's advance, in the measure's own units; never negative.</summary>
    float Advance(char c);

    /// <summary>The width of a run whose advances add up to <paramref name="advances"/>.</summary>
    float WidthOf(float advances, float fontSize);
}

/// <summary>
/// The lines of one text widget, kept between frames. After an edit only the lines that could see the
/// changed characters are laid out again, so typing at the end of a long text costs its last line, and
/// with an <see cref="IAdditiveMeasure"/> each character is measured once per layout.
/// </summary>
internal sealed class TextLines
{
    private const int Clean = int.MaxValue;

    // each line as a range of the text, so a changed text makes no strings; they are made when asked for
    private readonly List<(int Start, int Length)> lines = new();
    private readonly List<string> strings = new();
    private int textVersion;
    private int stringsVersion = -1;

    // per line: where its layout began, whether a paragraph starts there, and how far into the text this
    // line and every line before it looked (an edit at or past that leaves them as they are)
    private readonly List<(int Start, bool First, int Reach)> marks = new();

    [ThreadStatic]
    private static float[]? advances;

    private float width = float.NaN;
    private float size = float.NaN;
    private ITextMeasure? measure;
    private int dirtyFrom;

    public int Count => lines.Count;

    public ReadOnlySpan<char> Line(ReadOnlySpan<char> text, int i)
    {
        var (start, length) = lines[i];
        return text.Slice(start, length);
    }

    /// <summary>The lines as strings; lines laid out again since the last call are made again.</summary>
    public IReadOnlyList<string> Strings(ReadOnlySpan<char> text)
    {
        if (stringsVersion != textVersion)
        {
            for (var i = strings.Count; i < lines.Count; i++)
            {
                strings.Add(Line(text, i).ToString());
            }

            stringsVersion = textVersion;
        }

        return strings;
    }

    /// <summary>The text changed from index <paramref name="from"/> on.</summary>
    public void Changed(int from) => dirtyFrom = Math.Min(dirtyFrom, Math.Max(0, from));

    public void Invalidate() => dirtyFrom = 0;

    public void Update(ReadOnlySpan<char> text, float wrapWidth, float fontSize, ITextMeasure textMeasure)
    {
        // a NaN width never equals itself, so it is laid out every time, as it always was
        if (wrapWidth != width || fontSize != size || !ReferenceEquals(textMeasure, measure))
        {
            width = wrapWidth;
            size = fontSize;
            measure = textMeasure;
            dirtyFrom = 0;
        }

        if (dirtyFrom == Clean)
        {
            return;
        }

        textVersion++;
        if (textMeasure is not IAdditiveMeasure additive || !(wrapWidth >= 0))
        {
            lines.Clear();
            marks.Clear();
            strings.Clear();
            TextLayout.BreakByPrefixes(text, wrapWidth, fontSize, textMeasure, lines);
            dirtyFrom = Clean;
            return;
        }

        // lines from a layout by prefixes carry no marks
        var keep = marks.Count == lines.Count ? lines.Count : 0;
        while (keep > 0 && marks[keep - 1].Reach > dirtyFrom)
        {
            keep--;
        }

        if (keep == lines.Count)
        {
            // the last line always looks at the end of the text, so this is a first layout
            keep = 0;
        }

        var (pos, first) = keep < marks.Count ? (marks[keep].Start, marks[keep].First) : (0, true);
        lines.RemoveRange(keep, lines.Count - keep);
        marks.RemoveRange(keep, marks.Count - keep);
        if (strings.Count > keep)
        {
            strings.RemoveRange(keep, strings.Count - keep);
        }

        Lay(text, pos, first, wrapWidth, fontSize, additive, lines, marks);
        dirtyFrom = Clean;
    }

    /// <summary>Lays out <paramref name="text"/> from <paramref name="pos"/> to its end into the lists.</summary>
    internal static void Lay(ReadOnlySpan<char> text, int pos, bool first, float width, float fontSize, IAdditiveMeasure m, List<(int Start, int Length)> into, List<(int Start, bool First, int Reach)>? marks)
    {
        var reach = marks is { Count: > 0 } ? marks[^1].Reach : 0;
        while (true)
        {
            var nl = text[pos..].IndexOf('\n');
            var end = nl < 0 ? text.Length : pos + nl;
            reach = Paragraph(text, pos, end, first, width, fontSize, m, into, marks, reach);
            if (nl < 0)
            {
                return;
            }

            pos = end + 1;
            first = true;
        }
    }

    // one paragraph (or its rest, from a line inside it) broken at spaces to fit the width; the end of the
    // paragraph counts as looked at: a character typed there can change its last line
    private static int Paragraph(ReadOnlySpan<char> text, int start, int end, bool first, float width, float fontSize, IAdditiveMeasure m, List<(int Start, int Length)> into, List<(int Start, bool First, int Reach)>? marks, int reach)
    {
        var part = text[start..end];
        if (first && float.IsPositiveInfinity(width))
        {
            return Whole(part, start, end, into, marks, reach);
        }

        var a = Advances(part, m);
        if (first)
        {
            var total = 0f;
            for (var i = 0; i < part.Length; i++)
            {
                total += a[i];
            }

            if (m.WidthOf(total, fontSize) <= width)
            {
                return Whole(part, start, end, into, marks, reach);
            }
        }

        var cur = 0;
        while (cur < part.Length)
        {
            var rest = part.Length - cur;
            var fit = 1;
            var sum = 0f + a[cur];
            while (fit < rest)
            {
                var more = sum + a[cur + fit];
                if (!(m.WidthOf(more, fontSize) <= width))
                {
                    break;
                }

                sum = more;
                fit++;
            }

            var looked = fit < rest ? start + cur + fit + 1 : end + 1;
            if (fit < rest)
            {
                var space = part.Slice(cur, fit + 1).LastIndexOf(' ');
                if (space > 0)
                {
                    fit = space;
                }
            }

            var next = cur + fit;
            while (next < part.Length && part[next] == ' ')
            {
                next++;
            }

            reach = Math.Max(reach, Math.Max(looked, next < part.Length ? start + next + 1 : end + 1));
            into.Add((start + cur, part.Slice(cur, fit).TrimEnd().Length));
            marks?.Add((start + cur, first && cur == 0, reach));
            cur = next;
        }

        return reach;
    }

    private static int Whole(ReadOnlySpan<char> part, int start, int end, List<(int Start, int Length)> into, List<(int Start, bool First, int Reach)>? marks, int reach)
    {
        reach = Math.Max(reach, end + 1);
        into.Add((start, part.Length));
        marks?.Add((start, true, reach));
        return reach;
    }

    private static float[] Advances(ReadOnlySpan<char> part, IAdditiveMeasure m)
    {
        var a = advances;
        if (a == null || a.Length < part.Length)
        {
            a = advances = new float[Math.Max(256, part.Length * 2)];
        }

        for (var i = 0; i < part.Length; i++)
        {
            a[i] = m.Advance(part[i]);
        }

        return a;
    }
}
