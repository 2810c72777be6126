/*
 * Runs the game through its Main scene, settings and hacks, and checks advertising consent and the
 * interstitial by the log, the stored preferences and the state of ServicesKit. Tests on the Main
 * scene begin with StartAtMain, directly or through OpenSettings, because Kit reads a static
 * instance that has to exist first. HackAndReturn plays one round of hack and return, the unit
 * that the ad schedule counts. Two tests build small scenes instead, to see what happens without a
 * consent entry or without an ads manager.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Online;

public sealed class AdsTests : HackTestBase
{
    /// <summary>
    /// The log line has the consent status joined straight onto this text, as in InitLine +
    /// "Granted", so the odd space before the comma must stay.
    /// </summary>
    private const string InitLine = "AdsManager initialized , with GDPR:";

    /// <summary>
    /// Counts by prefix, so a second initialisation would be noticed even if it logged a different
    /// consent.
    /// </summary>
    private int InitLines => Host.LogSink.Messages.Count(m => m.StartsWith(InitLine, StringComparison.Ordinal));

    private static ServicesKit Kit => ServicesKit.instance!;

    private void OpenSettings()
    {
        StartAtMain();
        Host.Press("tabSettingsPanel");
    }

    /// <summary>
    /// Has to start on the Main screen and ends there again, so calls can be chained; an open ad
    /// must be closed before the next call, as it blocks presses on the screen below.
    /// </summary>
    private void HackAndReturn()
    {
        EnterGame();
        Submit("1991john");
        Host.StepSeconds(3.1);
        BackToMain();
    }

    private bool AdShown => World.FindObject(ServicesKit.InterstitialTemplate) != null;

    [Theory]
    [InlineData(null, "Revoked")]
    [InlineData("0", "Revoked")]
    [InlineData("1", "Granted")]
    public void Main_initialises_the_kit_once_with_the_stored_consent_already_applied(string? stored, string expected)
    {
        // A null case leaves the key unwritten instead of storing an empty value. The entry must
        // be in place before StartAtMain, since the start-up line already carries the consent.
        if (stored != null)
        {
            World.Prefs.SetString("gdpr", stored);
        }

        StartAtMain();

        Assert.True(Host.LogSink.Contains(InitLine + expected));
        Assert.True(Kit.IsInitialized);
        Assert.Equal(1, InitLines);

        // every later arrival applies the consent again but never starts the kit twice
        HackAndReturn();
        Assert.Equal(1, InitLines);
        Assert.Same(AdsManager.instance, AdsManager.GetSingleton());
    }

    [Fact]
    public void Consent_off_then_on_in_the_settings_revokes_then_grants_without_a_second_initialisation()
    {
        World.Prefs.SetString("gdpr", "1");
        OpenSettings();
        Assert.Equal(ConsentStatus.Granted, Kit.Consent);

        Host.Press("toggleConsent");
        Assert.Equal(ConsentStatus.Revoked, Kit.Consent);
        Assert.Equal("0", World.Prefs.GetString("gdpr"));
        Assert.Equal("OFF", World.FindObject("toggleConsentLabel")!.Get<UiText>()!.Text);

        Host.Press("toggleConsent");
        Assert.Equal(ConsentStatus.Granted, Kit.Consent);
        Assert.Equal("ON", World.FindObject("toggleConsentLabel")!.Get<UiText>()!.Text);
        Assert.Equal(1, InitLines);

        // the kit keeps its own record of the choice, read back by the next run's kit
        Restart();
        // Removing the game's own entry leaves the kit's record as the source of the Granted read
        // below.
        World.Prefs.DeleteKey("gdpr");
        Assert.Equal(ConsentStatus.Granted, ServicesKit.For(World).Consent);
    }

    [Fact]
    public void Without_a_consent_entry_the_kit_still_starts_with_its_consent_unchanged()
    {
        // With only these two managers in the scene, nothing has stored a consent. The status
        // stays Unknown, whereas a Main start without an entry ends as Revoked.
        World.Scenes.Register("Bare", w =>
        {
            w.CreateObject("PrefsManager").Add<PrefsManager>();
            w.CreateObject("AdsManager").Add<AdsManager>();
        });
        World.Scenes.LoadNow("Bare");
        Host.StepFrame();

        AdsManager.GetSingleton()!.Initialize();

        Assert.True(Host.LogSink.Contains("No GDPR settings in PrefManager"));
        Assert.True(Host.LogSink.Contains(InitLine + "Unknown"));
    }

    [Fact]
    public void Handlers_without_a_manager_log_and_do_nothing()
    {
        World.Scenes.Register("NoAds", w => w.CreateObject("Handler").Add<AdsManagerHandler>());
        World.Scenes.LoadNow("NoAds");
        Host.StepFrame();
        var handler = World.FindScript<AdsManagerHandler>()!;

        handler.InitializeAdsManager();
        handler.LoadInterstitial();
        handler.ShowInterstitial();

        // Three handler calls give three identical lines, one for each call, and none of them
        // creates a kit on the side.
        Assert.Equal(3, Host.LogSink.Messages.Count(m => m == "AdsManager doesn't exist"));
        Assert.Null(ServicesKit.instance);
    }

    [Fact]
    public void An_ad_shows_on_every_third_return_after_a_hack_and_its_button_closes_it()
    {
        StartAtMain();
        // Collects the rounds that ended with an ad; with one on every third return, six rounds
        // give 3 and 6.
        var shownAt = new List<int>();
        for (var i = 1; i <= 6; i++)
        {
            HackAndReturn();
            if (AdShown)
            {
                shownAt.Add(i);
                Assert.True(Host.LogSink.Contains("ServicesKit: interstitial shown"));

                // the ad covers the home screen: a press on a tab below does nothing
                Host.Press("tabSettingsPanel");
                // A panel that is absent and one that is inactive both count as not opened.
                Assert.False(World.FindObject("SettingsPanel")?.ActiveInHierarchy ?? false);

                Host.Press(ServicesKit.CloseButton);
                Host.StepFrame();
                Assert.False(AdShown);
            }
        }

        Assert.Equal([3, 6], shownAt);
        // Six rounds log six loads but only two closings: loading goes on in the rounds that show
        // nothing.
        Assert.Equal(6, Host.LogSink.Messages.Count(m => m == "ServicesKit: interstitial loaded"));
        Assert.Equal(2, Host.LogSink.Messages.Count(m => m == "ServicesKit: interstitial closed"));
    }

    [Fact]
    public void Escape_closes_the_ad_and_leaves_the_screen_below_as_it_was()
    {
        StartAtMain();
        Host.Press("tabSettingsPanel");
        // Loading and showing directly skips the count of returns, so no hack is needed to get an
        // ad.
        Kit.LoadInterstitial();
        Kit.ShowInterstitial();
        Host.StepFrame();
        Assert.True(AdShown);

        Host.PressKeys(InputKey.Escape);
        Host.StepFrame();

        Assert.False(AdShown);
        Assert.Null(Kit.ShownInterstitial);
        Assert.Equal(1, Host.LogSink.Messages.Count(m => m == "ServicesKit: interstitial closed"));
        // The first Escape must be used up by the ad. If it also reached the navigation, JobsPanel
        // would be selected here already.
        Assert.Equal("SettingsPanel", World.FindScript<MainNavigation>()!.SelectedPanel!.Name);

        // with the ad gone, Escape is "back" again
        Host.PressKeys(InputKey.Escape);
        Assert.Equal("JobsPanel", World.FindScript<MainNavigation>()!.SelectedPanel!.Name);
    }

    [Fact]
    public void Arrivals_without_a_hack_do_not_count_and_an_ad_is_never_shown_unloaded()
    {
        StartAtMain();
        HackAndReturn();
        HackAndReturn();
        // Two returns after a hack are followed by three plain arrivals. If those counted too, the
        // total would pass three and an ad would appear; the counter has to stay at 2.
        for (var i = 0; i < 3; i++)
        {
            World.Scenes.Load(SceneNames.Main);
            Host.StepFrames(2);
        }

        Assert.False(AdShown);
        Assert.Equal(2, InterstitialSchedule.GetSingleton()!.returnsAfterHack);

        // The rounds above left an interstitial loaded, so the first call shows it and the second
        // must not add another canvas. Showing uses up the load, which is why the call after
        // closing finds nothing to show.
        Kit.ShowInterstitial();
        Kit.ShowInterstitial();
        Assert.Equal(1, World.FindScripts<UiCanvas>().Count(c => c.Object.Name == ServicesKit.InterstitialTemplate));
        Kit.CloseInterstitial();
        Host.StepFrame();
        Kit.ShowInterstitial();
        Assert.False(AdShown);
        Assert.True(Host.LogSink.Contains("ServicesKit: no interstitial loaded to show"));
    }
}
