using PassBreaker.Engine;

/// <summary>
/// The tabs of the home screen: one panel shows at a time. Escape on the home screen asks before
/// nothing: it is the top level, so it leaves other panels for the first one.
/// </summary>
public class MainNavigation : SceneScript
{
    /// <summary>Tab buttons, in order; layout.</summary>
    public List<UiButton> listTabs = new();

    /// <summary>The panel of each tab; layout.</summary>
    public List<SceneObject> listPanels = new();

    /// <summary>Sprites of a selected and a resting tab; layout.</summary>
    public SpriteDef? tabSelected;
    public SpriteDef? tabNormal;

    public AudioManagerHandler? audioManagerHandler;

    public int selectedIndex = -1;

    /// <summary>Told the index of the tab that opened.</summary>
    public Action<int>? delegateOnTabChanged;

    protected override void OnCreated()
    {
        for (var i = 0; i < listTabs.Count; i++)
        {
            var index = i;
            listTabs[i].Pressed.AddListener(() => ShowTab(index, playSound: true));
        }
    }

    protected override void OnStart()
    {
        if (selectedIndex < 0 && listPanels.Count > 0)
        {
            ShowTab(0, playSound: false);
        }
    }

    protected override void OnFrame()
    {
        // 1 to 5 open the tabs, as a click on them would, unless something over the tabs holds the clicks
        var keys = World.Input.KeysDown;
        for (var k = 0; k < keys.Count; k++)
        {
            var index = keys[k] - InputKey.Digit1;
            if (index >= 0 && index < listTabs.Count && keys[k] <= InputKey.Digit9 && FocusNavigator.CanPress(listTabs[index].Object))
            {
                ShowTab(index, playSound: true);
            }
        }

        // an ad over the screen takes this Escape for itself
        if (World.Input.WentDown(InputKey.Escape) && selectedIndex > 0 && ServicesKit.instance?.ShownInterstitial is not { IsAlive: true })
        {
            ShowTab(0, playSound: true);
        }
    }

    public SceneObject? SelectedPanel => selectedIndex >= 0 && selectedIndex < listPanels.Count ? listPanels[selectedIndex] : null;

    public void ShowTab(string panelName)
    {
        var i = listPanels.FindIndex(p => p.Name == panelName);
        if (i >= 0)
        {
            ShowTab(i, playSound: true);
        }
    }

    public void ShowTab(int index, bool playSound)
    {
        if (index < 0 || index >= listPanels.Count)
        {
            return;
        }

        selectedIndex = index;
        for (var i = 0; i < listPanels.Count; i++)
        {
            listPanels[i].SetActive(i == index);
            var img = i < listTabs.Count ? listTabs[i].Object.Get<UiImage>() : null;
            if (img != null)
            {
                img.Sprite = i == index ? tabSelected : tabNormal;
            }
        }

        if (playSound)
        {
            audioManagerHandler?.PlaySound("click1");
        }

        delegateOnTabChanged?.Invoke(index);
    }
}
