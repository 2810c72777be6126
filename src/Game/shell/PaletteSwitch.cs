using PassBreaker.Engine;

/// <summary>
/// SETTINGS' palette row: a press stores the other palette and builds the home screen again in it (the colours
/// are baked into its sprites and widgets), back on the SETTINGS tab. The stored value shows on the switch.
/// </summary>
public class PaletteSwitch : SceneScript
{
    public SettingsToggle? look;
    public PrefsManagerHandler? prefs;

    /// <summary>The tab shown again once the screen is rebuilt.</summary>
    public string panelName = "";

    public void Flip()
    {
        var next = Theme.Chosen(World) == Palette.ColourBlind ? Palette.Standard : Palette.ColourBlind;
        prefs?.ChangePref(Theme.PalettePref, next.Key);
        Show();

        // this switch is gone with the old screen when the new one is up
        var world = World;
        var scenes = world.Scenes;
        var panel = panelName;
        void Reopen(string from, string to)
        {
            scenes.ActiveSceneChanged -= Reopen;
            if (world.FindScript<MainNavigation>() is { } navigation)
            {
                navigation.ShowTab(navigation.listPanels.FindIndex(p => p.Name == panel), playSound: false);
            }
        }

        scenes.ActiveSceneChanged += Reopen;
        scenes.Load(scenes.ActiveScene);
    }

    protected override void OnStart() => Show();

    private void Show()
    {
        if (look == null)
        {
            return;
        }

        look.onText = Palette.ColourBlind.Label;
        look.offText = Palette.Standard.Label;
        if (Theme.Chosen(World) == Palette.ColourBlind)
        {
            look.ShowOn();
        }
        else
        {
            look.ShowOff();
        }
    }
}
