/*
 * Brings the home and hacking scenes into chosen states and checks where their texts and panels
 * end up. Each test starts through StartAtMain or EnterGame, steps the host until the state is
 * reached, then calls AssertReadable, which counts the visible texts and passes them to
 * LayoutCheck. The count is a floor, so a screen that shows too little cannot pass for a tidy one.
 * Other assertions compare the WorldRect of objects found by name, with Y growing upwards.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Scenes;

public class GameSceneLayoutTests : HackTestBase
{
    /// <summary>Texts of one canvas never overlap; every text lies on the canvas and is readable.</summary>
    private void AssertReadable(int expectedAtLeast)
    {
        // Blank texts are asked for too, since the floors count places such as password slots
        // before anything is typed.
        var texts = LayoutCheck.VisibleTexts(World, withEmpty: true);
        Assert.True(texts.Count >= expectedAtLeast, "only " + texts.Count + " texts are visible");
        // The size asked for depends on the last part of the name: a text ending in "/Label" gets
        // 34, another gets 26.
        LayoutCheck.AssertReadable(texts, t => t.Name.EndsWith("/Label", StringComparison.Ordinal) ? 34 : 26);
    }

    [Fact]
    public void Main_keeps_its_texts_apart_and_on_the_canvas()
    {
        StartAtMain();
        AssertReadable(4);
    }

    [Theory]
    [InlineData(false, "1991john")]
    [InlineData(true, "smithjohnpizza0511")]
    [InlineData(true, "abcdefghijklmnopqrstuvwxyz0123")]
    public void The_board_keeps_its_texts_apart_with_or_without_a_joker_and_for_long_passwords(bool hasJoker, string password)
    {
        // The first case has eight letters and no joker, so it passes null and plays the job
        // EnterGame picks; its password then serves only for its length. The floors below come to
        // 54, 64 and 76 texts for passwords of 8, 18 and 30 letters.
        EnterGame(hasJoker || password.Length > 8 ? Target("expert", password, hasJoker) : null);
        Host.StepSeconds(1);

        // 38 key labels, the slots, the target panel, the timer, the attempts and the console
        AssertReadable(38 + password.Length + 8);
        Assert.Equal(hasJoker, Game.joker!.ActiveInHierarchy);

        // the slot row is centred in its area and fits it
        var slots = Game.listGUIPass.Select(s => s.Object.WorldRect).ToList();
        var area = World.FindObject("SlotRow")!.WorldRect;
        Assert.Equal(area.Center.X, (slots[0].X + slots[^1].XMax) / 2, 1);
        Assert.True(slots[0].X >= area.X - 0.01f && slots[^1].XMax <= area.XMax + 0.01f);
        // Pairs each slot with the next, so 30 slots give 29 pairs. The comparison is strict:
        // slots that touch fail, and so does a list that is not in left-to-right order.
        Assert.All(slots.Zip(slots.Skip(1)), p => Assert.True(p.First.XMax < p.Second.X));
    }

    [Theory]
    [InlineData("100")]
    [InlineData("150")]
    public void The_guess_boards_legend_keeps_each_caption_apart_from_its_sample_cell(string percent)
    {
        // Stored before EnterGame so that the scene is entered with this text scale already in
        // place.
        World.Prefs.SetString(TextScale.Pref, percent);
        EnterGame();
        Host.StepSeconds(1);
        foreach (var legend in new[] { "GuessBoardLegendFound", "GuessBoardLegendMissed" })
        {
            var cell = World.FindObject(legend)!.WorldRect;
            var caption = World.FindObject(legend + "Caption")!;
            Assert.Equal(TextAlign.MiddleLeft, caption.Get<UiText>()!.Align);
            // Measures from the cell's right edge to the caption's left edge: a cell ending at 100
            // needs its caption at 106 or further.
            Assert.True(caption.WorldRect.X - cell.XMax >= 6, legend + ": its caption begins " + (caption.WorldRect.X - cell.XMax) + " after the cell");
        }

        AssertReadable(38);
    }

    [Fact]
    public void The_joker_row_reads_like_the_rows_above_it_with_a_long_caption_and_a_blank_led_date()
    {
        var job = Target("expert", hasJoker: true);
        // fifteen letters; the measure here is wider than the game's font, in which the longest, eighteen, fits too
        job.JokerLabel = "Favorite Flower";
        job.Joker = "Zimmermann";
        job.Birthdate = " 5/11/1991";
        EnterGame(job);

        UiText Text(string name) => World.FindObject(name)!.Get<UiText>()!;
        var (label, value) = (Text("JokerLabel"), Text("JokerValue"));
        var (born, date) = (Text("BirthdateLabel"), Text("BirthdateValue"));
        // caption left, value right: the same columns, sizes and colours as BORN and its date, one row lower
        Assert.Equal((born.Object.WorldRect.X, born.Object.WorldRect.Width, born.FontSize, born.Color), (label.Object.WorldRect.X, label.Object.WorldRect.Width, label.FontSize, label.Color));
        Assert.Equal((date.Object.WorldRect.X, date.Object.WorldRect.Width, date.FontSize, date.Color), (value.Object.WorldRect.X, value.Object.WorldRect.Width, value.FontSize, value.Color));
        // One row down is the row's height plus a gap of 5: with BORN at Y 300 and 40 high, the
        // joker label belongs at 255.
        Assert.Equal(born.Object.WorldRect.Y - born.Object.WorldRect.Height - 5, label.Object.WorldRect.Y, 1);
        foreach (var t in new[] { label, value, date })
        {
            Assert.True(World.TextMeasure.Width(t.Text, t.FontSize) <= t.Object.Size.X, t.Object.Name + " runs out of its column: " + t.Text);
        }

        // the date starts where the other values do; the target keeps its own text
        Assert.Equal("5/11/1991", date.Text);
        Assert.Equal(" 5/11/1991", Game.currentJob!.Birthdate);
        var panel = Game.infoPanelBG!.WorldRect;
        Assert.True(label.Object.WorldRect.Y >= panel.Y, "the joker row hangs below the panel");
        AssertReadable(40);
    }

    [Fact]
    public void A_whole_hack_of_narration_fits_the_console_without_scrolling()
    {
        EnterGame(Target("expert"));
        // Each guess waits for the console to finish printing, and so does the check after the
        // loop, because the line count and content height are exact.
        for (var i = 0; i < 5; i++)
        {
            StepUntilConsoleIdle();
            Submit("aaaaaaaa");
        }

        StepUntilConsoleIdle();
        var area = World.FindScript<ScrollArea>()!;
        // Five guesses leave six console lines of 45 each, 270 in all. An Overflow of 0 then says
        // that the area holds them without scrolling.
        Assert.Equal(6 * 45, area.ContentHeight);
        Assert.Equal(0, area.Overflow);
        Assert.Equal(6, Game.consoleText!.textComponent!.Lines.Count);
        AssertReadable(40);
    }

    [Fact]
    public void The_end_panel_keeps_its_texts_apart_over_the_board()
    {
        EnterGame(Target("basic"));
        for (var i = 0; i < 5; i++)
        {
            Submit("aaaaaaaa");
        }

        // The end panel appears some time after the fifth guess, so the clock runs on before the
        // panel is checked.
        Host.StepSeconds(3.1);
        Assert.True(Game.completePanel!.ActiveInHierarchy);
        AssertReadable(40);

        // the backdrop takes a press meant for a key below
        TapKey("a");
        Assert.NotEqual("keySelected", KeyFace("a"));
    }

    [Fact]
    public void The_settings_panel_keeps_its_texts_apart_and_on_the_canvas()
    {
        StartAtMain();
        Host.Press("tabSettingsPanel");

        // title, two tabs, headers, captions, switches, the note, links and the footer
        AssertReadable(20);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void The_tutorial_console_holds_its_longest_steps_beside_the_board(int step)
    {
        StartAtMain();
        Host.Press("btnTutorial");
        // Waits for the loading overlay to go as well as for the scene to change, since the
        // overlay can still be shown once the game scene is active.
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Game && !SceneLoader.GetSingleton()!.IsOverlayShown, 60));
        Host.StepFrame();
        // Step 2 presses Digit2 and step 8 presses Digit8, which relies on the digit keys having
        // consecutive values.
        Host.PressKeys(InputKey.Digit1 + (step - 1));
        var console = World.FindObject("TutorialPanel")!.Get<KeyboardTutorial>()!.consoleText!;
        Assert.True(Host.StepUntil(() => !console.isPrinting, 3000));

        var text = console.textComponent!;
        var view = World.FindObject("TutorialView")!.WorldRect;
        Assert.True(text.PreferredHeight <= view.Height, "step " + step + " needs " + text.PreferredHeight + " of " + view.Height);
        // the line that says what the keys do in this run is read whole
        LayoutCheck.AssertFitsItsBox(World, LayoutCheck.VisibleTexts(World).Single(t => t.Name == "TutorialPanel/TutorialKeys"));
        AssertReadable(40);
    }

    [Fact]
    public void The_interstitial_keeps_its_texts_apart_over_the_home_screen()
    {
        StartAtMain();
        var kit = ServicesKit.instance!;
        kit.LoadInterstitial();
        kit.ShowInterstitial();

        // Confirms that an interstitial is up; without it the count below could be met by the home
        // screen's own texts.
        Assert.NotNull(kit.ShownInterstitial);
        AssertReadable(10);
    }
}
