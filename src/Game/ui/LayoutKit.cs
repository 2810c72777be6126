using System.Numerics;
using PassBreaker.Engine;

/// <summary>
/// Small helpers for scene layouts. Rectangles are given from the parent's top-left corner with y
/// growing downwards, as a layout is read; they are turned into the engine's centre-relative, y-up
/// positions here.
/// </summary>
public static class LayoutKit
{
    /// <summary>Makes an object occupying (x, y, w, h) of its parent, measured from the parent's top-left.</summary>
    public static SceneObject Box(World world, SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = world.CreateObject(name, parent);
        Place(o, x, y, w, h);
        return o;
    }

    public static void Place(SceneObject o, float x, float y, float w, float h)
    {
        var parent = o.Parent;
        var pw = parent?.Size.X ?? DisplaySettings.ReferenceSize.X;
        var ph = parent?.Size.Y ?? DisplaySettings.ReferenceSize.Y;
        var pp = parent?.Pivot ?? Vector2.Zero;
        o.Size = new Vector2(w, h);
        o.Pivot = new Vector2(0.5f, 0.5f);
        o.LocalPosition = new Vector2(-(pp.X * pw) + x + (w / 2), ((1 - pp.Y) * ph) - y - (h / 2));
    }

    public static UiImage Image(World world, SceneObject parent, string name, float x, float y, float w, float h, string? sprite, Rgba color, bool takesPresses = false)
    {
        var o = Box(world, parent, name, x, y, w, h);
        return o.Add<UiImage>(i =>
        {
            i.Sprite = sprite == null ? null : world.Sprites.Get(sprite);
            i.Color = color;
            i.TakesPresses = takesPresses;
        });
    }

    public static UiImage Panel(World world, SceneObject parent, string name, float x, float y, float w, float h) =>
        Image(world, parent, name, x, y, w, h, Theme.PanelSprite, Rgba.White, takesPresses: true);

    /// <summary>
    /// A text at (x, y, w, h); a small one is drawn at the player's text size (<see cref="TextScale"/>). A text in a
    /// fixed <paramref name="strip"/> (a header line, a badge) grows only as far as one line of it fits there.
    /// </summary>
    public static UiText Text(World world, SceneObject parent, string name, float x, float y, float w, float h, string text, float size = 32, TextAlign align = TextAlign.MiddleLeft, Rgba? color = null, bool strip = false)
    {
        var o = Box(world, parent, name, x, y, w, h);
        var drawn = strip ? TextScale.Fitted(world, text, size, w, h) : TextScale.Grown(world, size);
        return o.Add<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = drawn;
            t.Align = align;
            t.Color = color ?? Theme.Text;
        });
    }

    /// <summary>
    /// A button with a label; the returned button's <see cref="UiButton.Pressed"/> is wired by the caller. Its label
    /// grows with the player's text size as far as it fits the button.
    /// </summary>
    public static UiButton Button(World world, SceneObject parent, string name, float x, float y, float w, float h, string label, float size = 30, bool accent = false)
    {
        var drawn = TextScale.Fitted(world, label, size, w, h);
        var img = Image(world, parent, name, x, y, w, h, accent ? Theme.ButtonAccentSprite : Theme.ButtonSprite, Rgba.White, takesPresses: true);
        var o = img.Object;
        var t = world.CreateObject(name + "Label", o);
        t.Size = o.Size;
        t.Add<UiText>(x2 =>
        {
            x2.Text = label;
            x2.FontSize = drawn;
            x2.Align = TextAlign.MiddleCenter;
            x2.Color = accent ? Theme.Background : Theme.Text;
            x2.Wrap = false;
        });

        // a label the game writes again later (a switch's value, a countdown) is fitted again to the button
        if (TextScale.Percent(world) != 100)
        {
            t.Add<StripText>(f =>
            {
                f.text = t.Get<UiText>();
                f.least = size;
                f.largest = TextScale.Grown(world, size);
                f.margin = 16;
            });
        }

        return o.Add<UiButton>();
    }

    /// <summary>
    /// A typing console in a panel at (x, y, w, h): the text in a scroll area with its bar, the
    /// console growing the content row by row; a click on the panel or Space shows the rest at once. Objects are named after <paramref name="name"/>
    /// (name + "Panel", "View", "Content", "Text", "ScrollBar").
    /// </summary>
    public static ConsoleText ScrollingConsole(World world, SceneObject parent, string name, float x, float y, float w, float h, float fontSize, AudioManagerHandler audio)
    {
        var panel = Panel(world, parent, name + "Panel", x, y, w, h).Object;
        var view = Box(world, panel, name + "View", 16, 14, w - 56, h - 28);
        var area = view.Add<ScrollArea>();

        // the console sets the content's height row by row; the text fills the content
        var content = world.CreateObject(name + "Content", view);
        content.Size = new Vector2(view.Size.X, 0);
        var textObject = world.CreateObject(name + "Text", content);
        textObject.Size = content.Size;
        var drawn = TextScale.Grown(world, fontSize);
        textObject.Add<UiText>(t =>
        {
            t.FontSize = drawn;
            t.Align = TextAlign.UpperLeft;
            t.Color = Theme.Accent;
        });

        var barObject = Box(world, panel, name + "ScrollBar", w - 32, 14, 16, h - 28);
        var bar = barObject.Add<UiScrollBar>(b =>
        {
            b.Area = area;
            b.HandleColor = Theme.AccentDim;
        });
        area.Content = content;
        area.ScrollBar = bar;

        var console = textObject.Add<ConsoleText>(c =>
        {
            c.hasScrollbar = true;
            c.Scrollbar = bar;
            c.Content = content;
            c.rowHeight = (int)MathF.Ceiling(45 * drawn / fontSize);
            c.autoClear = false;
            c.audioManagerHandler = audio;
            c.typeSound = ShellSounds.TypeSound;
            c.soundVariations = ShellSounds.TypeVariations;
        });
        SkipTyping(panel, console);
        return console;
    }

    /// <summary>A click on <paramref name="panel"/> (a panel takes presses), and Space unless told otherwise, shows the rest of the console's text at once.</summary>
    public static TypingSkip SkipTyping(SceneObject panel, ConsoleText console, bool onSpace = true)
    {
        ArgumentNullException.ThrowIfNull(panel);
        return panel.Add<TypingSkip>(s =>
        {
            s.console = console;
            s.skipOnSpace = onSpace;
        });
    }

    /// <summary>A full-screen canvas with the game's background.</summary>
    public static SceneObject Screen(World world, string name, int sortOrder = 0, bool background = true)
    {
        var canvas = UiCanvas.Create(world, name, sortOrder);
        if (background)
        {
            Image(world, canvas, "Background", 0, 0, 1920, 1080, Theme.PlainSprite, Theme.Background);
        }

        return canvas;
    }

    /// <summary>Over every screen and pop-up, under the loading overlay.</summary>
    public const int FocusSortOrder = 950;

    /// <summary>
    /// Lets the keyboard and the pad walk the screen's buttons: a navigator with its ring on a canvas of its own over
    /// everything, driven by Tab, the arrows, Enter and Space, and by the pad's D-pad, left stick and A. With
    /// <paramref name="roots"/> only the buttons under them take the focus.
    /// </summary>
    public static FocusNavigator KeyboardFocus(World world, params SceneObject[] roots)
    {
        var navigator = PadFocus(world);
        navigator.Roots.AddRange(roots);
        navigator.Object.Add<KeyboardFocus>(k => k.Navigator = navigator);
        return navigator;
    }

    /// <summary>The same focus for a pad alone, where the keyboard's keys mean something else (the rain's scenes).</summary>
    public static FocusNavigator PadFocus(World world)
    {
        var canvas = Screen(world, "FocusCanvas", FocusSortOrder, background: false);
        var ring = Image(world, canvas, "FocusRing", 0, 0, 10, 10, Theme.FocusRingSprite, Rgba.White);
        var navigator = canvas.Add<FocusNavigator>(n => n.Ring = ring);
        canvas.Add<PadFocus>(p => p.Navigator = navigator);
        return navigator;
    }

    /// <summary>A canvas over a screen whose dimmed backdrop swallows every press meant for what lies under it.</summary>
    public static SceneObject ModalScreen(World world, string name, int sortOrder, string backdropName, float dim = 0.8f)
    {
        var root = Screen(world, name, sortOrder, background: false);
        Image(world, root, backdropName, 0, 0, 1920, 1080, Theme.PlainSprite, Theme.Background.WithAlpha(dim), takesPresses: true);
        return root;
    }
}
