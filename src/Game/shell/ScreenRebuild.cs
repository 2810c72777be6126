using PassBreaker.Engine;

/// <summary>
/// A setting that changes how every screen is built (the palette, the text size) builds the current one again: the
/// same tab shows, and a switch pressed from the keyboard has the focus back on its new self.
/// </summary>
public static class ScreenRebuild
{
    public static void Again(SceneScript pressed, string panel)
    {
        ArgumentNullException.ThrowIfNull(pressed);

        // the pressed switch is gone with the old screen when the new one is up
        var world = pressed.World;
        var scenes = world.Scenes;
        var name = pressed.Object.Name;
        var focused = world.FindScript<FocusNavigator>() is { Shown: true } focus && focus.Focused == pressed.Object;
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
