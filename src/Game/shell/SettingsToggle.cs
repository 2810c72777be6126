using PassBreaker.Engine;

/// <summary>The look of an on/off control; the preference rules tell it which way the stored value points.</summary>
public class SettingsToggle : SceneScript
{
    public UiImage? image;
    public UiText? label;
    public SpriteDef? onSprite;
    public SpriteDef? offSprite;
    public string onText = "ON";
    public string offText = "OFF";

    public bool isOn;

    public void ShowOn() => Show(true);

    public void ShowOff() => Show(false);

    private void Show(bool on)
    {
        isOn = on;
        if (image != null)
        {
            image.Sprite = on ? onSprite : offSprite;
        }

        if (label != null)
        {
            label.Text = on ? onText : offText;
        }
    }
}

/// <summary>What the settings' rules do to app-wide managers.</summary>
public static class SettingsActions
{
    public static void SetShowFPS(bool show)
    {
        var fps = FPSManager.GetSingleton();
        if (fps == null)
        {
            return;
        }

        // laid out before the first drawing, not half a second later
        if (show && !fps.showFPS)
        {
            fps.UpdateUISize();
        }

        fps.showFPS = show;
    }
}

/// <summary>
/// The full-screen switch: it asks the window for the other state when pressed and shows the window's state
/// as it is, so F11 and a restart in full screen read right too.
/// </summary>
public class FullscreenSwitch : SceneScript
{
    public SettingsToggle? look;

    public void Flip() => World.Display.Fullscreen = !World.Display.Fullscreen;

    protected override void OnStart() => Show();

    protected override void OnFrame()
    {
        if (look != null && look.isOn != World.Display.Fullscreen)
        {
            Show();
        }
    }

    private void Show()
    {
        if (World.Display.Fullscreen)
        {
            look?.ShowOn();
        }
        else
        {
            look?.ShowOff();
        }
    }
}
