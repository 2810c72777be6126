/*
 * Builds the developer panel for a world and returns it, or returns null when developer tools are
 * unavailable. Build lays out a modal canvas, adds a DeveloperPanel component on an object of its
 * own, and binds each button to one of that component's methods. The text and confirmation objects
 * are created after the component and then handed to it through its fields, so the panel is fully
 * wired only once Build returns.
 */
using PassBreaker.Engine;

/// <summary>
/// The developer's overlay of "Main": its own canvas above the home screen, closed until F10. A run started
/// without --dev has none.
/// </summary>
public static class DeveloperOverlay
{
    public const int SortOrder = 80;

    public static DeveloperPanel? Build(World world)
    {
        // Checked before anything is created, so an unavailable panel leaves no canvas or object
        // behind. Callers must accept the null.
        if (!DeveloperPanel.Available)
        {
            return null;
        }

        var root = LayoutKit.ModalScreen(world, "DeveloperCanvas", SortOrder, "DeveloperBackdrop");
        var window = LayoutKit.Panel(world, root, "DeveloperWindow", 560, 170, 800, 720).Object;
        LayoutKit.Text(world, window, "DeveloperTitle", 40, 24, 560, 60, "DEVELOPER", 44, color: Theme.Warning);
        var close = LayoutKit.Button(world, window, "btnDevClose", 660, 24, 100, 60, "X", 34);
        LayoutKit.Text(world, window, "DeveloperHint", 40, 92, 740, TextScale.HeightFor(world, "F10 opens and closes this panel", 26, 740, 40), "F10 opens and closes this panel", 26, color: Theme.TextDim);

        // The component has to exist before the button table below, whose delegates are bound to
        // this instance.
        var panel = world.CreateObject("DeveloperPanel").Add<DeveloperPanel>(p =>
        {
            p.panelRoot = root;
            p.prefDefaults = ProgressContent.PrefItems();
        });
        var buttons = new (string Name, string Label, Action Press)[]
        {
            ("btnDevScheduleRobert", "SCHEDULE ROBERT (20 S)", panel.ScheduleRobert),
            ("btnDevCheckInternet", "CHECK INTERNET NOW", panel.CheckInternet),
            ("btnDevDeleteSave", "DELETE SAVE FILE", panel.AskDeleteSaveFile),
            ("btnDevResetPrefs", "RESET PREFERENCES", panel.AskResetAllPrefsToDefault),
            ("btnDevFPS", "FRAME RATE READOUT", panel.ToggleFPS),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, press) = buttons[i];
            // A 96 step under 76 high buttons leaves gaps of 20. The fifth button starts at 156 +
            // 4 * 96 = 540 and ends at 616, just above the readout at 640, so a sixth would
            // overlap it.
            var button = LayoutKit.Button(world, window, name, 40, 156 + (i * 96), 720, 76, label, 32);
            button.Pressed.AddListener(press);
        }

        // The height grows with the player's text size but is at least 44.
        panel.txtFPSState = LayoutKit.Text(world, window, "txtFPSState", 40, 640, 720, Math.Max(44, world.TextMeasure.LineHeight(TextScale.Grown(world, 28))), "", 28, TextAlign.MiddleCenter, Theme.Info);
        close.Pressed.AddListener(panel.Close);

        // the question covers the buttons, so nothing else is pressed while it is asked
        var confirm = LayoutKit.Panel(world, window, "DeveloperConfirm", 40, 156, 720, 540).Object;
        // Spans 156 to 696 in the window, which takes in the button rows.
        panel.confirmRoot = confirm;
        panel.txtConfirm = LayoutKit.Text(world, confirm, "txtDevConfirm", 40, 40, 640, 260, "", 34, TextAlign.MiddleCenter, Theme.Warning);
        panel.txtConfirm.Wrap = true;
        LayoutKit.Button(world, confirm, "btnDevConfirm", 40, 380, 300, 90, "YES", 34, accent: true).Pressed.AddListener(panel.Confirm);
        LayoutKit.Button(world, confirm, "btnDevCancel", 380, 380, 300, 90, "NO", 34).Pressed.AddListener(panel.Cancel);
        return panel;
    }
}
