/*
 * Checks the settings panel: the sound, music and frame rate switches, the link buttons and the
 * notice shown when no browser opens. Most tests open the panel through OpenSettings, press a
 * control by its object name, and then compare the label, the component behind it and the stored
 * preference. Restart followed by another start shows what is kept between runs. The link tests
 * use the host's record of opened links and its two browser failures, and write the settings file
 * before the start so that its addresses are used.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Shell;

public sealed class SettingsTests : HackTestBase
{
    private void OpenSettings()
    {
        StartAtMain();
        Host.Press("tabSettingsPanel");
    }

    private string Look(string toggle) => World.FindObject(toggle)!.Get<SettingsToggle>()!.label!.Text;

    /// <summary>
    /// Looked up at each use, so that after Restart the checks do not look at a manager from the
    /// earlier run.
    /// </summary>
    private static AudioManager Audio => AudioManager.GetSingleton()!;

    [Fact]
    public void Sound_and_music_switches_mute_at_once_and_stay_off_after_a_restart()
    {
        OpenSettings();
        Assert.Equal(("ON", "ON"), (Look("toggleSounds"), Look("toggleMusic")));

        Host.Press("toggleSounds");
        Host.Press("toggleMusic");
        Assert.True(Audio.SoundsSource!.Mute && Audio.SecondSoundSource!.Mute && Audio.MusicSource!.Mute);
        // Off is stored as the text "0".
        Assert.Equal(("0", "0"), (World.Prefs.GetString("sounds"), World.Prefs.GetString("music")));

        Restart();
        OpenSettings();
        Assert.Equal(("OFF", "OFF"), (Look("toggleSounds"), Look("toggleMusic")));
        Assert.True(Audio.SoundsSource!.Mute && Audio.MusicSource!.Mute);

        // still muted on the hacking screen, and back on when switched again
        Host.PressKeys(InputKey.Escape);
        EnterGame();
        Assert.True(Audio.SoundsSource!.Mute);
        Host.StepSeconds(0.1);
        World.Scenes.LoadNow(SceneNames.Main);
        Host.StepFrame();
        // Main has been loaded anew, so the panel has to be opened again before its switch can be
        // pressed.
        Host.Press("tabSettingsPanel");
        Host.Press("toggleSounds");
        Assert.False(Audio.SoundsSource!.Mute);
        Assert.Equal("ON", Look("toggleSounds"));
    }

    [Fact]
    public void The_frame_rate_switch_shows_the_readout_laid_out_and_keeps_it_between_runs()
    {
        OpenSettings();
        Assert.False(FPSManager.instance!.showFPS);

        Host.Press("toggleFps");
        Assert.True(FPSManager.instance!.showFPS);
        // The height is checked without stepping a frame here, so the readout's box has to be laid
        // out by the time the press returns.
        Assert.Equal(64, FPSManager.instance.boxRect.Height);

        Restart();
        StartAtMain();
        Assert.True(FPSManager.instance!.showFPS);
    }

    [Fact]
    public void The_links_open_their_addresses_and_the_data_folders_settings_override_them()
    {
        // Two usable addresses and one with the file scheme. The latter is refused with a log
        // line, and the button then opens the built-in address.
        File.WriteAllText(Path.Combine(DataFolder, EndpointSettings.FileName),
            "{\"appURL\": \"https://example.org/store\", \"policyURL\": \"file:///etc/passwd\", \"tutorialURL\": \"https://example.org/video\"}");
        OpenSettings();

        Host.Press("btnRateApp");
        Host.Press("btnPrivacyPolicy");
        Host.Press("btnTutorialVideo");
        Host.Press("btnShareApp");

        // Four presses give three links: sharing opens none, and its address is looked for in the
        // log instead.
        Assert.Equal(["https://example.org/store", "https://kestrine.games/passbreaker/privacy-policy", "https://example.org/video"], Host.OpenedLinks);
        Assert.True(Host.LogSink.ContainsPart("Ignoring policyURL in settings.json"));
        Assert.True(Host.LogSink.ContainsPart("https://example.org/store"));
    }

    [Fact]
    public void A_link_with_no_browser_to_open_it_is_put_on_the_clipboard_with_a_notice_in_its_parsed_form()
    {
        // The address has a space in front, one inside and a line break at the end. Parsing trims
        // the ends and turns the inner space into %20, and that form is expected on the clipboard,
        // in the notice and in the browser.
        File.WriteAllText(Path.Combine(DataFolder, EndpointSettings.FileName), "{\"appURL\": \" https://example.org/store?q=a b\\n\"}");
        OpenSettings();
        Host.NoBrowser = true;

        Host.Press("btnRateApp");
        Host.StepFrame();

        const string Parsed = "https://example.org/store?q=a%20b";
        Assert.Empty(Host.OpenedLinks);
        Assert.Equal(Parsed, ((MemoryClipboard)World.Clipboard).Text);
        var notice = World.FindScript<ShareNotice>()!;
        Assert.True(notice.IsShown);
        Assert.Contains(World.Overlay.Commands, c => c.Text == "No browser could be opened. The link is on the clipboard:\n" + Parsed);

        Host.NoBrowser = false;
        Host.Press("btnRateApp");
        // One entry after two presses: the attempt without a browser was not recorded as an opened
        // link.
        Assert.Equal([Parsed], Host.OpenedLinks);
    }

    [Fact]
    public void An_opener_that_starts_and_then_finds_no_browser_gets_the_same_notice_at_the_next_frame()
    {
        OpenSettings();
        // Here the opener starts, so the link does count as opened; the failure becomes known
        // later and is handled in the frame stepped below.
        Host.BrowserGivesUp = true;

        Host.Press("btnPrivacyPolicy");
        Host.StepFrame();

        // Taken from the running app, so the test holds whatever the built-in address is.
        var policy = AppManager.instance!.policyURL;
        Assert.Equal([policy], Host.OpenedLinks);
        Assert.Equal(policy, ((MemoryClipboard)World.Clipboard).Text);
        Assert.True(World.FindScript<ShareNotice>()!.IsShown);
        Assert.True(Host.LogSink.ContainsPart("Could not open link " + policy + ": the opener found no browser"));
    }
}
