/*
 * Builds a scene of sample widgets and runs the two scripts that keep it live. Register hands
 * Build to the scene list under a name, and loading that name creates the sprites, then the
 * canvas, then each widget through Box, Image and Text. Build also adds DemoAnimator and
 * DemoKeyboard to the canvas and gives them the widgets they change. It must do so before either
 * has work, since their OnFrame methods use those properties without a null check. The animator's
 * button only flips Running; the movement itself comes from the frame calls.
 */
using System.Numerics;
using System.Text;
using PassBreaker.Engine;

namespace PassBreaker.Desktop;

/// <summary>
/// The host's own test scene "Demo": every widget and sprite shape the host draws, a button, a
/// scroll area and a line that echoes the keyboard. It logs presses and keys so window tests can
/// follow what reached the engine.
/// </summary>
internal static class DemoScenes
{
    /// <summary>
    /// DesktopHost starts this scene when no start scene is asked for and the main scene is not
    /// registered.
    /// </summary>
    public const string Name = "Demo";

    /// <summary>Canvas colour of the demo's background; window tests look for it.</summary>
    public static readonly Rgba BackgroundColor = Rgba.FromHex("#14202E");

    /// <summary>
    /// No other widget or sprite in the demo is given this colour, so it tells the scrolled text
    /// apart from the rest.
    /// </summary>
    public static readonly Rgba ScrollTextColor = Rgba.FromHex("#7CFC9A");

    /// <summary>
    /// Nothing is built here: Build runs when the scene is loaded, so registering the demo next to
    /// other scenes adds no widgets.
    /// </summary>
    public static void Register(World world)
    {
        world.Scenes.Register(Name, Build);
    }

    /// <summary>A rectangle given by its top-left corner with y counted down from the canvas top, as layouts are drawn.</summary>
    private static SceneObject Box(World w, SceneObject parent, string name, float x, float top, float width, float height)
    {
        var o = w.CreateObject(name, parent);
        o.Pivot = new Vector2(0.5f, 0.5f);
        o.Size = new Vector2(width, height);
        // The pivot is the centre, so half the size is added to x, and y is flipped because world
        // y counts up from the bottom. The title box (60, 30, 1240, 80) on a canvas 1080 high gets
        // its centre at x = 60 + 620 = 680 and y = 1080 - 30 - 40 = 1010.
        o.WorldPosition = new Vector2(x + (width / 2), DisplaySettings.ReferenceSize.Y - top - (height / 2));
        return o;
    }

    /// <summary>
    /// A null colour means white, because Rgba.White is no compile-time constant and cannot be the
    /// default argument itself.
    /// </summary>
    private static UiImage Image(World w, SceneObject parent, string name, float x, float top, float width, float height, SpriteDef? sprite, Rgba? color = null)
    {
        var img = Box(w, parent, name, x, top, width, height).Add<UiImage>();
        img.Sprite = sprite;
        img.Color = color ?? Rgba.White;
        // Plain pictures stay out of pointer handling; the two buttons in Build switch this back
        // on for their own images.
        img.TakesPresses = false;
        return img;
    }

    private static UiText Text(World w, SceneObject parent, string name, float x, float top, float width, float height, string text, float size, Rgba? color = null, TextAlign align = TextAlign.UpperLeft)
    {
        var t = Box(w, parent, name, x, top, width, height).Add<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Rgba.White;
        t.Align = align;
        return t;
    }

    /// <summary>A short falling blip, made here so the demo needs no sound files.</summary>
    private static SoundClip Beep()
    {
        const int rate = 22050;
        // A tenth of a second: 22050 / 10 = 2205 samples.
        var samples = new float[rate / 10];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            // Falls in a straight line from 1 to almost 0, so the clip fades out and does not end
            // on a click.
            var envelope = 1 - (i / (float)samples.Length);
            // The phase is 880t - 2000t² turns, so the pitch heard is its slope, 880 - 4000t: 880
            // Hz at the start and about 480 Hz at 0.1 s, not the 680 Hz the bracket alone
            // suggests. The factor 0.4 keeps peaks within ±0.4.
            samples[i] = MathF.Sin(MathF.Tau * (880 - (2000 * t)) * t) * envelope * 0.4f;
        }

        return new SoundClip("demo/beep", samples, rate);
    }

    /// <summary>
    /// Coordinates are written for a 1920 x 1080 canvas, the size of the background. Sprites come
    /// first because the images below take the definitions that registering returns.
    /// </summary>
    private static void Build(World w)
    {
        var s = w.Sprites;
        SpriteDef Reg(SpriteDef sp) => s.Register(sp);
        var plain = Reg(new SpriteDef { Name = "demo/plain" });
        var panel = Reg(new SpriteDef { Name = "demo/panel", Shape = SpriteShape.RoundedRect, Fill = Rgba.FromHex("#1E2E40"), Border = Rgba.FromHex("#3A5A7A"), BorderWidth = 3, Roundness = 0.1f });
        var rect = Reg(new SpriteDef { Name = "demo/rect", Fill = Rgba.FromHex("#D04040"), Border = Rgba.White, BorderWidth = 4 });
        var rounded = Reg(new SpriteDef { Name = "demo/rounded", Shape = SpriteShape.RoundedRect, Fill = Rgba.FromHex("#3080E0"), Border = Rgba.FromHex("#A0D0FF"), BorderWidth = 6, Roundness = 0.4f });
        var circle = Reg(new SpriteDef { Name = "demo/circle", Shape = SpriteShape.Circle, Fill = Rgba.FromHex("#30C060"), Border = Rgba.FromHex("#E0FFE0"), BorderWidth = 5 });
        var glyph = Reg(new SpriteDef { Name = "demo/glyph", Shape = SpriteShape.Glyph, Glyph = "@", GlyphColor = Rgba.FromHex("#FFD040") });
        var portrait = Reg(new SpriteDef { Name = "demo/portrait", Shape = SpriteShape.Portrait, Seed = 7, Fill = Rgba.FromHex("#2A3A50") });
        var badge = Reg(new SpriteDef { Name = "demo/badge", Shape = SpriteShape.Badge, Glyph = "★", Fill = Rgba.FromHex("#8040C0"), Border = Rgba.FromHex("#FFD040"), BorderWidth = 5, GlyphColor = Rgba.FromHex("#FFD040") });
        var checker = Reg(new SpriteDef { Name = "demo/checker", Shape = SpriteShape.Image, Path = "demo/checker.png", Fill = Rgba.FromHex("#FF00FF") });
        var keycap = Reg(new SpriteDef { Name = "demo/keycap", Shape = SpriteShape.RoundedRect, Fill = Rgba.FromHex("#E8E8E8"), Border = Rgba.FromHex("#808080"), BorderWidth = 4, Roundness = 0.3f, Glyph = "A", GlyphColor = Rgba.FromHex("#202020") });
        var locked = Reg(new SpriteDef { Name = "demo/locked", Shape = SpriteShape.RoundedRect, Fill = Rgba.FromHex("#204030"), Border = Rgba.FromHex("#40FF80"), BorderWidth = 4, Roundness = 0.2f, Glyph = "K", GlyphColor = Rgba.FromHex("#40FF80"), CornerMark = "lock" });
        var bar = Reg(new SpriteDef { Name = "demo/bar", Shape = SpriteShape.RoundedRect, Fill = Rgba.FromHex("#40C0FF"), Roundness = 1f });
        // White, since both buttons share this sprite and set their colours on their images; a
        // press can then recolour one without touching the other.
        var button = Reg(new SpriteDef { Name = "demo/button", Shape = SpriteShape.RoundedRect, Fill = Rgba.White, Border = Rgba.FromHex("#FFFFFF80"), BorderWidth = 4, Roundness = 0.3f });

        var canvas = UiCanvas.Create(w, "DemoCanvas");
        Image(w, canvas, "Background", 0, 0, 1920, 1080, plain, BackgroundColor);

        Text(w, canvas, "Title", 60, 30, 1240, 80, "PassBreaker layer demo", 64, Rgba.White);
        Text(w, canvas, "Size16", 60, 120, 1240, 24, "16 px: the quick brown fox jumps over the lazy dog 0123456789 äöüß é", 16, new Rgba(0.85f, 0.9f, 1f));
        Text(w, canvas, "Size24", 60, 150, 1240, 32, "24 px: Password slots ABCDEFGHIJKLMNOPQRSTUVWXYZ", 24, new Rgba(0.85f, 0.9f, 1f));
        Text(w, canvas, "Size32", 60, 190, 1240, 40, "32 px: {}[]()<>=+-*/\\|&%$#!?", 32, new Rgba(0.85f, 0.9f, 1f));
        Text(w, canvas, "Size48", 60, 240, 1240, 60, "48 px: Target found", 48, Rgba.FromHex("#FFD040"));

        SpriteDef[] shapes = { rect, rounded, circle, glyph, portrait, badge, checker, keycap, locked };
        for (var i = 0; i < shapes.Length; i++)
        {
            // Each shape is 120 wide with a gap of 20. The ninth spans 1180 to 1300; a tenth would
            // span 1320 to 1440 and run into the scroll frame, which starts at 1350.
            Image(w, canvas, "Shape" + i, 60 + (i * 140), 330, 120, 120, shapes[i]);
        }

        var h1 = Image(w, canvas, "FillHorizontal", 60, 490, 300, 40, bar);
        h1.FillMethod = FillStyle.Horizontal;
        h1.FillAmount = 0.6f;
        // A faint full-length bar in the same rectangle as the next image, so the unfilled part of
        // that one can be seen.
        Image(w, canvas, "FillTrack", 60, 550, 300, 40, bar, new Rgba(1, 1, 1, 0.15f));
        var h2 = Image(w, canvas, "FillHorizontalEnd", 60, 550, 300, 40, bar, Rgba.FromHex("#FF9040"));
        h2.FillMethod = FillStyle.Horizontal;
        h2.FillFromEnd = true;
        h2.FillAmount = 0.3f;
        var v = Image(w, canvas, "FillVertical", 400, 470, 120, 140, rounded);
        v.FillMethod = FillStyle.Vertical;
        v.FillAmount = 0.4f;
        var r1 = Image(w, canvas, "FillRadial", 560, 480, 120, 120, circle);
        r1.FillMethod = FillStyle.Radial360;
        r1.FillAmount = 0.7f;
        var r2 = Image(w, canvas, "FillRadialRect", 700, 480, 120, 120, rect);
        r2.FillMethod = FillStyle.Radial360;
        r2.FillFromEnd = true;
        r2.FillAmount = 0.35f;
        var r3 = Image(w, canvas, "FillRadialImage", 840, 480, 120, 120, checker);
        r3.FillMethod = FillStyle.Radial360;
        r3.FillAmount = 0.6f;
        var tiled = Image(w, canvas, "Scrolling", 980, 480, 120, 120, checker);
        tiled.TextureTiling = new Vector2(2, 2);
        // A starting offset only: once the animator runs, it overwrites this, the rotation of the
        // next image and the fill of the radial circle.
        tiled.TextureOffset = new Vector2(0.25f, 0);
        var rotated = Image(w, canvas, "Rotated", 1130, 480, 110, 110, keycap);
        rotated.Object.Rotation = 20;

        var group = Box(w, canvas, "HalfGroup", 1270, 480, 200, 120);
        // Alpha is set on the group alone; its image and text set none of their own, so the pair
        // shows whether the host passes a group's alpha down to its children.
        group.Add<UiGroup>().Alpha = 0.5f;
        var gi = w.CreateObject("GroupImage", group);
        gi.Size = group.Size;
        gi.Add<UiImage>(i => { i.Sprite = rounded; i.TakesPresses = false; });
        var gt = w.CreateObject("GroupText", group);
        gt.Size = group.Size;
        gt.Add<UiText>(t => { t.Text = "alpha 0.5"; t.FontSize = 28; t.Align = TextAlign.MiddleCenter; });

        // a scroll area with more wrapped text than fits
        Image(w, canvas, "ScrollFrame", 1350, 120, 530, 330, panel);
        // Inset by 15 from the frame's left and top edges. It ends at x = 1845, leaving 7 before
        // the scroll bar at 1852, which itself ends 12 short of the frame's right edge.
        var area = Box(w, canvas, "ScrollArea", 1365, 135, 480, 300);
        var scroll = area.Add<ScrollArea>();
        var content = w.CreateObject("ScrollText", area);
        content.Pivot = new Vector2(0.5f, 0.5f);
        content.Size = new Vector2(480, 300);
        var longText = new StringBuilder();
        for (var i = 1; i <= 40; i++)
        {
            longText.Append("Line ").Append(i).Append(": connecting to target host, trying the next word list entry and waiting for an answer.\n");
        }

        // The last newline is trimmed so the text does not end in an empty line. Even unwrapped,
        // 40 lines at size 22 need roughly 880 in height against the area's 300, so there is
        // something to scroll.
        content.Add<UiText>(t => { t.Text = longText.ToString().TrimEnd('\n'); t.FontSize = 22; t.Color = ScrollTextColor; });
        scroll.Content = content;
        var barObj = Box(w, canvas, "ScrollBar", 1852, 135, 16, 300);
        var sb = barObj.Add<UiScrollBar>();
        sb.Area = scroll;
        // The link is set on both sides: the bar knows its area and the area knows its bar.
        scroll.ScrollBar = sb;

        // the button
        var btnImage = Image(w, canvas, "DemoButton", 60, 680, 360, 100, button, Rgba.FromHex("#2060C0"));
        // Image turned presses off, and a button needs them on its own image.
        btnImage.TakesPresses = true;
        var btn = btnImage.Object.Add<UiButton>();
        var label = w.CreateObject("DemoButtonLabel", btnImage.Object);
        label.Size = btnImage.Object.Size;
        var labelText = label.Add<UiText>(t => { t.Text = "Click me"; t.FontSize = 40; t.Align = TextAlign.MiddleCenter; });
        // A clip already registered under this name is used again; only when there is none is the
        // sound synthesised.
        var beep = w.Audio.Get("demo/beep") ?? Beep();
        w.Audio.Register(beep);
        var channel = w.Audio.CreateChannel("demo");
        // Captured by the listener below, so the count lasts as long as this build of the scene
        // and starts at 0 when it is built again.
        var presses = 0;
        btn.Pressed.AddListener(() =>
        {
            presses++;
            channel.Play(beep);
            labelText.Text = "Clicked " + presses;
            btnImage.Color = Rgba.FromHex("#20A040");
            w.Log.Info("demo button pressed " + presses);
        });

        var animImage = Image(w, canvas, "AnimButton", 460, 680, 360, 100, button, Rgba.FromHex("#604080"));
        animImage.TakesPresses = true;
        var anim = animImage.Object.Add<UiButton>();
        var animLabel = w.CreateObject("AnimButtonLabel", animImage.Object);
        animLabel.Size = animImage.Object.Size;
        animLabel.Add<UiText>(t => { t.Text = "Animate"; t.FontSize = 40; t.Align = TextAlign.MiddleCenter; });
        // Running is false until the button is pressed, so the images keep the poses set above
        // until then.
        var animator = canvas.Add<DemoAnimator>();
        animator.Rotated = rotated;
        animator.Scrolling = tiled;
        animator.Radial = r1;
        anim.Pressed.AddListener(() =>
        {
            animator.Running = !animator.Running;
            w.Log.Info("demo animation " + (animator.Running ? "on" : "off"));
        });

        Image(w, canvas, "TypedPanel", 60, 820, 1800, 200, panel);
        var typed = Text(w, canvas, "TypedText", 90, 840, 1740, 60, "Typed: ", 40, Rgba.White);
        var keys = Text(w, canvas, "KeysText", 90, 910, 1740, 90, "Keys: ", 28, new Rgba(0.8f, 0.85f, 0.9f));
        var echo = canvas.Add<DemoKeyboard>();
        echo.TypedText = typed;
        echo.KeysText = keys;
        Text(w, canvas, "Help", 880, 690, 1000, 90, "Type to echo; Backspace erases; F5 saves a canvas screenshot; Esc quits the demo; F11 full screen.", 22, new Rgba(0.6f, 0.65f, 0.7f));
    }
}

/// <summary>Echoes keys and typed characters into two texts and the log.</summary>
internal sealed class DemoKeyboard : SceneScript
{
    /// <summary>
    /// The last 60 characters typed, less those erased.
    /// </summary>
    private readonly StringBuilder typed = new();
    /// <summary>
    /// Names of the last 12 keys, oldest first.
    /// </summary>
    private readonly List<string> keys = new();
    /// <summary>
    /// The capture still waited for; null when there is none.
    /// </summary>
    private ScreenshotRequest? shot;

    public UiText? TypedText { get; set; }

    public UiText? KeysText { get; set; }

    protected override void OnFrame()
    {
        var input = World.Input;
        foreach (var k in input.KeysDown)
        {
            Log.Info("demo key: " + k);
            keys.Add(k.ToString());
            if (keys.Count > 12)
            {
                // Keys are added one at a time, so dropping one is enough to stay at 12.
                keys.RemoveAt(0);
            }

            switch (k)
            {
                // The guard matters: lowering the length of an empty StringBuilder throws. Keys
                // are handled before characters, so with "ab" typed, a frame that brings both
                // Backspace and "c" leaves "ac", whichever came first.
                case InputKey.Backspace when typed.Length > 0:
                    typed.Length--;
                    break;
                case InputKey.Escape:
                    // The host clears Raylib's own exit key, so Escape ends the demo only through
                    // this request, which the host's loop checks after the frame.
                    World.Quit();
                    break;
                case InputKey.F5:
                    // Only asks for the picture; the outcome is picked up at the end of OnFrame
                    // once the request reports that it is done.
                    shot = World.Screenshots.Capture(default, Path.Combine(World.DataFolder, "demo-shot.png"));
                    break;
            }
        }

        foreach (var c in input.Typed)
        {
            Log.Info("demo char: " + c);
            typed.Append(c);
            if (typed.Length > 60)
            {
                typed.Remove(0, typed.Length - 60);
            }
        }

        // The texts are rebuilt only on frames with input, which spares the strings and leaves
        // idle frames unchanged, so the host can skip drawing them.
        if (input.KeysDown.Count > 0 || input.Typed.Count > 0)
        {
            TypedText!.Text = "Typed: " + typed;
            KeysText!.Text = "Keys: " + string.Join(' ', keys);
        }

        // The pattern also covers null. Clearing the field afterwards makes each result appear in
        // the log once.
        if (shot is { IsDone: true })
        {
            Log.Info("demo screenshot " + (shot.Succeeded ? "saved " + shot.Path + " " + shot.Width + "x" + shot.Height : "failed"));
            shot = null;
        }
    }
}

/// <summary>Turns, scrolls and sweeps three of the demo's images while running.</summary>
internal sealed class DemoAnimator : SceneScript
{
    public bool Running { get; set; }

    public UiImage? Rotated { get; set; }

    public UiImage? Scrolling { get; set; }

    public UiImage? Radial { get; set; }

    protected override void OnFrame()
    {
        if (!Running)
        {
            return;
        }

        // Poses follow the game clock, not the moment of the press, so switching on jumps to the
        // pose for the current time. At 5 s the rotation is 450 % 360 = 90 degrees, the offset
        // (0.25, 0.5) and the fill 2.5 % 1 = 0.5. A turn takes 4 s and a sweep 2 s.
        var t = (float)World.Time.GameTime;
        Rotated!.Object.Rotation = t * 90 % 360;
        Scrolling!.TextureOffset = new Vector2(t * 0.25f % 1, t * 0.1f % 1);
        Radial!.FillAmount = (t * 0.5f) % 1;
    }
}
