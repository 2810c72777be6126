/*
 * Checks the colour-blind palette in two ways. The pair tests take colours straight from a
 * palette, run them through ColourVision's simulated sight and compare the distance with one
 * shared threshold. The screen tests drive the headless game by key and button presses, then call
 * AssertNoColourOf, which walks the drawn widgets and reports any colour that belongs only to the
 * palette not in use. That check reads Theme.Palette as it stands, so the palette has to be chosen
 * or switched before it is called.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;
using static PassBreaker.Game.Tests.Ui.ColourVision;

namespace PassBreaker.Game.Tests.Ui;

/// <summary>The colour-blind palette: its pairs read apart without red and green, and a screen built in it shows nothing of the other.</summary>
public sealed class PaletteTests : HackTestBase
{
    /// <summary>ΔE between two colours a player must tell apart at a glance, seen with either kind of colour blindness.</summary>
    private const float Apart = 40;

    public PaletteTests()
        : base(new HeadlessOptions { FrameSeconds = 0.1 })
    {
    }

    /// <summary>The pairs that carry a meaning, each with the colour of the one and of the other in a palette.</summary>
    private static readonly (string Pair, Func<Palette, (Rgba, Rgba)> Colours)[] Pairs =
    [
        ("found / missed strike", p => (p.Found, p.Warning)),
        ("found / missed cell", p => (p.Found, Theme.TextDim)),
        ("won / lost header", p => (p.Accent, p.Warning)),
        ("calm / hurried timer", p => (p.Accent, p.Hurry)),
        ("hurried / urgent timer", p => (p.Hurry, p.Warning)),
        ("wins / losses bars", p => (p.Accent, p.Warning)),
    ];

    /// <summary>
    /// Gives two rows for each pair, one per kind of sight, so the six pairs make twelve cases. A
    /// row carries only the pair's name and the test looks the colours up again with Single, so two
    /// entries in Pairs must not share a name.
    /// </summary>
    public static TheoryData<string, Sight> PairsAndSights()
    {
        var data = new TheoryData<string, Sight>();
        foreach (var (pair, _) in Pairs)
        {
            data.Add(pair, Sight.Deuteranopia);
            data.Add(pair, Sight.Protanopia);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(PairsAndSights))]
    public void The_colour_blind_pairs_read_apart_without_red_and_green(string pair, Sight sight)
    {
        var (a, b) = Pairs.Single(p => p.Pair == pair).Colours(Palette.ColourBlind);
        var difference = Difference(a, b, sight);
        // The limit itself passes, and the message rounds to one decimal: a difference of 39.96
        // fails although it prints as 40.0.
        Assert.True(difference >= Apart, pair + " under " + sight + ": ΔE " + difference.ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_standard_green_and_red_are_what_a_deuteranope_mixes_up()
    {
        // why the other palette is there: the margin the colour-blind pairs keep is one the standard ones miss
        var (won, lost) = Pairs.Single(p => p.Pair == "won / lost header").Colours(Palette.Standard);
        // Fails if the standard colours are ever moved 40 or more apart for this sight, which
        // would make the contrast with the other palette untrue.
        Assert.True(Difference(won, lost, Sight.Deuteranopia) < Apart);
        var (found, missed) = Pairs.Single(p => p.Pair == "found / missed strike").Colours(Palette.Standard);
        Assert.True(Difference(found, missed, Sight.Deuteranopia) < Apart);
    }

    [Fact]
    public void The_switch_rebuilds_home_in_the_other_palette_and_the_choice_survives_a_restart()
    {
        StartAtMain();
        Host.Press("tabSettingsPanel");
        Assert.Equal("STANDARD", Label("togglePalette"));

        Host.Press("togglePalette");
        Host.StepFrame();
        Assert.Equal(Palette.ColourBlind, Theme.Palette);
        // The palette is stored by its key, which is what the restart further down has to find
        // again.
        Assert.Equal(Palette.ColourBlind.Key, World.Prefs.GetString(Theme.PalettePref));
        // rebuilt and back on SETTINGS, showing the new value
        Assert.True(World.FindObject("SettingsPanel")!.ActiveInHierarchy);
        Assert.Equal("COLOUR-BLIND", Label("togglePalette"));
        AssertNoColourOf(Palette.Standard, "home after the switch");

        // the keys, slots and cells of a hack after it are the new ones too
        EnterGame(Target("basic"));
        // A submitted guess puts judged cells on the board, so the check covers more than the
        // empty game screen.
        Submit("johnaaaa");
        AssertNoColourOf(Palette.Standard, "a hack after the switch");

        Restart();
        StartAtMain();
        Assert.Equal(Palette.ColourBlind, Theme.Palette);
        AssertNoColourOf(Palette.Standard, "home after a restart");
        Host.Press("tabSettingsPanel");
        Assert.Equal("COLOUR-BLIND", Label("togglePalette"));

        // and back: every coloured sprite follows again
        Host.Press("togglePalette");
        Host.StepFrame();
        Assert.Equal(Palette.Standard, Theme.Palette);
        Assert.Equal("STANDARD", Label("togglePalette"));
        AssertNoColourOf(Palette.ColourBlind, "home switched back");
    }

    [Fact]
    public void Pressed_from_the_keyboard_the_switch_keeps_the_focus_on_the_rebuilt_screen()
    {
        StartAtMain();
        Host.Press("tabSettingsPanel");
        var navigator = World.FindScript<FocusNavigator>()!;
        Assert.True(navigator.Focus(World.FindObject("togglePalette")!));

        Host.PressKeys(InputKey.Enter);
        Host.StepFrame();
        Assert.Equal(Palette.ColourBlind, Theme.Palette);
        // Looked up again because the screen was rebuilt: the asserts must ask the navigator that
        // is there now, not the one held from before the key press.
        navigator = World.FindScript<FocusNavigator>()!;
        Assert.True(navigator.Shown);
        Assert.Equal("togglePalette", navigator.Focused?.Name);
        Assert.Equal("COLOUR-BLIND", Label("togglePalette"));
    }

    [Fact]
    public void A_stored_value_that_names_no_palette_reads_as_standard_and_one_press_gives_the_colour_blind_one()
    {
        // Stored before StartAtMain so that the start meets the unknown value. The press
        // afterwards must move on from the palette the game fell back to, not from the stored
        // text.
        World.Prefs.SetString(Theme.PalettePref, "purple");
        StartAtMain();
        Assert.Equal(Palette.Standard, Theme.Palette);
        Host.Press("tabSettingsPanel");
        Assert.Equal("STANDARD", Label("togglePalette"));

        Host.Press("togglePalette");
        Host.StepFrame();
        Assert.Equal(Palette.ColourBlind, Theme.Palette);
        Assert.Equal("COLOUR-BLIND", Label("togglePalette"));
    }

    [Theory]
    [InlineData("JobsPanel")]
    [InlineData(MessengerTab.PanelName)]
    [InlineData("AchievementsPanel")]
    [InlineData("StatsPanel")]
    public void Every_tab_built_in_the_colour_blind_palette_shows_none_of_the_standard_colours(string panel)
    {
        ChoosePalette(Palette.ColourBlind);
        // The first start is there so that AchievementManager has an instance to take progress;
        // the second, after the increments, enters home again with that progress in place.
        StartAtMain();

        // badges done and under way
        AchievementManager.instance!.IncrementAchievement("basic_welcome", 100);
        AchievementManager.instance.IncrementAchievement("grand_pro", 1);
        AchievementManager.instance.pendingNotificationList.Clear();
        StartAtMain();
        Host.Clock.Advance(TimeSpan.FromMinutes(6));
        Host.Press("tab" + panel);
        Host.StepSeconds(1);
        if (panel == "JobsPanel")
        {
            // The hard generator is pressed only after all of them report ready. If the wait runs
            // out, the assert fails here instead of at the colour check.
            Assert.True(Host.StepUntil(() => JobGeneratorsManager.instance!.listAllGenerators.All(g => g.isReady), 600));
            Host.Press("gen_hard");
        }

        Host.StepSeconds(0.5);
        AssertNoColourOf(Palette.Standard, panel);
    }

    [Fact]
    public void A_hack_in_the_colour_blind_palette_shows_none_of_the_standard_colours_to_its_end()
    {
        ChoosePalette(Palette.ColourBlind);
        EnterGame(Target("expert", hasJoker: true));
        StepUntilConsoleIdle();

        // found and missed on the board and the slots, missed keys struck, a key lit, ENTER lit by a full row
        Submit("johnaaaa");
        StepUntilConsoleIdle();
        Host.Type("j");
        Assert.True(World.FindScript<KeyElimination>()!.IsDimmed("a"));
        Host.Type("ohn199");
        AssertNoColourOf(Palette.Standard, "mid-hack");

        // The timer's colour is sampled at two points on the way down: Hurry with 25 or less left,
        // Warning with 5 or less. Neither assert pins the moment at which the colour changes.
        Assert.True(Host.StepUntil(() => Game.timer <= 25, 1300));
        Assert.Equal(Palette.ColourBlind.Hurry, Game.txtTimer!.Color);
        Assert.True(Host.StepUntil(() => Game.timer <= 5, 300));
        Assert.Equal(Palette.ColourBlind.Warning, Game.txtTimer.Color);
        AssertNoColourOf(Palette.Standard, "the last seconds");

        // No winning guess is submitted, so the time running out ends the hack and the header
        // takes the colour of a loss.
        Assert.True(Host.StepUntil(() => Game.completePanel!.ActiveInHierarchy, 300));
        Assert.Equal(Palette.ColourBlind.Warning, Game.txtHeader!.Color);
        AssertNoColourOf(Palette.Standard, "the end panel of a lost hack");
    }

    /// <summary>
    /// Relies on the label object being named after its button: "togglePalette" is read from
    /// "togglePaletteLabel".
    /// </summary>
    private string Label(string button) => World.FindObject(button + "Label")!.Get<UiText>()!.Text;

    /// <summary>No drawn widget (text, image tint, its sprite's fill, border or glyph, a scroll bar) uses a colour only <paramref name="other"/> has.</summary>
    private void AssertNoColourOf(Palette other, string screen)
    {
        var inUse = Theme.Palette;
        // Against the palette in use no colour would be foreign, and the check would pass without
        // testing anything.
        Assert.NotEqual(other, inUse);
        var own = inUse.Colours.Select(c => Opaque(c.Colour)).ToHashSet();
        // Colours that both palettes hold are left out, since seeing one proves nothing. Grouping
        // comes before ToDictionary because two names may share a colour, which would otherwise
        // throw as a duplicate key; the first name is the one reported.
        var foreign = other.Colours.Where(c => !own.Contains(Opaque(c.Colour))).GroupBy(c => Opaque(c.Colour)).ToDictionary(g => g.Key, g => g.First().Name);
        var walk = new ColourWalk { Found = [] };
        UiTree.Walk(World, ref walk);
        // Guards against a pass on a screen that drew next to nothing. Entries are counted with
        // repeats, and an image with a sprite adds four: five such images give 20 and fail, six
        // give 24 and pass.
        Assert.True(walk.Found.Count > 20, screen + ": only " + walk.Found.Count + " colours drawn");
        var wrong = walk.Found.Where(f => foreign.ContainsKey(Opaque(f.Colour))).Select(f => f.Where + " " + Contrast.Hex(f.Colour) + " (" + other.Key + " " + foreign[Opaque(f.Colour)] + ")").Distinct().ToList();
        Assert.True(wrong.Count == 0, screen + " in " + inUse.Key + ":\n  " + string.Join("\n  ", wrong));
    }

    /// <summary>
    /// Goes through the hex text on both sides of the comparison, so two colours count as equal
    /// when their hex is the same.
    /// </summary>
    private static Rgba Opaque(Rgba c) => Rgba.FromHex(Contrast.Hex(c));

    private struct ColourWalk : IUiVisitor
    {
        public List<(string Where, Rgba Colour)> Found;

        /// <summary>
        /// Alpha, clip and interactable are ignored, so a faded or clipped widget that the walk
        /// hands over is recorded too. The method can be readonly because it adds to the list
        /// without replacing it; the list must be set before the walk.
        /// </summary>
        public readonly void Visit(SceneObject o, float alpha, RectF clip, bool interactable)
        {
            if (o.Get<UiText>() is { Enabled: true } text)
            {
                Found.Add((o.Name + " text", text.Color));
            }

            if (o.Get<UiImage>() is { Enabled: true } image)
            {
                Found.Add((o.Name + " tint", image.Color));
                if (image.Sprite is { } s)
                {
                    Found.Add((o.Name + " " + s.Name + " fill", s.Fill));
                    Found.Add((o.Name + " " + s.Name + " border", s.Border));
                    Found.Add((o.Name + " " + s.Name + " glyph", s.GlyphColor));
                }
            }

            if (o.Get<UiScrollBar>() is { Enabled: true } bar)
            {
                Found.Add((o.Name + " scroll bar", bar.HandleColor));
            }
        }
    }
}
