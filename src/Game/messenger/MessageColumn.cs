using System.Numerics;
using PassBreaker.Engine;

/// <summary>
/// The open message's console takes the width the side panels leave: the whole right of the screen while no
/// target or decision is shown, its own column when one is. The console's text re-wraps at the new width.
/// </summary>
public class MessageColumn : SceneScript
{
    /// <summary>The console's panel as the layout made it (its narrow form); layout.</summary>
    public SceneObject? consolePanel;

    /// <summary>The panels at the right; the console widens while none is active; layout.</summary>
    public List<SceneObject> sidePanels = new();

    /// <summary>Canvas width of the console while a side panel is shown; layout.</summary>
    public float narrowWidth;

    /// <summary>Canvas width while none is; layout.</summary>
    public float wideWidth;

    /// <summary>Inner edges of the console's parts, as <see cref="LayoutKit.ScrollingConsole"/> lays them out.</summary>
    private const float ViewLeft = 16;
    private const float ViewRightGap = 40;
    private const float BarRightGap = 32;

    public bool IsWide { get; private set; }

    protected override void OnStart() => Apply(force: true);

    protected override void OnFrame() => Apply(force: false);

    private void Apply(bool force)
    {
        if (consolePanel == null)
        {
            return;
        }

        var wide = sidePanels.TrueForAll(p => !p.ActiveSelf);
        if (wide == IsWide && !force)
        {
            return;
        }

        IsWide = wide;
        Resize(consolePanel, wide ? wideWidth : narrowWidth);
    }

    /// <summary>Widens or narrows the panel from its left edge, and its view, content, text and bar with it.</summary>
    private static void Resize(SceneObject panel, float width)
    {
        var grow = width - panel.Size.X;
        if (grow == 0)
        {
            return;
        }

        panel.Size = new Vector2(width, panel.Size.Y);
        panel.LocalPosition += new Vector2(grow * (1 - panel.Pivot.X), 0);
        var viewWidth = width - ViewLeft - ViewRightGap;
        foreach (var child in panel.Children)
        {
            if (child.Get<ScrollArea>() is { } area)
            {
                child.Size = new Vector2(viewWidth, child.Size.Y);
                child.LocalPosition = new Vector2(-(width / 2) + ViewLeft + (viewWidth / 2), child.LocalPosition.Y);
                if (area.Content is { } content)
                {
                    content.Size = new Vector2(viewWidth, content.Size.Y);
                    foreach (var text in content.Children)
                    {
                        text.Size = new Vector2(viewWidth, text.Size.Y);
                    }
                }
            }
            else if (child.Get<UiScrollBar>() != null)
            {
                child.LocalPosition = new Vector2((width / 2) - BarRightGap + (child.Size.X / 2), child.LocalPosition.Y);
            }
        }
    }
}
