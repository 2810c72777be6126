using PassBreaker.Engine;

/// <summary>
/// SETTINGS' palette switch: a press stores the other palette and builds the screen again in it (its colours are
/// baked into sprites and widgets), back on the same tab, with the focus back on the switch when a key or the pad
/// pressed it. The store's rules show the stored value on the switch.
/// </summary>
public class PaletteSwitch : SceneScript
{
    public PrefsManagerHandler? prefs;

    /// <summary>The tab shown again once the screen is rebuilt.</summary>
    public string panelName = "";

    public void Flip()
    {
        // a stored value that names no palette reads as the standard one, so the other is always the colour-blind one
        var next = Theme.Chosen(World) == Palette.ColourBlind ? Palette.Standard : Palette.ColourBlind;
        prefs?.ChangePref(Theme.PalettePref, next.Key);

        // this switch is gone with the old screen when the new one is up
        var world = World;
        var scenes = world.Scenes;
        var panel = panelName;
        var name = Object.Name;
        var focused = world.FindScript<FocusNavigator>() is { Shown: true } focus && focus.Focused == Object;
        void Reopen(string from, string to)
        {
            scenes.ActiveSceneChanged -= Reopen;
            if (world.FindScript<MainNavigation>() is { } navigation)
            {
                navigation.ShowTab(navigation.listPanels.FindIndex(p => p.Name == panel), playSound: false);
            }

            if (focused && world.FindObject(name) is { } again)
            {
                world.FindScript<FocusNavigator>()?.Focus(again);
            }
        }

        scenes.ActiveSceneChanged += Reopen;
        scenes.Load(scenes.ActiveScene);
    }
}
