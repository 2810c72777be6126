using System.Numerics;

namespace PassBreaker.Engine;

/// <summary>A root of UI drawn over the screen in the reference canvas space.</summary>
public sealed class UiCanvas : SceneScript
{
    private int sortOrder;

    /// <summary>Higher layers draw on top and take presses first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set { if (sortOrder != value) { sortOrder = value; World.MarkVisualsChanged(); } }
    }

    /// <summary>Makes a canvas object covering the whole reference canvas.</summary>
    public static SceneObject Create(World world, string name, int sortOrder = 0, SceneObject? parent = null)
    {
        var o = world.CreateObject(name, parent);
        o.Size = DisplaySettings.ReferenceSize;
        o.Pivot = new Vector2(0.5f, 0.5f);
        o.LocalPosition = parent == null ? DisplaySettings.ReferenceSize / 2 : Vector2.Zero;
        o.Add<UiCanvas>(c => c.sortOrder = sortOrder);
        return o;
    }
}

/// <summary>Base of the drawn widgets.</summary>
public abstract class UiElement : SceneScript
{
    private Rgba color = Rgba.White;
    private bool takesPresses;

    public Rgba Color
    {
        get => color;
        set { if (color != value) { color = value; MarkChanged(); } }
    }

    /// <summary>Whether a press on this element's rectangle lands here.</summary>
    public bool TakesPresses
    {
        get => takesPresses;
        set => takesPresses = value;
    }

    protected void MarkChanged()
    {
        if (IsAttached)
        {
            World.MarkVisualsChanged();
        }
    }

    private bool IsAttached => ObjectOrNull != null;

    internal SceneObject? ObjectOrNull
    {
        get
        {
            try
            {
                return Object;
            }
            catch (InvalidOperationException)
            {
                return null;
            }
        }
    }
}

public enum TextAlign
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text widget drawn in the object's rectangle. Its lines are kept between frames and, after an
/// <see cref="Edit"/> near the end (a console typing), only the last lines are laid out again.
/// </summary>
public sealed class UiText : UiElement
{
    private readonly TextLines layout = new();
    private string text = "";
    private float fontSize = 32;
    private TextAlign align = TextAlign.UpperLeft;
    private bool wrap = true;

    // after an edit the characters live here and the string is made only when someone reads Text
    private char[] buffer = [];
    private int bufferLength;
    private bool inBuffer;
    private string? bufferText;

    /// <summary>Sets the text of a widget the layout may leave out: no widget, nothing to do; no text, an empty one.</summary>
    public static void Set(UiText? text, string? value)
    {
        if (text != null)
        {
            text.Text = value ?? "";
        }
    }

    public string Text
    {
        get => inBuffer ? bufferText ??= new string(buffer, 0, bufferLength) : text;
        set
        {
            value ??= "";
            var current = Chars;
            if (current.SequenceEqual(value))
            {
                return;
            }

            layout.Changed(current.CommonPrefixLength(value));
            text = value;
            inBuffer = false;
            bufferText = null;
            Changed();
        }
    }

    /// <summary>How many characters the text has, without making it a string.</summary>
    public int Length => inBuffer ? bufferLength : text.Length;

    /// <summary>Grows on every change of the text, so a writer can tell whether someone else wrote since.</summary>
    public long Revision { get; private set; }

    private ReadOnlySpan<char> Chars => inBuffer ? buffer.AsSpan(0, bufferLength) : text.AsSpan();

    /// <summary>
    /// Keeps the first <paramref name="keep"/> characters and puts <paramref name="append"/> after them; the
    /// cost is the part that changed, not the whole text.
    /// </summary>
    public void Edit(int keep, ReadOnlySpan<char> append)
    {
        var current = Chars;
        keep = Math.Clamp(keep, 0, current.Length);
        var old = current[keep..];
        if (old.SequenceEqual(append))
        {
            return;
        }

        layout.Changed(keep + old.CommonPrefixLength(append));
        var length = keep + append.Length;
        if (!inBuffer || buffer.Length < length)
        {
            var grown = buffer.Length >= length ? buffer : new char[Math.Max(length, Math.Max(64, buffer.Length * 2))];
            current[..keep].CopyTo(grown);
            buffer = grown;
        }

        append.CopyTo(buffer.AsSpan(keep));
        bufferLength = length;
        inBuffer = true;
        bufferText = null;
        text = "";
        Changed();
    }

    private void Changed()
    {
        Revision++;
        MarkChanged();
    }

    public float FontSize
    {
        get => fontSize;
        set { if (fontSize != value) { fontSize = value; MarkChanged(); } }
    }

    public TextAlign Align
    {
        get => align;
        set { if (align != value) { align = value; MarkChanged(); } }
    }

    public bool Wrap
    {
        get => wrap;
        set { if (wrap != value) { wrap = value; layout.Invalidate(); MarkChanged(); } }
    }

    /// <summary>The text broken into lines for the object's width; kept until text, width or size change.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            LayOut();
            return layout.Strings(Chars);
        }
    }

    /// <summary>How many lines <see cref="Lines"/> has, without making them strings.</summary>
    public int LineCount
    {
        get
        {
            LayOut();
            return layout.Count;
        }
    }

    /// <summary>Line <paramref name="i"/> of <see cref="Lines"/>, without making it a string (drawing reads these).</summary>
    public ReadOnlySpan<char> Line(int i)
    {
        LayOut();
        return layout.Line(Chars, i);
    }

    private void LayOut() => layout.Update(Chars, wrap ? Object.Size.X : float.PositiveInfinity, fontSize, World.TextMeasure);

    /// <summary>Height the wrapped text needs.</summary>
    public float PreferredHeight => LineCount * World.TextMeasure.LineHeight(fontSize);

    /// <summary>Forgets the kept lines (the host changed the font metrics).</summary>
    public void InvalidateLayout() => layout.Invalidate();
}

public enum FillStyle
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>An image widget: a sprite (or a plain rectangle) tinted by its colour.</summary>
public sealed class UiImage : UiElement
{
    private SpriteDef? sprite;
    private float fillAmount = 1f;
    private FillStyle fillMethod;
    private bool fillFromEnd;
    private Vector2 textureOffset;
    private Vector2 textureTiling = Vector2.One;
    private bool highlighted;

    public UiImage() => TakesPresses = true;

    /// <summary>Drawn lighter: the pointer is over the button this image is the face of.</summary>
    public bool Highlighted
    {
        get => highlighted;
        set { if (highlighted != value) { highlighted = value; MarkChanged(); } }
    }

    public SpriteDef? Sprite
    {
        get => sprite;
        set { if (sprite != value) { sprite = value; MarkChanged(); } }
    }

    /// <summary>How much of the image shows, held within 0 and 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            var v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (fillAmount != v)
            {
                fillAmount = v;
                MarkChanged();
            }
        }
    }

    public FillStyle FillMethod
    {
        get => fillMethod;
        set { if (fillMethod != value) { fillMethod = value; MarkChanged(); } }
    }

    /// <summary>Fill from the right (horizontal), the top (vertical) or counter-clockwise (radial).</summary>
    public bool FillFromEnd
    {
        get => fillFromEnd;
        set { if (fillFromEnd != value) { fillFromEnd = value; MarkChanged(); } }
    }

    /// <summary>Offset of the texture in texture widths, for scrolling textures; wraps around.</summary>
    public Vector2 TextureOffset
    {
        get => textureOffset;
        set { if (textureOffset != value) { textureOffset = value; MarkChanged(); } }
    }

    public Vector2 TextureTiling
    {
        get => textureTiling;
        set { if (textureTiling != value) { textureTiling = value; MarkChanged(); } }
    }
}

/// <summary>Multiplies the alpha of its subtree; can make it ignore presses.</summary>
public sealed class UiGroup : SceneScript
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set
        {
            // a fade computed as 0/0 must not turn the whole subtree NaN
            var v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (alpha != v)
            {
                alpha = v;
                World.MarkVisualsChanged();
            }
        }
    }

    /// <summary>When false, nothing under this group takes presses.</summary>
    public bool Interactable { get; set; } = true;
}

/// <summary>
/// A button: fires <see cref="Pressed"/> when pressed, if interactable. Its face (the image on its object)
/// lights up while the pointer is over it and a press would do something.
/// </summary>
public sealed class UiButton : SceneScript, IPressable, IFocusable
{
    private bool interactable = true;
    private bool hovered;

    public EventList Pressed { get; } = new();

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; ShowHover(); }
    }

    /// <summary>The pointer is over the button (the input step sets it).</summary>
    public bool Hovered
    {
        get => hovered;
        internal set { hovered = value; ShowHover(); }
    }

    public void OnPress(PointerEvent e)
    {
        if (Interactable)
        {
            Pressed.Invoke();
        }
    }

    protected internal override void OnDisabled() => Hovered = false;

    private void ShowHover()
    {
        if (OwnerOrNull?.Get<UiImage>() is { } face)
        {
            face.Highlighted = hovered && interactable && Enabled;
        }
    }
}

/// <summary>
/// A vertical scroll area: clips its children to its rectangle and slides <see cref="Content"/>.
/// Value 0 shows the bottom of the content (the newest line), 1 its top.
/// </summary>
public sealed class ScrollArea : SceneScript
{
    private float value;

    public SceneObject? Content { get; set; }

    public UiScrollBar? ScrollBar { get; set; }

    /// <summary>Canvas units moved by one notch of the wheel.</summary>
    public float WheelStep { get; set; } = 60f;

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (this.value != v)
            {
                this.value = v;
                World.MarkVisualsChanged();
            }
        }
    }

    /// <summary>The content's height: its text's wrapped height when it holds text, else its size.</summary>
    public float ContentHeight
    {
        get
        {
            if (Content == null)
            {
                return 0;
            }

            var t = Content.Get<UiText>();
            return t != null ? Math.Max(t.PreferredHeight, 0) : Content.Size.Y;
        }
    }

    public float Overflow => Math.Max(0, ContentHeight - Object.Size.Y);

    public void Scroll(float wheelNotches)
    {
        var overflow = Overflow;
        if (overflow <= 0)
        {
            Value = 0;
            return;
        }

        Value += wheelNotches * WheelStep / overflow;
    }

    /// <summary>Places the content for the current value; the tree walk calls it before drawing or hit-testing.</summary>
    internal void Layout()
    {
        if (Content == null || !Content.IsAlive)
        {
            return;
        }

        var h = ContentHeight;
        if (Content.Get<UiText>() != null && Content.Size.Y != h)
        {
            Content.Size = new Vector2(Content.Size.X, h);
        }

        var viewport = Object.Size;
        var overflow = Math.Max(0, h - viewport.Y);
        // content pinned by its top edge; value 0 shows its bottom
        var top = (viewport.Y * (1 - Object.Pivot.Y)) + (overflow * (1 - value)) - (overflow > 0 ? 0 : 0);
        var y = top - (h * (1 - Content.Pivot.Y));
        if (overflow <= 0)
        {
            y = (viewport.Y * (1 - Object.Pivot.Y)) - (h * (1 - Content.Pivot.Y));
        }

        var x = Content.LocalPosition.X;
        Content.LocalPosition = new Vector2(x, y);
        if (ScrollBar != null)
        {
            ScrollBar.Value = value;
            ScrollBar.HandleSize = h <= 0 ? 1 : Math.Clamp(viewport.Y / h, 0.05f, 1f);
        }
    }
}

/// <summary>A vertical scroll bar drawn as a track and a handle; pressing the track moves its area.</summary>
public sealed class UiScrollBar : SceneScript, IPressable
{
    private float value;
    private float handleSize = 1;

    public ScrollArea? Area { get; set; }

    public Rgba TrackColor { get; set; } = new(1, 1, 1, 0.08f);

    public Rgba HandleColor { get; set; } = new(1, 1, 1, 0.35f);

    public float Value
    {
        get => value;
        set { var v = Math.Clamp(value, 0f, 1f); if (this.value != v) { this.value = v; World.MarkVisualsChanged(); } }
    }

    public float HandleSize
    {
        get => handleSize;
        set { var v = Math.Clamp(value, 0f, 1f); if (handleSize != v) { handleSize = v; World.MarkVisualsChanged(); } }
    }

    /// <summary>The handle's rectangle in canvas space (value 0 at the bottom).</summary>
    public RectF HandleRect
    {
        get
        {
            var r = Object.WorldRect;
            var h = r.Height * handleSize;
            var y = r.Y + ((r.Height - h) * value);
            return new RectF(r.X, y, r.Width, h);
        }
    }

    public void OnPress(PointerEvent e)
    {
        if (Area == null)
        {
            return;
        }

        var r = Object.WorldRect;
        Area.Value = r.Height <= 0 ? 0 : (e.Position.Y - r.Y) / r.Height;
    }
}
