/*
 * Checks line breaking and the text widget built on it against a slow reference. TextLayout.Break
 * is run with a measure that gives one advance per character, and its lines must equal those it
 * makes when the same widths are offered only for whole strings. The widget tests edit a UiText in
 * place and compare its lines with a fresh break of its whole text. CountingMeasure.Measured is
 * the cost gauge: it shows how many characters were measured, so a layout that goes back over
 * settled text fails. Seeds are fixed, so a failing round comes up again on the next run.
 */
using System.Numerics;

namespace PassBreaker.Engine.Tests;

/// <summary>Lines kept between edits, and wrapping that measures each character once.</summary>
public sealed class TextLayoutTests
{
    /// <summary>Widths of varied characters (a narrow 'i', a wide 'W'), counting every character measured.</summary>
    private sealed class CountingMeasure : IAdditiveMeasure
    {
        /// <summary>
        /// Goes up in Advance only, but Width calls Advance for each character, so whole-string
        /// measuring is counted as well.
        /// </summary>
        public long Measured;

        public float Advance(char c)
        {
            Measured++;
            return c switch { 'i' or ' ' => 0.5f, 'W' => 1.5f, _ => 1f };
        }

        /// <summary>
        /// Advances are kept unscaled and multiplied by the font size once, so this has to agree
        /// with Width: "iW" sums to 2, which at size 1.5 gives 3 both ways.
        /// </summary>
        public float WidthOf(float advances, float fontSize) => advances * fontSize;

        public float Width(ReadOnlySpan<char> text, float fontSize)
        {
            var w = 0f;
            foreach (var c in text)
            {
                w += Advance(c);
            }

            return w * fontSize;
        }

        public float LineHeight(float fontSize) => fontSize;
    }

    /// <summary>The same widths, offered only whole: the layout has to measure every prefix, as it always did.</summary>
    private sealed class WholeOnly(ITextMeasure inner) : ITextMeasure
    {
        /// <summary>
        /// Forwards the widths but does not implement IAdditiveMeasure, so the layout cannot reach
        /// Advance through it.
        /// </summary>
        public float Width(ReadOnlySpan<char> text, float fontSize) => inner.Width(text, fontSize);

        public float LineHeight(float fontSize) => inner.LineHeight(fontSize);
    }

    /// <summary>
    /// Three of the nine characters are spaces and one is a line feed, so random texts are rich in
    /// break points, runs of spaces and empty lines.
    /// </summary>
    private const string Alphabet = "abc iW  \n";

    private static string RandomText(Random rng, int length)
    {
        var chars = new char[length];
        for (var i = 0; i < length; i++)
        {
            chars[i] = Alphabet[rng.Next(Alphabet.Length)];
        }

        return new string(chars);
    }

    private static List<string> ByPrefixes(string text, float width) =>
        Break(text, width, new WholeOnly(new CountingMeasure()));

    private static List<string> Break(string text, float width, ITextMeasure measure)
    {
        var lines = new List<string>();
        // The size 1.5 must match the FontSize of the widget in the edit test, since that test
        // compares the widget's lines with these.
        TextLayout.Break(text, width, 1.5f, measure, lines);
        return lines;
    }

    [Fact]
    public void Summed_advances_break_every_text_as_measuring_each_prefix_does()
    {
        var rng = new Random(7);
        for (var round = 0; round < 400; round++)
        {
            var text = RandomText(rng, rng.Next(0, 60));
            // About a quarter of the rounds do not wrap at all. The others use multiples of 0.75
            // from 0 to 17.25, and at size 1.5 the characters are 0.75, 1.5 or 2.25 wide, so lines
            // often fill the width exactly. These values are exact in binary, so summing cannot
            // drift from measuring whole prefixes.
            var width = rng.Next(0, 4) == 0 ? float.PositiveInfinity : rng.Next(0, 24) * 0.75f;
            Assert.Equal(ByPrefixes(text, width), Break(text, width, new CountingMeasure()));
        }
    }

    [Fact]
    public void A_widget_edited_and_set_again_shows_the_lines_of_its_whole_text()
    {
        using var host = Fixture.Host();
        host.World.TextMeasure = new CountingMeasure();
        var rng = new Random(11);
        var o = host.World.CreateObject("t");
        var text = o.Add<UiText>(t => t.FontSize = 1.5f);
        for (var round = 0; round < 600; round++)
        {
            // The width changes each round, from 1 to 50, so kept lines also have to give way when
            // only the box has changed.
            var width = (round % 50) + 1;
            o.Size = new Vector2(width, 10);
            switch (rng.Next(5))
            {
                case 0:
                    text.Text = text.Text + RandomText(rng, rng.Next(0, 5));
                    break;
                case 1:
                    text.Text = RandomText(rng, rng.Next(0, 40));
                    break;
                default:
                    // typing: most of the text kept, its end rewritten
                    text.Edit(text.Length - rng.Next(0, Math.Min(4, text.Length + 1)), RandomText(rng, rng.Next(0, 4)));
                    break;
            }

            // About one round in three goes unread, so several edits and widths can pile up before
            // the lines are asked for again.
            if (rng.Next(3) > 0)
            {
                Assert.Equal(ByPrefixes(text.Text, width), text.Lines);
                Assert.Equal(text.Lines.Count, text.LineCount);
                // The text can be empty here; Lines must then still hold one line, or the index
                // from the end would throw.
                Assert.Equal(text.Lines[^1], text.Line(text.LineCount - 1).ToString());
            }
        }
    }

    [Theory]
    [InlineData(200)]
    [InlineData(16000)]
    public void Typing_at_the_end_measures_the_last_line_whatever_came_before(int before)
    {
        using var host = Fixture.Host();
        var measure = new CountingMeasure();
        host.World.TextMeasure = measure;
        var o = host.World.CreateObject("t");
        o.Size = new Vector2(40, 10);
        var text = o.Add<UiText>(t => t.FontSize = 1);
        var rng = new Random(3);
        text.Text = RandomText(rng, before);
        // Reading the count has the starting text laid out now, so its cost falls before the
        // counter is zeroed.
        _ = text.LineCount;

        measure.Measured = 0;
        // Each pass edits twice and reads after each edit, which makes the 100 layouts the total
        // is divided by. The text grows by two characters a pass.
        for (var i = 0; i < 50; i++)
        {
            // a typed letter, then its flicker tail replaced, as a console types
            text.Edit(text.Length, "ab");
            _ = text.LineCount;
            text.Edit(text.Length - 2, "c ");
            _ = text.LineCount;
        }

        // a long line of narrow characters holds 80; each layout measures at most the last line and what was typed
        Assert.InRange(measure.Measured / 100.0, 0, 90);
    }

    [Fact]
    public void A_long_wrapping_line_measures_each_character_once()
    {
        var measure = new CountingMeasure();
        var text = new string('a', 5000);
        // At size 1.5 each 'a' is 1.5 wide, so 20 fit in 30 and 5000 characters make 250 lines.
        var lines = Break(text, 30, measure);

        Assert.Equal(250, lines.Count);
        Assert.Equal(5000, measure.Measured);
    }

    [Fact]
    public void An_edit_that_leaves_the_text_as_it_was_is_no_change()
    {
        using var host = Fixture.Host();
        var o = host.World.CreateObject("t");
        var text = o.Add<UiText>(t => t.Text = "typed x_");
        var revision = text.Revision;
        var version = host.World.VisualVersion;

        // Index 6 is the 'x' of "typed x_", so this rewrites the tail with what is already there.
        // Neither this nor setting an equal string may move the revision or the world's visual
        // version.
        text.Edit(6, "x_");
        text.Text = "typed x_";

        Assert.Equal(revision, text.Revision);
        Assert.Equal(version, host.World.VisualVersion);
        text.Edit(6, "y_");
        Assert.Equal("typed y_", text.Text);
        Assert.True(text.Revision > revision && host.World.VisualVersion > version);
    }
}
