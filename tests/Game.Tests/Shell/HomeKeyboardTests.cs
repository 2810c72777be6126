/*
 * Checks that the keyboard alone can work the screens. Clickable establishes what a mouse could
 * press at this moment, and the tests require Tab and the arrows to reach exactly that set;
 * GamepadTests relies on the same method. Other tests cover the digits, the sound of a press, the
 * hover light and the rules card, which keeps focus and digits to itself while it is open. The
 * second class does the same for the hacking screen, where Tab and the arrows must find nothing
 * until a card or the end panel appears.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Shell;

/// <summary>The home screen driven from the keyboard: the focus ring, the tab keys, and the hover light.</summary>
public sealed class HomeKeyboardTests : HackTestBase
{
    /// <summary>
    /// In the order of the tab indexes, 0 to 4; tests use a tab number directly as an index into
    /// this array, so the order must match the navigation.
    /// </summary>
    private static readonly string[] Tabs = ["tabJobsPanel", "tabMessagesPanel", "tabAchievementsPanel", "tabStatsPanel", "tabSettingsPanel"];
    private static readonly string[] Footer = ["btnTutorial", "btnDigitalRain", "btnQuit"];

    private FocusNavigator Navigator => World.FindScript<FocusNavigator>() ?? throw new InvalidOperationException("no keyboard focus on the home screen");

    private MainNavigation Navigation => World.FindScript<MainNavigation>() ?? throw new InvalidOperationException("no tabs");

    private void OpenTab(int index)
    {
        StartAtMain();
        Navigation.ShowTab(index, playSound: false);

        // the panels' fades and the first message's actions settle
        Host.StepSeconds(3);
    }

    /// <summary>
    /// What a mouse could press now, found the mouse's way: every object whose press or pointer-down receiver
    /// a click at its centre reaches (a typing console's panel and scroll bars are no buttons).
    /// </summary>
    private HashSet<string> Clickable() => Clickable(World);

    /// <summary>
    /// Returns names, not objects, so two objects that share a name count as one. The result holds
    /// only for the moment of the call, because covered or inactive widgets drop out.
    /// </summary>
    internal static HashSet<string> Clickable(World world)
    {
        var names = new HashSet<string>();
        foreach (var o in world.FindScripts<SceneScript>().Select(s => s.Object).Distinct())
        {
            // The "or" belongs to the type pattern and binds before the "&&", so the exclusions
            // apply to both kinds of receiver. The last one drops only buttons that are switched
            // off.
            var receives = o.Scripts.Any(s => s.IsActiveAndEnabled && s is IPressable or IPointerDownReceiver && s is not TypingSkip and not UiScrollBar and not UiButton { Interactable: false });
            var hit = receives ? UiTree.HitTest(world, o.WorldRect.Center) : null;
            // The hit may be a child, such as a label on its button, and still counts. If
            // something else lies over the centre, the hit belongs to that and the object is left
            // out.
            if (hit != null && (hit == o || hit.IsDescendantOf(o)))
            {
                names.Add(o.Name);
            }
        }

        return names;
    }

    [Theory]
    [InlineData(0, "gen_easy,gen_normal,gen_hard,btnRulesLink,btnHack")]
    [InlineData(1, "sussane1,adam1,ac_sussane1_hack1")]
    [InlineData(2, "")]
    [InlineData(3, "btnStatsSummary,btnStatsHistory")]
    [InlineData(4, "toggleSounds,toggleMusic,toggleFps,toggleConsent,btnPrivacyPolicy")]
    public void Tab_and_the_arrows_each_reach_every_button_a_click_could_reach_on_each_tab(int tab, string some)
    {
        OpenTab(tab);
        var clickable = Clickable();
        // The names given must all be there, but more may be. Removing empty entries matters for
        // tab 2, whose empty string would otherwise ask for a widget without a name.
        Assert.Superset(Tabs.Concat(Footer).Concat(some.Split(',', StringSplitOptions.RemoveEmptyEntries)).ToHashSet(), clickable);

        // Tab once round: every button once, back at the first
        var byTab = new List<string>();
        // One press more than there are buttons: with 13 buttons Tab is pressed 14 times, and the
        // last press must land where the first did.
        for (var i = 0; i <= clickable.Count; i++)
        {
            Host.PressKeys(InputKey.Tab);
            byTab.Add(Navigator.Focused!.Name);
        }

        Assert.True(byTab[0] == byTab[^1], string.Join(",", byTab) + " / " + string.Join(",", clickable));
        // The list has one entry more than there are buttons and its ends are equal, so this count
        // holds only if no button came up twice on the way round.
        Assert.Equal(clickable.Count, byTab.Distinct().Count());
        Assert.Equal(clickable, byTab.ToHashSet());

        // every button is an arrow away from some other one: from the first, the arrows reach them all
        var reached = new HashSet<string> { byTab[0] };
        // A breadth-first search: each newly reached widget is queued once and then tried in all
        // four directions.
        var open = new Queue<SceneObject>([Navigator.Focused!]);
        while (open.Count > 0)
        {
            var from = open.Dequeue();
            foreach (var arrow in new[] { InputKey.Left, InputKey.Right, InputKey.Up, InputKey.Down })
            {
                // Puts the focus back, since the arrow before may have moved it and each direction
                // has to be tried from the same widget.
                Assert.True(Navigator.Focus(from), from.Name);
                Host.PressKeys(arrow);
                var to = Navigator.Focused!;
                if (reached.Add(to.Name))
                {
                    open.Enqueue(to);
                }
            }
        }

        Assert.Equal(clickable, reached);
    }

    [Theory]
    [InlineData(0, "JobsPanel")]
    [InlineData(1, MessengerTab.PanelName)]
    [InlineData(2, "AchievementsPanel")]
    [InlineData(3, "StatsPanel")]
    [InlineData(4, "SettingsPanel")]
    public void Down_from_a_tab_goes_into_its_panel_and_up_comes_back_to_the_tab(int tab, string panel)
    {
        // one achievement done: its card has a SHARE button
        StartAtMain();
        AchievementManager.instance!.IncrementAchievement("basic_welcome", 100);
        // No notice of the achievement is left waiting to appear during the key presses below.
        AchievementManager.instance.pendingNotificationList.Clear();
        // OpenTab calls StartAtMain once more, so the achievement is already done when the tab is
        // shown.
        OpenTab(tab);
        var button = World.FindObject(Tabs[tab])!;
        var inPanel = Navigator.Targets.Where(t => t.IsDescendantOf(World.FindObject(panel)!)).ToList();
        Assert.NotEmpty(inPanel);

        Assert.True(Navigator.Focus(button));
        Host.PressKeys(InputKey.Down);
        var below = Navigator.Focused!;
        Assert.True(inPanel.Contains(below), "Down from " + button.Name + " went to " + below.Name);
        // into the panel's first row: none of its controls lies wholly above where the focus went
        Assert.DoesNotContain(inPanel, t => t.WorldRect.Y >= below.WorldRect.YMax);

        Host.PressKeys(InputKey.Up);
        Assert.Equal(button.Name, Navigator.Focused!.Name);
    }

    [Fact]
    public void Tab_then_enter_opens_the_next_tab_with_the_click_sound()
    {
        StartAtMain();
        Host.PressKeys(InputKey.Tab);
        Host.PressKeys(InputKey.Tab);
        Assert.Equal("tabMessagesPanel", Navigator.Focused?.Name);
        // Counted before Enter, so clicks played earlier do not matter and the press must add
        // exactly one.
        var played = World.Audio.Played.Count(n => n == "click1");

        Host.PressKeys(InputKey.Enter);
        Assert.Equal(1, Navigation.selectedIndex);
        Assert.True(World.FindObject(MessengerTab.PanelName)!.ActiveInHierarchy);
        Assert.Equal(played + 1, World.Audio.Played.Count(n => n == "click1"));
    }

    [Theory]
    [InlineData(InputKey.Digit2, 1)]
    [InlineData(InputKey.Digit5, 4)]
    [InlineData(InputKey.Digit6, 2)]
    [InlineData(InputKey.Digit0, 2)]
    public void Digits_1_to_5_open_their_tab_and_others_change_nothing(InputKey key, int tab)
    {
        // Starts on tab 2, so a key that does nothing leaves 2, while Digit2 and Digit5 must move
        // to 1 and 4, one less than their digit.
        OpenTab(2);
        Host.PressKeys(key);
        Assert.Equal(tab, Navigation.selectedIndex);
    }

    [Fact]
    public void The_rules_card_holds_the_focus_and_the_digits_until_escape_closes_it()
    {
        StartAtMain();
        Host.Press("btnRulesLink");
        Host.StepFrames(5);
        var card = World.FindObject("PasswordCardCanvas")!;
        Assert.True(card.ActiveInHierarchy);

        Host.PressKeys(InputKey.Tab);
        Assert.NotEmpty(Navigator.Targets);
        Assert.All(Navigator.Targets, t => Assert.True(t.IsDescendantOf(card), t.Name + " lies outside the card"));
        Assert.Equal(PasswordCardOverlay.CloseButton, Navigator.Focused?.Name);

        // Would open tab 2 on the bare home screen; with the card open the index has to stay 0.
        Host.PressKeys(InputKey.Digit3);
        Assert.Equal(0, Navigation.selectedIndex);

        Host.PressKeys(InputKey.Escape);
        Host.StepFrames(5);
        Assert.False(card.ActiveInHierarchy);
        // The same key now works, which shows that it was the open card that held it back.
        Host.PressKeys(InputKey.Digit3);
        Assert.Equal(2, Navigation.selectedIndex);
    }

    [Fact]
    public void A_home_button_and_a_list_row_light_up_under_the_pointer()
    {
        StartAtMain();
        var quit = World.FindObject("btnQuit")!;
        World.Input.SetPointerPosition(quit.WorldRect.Center);
        Host.StepFrame();
        Assert.True(quit.Get<UiImage>()!.Highlighted);

        // a row of the generators list is no UiButton; it lights up all the same
        var row = World.FindObject("gen_normal")!;
        World.Input.SetPointerPosition(row.WorldRect.Center);
        Host.StepFrame();
        // Both are read after the same frame: the light must leave the old widget as well as reach
        // the new one.
        Assert.Equal((false, true), (quit.Get<UiImage>()!.Highlighted, row.Get<UiImage>()!.Highlighted));
    }
}

/// <summary>On the hacking screen the focus serves the end panel and the pop-ups, never the board.</summary>
public sealed class HackKeyboardFocusTests : HackTestBase
{
    private FocusNavigator Navigator => World.FindScript<FocusNavigator>() ?? throw new InvalidOperationException("no keyboard focus on the hacking screen");

    [Fact]
    public void During_the_hack_tab_finds_nothing_and_enter_closing_the_rules_card_does_not_submit_the_full_row()
    {
        EnterGame(Target("basic", "john1991"));
        StepUntilConsoleIdle();
        // Fills all eight places, so an Enter that got through to the board would submit the row
        // and cost an attempt.
        Host.Type("jack1992");
        Host.PressKeys(InputKey.Tab);
        Host.PressKeys(InputKey.Right);
        // Neither key may bring up the ring while the board is in play.
        Assert.False(Navigator.Shown);

        var attempts = Game.attemptsCounter;
        Host.PressKeys(InputKey.F1);
        Host.PressKeys(InputKey.Tab);
        Assert.Equal(PasswordCardOverlay.CloseButton, Navigator.Focused?.Name);
        Host.PressKeys(InputKey.Enter);
        Host.StepFrames(3);

        // A card that cannot be found counts as closed.
        Assert.False(World.FindObject("PasswordCardCanvas")?.ActiveInHierarchy ?? false);
        Assert.Equal(attempts, Game.attemptsCounter);
        // The row has to survive as well: neither the keys that opened the card nor the Enter that
        // closed it may change what was typed.
        Assert.Equal("jack1992", Row);
    }

    [Fact]
    public void On_the_end_panel_tab_and_enter_press_its_buttons()
    {
        EnterGame(Target("basic", "john1991"));
        StepUntilConsoleIdle();
        Submit("john1991");
        // The end panel appears some time after the right password is submitted, so it is waited
        // for, up to 600 frames.
        Assert.True(Host.StepUntil(() => Game.completePanel!.ActiveInHierarchy, 600));
        Host.StepSeconds(2);

        Host.PressKeys(InputKey.Tab);
        Assert.All(Navigator.Targets, t => Assert.True(t.IsDescendantOf(Game.completePanel!), t.Name));
        Assert.Contains(Navigator.Targets, t => t.Name == "btnMainMenu");
        // Has no limit of its own: it ends because the button was just found among the targets and
        // Tab goes round them.
        while (Navigator.Focused?.Name != "btnMainMenu")
        {
            Host.PressKeys(InputKey.Tab);
        }

        Host.PressKeys(InputKey.Enter);
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Main, 600));
    }
}
