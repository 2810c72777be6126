/*
 * Walks the game's screens in a headless host and measures the contrast and layout of what stands
 * there. A test brings the world into a state through button presses, keys, clock jumps or direct
 * manager calls, waits until printing, fades or loading have settled, and then calls Check, which
 * can be repeated for later states of the same screen. The names handed to Check are texts that
 * must be found, so a screen that failed to open cannot pass by being empty. The derived classes
 * at the end inherit the tests and only change preferences before a scene loads.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Scenes;

/// <summary>
/// Every screen a player meets, walked as a player reaches it, with every visible text at 4.5:1 or better
/// against the fill behind it (see <see cref="TextContrast"/> for what counts as a fill and what does not).
/// </summary>
public class ScreenContrastTests : HackTestBase
{
    /// <summary>
    /// A frame lasts 0.1 s here, so ten frames make a second and the long waits for printed text,
    /// generators and the two-minute timer take few steps.
    /// </summary>
    public ScreenContrastTests()
        : base(new HeadlessOptions { FrameSeconds = 0.1 })
    {
    }

    /// <summary>The screen's texts read against what is behind them, and it is laid out at the player's text size.</summary>
    private List<TextOnFill> Check(string screen, params string[] mustShow)
    {
        // Contrast comes first and yields the list that callers search for particular icons or for
        // the overlay. The layout label carries the percentage because the derived classes run the
        // same screens at other text sizes, and a failure has to tell them apart.
        var texts = ContrastCheck.AssertReadable(World, screen, mustShow);
        LayoutCheck.AssertLaidOut(World, screen + " at " + TextScale.Percent(World) + " %");
        return texts;
    }

    /// <summary>
    /// Needs a loaded scene, since the manager instance must exist. An increment of 100 is what the
    /// tests use to finish an achievement, which also queues a notification; callers that don't
    /// want the pop-up clear that queue afterwards.
    /// </summary>
    private static void Complete(params string[] ids)
    {
        foreach (var id in ids)
        {
            AchievementManager.instance!.IncrementAchievement(id, 100);
        }
    }

    /// <summary>
    /// Looked up again at each use, so it follows the scene that is loaded now; before the Main
    /// scene is up there is no view to find.
    /// </summary>
    private MessengerView Messenger => World.FindScript<MessengerView>()!;

    [Theory]
    [InlineData("JOBS waiting")]
    [InlineData("JOBS with a target selected")]
    [InlineData("MESSAGES with a message open")]
    [InlineData("MESSAGES with a target open")]
    [InlineData("MESSAGES with an answer open")]
    [InlineData("MESSAGES with a lost hack waiting")]
    [InlineData("ACHIEVEMENTS")]
    [InlineData("STATS")]
    [InlineData("SETTINGS")]
    public void Every_tab_of_the_home_screen_reads(string screen)
    {
        StartAtMain();
        switch (screen)
        {
            case "JOBS waiting":
                // The description is printed bit by bit, so the check waits for the console to
                // finish; otherwise it would read a partial text.
                Assert.True(Host.StepUntil(() => !World.FindScript<GenView>()!.descriptionConsole!.isPrinting, 2000));
                Check(screen, "Title", "GeneratorsHeader", "GeneratorText", "TimeText", "FullTargetDescription", "tabJobsPanelLabel", "btnQuitLabel");
                break;
            case "JOBS with a target selected":
                // The clock jump makes the generators due without stepping six minutes of frames.
                // The wait after it gives them frames in which to notice, and a target can be
                // picked only once they are ready.
                Host.Clock.Advance(TimeSpan.FromMinutes(6));
                Assert.True(Host.StepUntil(() => JobGeneratorsManager.instance!.listAllGenerators.All(g => g.isReady), 600));
                Host.Press("gen_hard");
                Assert.True(Host.StepUntil(() => !World.FindScript<GenView>()!.descriptionConsole!.isPrinting, 2000));
                Check(screen, "FullTargetDescription", "btnHackLabel", "btnRulesLinkLabel");
                break;
            case "MESSAGES with a message open":
            case "MESSAGES with a target open":
            case "MESSAGES with an answer open":
            case "MESSAGES with a lost hack waiting":
                Host.Press("tab" + MessengerTab.PanelName);
                // Two things must settle before a press counts: the panel's animation and the
                // selection of a first message. Only then is there a message whose printing the
                // next line can wait for.
                Assert.True(Host.StepUntil(() => !Messenger.UIAnimateMessenger!.coroutineWorkig && Messenger.lastSeletedGUIMessage != null, 100));
                Assert.True(Host.StepUntil(() => !Messenger.consoleMessage!.isPrinting, 5000));
                // The four MESSAGES rows share the opening above and part here by the end of their
                // names. "JOBS waiting" also ends in "waiting", but its own case has taken it
                // already.
                if (screen.EndsWith("target open", StringComparison.Ordinal))
                {
                    Host.Press("ac_sussane1_hack1");
                    Host.StepFrames(10);
                    Check(screen, "txtName", "txtBirthday", "labelJoker", "btnQuestHackLabel");
                }
                else if (screen.EndsWith("waiting", StringComparison.Ordinal))
                {
                    // The hack is failed before its target is opened, so the target opens in the
                    // waiting state, with txtWait in place of the ordinary details.
                    MessengerManager.GetInstance()!.FailHack("ac_sussane1_hack1");
                    Host.Press("ac_sussane1_hack1");
                    Host.StepFrames(10);
                    Check(screen, "txtAction", "txtWait", "btnQuestHackLabel");
                }
                else if (screen.EndsWith("answer open", StringComparison.Ordinal))
                {
                    // The message has to be open before its answer can be pressed. The answer
                    // prints a text of its own, hence the second wait for the console.
                    Host.Press("adam1");
                    Host.Press("ac_adam1_accept");
                    Host.StepFrames(10);
                    Assert.True(Host.StepUntil(() => !Messenger.consoleMessage!.isPrinting, 5000));
                    Check(screen, "txtActionDescription", "btnConfirmLabel");
                }
                else
                {
                    Check(screen, "txtSender", "txtSenderName", "txtAction", "MessageConsoleText", "txtMessagesBadge");
                }

                break;
            case "ACHIEVEMENTS":
                // one of each: done, under way, not begun
                Complete("basic_welcome");
                AchievementManager.instance!.IncrementAchievement("grand_pro", 1);
                // Emptying the queue keeps the pop-up for the finished achievement from lying over
                // the cards. The scene is loaded again after the progress is set, so the tab
                // starts from the three states.
                AchievementManager.instance.pendingNotificationList.Clear();
                World.Scenes.LoadNow(SceneNames.Main);
                Host.StepFrame();
                Host.Press("tabAchievementsPanel");
                Host.StepSeconds(0.5);
                var cards = Check(screen, "txtHeader", "txtDescription", "txtProgress", "btnShareLabel");
                // the badges' glyphs are read too, done and not
                Assert.Contains(cards, t => t.Path.EndsWith("#" + AchievementsTab.IconPrefix + "basic_welcome", StringComparison.Ordinal));
                Assert.Contains(cards, t => t.Path.EndsWith("#" + AchievementsTab.LockedIcon("basic_sniper"), StringComparison.Ordinal));
                break;
            case "STATS":
                Host.Press("tabStatsPanel");
                Check(screen, "StatisticsTitle", "txtTotalTargets");
                Host.Press("btnStatsHistory");
                // Object names of history lines carry underscores where the statistics key has
                // colons, so the key is converted the same way to find the button.
                Host.Press("History_" + HackStats.JobKey(Difficulty.All[0].Name).Replace(":", "_", StringComparison.Ordinal));
                Check(screen + " HISTORY with a line chosen", "txtBarsTitle", "BarsHint", "btnStatsSummaryLabel");
                break;
            // SETTINGS is the one row left for the default. It is checked twice because a switch
            // that is off has colours of its own; a single press on each of the two switches turns
            // it off.
            default:
                Host.Press("tabSettingsPanel");
                Check(screen, "SettingsHeader", "ConsentNote", "toggleMusicLabel");
                Host.Press("toggleMusic");
                Host.Press("toggleSounds");
                Check(screen + " with switches off", "toggleMusicLabel", "toggleSoundsLabel");
                break;
        }
    }

    [Theory]
    [InlineData("playing")]
    [InlineData("a row submitted")]
    [InlineData("the last seconds")]
    [InlineData("won")]
    [InlineData("lost")]
    [InlineData("time over")]
    [InlineData("the leave question")]
    [InlineData("the rules card")]
    public void The_hacking_screen_reads_in_every_state(string state)
    {
        // The target is given a joker so that JokerLabel and JokerValue are on screen for the
        // "playing" row. The password of this target is john1991, as the "won" row shows.
        EnterGame(Target("expert", hasJoker: true));
        Host.StepSeconds(1);
        switch (state)
        {
            case "playing":
                Check(state, "Title", "Timer", "JokerLabel", "JokerValue", "btnLeaveLabel");
                break;
            case "a row submitted":
                StepUntilConsoleIdle();
                // Against john1991 this row finds the first four letters and misses with the four
                // a's, so later typing starts at the fifth slot, where "a" is dimmed.
                Submit("johnaaaa");
                StepUntilConsoleIdle();
                // the cursor on a slot whose missed keys are dimmed, a key lit as it is pressed
                Host.Type("j");
                Assert.True(World.FindScript<KeyElimination>()!.IsDimmed("a"));
                Assert.Equal(HackSprites.KeySelected, KeyFace("j"));
                Check(state, "GuessBoardHeader", "a/Label", "j/Label");
                // Takes the "j" back out of the fifth slot, which must be empty again for the full
                // row typed below. The lit backspace key is checked at once, while the press still
                // shows.
                Host.PressKeys(InputKey.Backspace);
                Assert.Equal(HackSprites.KeyBackspaceSelected, KeyFace("backspace"));
                Check(state + ", backspace pressed", "backspace/Label");

                // a full row lights ENTER
                Host.Type("1991");
                Assert.Equal(HackSprites.KeyEnterSelected, KeyFace("enter"));
                Check(state + ", a full row", "enter/Label");
                break;
            case "the last seconds":
                // the timer turns amber, then red
                Assert.True(Host.StepUntil(() => Game.timer <= 25, 1300));
                Assert.Equal(HackUrgency.Hurry, Game.txtTimer!.Color);
                Check(state + ", amber", "Timer");
                Assert.True(Host.StepUntil(() => Game.timer <= 5, 300));
                Assert.Equal(HackUrgency.Urgent, Game.txtTimer.Color);
                Check(state + ", red", "Timer");
                break;
            case "won":
            case "lost":
            case "time over":
                if (state == "won")
                {
                    Submit("john1991");
                }
                else if (state == "lost")
                {
                    // Five attempts are all a game allows, and "aaaaaaaa" shares no letter with
                    // john1991, so the fifth row loses the game.
                    for (var i = 0; i < 5; i++)
                    {
                        Submit("aaaaaaaa");
                    }
                }
                else
                {
                    // Nothing is typed, so the game ends only when the timer runs out.
                    Assert.True(Host.StepUntil(() => Game.isGameOver, 1300));
                }

                // The end panel comes up some time after the game is decided. The wait covers that
                // delay, and the assertion after it proves the panel is there before its texts are
                // read.
                Host.StepSeconds(3.1);
                Assert.True(Game.completePanel!.ActiveInHierarchy);
                Check(state, "EndHeader", "EndPassword", "EndMessage", "btnMainMenuLabel");
                break;
            case "the leave question":
                Host.PressKeys(InputKey.Escape);
                Check(state, "LeaveQuestion", "btnLeaveConfirmLabel", "btnStayLabel");
                break;
            default:
                Host.PressKeys(InputKey.F1);
                Check(state, "RulesTitle", "RulesIntro", "RulesFooter");
                break;
        }
    }

    [Fact]
    public void The_tutorial_run_reads_at_each_step()
    {
        StartAtMain();
        Host.Press("btnTutorial");
        // The scene becomes active while the loading overlay still covers it, so both conditions
        // are needed before the tutorial's own texts can be read.
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Game && !SceneLoader.GetSingleton()!.IsOverlayShown, 60));
        Host.StepFrame();
        var console = World.FindObject("TutorialPanel")!.Get<KeyboardTutorial>()!.consoleText!;
        for (var step = 1; step <= 9; step++)
        {
            // Digit keys follow one another in the enum, so step 1 gives Digit1 and step 9 gives
            // Digit1 + 8, the key for 9. The step's text is then printed in full before it is
            // checked.
            Host.PressKeys(InputKey.Digit1 + (step - 1));
            Assert.True(Host.StepUntil(() => !console.isPrinting, 3000));
            Check("tutorial step " + step, "TutorialHeader", "TutorialKeys", "TutorialConsole");
        }
    }

    [Theory]
    [InlineData("achievement pop-up")]
    [InlineData("achievement share card and notice")]
    [InlineData("save problem notice")]
    [InlineData("practice card")]
    [InlineData("daily result card")]
    [InlineData("developer panel")]
    [InlineData("developer question")]
    [InlineData("interstitial")]
    [InlineData("loading overlay")]
    public void Panels_and_pop_ups_read_over_the_screen_below(string panel)
    {
        // The flag is static and outlives a test, so it is set for every row, to false as well as
        // true, and before the scene is loaded. Just the two rows that start with "developer" turn
        // it on.
        DeveloperPanel.Available = panel.StartsWith("developer", StringComparison.Ordinal);
        StartAtMain();
        switch (panel)
        {
            case "achievement pop-up":
                Complete("intermediate_sniper");
                // Completing the achievement only queues the pop-up; this call takes it from the
                // queue. The wait for full alpha lets the fade end, so the text is read in its
                // final colours.
                World.FindScript<AchievementNotificationView>()!.CheckPendingNotifications();
                var popup = World.FindObject("AchievementNotification")!.Get<UiGroup>()!;
                Assert.True(Host.StepUntil(() => popup.Alpha >= 1, 100));
                Check(panel, "txtNotificationHeader", "NotificationCaption", "btnCloseNotificationLabel");
                break;
            case "achievement share card and notice":
                Complete("intermediate_sniper");
                AchievementManager.instance!.pendingNotificationList.Clear();
                Host.Press("tabAchievementsPanel");
                // The share card is switched on directly, without sharing anything. The notice is
                // drawn in the overlay pass and not as an object, which is why it is looked for
                // under the path "overlay".
                World.FindObject("AchievementShareCanvas")!.Find("ShareCard")!.SetActive(true);
                ShareKit.Notice(World, "Copied. Picture saved: " + Path.Combine(DataFolder, "screenshots", "achievement.png"));
                Host.StepFrame();
                var texts = Check(panel, "ShareCaption");
                Assert.Contains(texts, t => t.Path == "overlay");
                break;
            case "save problem notice":
                // A folder with the name of the temporary file makes the write of the preferences
                // fail. Changing a preference creates something to save, and two seconds are
                // enough for the attempt and the notice.
                Directory.CreateDirectory(Path.Combine(DataFolder, PreferenceStorage.FileName + SafeFile.TempSuffix));
                World.Prefs.SetString("probe", "1");
                Host.StepSeconds(2);
                Assert.Contains(TextContrast.Measure(World), t => t.Path == "overlay" && t.Text.StartsWith(SaveProblemNotice.Lead, StringComparison.Ordinal));
                Check(panel);
                break;
            case "practice card":
                Host.Press(HackModesOverlay.PracticeButton);
                Check(panel, "PracticeTitle", "PracticeIntro", HackModesOverlay.PracticeOf(Difficulty.Grandmaster) + "Label", HackModesOverlay.ClosePracticeButton + "Label");
                break;
            case "daily result card":
                // first a short row, drawn large; then the longest rows a password can give, all five of them,
                // and the slowest outcome line: the marks shrink again to fit
                var row = string.Concat(Enumerable.Repeat(HackShare.FoundMark + "" + HackShare.MissedMark, QuestCampaign.MaxPasswordLength / 2));
                // The record is dated today, so the daily button shows a result card instead of
                // starting a game.
                var played = new HackRecord
                {
                    kind = HackKind.Daily,
                    difficulty = Difficulty.Grandmaster.Name,
                    outcome = HackOutcome.NoAttemptsLeft,
                    attemptsUsed = 5,
                    seconds = 119,
                    endedUtc = Host.Clock.Now.ToUniversalTime(),
                    day = DailyTarget.Today(World),
                    marks = [row[..4]],
                };
                HackHistory.Of(World)!.Add(played);
                Host.Press(HackModesOverlay.DailyButton);
                Host.PressKeys(InputKey.Escape);
                // The record already added to the history is changed in place, so the history must
                // hold this same object. The card was closed with Escape first, because pressing
                // the button again is what draws the new marks.
                played.marks = Enumerable.Repeat(row, 5).ToList();
                Host.Press(HackModesOverlay.DailyButton);
                Host.StepFrame();
                Check(panel, "DailyTitle", "DailyPlayed", "DailyResult", "DailyMarks", "DailyStreak", HackModesOverlay.CloseDailyButton + "Label");
                // the marks read at a glance in a 1280 × 720 window: two thirds of this size there
                Assert.InRange(World.FindObject("DailyMarks")!.Get<UiText>()!.FontSize, 48, 72);
                break;
            case "developer panel":
                // with the frame-rate readout on, drawn over everything in the immediate-mode pass
                Host.PressKeys(InputKey.F10);
                Host.Press("btnDevFPS");
                Host.StepSeconds(1);
                var shown = Check(panel, "DeveloperTitle", "DeveloperHint", "btnDevFPSLabel", "txtFPSState");
                Assert.Contains(shown, t => t.Path == "overlay");
                break;
            case "developer question":
                Host.PressKeys(InputKey.F10);
                // This press only opens the question. It is left unanswered, so no save is deleted
                // while its texts are read.
                Host.Press("btnDevDeleteSave");
                Check(panel, "txtDevConfirm", "btnDevConfirmLabel", "btnDevCancelLabel");
                break;
            case "interstitial":
                var kit = ServicesKit.instance!;
                // The interstitial must be loaded before it can be shown.
                kit.LoadInterstitial();
                kit.ShowInterstitial();
                Check(panel, "AdTitle", "AdTagline", "AdInstallLabel", "AdFooter");
                break;
            default:
                SceneLoaderHandler.GetInstance()!.LoadScene(SceneNames.Game);
                // The check has to fall while the overlay is up: after it appears, but before the
                // Game scene is ready and takes it away. Hence the short 0.3 s step.
                Assert.True(Host.StepUntil(() => SceneLoader.GetSingleton()!.IsOverlayShown, 60));
                Host.StepSeconds(0.3);
                Check(panel, "Title", "Percent");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Rains))]
    public void The_rain_controls_read_over_every_rain(string scene)
    {
        World.Scenes.LoadNow(scene);
        // Two seconds let the rain run, so the controls are read over moving glyphs and not over
        // an empty first frame.
        Host.StepSeconds(2);
        Check(scene, "Hint", "btnDigiRain01Label", "btnDigiRain09Label", "btnMainLabel");
    }

    /// <summary>
    /// Fed from the game's own list of rain scenes, so a scene added there is tested without a
    /// change here. MemberData needs it public and static.
    /// </summary>
    public static TheoryData<string> Rains => new(SceneNames.Rains);

    /// <summary>
    /// Proves that the check can fail, without which the passing tests above would say little. It
    /// calls ContrastCheck directly, so the planted panel is not judged for its layout.
    /// </summary>
    [Fact]
    public void A_grey_text_on_a_grey_panel_is_caught_and_named()
    {
        StartAtMain();
        var jobs = World.FindObject("JobsPanel")!;
        // The relative luminance of #666666 is about 0.1329 and of #444444 about 0.0578. With 0.05
        // added to both, 0.1829 / 0.1078 gives the 1.70 expected below, far under 4.5.
        var panel = LayoutKit.Image(World, jobs, "PlantedPanel", 600, 300, 600, 120, Theme.PlainSprite, Rgba.FromHex("#444444"));
        LayoutKit.Text(World, panel.Object, "PlantedText", 0, 0, 600, 120, "GREY ON GREY", 32, TextAlign.MiddleCenter, Rgba.FromHex("#666666"));
        Host.StepFrame();

        var failure = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => ContrastCheck.AssertReadable(World, "JOBS with a planted text"));
        // "1 of " shows that the planted text is the only one to fail. The second assertion pins
        // the rest of the message: the path, the text, both colours and the ratio.
        Assert.Contains("JOBS with a planted text: 1 of ", failure.Message, StringComparison.Ordinal);
        Assert.Contains("MainCanvas/JobsPanel/PlantedPanel/PlantedText \"GREY ON GREY\" #666666 on #444444 = 1.70:1", failure.Message, StringComparison.Ordinal);

        // the same text in the game's own ink reads
        panel.Object.Find("PlantedText")!.Get<UiText>()!.Color = Theme.Text;
        ContrastCheck.AssertReadable(World, "JOBS with the planted text in ink");
    }
}

/// <summary>The same walk with the player's text at 125 %: every screen laid out again, every text still read.</summary>
public sealed class ScreenAtTextSize125Tests : ScreenContrastTests
{
    /// <summary>
    /// The base constructor has built the world by now, and no scene is loaded yet, so the screens
    /// are laid out at this size from the start.
    /// </summary>
    public ScreenAtTextSize125Tests() => World.Prefs.SetString(TextScale.Pref, "125");
}

/// <summary>The same walk with the player's text at 150 %.</summary>
public sealed class ScreenAtTextSize150Tests : ScreenContrastTests
{
    public ScreenAtTextSize150Tests() => World.Prefs.SetString(TextScale.Pref, "150");
}

/// <summary>The largest text in the colour-blind palette: its wider words (the palette switch's own) still fit.</summary>
public sealed class ScreenAtTextSize150ColourBlindTests : ScreenContrastTests
{
    /// <summary>
    /// Both choices are made before a test loads its first scene, as the palette affects the words
    /// on screen as well as the colours.
    /// </summary>
    public ScreenAtTextSize150ColourBlindTests()
    {
        ChoosePalette(Palette.ColourBlind);
        World.Prefs.SetString(TextScale.Pref, "150");
    }
}
