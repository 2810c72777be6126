/*
 * Tests the console that types its text out character by character, by counting frames and
 * comparing what the widget shows. Make builds a console inside a scroll area, and Run steps
 * frames until typing ends, recording the widget's text after each one. Both leave their results
 * in fields: content belongs to the latest console made, and shown grows with every Run.
 * PrintAfterOld and EndState reduce a whole run to one string, so that a skipped text can be
 * compared with a typed one.
 */
using System.Numerics;
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

public sealed class ConsoleTextTests : GameTestBase
{
    /// <summary>
    /// The first Run of a test puts the text before any step at index 0, so index n is the text
    /// after n frames; a second Run appends and breaks that match.
    /// </summary>
    private readonly List<string> shown = new();
    /// <summary>
    /// Each Make replaces this, so a size needed from an earlier console has to be read before the
    /// next one is made.
    /// </summary>
    private SceneObject? content;

    private ConsoleText Make(bool scroll = false, bool autoClear = false, bool sound = false, Action<ConsoleText>? setup = null)
    {
        return World.Build(() =>
        {
            var audio = sound ? World.CreateObject("Audio").Add<AudioManagerHandler>() : null;
            var canvas = UiCanvas.Create(World, "Canvas");
            var area = World.CreateObject("View", canvas).Add<ScrollArea>();
            area.Object.Size = new Vector2(800, 200);
            content = World.CreateObject("Content", area.Object);
            content.Size = new Vector2(800, 0);
            var bar = World.CreateObject("Bar", canvas).Add<UiScrollBar>(b => b.Area = area);
            area.Content = content;
            area.ScrollBar = bar;
            var textObject = World.CreateObject("Text", content);
            // The text has to be in place before ConsoleText is added, because creation keeps it
            // as predefinedText and empties the widget.
            textObject.Add<UiText>(t => t.Text = "laid out");
            return textObject.Add<ConsoleText>(c =>
            {
                c.hasScrollbar = scroll;
                c.Scrollbar = bar;
                c.Content = content;
                c.autoClear = autoClear;
                c.audioManagerHandler = audio;
                c.typeSound = "type";
                // Runs after the defaults above, so a test can override any of them.
                setup?.Invoke(c);
            });
        });
    }

    /// <summary>Steps until the console is idle, keeping every text the widget showed; the frame count is returned.</summary>
    private int Run(ConsoleText console)
    {
        shown.Add(console.textComponent!.Text);
        var frames = 0;
        while (console.isPrinting)
        {
            Host.StepFrame();
            frames++;
            shown.Add(console.textComponent.Text);
            // Stops a console that never finishes from hanging the test run.
            Assert.True(frames < 1000);
        }

        return frames;
    }

    [Fact]
    public void Creation_keeps_the_laid_out_text_and_empties_the_widget()
    {
        var console = Make();
        Assert.Equal("laid out", console.predefinedText);
        Assert.Equal("", console.textComponent!.Text);
    }

    /// <summary>
    /// Four typed characters at five frames each make 20; the break and indent that # turns into
    /// cost no typing time. With a scroll area each of the two lines adds a frame, giving 22, and
    /// 45 of height, giving 90.
    /// </summary>
    [Theory]
    [InlineData(false, 20, 0)]
    [InlineData(true, 22, 90)]
    public void Two_lines_take_five_frames_a_character_and_a_frame_per_line_with_a_scroll_area(bool scroll, int frames, float height)
    {
        var console = Make(scroll);
        console.PrintConsole("ab#cd");

        Assert.Equal(frames, Run(console));
        Assert.Equal("ab\n cd", console.txtConsole);
        Assert.Equal("ab\n cd  ", console.textComponent!.Text);
        Assert.Equal(height, content!.Size.Y);
        if (scroll)
        {
            Assert.Equal(content.Size, console.Object.Size);
        }

        // typed one at a time, each end carrying a flicker letter and a cursor, or two blanks at a line's end
        var typed = shown.Where(t => t.Length > 0).Select(t => t[..^2]).Distinct().ToList();
        Assert.Equal(["a", "ab", "ab\n c", "ab\n cd"], typed);
        Assert.Matches("^a[a-z]_$", shown[1]);
        // The second letter is written at frame 5 and stands until frame 10, so frame 9 still
        // shows the end of the first line.
        Assert.Equal("ab  ", shown[9]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reduced_motion_the_whole_text_is_there_at_once_as_typing_would_leave_it(bool scroll)
    {
        var typed = Make(scroll);
        typed.PrintConsole("ab#cd");
        Run(typed);
        // Read now, because the second Make below points content at another console.
        var typedHeight = content!.Size.Y;

        World.Prefs.SetString(Motion.Pref, "1");
        var calm = Make(scroll);
        calm.PrintConsole("ab#cd");

        // not a frame stepped: the print itself shows it all, and nothing is left typing
        Assert.False(calm.isPrinting);
        Assert.Equal((typed.txtConsole, typed.textComponent!.Text), (calm.txtConsole, calm.textComponent!.Text));
        Assert.Equal(typedHeight, content!.Size.Y);
    }

    [Fact]
    public void A_print_during_typing_drops_the_first_text_and_starts_on_an_empty_console()
    {
        var console = Make();
        console.PrintConsole("first line");
        // Twelve frames reach only the third of ten characters, so the second print surely
        // interrupts the first.
        Host.StepFrames(12);
        console.PrintConsole("xy");

        // Two characters at five frames each: nothing of the dropped text adds to the time.
        Assert.Equal(10, Run(console));
        Assert.Equal("xy", console.txtConsole);
        Assert.Equal("xy  ", console.textComponent!.Text);
    }

    [Theory]
    [InlineData(false, "ab\n cd")]
    [InlineData(true, "\n cd")]
    public void After_a_finished_print_the_next_appends_unless_auto_clear_is_set(bool autoClear, string content)
    {
        var console = Make(autoClear: autoClear);
        console.PrintConsole("ab");
        Run(console);
        console.PrintConsole("\n cd");
        Run(console);

        // Here content is the expected text from the parameter, which hides the field of the same
        // name.
        Assert.Equal(content, console.txtConsole);
    }

    [Fact]
    public void ShowText_shows_everything_at_once_and_sizes_the_content_for_one_line_more()
    {
        var console = Make(scroll: true);
        console.ShowText("ab#cd");

        Assert.False(console.isPrinting);
        Assert.Equal("ab\n cd\n ", console.textComponent!.Text);
        Host.StepFrame();
        // The shown text ends with an extra break, so it counts as three lines of 45. The height
        // is checked after a frame has been stepped.
        Assert.Equal(135, content!.Size.Y);
    }

    [Fact]
    public void An_empty_text_types_nothing_and_grows_the_scroll_area_by_one_row()
    {
        var console = Make(scroll: true);
        console.PrintConsole("");

        // No characters to type, but the text still counts as one line, which costs its one frame
        // and 45 of height.
        Assert.Equal(1, Run(console));
        Assert.Equal("", console.txtConsole);
        Assert.Equal(45, content!.Size.Y);
    }

    [Fact]
    public void ClearConsole_keeps_the_old_text_until_the_next_print_writes()
    {
        var console = Make();
        console.PrintConsole("ab");
        Run(console);
        console.ClearConsole();
        Host.StepFrames(3);

        Assert.Equal("ab  ", console.textComponent!.Text);
        Assert.Equal("", console.txtConsole);
        console.PrintConsole("c");
        // No frame has been stepped since the print, so the first character is written within the
        // call itself.
        Assert.Equal("c  ", console.textComponent.Text);
    }

    /// <summary>
    /// Five characters last five frames each, so a tick on every frame gives 25. On every second
    /// frame each character ticks at its frames 0, 2 and 4, giving 5 * 3 = 15; a count running on
    /// across characters would give 13.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 25)]
    [InlineData(1, 1, 25)]
    [InlineData(7, 2, 15)]
    public void Typing_ticks_play_on_the_second_channel_for_every_nth_character(int variations, int every, int count)
    {
        var console = Make(sound: true, setup: c =>
        {
            c.soundVariations = variations;
            c.soundEveryOnEveryFrame = every;
        });
        // Sounds played before the print are skipped, so only typing ticks are counted.
        var before = World.Audio.Played.Count;
        console.PrintConsole("abcde");
        Run(console);

        var ticks = World.Audio.Played.Skip(before).ToList();
        Assert.Equal(count, ticks.Count);
        // With several variations a number from 1 up is added to the sound's name; with a single
        // one the bare name is played.
        var allowed = variations > 1 ? Enumerable.Range(1, variations).Select(i => "type" + i) : ["type"];
        Assert.All(ticks, t => Assert.Contains(t, allowed));
        if (variations > 1)
        {
            Assert.True(ticks.Distinct().Count() > 1, "the variants are drawn, not fixed");
        }
    }

    [Fact]
    public void RePrint_types_the_laid_out_text_when_asked_to()
    {
        var console = Make(setup: c => c.usePredefText = true);
        console.RePrint();
        Run(console);

        Assert.Equal("laid out", console.txtConsole);
    }

    /// <summary>
    /// Joins all that a finished print leaves behind, scroll position included, so one comparison
    /// covers it and a failure shows both states.
    /// </summary>
    private static string EndState(ConsoleText c) => string.Join(
        "|",
        c.isPrinting,
        c.txtConsole,
        c.textComponent!.Text,
        c.Content!.Size,
        c.Object.Size,
        c.Scrollbar!.Value,
        c.Scrollbar.Area!.Value);

    /// <summary>Prints "old" and then <paramref name="text"/>, skipping after the given frames (none: typed out); the console's end state.</summary>
    private string PrintAfterOld(string text, bool scroll, int? skipAfter)
    {
        var console = Make(scroll, sound: true);
        // Earlier text makes the tested one append, so a skip that lost or repeated what was
        // already there would show.
        console.PrintConsole("old#");
        Run(console);
        console.PrintConsole(text);
        if (skipAfter is not { } frames)
        {
            Run(console);
            return EndState(console);
        }

        Host.StepFrames(frames);
        // Counted before the skip, so a tick played by the skip itself or in the frame after it
        // fails the check.
        var ticks = World.Audio.Played.Count;
        console.SkipTyping();
        Host.StepFrame();

        // at once, and silent from there
        Assert.False(console.isPrinting);
        Assert.Equal(ticks, World.Audio.Played.Count);
        return EndState(console);
    }

    /// <summary>
    /// The skips fall right after the print, within the first character, at the end of the first
    /// line, and at frame 20 of 22. The other texts add leading, doubled and trailing breaks, a
    /// single character one frame before its end, and an empty text.
    /// </summary>
    [Theory]
    [InlineData("ab#cd", false, 0)]
    [InlineData("ab#cd", true, 0)]
    [InlineData("ab#cd", true, 3)]
    [InlineData("ab#cd", true, 10)]
    [InlineData("ab#cd", true, 20)]
    [InlineData("\n x##yz#", true, 6)]
    [InlineData("q", false, 4)]
    [InlineData("", true, 0)]
    public void A_skipped_text_ends_exactly_as_the_same_text_typed_out(string text, bool scroll, int skipAfter)
    {
        var typedOut = PrintAfterOld(text, scroll, null);
        var skipped = PrintAfterOld(text, scroll, skipAfter);

        Assert.Equal(typedOut, skipped);
    }

    [Fact]
    public void A_skip_with_nothing_being_typed_changes_nothing_and_does_not_carry_over_to_the_next_text()
    {
        var console = Make(scroll: true);
        console.PrintConsole("ab");
        Run(console);
        var before = EndState(console);

        console.SkipTyping();
        Host.StepFrame();
        Assert.Equal(before, EndState(console));

        console.PrintConsole("cd");
        // Two characters and one line take 2 * 5 + 1 = 11 frames; a skip remembered from before
        // would end the typing sooner.
        Assert.Equal(11, Run(console));
    }
}
