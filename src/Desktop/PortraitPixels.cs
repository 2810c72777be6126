/*
 * Draws a face in two stages. Paint builds it on a small Canvas of cells, then Render blows each
 * cell up into a block of bytes. Layers go from back to front and later paint replaces earlier
 * paint, so the order of calls in Paint decides what hides what. Disc, Fill, Line and Set all
 * write through Canvas.Put, which also stamps the cell with the current Pen. Paint switches the
 * Pen around the hair steps, and Outline reads the stamps at the end to find the borders to
 * darken.
 */
using PassBreaker.Engine;

namespace PassBreaker.Desktop;

/// <summary>
/// Paints a face's traits as pixel art on a 32 × 32 grid, each cell a block of <see cref="Zoom"/> pixels,
/// into an RGBA buffer. Plain arrays: no window needed, so the faces can be compared in tests.
/// </summary>
internal static class PortraitPixels
{
    /// <summary>
    /// The drawing methods use fixed cell coordinates chosen for 32 × 32, so a change to Grid would
    /// not rescale the face.
    /// </summary>
    public const int Grid = 32;
    /// <summary>
    /// Zoom affects the output alone: 32 × 4 gives 128 pixels a side, whatever is painted.
    /// </summary>
    public const int Zoom = 4;
    public const int Size = Grid * Zoom;

    /// <summary>
    /// Colours are 0xRRGGBB without alpha. Trait numbers reach these tables through Wrap, so a
    /// table may change length, but a number may then pick another colour.
    /// </summary>
    private static readonly uint[] Skins = [0xFFE0C4, 0xF5C9A0, 0xE8B48A, 0xD09A6A, 0xB57A4D, 0x94603A, 0x74472A, 0x583522];
    private static readonly uint[] Hairs = [0x1A1A1A, 0x3B2414, 0x6B4226, 0xA0703C, 0xE0BD6E, 0xEDE3B8, 0xB5461F, 0x9A9A9A, 0x3A7BD5, 0xC2418C];
    private static readonly uint[] Irises = [0x4A2C1E, 0x2E7D32, 0x1E6FD0, 0x151515, 0x7A8B2A];
    private static readonly uint[] Shirts = [0x2E7D32, 0x1565C0, 0x6A1B9A, 0xC62828, 0x546E7A, 0xEF6C00, 0x00838F, 0xE0E0E0];
    private static readonly uint[] Backdrops = [0x1B2A3A, 0x2A1B34, 0x1F3A2E, 0x3A2A1B, 0x2B3F57, 0x3A2F4F, 0x173F45, 0x452525];

    private const uint White = 0xF4F4F4;
    private const uint Lip = 0x8E3B3B;
    private const uint Frame = 0x202020;
    private const uint Gold = 0xF2C230;

    // the head: an ellipse around (16, 14)
    private const float HeadX = 15.5f;
    /// <summary>
    /// Cell x lies x - 15.5 from the middle, so the midline falls between columns 15 and 16. With
    /// the radii below, the head covers columns 9 to 22 at its widest and rows 6 to 22.
    /// </summary>
    private const float HeadY = 14f;
    private const float HeadRx = 7.2f;
    private const float HeadRy = 8.6f;

    /// <summary>The face as RGBA bytes, <see cref="Size"/> × <see cref="Size"/>, rows from the top.</summary>
    public static byte[] Render(FaceTraits t)
    {
        var canvas = new Canvas();
        Paint(t, canvas);
        var grid = canvas.Px;
        var rgba = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Integer division lets a 4 × 4 block share one cell: pixel (5, 9) reads cell (1,
                // 2), index 65, and is written from byte 4628.
                var c = grid[((y / Zoom) * Grid) + (x / Zoom)];
                var i = ((y * Size) + x) * 4;
                rgba[i] = (byte)(c >> 16);
                rgba[i + 1] = (byte)(c >> 8);
                rgba[i + 2] = (byte)c;
                rgba[i + 3] = 255;
            }
        }

        return rgba;
    }

    private static void Paint(FaceTraits t, Canvas g)
    {
        // Wrap accepts negative and too large trait numbers, so no lookup here can run off its
        // table.
        var skin = Skins[Wrap(t.Skin, Skins.Length)];
        var skinDark = Shade(skin, 0.78f);
        var hair = Hairs[Wrap(t.HairColour, Hairs.Length)];
        var hairDark = Shade(hair, 0.7f);
        var shirt = Shirts[Wrap(t.Shirt, Shirts.Length)];
        var back = Backdrops[Wrap(t.Background, Backdrops.Length)];

        // backdrop, with a lighter disc behind the head
        g.Pen = Canvas.Back;
        Fill(g, 0, 0, Grid, Grid, back);
        Disc(g, 16, 14, 13.5f, 13.5f, Shade(back, 1.35f));

        // The Pen must return to Figure before the shoulders, or Outline would take shirt and skin
        // for hair.
        g.Pen = Canvas.Hair;
        HairBehind(g, t.Hair, hair, hairDark);
        g.Pen = Canvas.Figure;

        // shoulders and neck
        Disc(g, 16, 33, 13, 8, shirt);
        // The neck covers the shirt in rows 21 to 27, and the head then covers its top, so no gap
        // shows under the chin.
        Fill(g, 13, 21, 6, 5, skinDark);
        Fill(g, 14, 26, 4, 2, skinDark);
        Disc(g, 16, 33, 13, 8, shirt, onlyBelow: 28);
        Line(g, 12, 26, 14, 28, Shade(shirt, 0.7f));
        Line(g, 19, 26, 17, 28, Shade(shirt, 0.7f));

        // ears, head with a darker rim
        Fill(g, 7, 13, 2, 4, skinDark);
        Fill(g, 23, 13, 2, 4, skinDark);
        // The same ellipse, 0.6 larger, goes first; the skin disc over it leaves a thin dark rim.
        Disc(g, HeadX, HeadY, HeadRx + 0.6f, HeadRy + 0.6f, skinDark);
        Disc(g, HeadX, HeadY, HeadRx, HeadRy, skin);

        Eyes(g, t, hairDark);
        // nose
        Set(g, 16, 16, skinDark);
        Set(g, 15, 17, skinDark);
        Set(g, 16, 17, skinDark);

        // A full beard fills the mouth area, so the mouth has to be painted after it.
        Beard(g, t.FacialHair, hair, hairDark, skin);
        MouthLine(g, t.Mouth);
        g.Pen = Canvas.Hair;
        HairTop(g, t.Hair, hair, hairDark, skin);
        // Glasses and earrings follow the hair so that it can't cover them. As Figure cells, they
        // also make hair beside them count as an edge.
        g.Pen = Canvas.Figure;
        GlassesOn(g, t.Glasses);

        if (t.Earrings)
        {
            Set(g, 7, 17, Gold);
            Set(g, 7, 18, Gold);
            Set(g, 24, 17, Gold);
            Set(g, 24, 18, Gold);
        }

        // Has to come last: it needs the final stamp of each cell and darkens the final colours.
        Outline(g);
    }

    /// <summary>
    /// Dark edges, as pixel art has them: round the figure against the backdrop, and round the hair
    /// where it meets the face, so brown hair still reads on brown skin.
    /// </summary>
    private static void Outline(Canvas g)
    {
        var edge = new bool[Grid * Grid];
        for (var y = 0; y < Grid; y++)
        {
            for (var x = 0; x < Grid; x++)
            {
                var k = g.Kind[(y * Grid) + x];
                // Figure cells are skipped, because the line goes into the cell on the other side:
                // a backdrop cell beside figure or hair, or a hair cell beside the figure. Where
                // hair meets backdrop, the backdrop takes the line.
                var against = k == Canvas.Back ? Canvas.Back : k == Canvas.Hair ? Canvas.Figure : byte.MaxValue;
                if (against == byte.MaxValue)
                {
                    continue;
                }

                bool Other(int nx, int ny)
                {
                    // A neighbour off the grid makes no edge. Without this test, column 32 of row
                    // 3 would read the first cell of row 4, and row -1 would throw.
                    if (nx is < 0 or >= Grid || ny is < 0 or >= Grid)
                    {
                        return false;
                    }

                    var n = g.Kind[(ny * Grid) + nx];
                    return k == Canvas.Back ? n != Canvas.Back : n == Canvas.Figure;
                }

                // Diagonal neighbours don't count, which keeps the line thin at corners.
                edge[(y * Grid) + x] = Other(x - 1, y) || Other(x + 1, y) || Other(x, y - 1) || Other(x, y + 1);
            }
        }

        for (var i = 0; i < edge.Length; i++)
        {
            if (edge[i])
            {
                // A marked cell is darkened once, however many neighbours marked it.
                g.Px[i] = Shade(g.Px[i], g.Kind[i] == Canvas.Back ? 0.5f : 0.62f);
            }
        }
    }

    /// <summary>The grid, and for each cell what was painted there last: backdrop, figure or hair.</summary>
    private sealed class Canvas
    {
        public const byte Back = 0;
        public const byte Figure = 1;
        public const byte Hair = 2;

        /// <summary>
        /// Both arrays are indexed y * 32 + x and written together in Put, so Kind describes the
        /// paint that Px holds.
        /// </summary>
        public readonly uint[] Px = new uint[Grid * Grid];
        public readonly byte[] Kind = new byte[Grid * Grid];
        public byte Pen = Back;

        /// <summary>
        /// Does no clipping of its own: callers must pass an index from 0 to 1023.
        /// </summary>
        public void Put(int i, uint color)
        {
            Px[i] = color;
            Kind[i] = Pen;
        }
    }

    private static void Eyes(Canvas g, FaceTraits t, uint brow)
    {
        var iris = Irises[Wrap(t.EyeColour, Irises.Length)];
        // Left column of each eye. Three cells wide, they cover 11 to 13 and 18 to 20, mirrored
        // about the head's midline at 15.5.
        foreach (var x in (ReadOnlySpan<int>)[11, 18])
        {
            // brows
            Fill(g, x, 11, 3, 1, brow);
            switch (t.Eyes)
            {
                case EyeStyle.Dots:
                    Fill(g, x + 1, 13, 1, 2, iris);
                    break;
                case EyeStyle.Narrow:
                    Fill(g, x, 14, 3, 1, White);
                    Set(g, x + 1, 14, iris);
                    break;
                case EyeStyle.Round:
                    Fill(g, x, 13, 3, 2, White);
                    Fill(g, x + 1, 13, 1, 2, iris);
                    break;
                // A style without its own case gets the round eye plus a dark lid on row 12. The
                // lash extends the lid outwards, to column 10 on the left and 21 on the right.
                default:
                    Fill(g, x, 13, 3, 2, White);
                    Fill(g, x + 1, 13, 1, 2, iris);
                    // lashes on the outer corners
                    Set(g, x == 11 ? x - 1 : x + 3, 12, Frame);
                    Fill(g, x, 12, 3, 1, Frame);
                    break;
            }
        }
    }

    private static void MouthLine(Canvas g, Mouth m)
    {
        switch (m)
        {
            case Mouth.Smile:
                Fill(g, 14, 20, 4, 1, Lip);
                Set(g, 13, 19, Lip);
                Set(g, 18, 19, Lip);
                break;
            case Mouth.Flat:
                Fill(g, 14, 19, 4, 1, Lip);
                break;
            // Any other mouth rises on one side only, through (18, 19) and (19, 18), for a
            // lopsided grin.
            default:
                Fill(g, 14, 20, 4, 1, Lip);
                Set(g, 18, 19, Lip);
                Set(g, 19, 18, Lip);
                break;
        }
    }

    private static void Beard(Canvas g, FacialHair f, uint hair, uint hairDark, uint skin)
    {
        switch (f)
        {
            case FacialHair.Stubble:
                // a speckle over the jaw
                for (var y = 17; y < 24; y++)
                {
                    for (var x = 8; x < 24; x++)
                    {
                        // An even x + y picks every other cell, like a chessboard. Rows 17 and 18
                        // stay clear in columns 13 to 18, under the nose.
                        if (((x + y) & 1) == 0 && InHead(x, y) && !(y < 19 && x is > 12 and < 19))
                        {
                            Set(g, x, y, Mix(skin, hair, 0.45f));
                        }
                    }
                }

                break;
            case FacialHair.Moustache:
                Fill(g, 13, 18, 6, 1, hair);
                Set(g, 12, 19, hair);
                Set(g, 19, 19, hair);
                break;
            // The strokes form a ring round columns 14 to 17 of rows 19 and 20, which stay free
            // for the mouth.
            case FacialHair.Goatee:
                Fill(g, 14, 18, 4, 1, hair);
                Fill(g, 14, 21, 4, 2, hair);
                Set(g, 13, 19, hair);
                Set(g, 18, 19, hair);
                Set(g, 13, 20, hair);
                Set(g, 18, 20, hair);
                break;
            case FacialHair.Beard:
                for (var y = 15; y < 24; y++)
                {
                    for (var x = 7; x < 25; x++)
                    {
                        // Above row 18 hair grows only at the head's edges, columns 9 and 22, as
                        // sideburns; from there down it fills the whole jaw.
                        var sides = y < 18 && (x < 10 || x > 21);
                        if (InHead(x, y) && (sides || y >= 18))
                        {
                            // A cell with no head below it is on the chin line and takes the dark
                            // shade.
                            Set(g, x, y, y == 23 || !InHead(x, y + 1) ? hairDark : hair);
                        }
                    }
                }

                // room for the mouth
                Fill(g, 14, 19, 4, 2, Shade(hair, 0.5f));
                break;
        }
    }

    /// <summary>Hair that hangs behind the head and shoulders, painted first.</summary>
    private static void HairBehind(Canvas g, HairStyle s, uint hair, uint hairDark)
    {
        switch (s)
        {
            case HairStyle.Bob:
                // Stopping before row 22 cuts the disc off flat, which makes the hem of the bob.
                Disc(g, 16, 13, 10, 10, hair, onlyBelow: -1, bottom: 22);
                break;
            case HairStyle.Long:
                Disc(g, 16, 13, 10, 10, hair);
                Fill(g, 6, 13, 20, 16, hair);
                Fill(g, 6, 28, 3, 1, hairDark);
                Fill(g, 23, 28, 3, 1, hairDark);
                break;
            case HairStyle.Curly:
                for (var i = 0; i < 10; i++)
                {
                    // Ten curls stand 36 degrees apart on an ellipse, alternating in shade. The
                    // plain disc painted afterwards hides their inner parts, so only the bumps
                    // show outside it.
                    var a = i * MathF.Tau / 10;
                    Disc(g, 16 + (MathF.Cos(a) * 8.5f), 12 + (MathF.Sin(a) * 7.5f), 3.2f, 3.2f, i % 2 == 0 ? hair : hairDark);
                }

                Disc(g, 16, 12, 9, 8, hair);
                break;
            case HairStyle.Ponytail:
                Fill(g, 23, 9, 4, 12, hairDark);
                Fill(g, 24, 20, 2, 3, hairDark);
                break;
            case HairStyle.Bun:
                // The smaller disc leaves a dark ring round the bun, and the head later covers its
                // lower part.
                Disc(g, 16, 4.5f, 4, 3.2f, hairDark);
                Disc(g, 16, 4.5f, 3, 2.4f, hair);
                break;
        }
    }

    /// <summary>Hair over the top of the head, painted after the face.</summary>
    private static void HairTop(Canvas g, HairStyle s, uint hair, uint hairDark, uint skin)
    {
        switch (s)
        {
            case HairStyle.Bald:
                // a shine on the crown
                Fill(g, 13, 7, 3, 1, Shade(skin, 1.15f));
                break;
            case HairStyle.Buzz:
                Cap(g, 9, Mix(skin, hair, 0.7f), 10);
                break;
            case HairStyle.Short:
            case HairStyle.Ponytail:
                Cap(g, 10, hair, 12);
                Fill(g, 12, 9, 8, 1, hair);
                break;
            case HairStyle.SidePart:
                Cap(g, 9, hair, 13);
                // a fringe swept to one side
                for (var x = 9; x < 20; x++)
                {
                    // Columns 9 to 13 hang two rows deep and 14 to 19 one, so the fringe is longer
                    // on the left.
                    Fill(g, x, 9, 1, x < 14 ? 2 : 1, hair);
                }

                Set(g, 19, 6, hairDark);
                Set(g, 19, 7, hairDark);
                break;
            case HairStyle.Spiky:
                Cap(g, 9, hair, 11);
                for (var x = 9; x <= 21; x += 3)
                {
                    // Five spikes, from x = 9 to 21 in steps of 3; each leans one column right as
                    // it climbs from row 7 to row 2.
                    Line(g, x, 7, x + 1, 2, hair);
                    Line(g, x + 1, 7, x + 1, 3, hair);
                    Set(g, x + 2, 6, hair);
                }

                break;
            case HairStyle.Mohawk:
                // A mix with just 35 % hair colour makes the sides look shaved beside the solid
                // crest.
                Cap(g, 9, Mix(skin, hair, 0.35f), 10);
                Fill(g, 14, 1, 4, 9, hair);
                Fill(g, 14, 1, 1, 9, hairDark);
                break;
            case HairStyle.Curly:
                Cap(g, 9, hair, 11);
                for (var x = 9; x < 23; x += 2)
                {
                    Set(g, x, 9, hairDark);
                }

                break;
            case HairStyle.Bob:
            case HairStyle.Long:
                Cap(g, 10, hair, 20);
                Fill(g, 10, 9, 12, 1, hair);
                Set(g, 15, 6, hairDark);
                Set(g, 15, 7, hairDark);
                break;
            case HairStyle.Bun:
                Cap(g, 10, hair, 13);
                break;
        }
    }

    /// <summary>Hair over the head above <paramref name="line"/>, and down the sides to <paramref name="sidesTo"/>.</summary>
    private static void Cap(Canvas g, int line, uint color, int sidesTo)
    {
        for (var y = 0; y < Grid; y++)
        {
            for (var x = 0; x < Grid; x++)
            {
                var inHair = InHead(x, y, 0.8f) && (y < line || (y < sidesTo && (x < 9 || x > 22)));
                if (inHair)
                {
                    Set(g, x, y, color);
                }
            }
        }
    }

    private static void GlassesOn(Canvas g, Glasses glasses)
    {
        switch (glasses)
        {
            case Glasses.Round:
                foreach (var x in (ReadOnlySpan<int>)[10, 17])
                {
                    // The four bars leave the corners empty, which is what makes the lens look
                    // round.
                    Fill(g, x + 1, 12, 3, 1, Frame);
                    Fill(g, x + 1, 16, 3, 1, Frame);
                    Fill(g, x, 13, 1, 3, Frame);
                    Fill(g, x + 4, 13, 1, 3, Frame);
                }

                Fill(g, 15, 13, 2, 1, Frame);
                break;
            case Glasses.Square:
                foreach (var x in (ReadOnlySpan<int>)[10, 17])
                {
                    Fill(g, x, 12, 5, 1, Frame);
                    Fill(g, x, 15, 5, 1, Frame);
                    Fill(g, x, 12, 1, 4, Frame);
                    Fill(g, x + 4, 12, 1, 4, Frame);
                }

                Fill(g, 15, 13, 2, 1, Frame);
                break;
            case Glasses.Shades:
                // Solid lenses cover rows 12 to 14 and so hide the eyes, while the brows on row 11
                // stay visible.
                Fill(g, 10, 12, 5, 3, Frame);
                Fill(g, 17, 12, 5, 3, Frame);
                Fill(g, 15, 12, 2, 1, Frame);
                Set(g, 11, 12, 0x5A5A5A);
                Set(g, 18, 12, 0x5A5A5A);
                Fill(g, 8, 12, 2, 1, Frame);
                Fill(g, 22, 12, 2, 1, Frame);
                break;
        }
    }

    private static bool InHead(int x, int y, float grow = 0)
    {
        // The halves cancel out, leaving x - HeadX. A cell belongs to the head when its scaled
        // distance from the centre is at most 1.
        var dx = (x + 0.5f - (HeadX + 0.5f)) / (HeadRx + grow);
        var dy = (y + 0.5f - (HeadY + 0.5f)) / (HeadRy + grow);
        return (dx * dx) + (dy * dy) <= 1;
    }

    private static void Disc(Canvas g, float cx, float cy, float rx, float ry, uint color, int onlyBelow = -1, int bottom = Grid)
    {
        // Row onlyBelow is included and row bottom is not. The default -1 is clamped to 0, so the
        // whole disc is drawn, and a centre below the grid, as for the shoulders, shows just its
        // upper part.
        for (var y = Math.Max(0, onlyBelow); y < Math.Min(Grid, bottom); y++)
        {
            for (var x = 0; x < Grid; x++)
            {
                var dx = (x + 0.5f - (cx + 0.5f)) / rx;
                var dy = (y + 0.5f - (cy + 0.5f)) / ry;
                if ((dx * dx) + (dy * dy) <= 1)
                {
                    g.Put((y * Grid) + x, color);
                }
            }
        }
    }

    private static void Fill(Canvas g, int x, int y, int w, int h, uint color)
    {
        // Clipped to the grid; a width or height of zero or less paints nothing.
        for (var yy = Math.Max(0, y); yy < Math.Min(Grid, y + h); yy++)
        {
            for (var xx = Math.Max(0, x); xx < Math.Min(Grid, x + w); xx++)
            {
                g.Put((yy * Grid) + xx, color);
            }
        }
    }

    private static void Line(Canvas g, int x0, int y0, int x1, int y1, uint color)
    {
        // Steps along the longer axis so the line has no gaps: (9, 7) to (10, 2) takes 5 steps and
        // moves to column 10 at row 4. Equal ends give 0 steps and one cell, without dividing by
        // zero.
        var steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (var i = 0; i <= steps; i++)
        {
            var f = steps == 0 ? 0 : (float)i / steps;
            Set(g, (int)MathF.Round(x0 + ((x1 - x0) * f)), (int)MathF.Round(y0 + ((y1 - y0) * f)), color);
        }
    }

    private static void Set(Canvas g, int x, int y, uint color)
    {
        // Cells off the grid are dropped; otherwise x = 32 would land at the start of the next
        // row.
        if (x is >= 0 and < Grid && y is >= 0 and < Grid)
        {
            g.Put((y * Grid) + x, color);
        }
    }

    /// <summary>
    /// The remainder keeps the sign of i, hence the added n: with n = 8, -1 becomes 7 and 10
    /// becomes 2. n must be above zero.
    /// </summary>
    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private static uint Shade(uint c, float f)
    {
        // Factors above 1 lighten, and the clamp stops a channel spilling into the next: 224 ×
        // 1.15 is about 258 and becomes 255.
        static uint Ch(uint v, float f) => (uint)Math.Clamp((int)MathF.Round(v * f), 0, 255);
        return (Ch((c >> 16) & 0xFF, f) << 16) | (Ch((c >> 8) & 0xFF, f) << 8) | Ch(c & 0xFF, f);
    }

    private static uint Mix(uint a, uint b, float f)
    {
        // f is the share of b: 255 and 26 at 0.45 give 140.25 + 11.7, rounded to 152.
        static uint Ch(uint x, uint y, float f) => (uint)Math.Clamp((int)MathF.Round((x * (1 - f)) + (y * f)), 0, 255);
        return (Ch((a >> 16) & 0xFF, (b >> 16) & 0xFF, f) << 16) | (Ch((a >> 8) & 0xFF, (b >> 8) & 0xFF, f) << 8) | Ch(a & 0xFF, b & 0xFF, f);
    }
}
