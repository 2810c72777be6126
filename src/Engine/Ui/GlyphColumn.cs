namespace PassBreaker.Engine;

/// <summary>
/// A column of single glyphs drawn as one widget, each cell with its own glyph, colour and turn. Cell 0 fills
/// the object's rectangle and cell i stands i rectangle heights above it, so a column of a thousand glyphs is
/// one object to walk, not a thousand. The element's own <see cref="UiElement.Color"/> tints every cell.
/// </summary>
public sealed class UiGlyphColumn : UiElement
{
    private char[] glyphs = [];
    private Rgba[] colors = [];
    private float[] turns = [];
    private float glyphShare = 0.8f;

    public UiGlyphColumn() => TakesPresses = false;

    /// <summary>How many cells the column has; a new count starts every cell blank and clear.</summary>
    public int Count
    {
        get => glyphs.Length;
        set
        {
            var n = Math.Max(0, value);
            if (n == glyphs.Length)
            {
                return;
            }

            glyphs = new char[n];
            Array.Fill(glyphs, ' ');
            colors = new Rgba[n];
            turns = new float[n];
            MarkChanged();
        }
    }

    /// <summary>How much of a cell's height its glyph takes.</summary>
    public float GlyphShare
    {
        get => glyphShare;
        set { if (glyphShare != value) { glyphShare = value; MarkChanged(); } }
    }

    public char GlyphAt(int cell) => glyphs[cell];

    public Rgba ColorAt(int cell) => colors[cell];

    /// <summary>Degrees the cell's glyph is turned counter-clockwise about the cell's middle.</summary>
    public float TurnAt(int cell) => turns[cell];

    public void SetGlyph(int cell, char glyph)
    {
        if (glyphs[cell] != glyph)
        {
            glyphs[cell] = glyph;
            MarkChanged();
        }
    }

    public void SetColor(int cell, Rgba color)
    {
        if (colors[cell] != color)
        {
            colors[cell] = color;
            MarkChanged();
        }
    }

    public void SetTurn(int cell, float degrees)
    {
        if (turns[cell] != degrees)
        {
            turns[cell] = degrees;
            MarkChanged();
        }
    }

    /// <summary>Cell <paramref name="cell"/>'s rectangle in canvas space.</summary>
    public RectF CellRect(int cell)
    {
        var r = Object.WorldRect;
        return new RectF(r.X, r.Y + (cell * r.Height), r.Width, r.Height);
    }
}
