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

        ScreenRebuild.Again(this, panelName);
    }
}
